using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Content.Menu;

/// <summary>The menu's pieces over the HUD's kit: cards, big captioned buttons with a focus ring, arrows, sliders, fields.</summary>
public static class MenuKit
{
    public static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.9f);
    public static readonly Color ButtonColour = new(0.2f, 0.22f, 0.28f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);

    /// <summary>Buttons darken a little at rest and light up when focused or hovered.</summary>
    public static readonly ColorBlock Looks = new(
        new Color(0.86f, 0.86f, 0.86f), Color.White, new Color(0.7f, 0.7f, 0.7f), Color.White, new Color(0.45f, 0.45f, 0.45f, 0.8f), 1f, 0.08f);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Sprite> rings = new();

    /// <summary>The outline of a rounded box of this size, 4 units thick, painted once per size.</summary>
    public static Sprite Ring(Vector2 size)
    {
        var key = ((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        return rings.GetOrAdd(key, static k =>
        {
            var (w, h) = k;
            return HudArt.PaintRoundedBox($"MenuRing{w}x{h}", w, h, RingRadius, Outline);
        });
    }

    const float RingRadius = 16f, RingThickness = 4f;

    /// <summary>A ring's coverage: a band <see cref="RingThickness"/> deep along the edge, softened on both sides.</summary>
    public static float Outline(float depth) => Math.Clamp(depth + 0.5f, 0f, 1f) * Math.Clamp(RingThickness - depth + 0.5f, 0f, 1f);

    public static RectTransform CardPanel(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = UiBuild.Pinned(name, parent, anchor, offset, size);
        HudKit.Panel(rt, size, Card, 24f);
        rt.Owner.GetComponent<Image>()!.RaycastTarget = true;
        return rt;
    }

    public static Text Title(Transform parent, string text, float y, float size = 44f) =>
        UiBuild.Text(UiBuild.Pinned("Title", parent, UiBuild.TopCentre, new Vector2(0f, y), new Vector2(600f, 60f)), text, size, HudKit.Flame);

    public static Text Caption(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color colour, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiBuild.Text(UiBuild.Pinned(name, parent, anchor, offset, size), text, fontSize, colour, align);

    /// <summary>A focus ring drawn over the control while the event system has it selected.</summary>
    public static void AddFocusRing(RectTransform rt, Vector2 size)
    {
        var ring = HudKit.Inset("FocusRing", rt.Transform, -5f);
        UiBuild.Image(ring, Ring(size + new Vector2(10f)), HudKit.Flame);
        rt.Owner.AddComponent<UIFocusRing>(f => f.ring = ring.Owner);
        ring.Owner.SetActive(false);
    }

    /// <summary>A big rounded button with a caption, a focus ring and its navigation element.</summary>
    public static UINavigationElement Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Color colour, Action onClick, float fontSize = 30f)
    {
        var b = HudKit.Button(name, parent, anchor, offset, size, caption, colour, onClick);
        b.Colors = Looks;
        var label = b.Owner.Transform.Children[0].Owner.GetComponent<Text>()!;
        label.FontSize = fontSize;
        AddFocusRing(b.Owner.GetComponent<RectTransform>()!, size);
        return b.Owner.AddComponent<UINavigationElement>();
    }

    /// <summary>Links elements in a column: each one's down is the next, each one's up the one before.</summary>
    public static void Column(params UINavigationElement[] column)
    {
        for (int i = 0; i < column.Length; i++)
        {
            if (i > 0) column[i].up = column[i - 1];
            if (i < column.Length - 1) column[i].down = column[i + 1];
        }
    }

    /// <summary>Links elements in a row: right goes to the next, left to the one before.</summary>
    public static void Row(params UINavigationElement[] row)
    {
        for (int i = 0; i < row.Length; i++)
        {
            if (i > 0) row[i].left = row[i - 1];
            if (i < row.Length - 1) row[i].right = row[i + 1];
        }
    }
}

/// <summary>Shows its ring while its control is the event system's selection, so the focus is always visible.</summary>
public sealed class UIFocusRing : Component
{
    public SceneObject? ring;

    protected override void OnWake()
    {
        // Shown once while its control is built, so the ring's first showing (on a results screen, mid-race) wakes nothing and makes no garbage.
        if (ring is { ActiveSelf: false } && Owner.ActiveInHierarchy)
        {
            ring.SetActive(true);
            ring.SetActive(false);
        }
    }

    protected override void OnLateFrame()
    {
        bool on = EventSystem.Current?.CurrentSelected == Owner;
        if (ring != null && ring.ActiveSelf != on) ring.SetActive(on);
    }
}
