/*
 * Gives UI tests a headless world to build in and a painter that remembers what was drawn.
 * Creating a UiFixture sets the screen size and adds scripted input and an event system; tests
 * then make a canvas, hang elements under its RectTransform with the static builders, and advance
 * the world through Frame or Click. RecordingPainter is separate: a test passes one to Ui.Draw and
 * reads its lists afterwards.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Engine.Tests.UI;

/// <summary>A headless world with a screen, an event system, scripted input and helpers that build UI trees.</summary>
sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public ScriptedInputSource Input { get; }
    public EventSystem Events { get; }
    public UiSystem Ui => UiSystem.Of(Host.World);

    /// <summary>
    /// The default size equals the default reference resolution in Canvas, so the scale is 1 and
    /// canvas units are pixels.
    /// </summary>
    public UiFixture(float width = 1280, float height = 720)
    {
        Ui.ScreenSize = new Vector2(width, height);
        Input = new ScriptedInputSource(Host.World);
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public Canvas Canvas(int sortOrder = 0, Vector2? reference = null, float match = 0f)
    {
        var c = new SceneObject("Canvas").AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.ReferenceResolution = reference ?? new Vector2(1280, 720);
            c.MatchWidthOrHeight = match;
        });
        return c;
    }

    /// <summary>
    /// Where the anchors are equal on an axis, sizeDelta is the element's size there; where they
    /// are stretched it is added to the anchored span, so -40 leaves 40 units less.
    /// </summary>
    public static RectTransform Element(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = sizeDelta;
        });
    }

    /// <summary>A fixed-size element centred at <paramref name="center"/> from the parent's lower-left corner.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 center, Vector2 size) =>
        Element(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), center, size);

    /// <summary>
    /// Each click adds the button's name to clicks, so buttons given the same list record the order
    /// of their clicks; with null no listener is added.
    /// </summary>
    public static Button Button(string name, RectTransform parent, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var rt = Box(name, parent, center, size);
        rt.Owner.AddComponent<Image>();
        var b = rt.Owner.AddComponent<Button>();
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Frame(float dt = 1f / 60f) => Host.Frame(dt);

    /// <summary>
    /// Scripts the click first, then runs two frames, so callers can check the outcome straight
    /// after the call.
    /// </summary>
    public void Click(Vector2 at)
    {
        Input.Click(at);
        Frame();
        Frame();
    }

    public void Dispose()
    {
        // The input source was built on the host's world, so it is disposed before the host.
        Input.Dispose();
        Host.Dispose();
    }
}

/// <summary>Records what the UI draws.</summary>
sealed class RecordingPainter : IUiPainter
{
    public readonly List<UiQuad> Quads = [];
    public readonly List<(UiVertex[] vertices, Color color)> Triangles = [];
    public readonly List<(string text, Color color, Vector2 firstPen)> Texts = [];
    public readonly List<Rect> Clips = [];
    public readonly List<string> Order = [];
    int depth;

    public void DrawQuad(in UiQuad quad) { Quads.Add(quad); Order.Add("quad"); }
    /// <summary>
    /// A span cannot be stored in a list, so the vertices are copied into an array.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, Color color, Texture? texture) { Triangles.Add((vertices.ToArray(), color)); Order.Add("tris"); }

    public void DrawText(in UiTextRun run)
    {
        var chars = new char[run.Glyphs.Length];
        for (int i = 0; i < chars.Length; i++) chars[i] = run.Glyphs[i].Char;
        // ToScreen maps the first glyph's pen position to the screen; the run must hold at least
        // one glyph.
        Texts.Add((new string(chars), run.Color, Vector2.Transform(run.Glyphs[0].Pen, run.ToScreen)));
        Order.Add("text:" + new string(chars));
    }

    /// <summary>
    /// Clips keeps each rectangle even after its pop; depth tracks how many are open and is 0 when
    /// pushes and pops balance.
    /// </summary>
    public void PushClip(Rect screenRect) { Clips.Add(screenRect); depth++; }
    public void PopClip() => depth--;
    public int ClipDepth => depth;

    public void Clear() { Quads.Clear(); Triangles.Clear(); Texts.Clear(); Clips.Clear(); Order.Clear(); }

    /// <summary>Screen bounds of a quad.</summary>
    public static Rect Bounds(in UiQuad q) => Rect.FromMinMax(
        Vector2.Min(Vector2.Min(q.A.Position, q.B.Position), Vector2.Min(q.C.Position, q.D.Position)),
        Vector2.Max(Vector2.Max(q.A.Position, q.B.Position), Vector2.Max(q.C.Position, q.D.Position)));
}
