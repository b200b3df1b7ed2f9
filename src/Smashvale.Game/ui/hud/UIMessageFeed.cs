/*
 * Shows short messages as a stack of lines cloned from prefabObject. AddMessage appends the new
 * line to messages and moves the stack so that the newest sits at the template's place; OnFrame
 * ages the lines, fades those past LineSeconds through their CanvasGroup, then destroys them. The
 * list runs from oldest to newest, and the placing arithmetic relies on that order.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Hud;

/// <summary>
/// The message feed: lines copied from a template line, the newest at the template's place and each older
/// one 40 units lower; a line fades out after 5 s of game time and then goes.
/// </summary>
public sealed class UIMessageFeed : Component
{
    public const float LineSpacing = 40f, LineSeconds = 5f;

    [ThreadStatic] static UIMessageFeed? instance;

    /// <summary>A line of the feed.</summary>
    public record struct Message(RectTransform? rT, Text? t, CanvasGroup? cG, float creationTime);

    /// <summary>The template line object.</summary>
    public SceneObject? prefabObject;
    public Message prefabMessage;
    public List<Message> messages = [];

    public static UIMessageFeed? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnStart()
    {
        if (prefabObject == null) return;
        prefabObject.SetActive(false);
        prefabMessage = prefabMessage with { rT = prefabObject.GetComponent<RectTransform>() };
    }

    public void AddMessage(string s)
    {
        if (prefabObject == null) return;
        var template = prefabObject.GetComponent<RectTransform>();
        var line = World.Instantiate(prefabObject, prefabObject.Transform.Parent);
        line.SetActive(true);
        var rt = line.GetComponent<RectTransform>();
        var text = line.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Value = s;
        if (rt != null && template != null)
        {
            rt.AnchorMin = template.AnchorMin;
            rt.AnchorMax = template.AnchorMax;
            rt.OffsetMin = template.OffsetMin;
            rt.OffsetMax = template.OffsetMax;
            rt.AnchoredPosition = template.AnchoredPosition;
            rt.Scale = template.Scale;
        }
        messages.Add(new Message(rt, text, line.GetComponent<CanvasGroup>(), (float)World.Clock.Time));
        int n = messages.Count;
        // A single line already stands at the template's place.
        if (n < 2 || template == null) return;
        var at = template.AnchoredPosition;
        // With three lines and the template at Y -100, index 2 gets -100, index 1 gets -140 and
        // index 0 gets -180.
        for (int k = 0; k < n; k++)
            if (messages[k].rT is { } r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, at.Y - (n - 1 - k) * LineSpacing);
    }

    protected override void OnFrame()
    {
        float now = (float)World.Clock.Time, dt = World.Clock.FrameDelta;
        // Backwards, so that RemoveAt does not make the loop skip a line.
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            var m = messages[i];
            if (now - m.creationTime < LineSeconds) continue;
            // Alpha falls by 1 per second, so a line at full alpha takes about a second more to
            // vanish; a line without a CanvasGroup goes at once.
            if (m.cG != null && m.cG.Alpha > 0f)
            {
                m.cG.Alpha -= dt;
                continue;
            }
            if (m.rT != null) World.Destroy(m.rT.Owner);
            messages.RemoveAt(i);
        }
    }
}
