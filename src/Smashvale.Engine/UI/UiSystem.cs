using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.UI;

/// <summary>
/// A world's UI: its canvases in drawing order, the event system, the screen size the canvases scale
/// to, the layout pass and the draw walk that hands every visible graphic to a painter. Headless
/// worlds have one too, so layout, pointer routing and drawing are testable without a window.
/// </summary>
public sealed class UiSystem : IWorldModule
{
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    readonly List<Canvas> canvases = [];
    Canvas[] sorted = new Canvas[8];
    int sortedCount;
    Vector2 screenSize = DefaultScreenSize;

    public int Order => 100;

    public static UiSystem Of(World world) => world.GetModule<UiSystem>() ?? world.AddModule(new UiSystem());
    public static UiSystem Current => Of(World.Current);

    /// <summary>The screen in pixels; the window backend sets it every frame.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set => screenSize = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    public EventSystem? EventSystem { get; internal set; }

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Enabled canvases (root canvases and canvases nested in them, which draw on their own), lowest sort order first (equal orders keep the order they were enabled in).</summary>
    public ReadOnlySpan<Canvas> Canvases
    {
        get
        {
            if (sorted.Length < canvases.Count) sorted = new Canvas[Math.Max(canvases.Count, sorted.Length * 2)];
            sortedCount = 0;
            foreach (var c in canvases)
            {
                if (!c.IsActiveAndEnabled || !(UiGeometry.IsRoot(c.RectTransform) || c.RectTransform.ParentRect != null)) continue;
                int i = sortedCount++;
                while (i > 0 && sorted[i - 1].SortOrder > c.SortOrder) { sorted[i] = sorted[i - 1]; i--; }
                sorted[i] = c;
            }
            return sorted.AsSpan(0, sortedCount);
        }
    }

    /// <summary>Runs the layout of every canvas (fitters, then groups).</summary>
    public void Layout()
    {
        foreach (var c in Canvases) LayoutPass.Run(c.RectTransform);
    }

    /// <summary>Lays out and draws every canvas, lowest sort order first.</summary>
    public void Draw(IUiPainter painter)
    {
        Layout();
        foreach (var c in Canvases) UiWalk.Draw(c, painter);
    }

    /// <summary>The graphic a pointer at <paramref name="screen"/> hits: the top-most raycast target on the top-most canvas.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = Canvases;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            var hit = UiWalk.Raycast(list[i], screen);
            if (hit != null) return hit;
        }
        return null;
    }
}

/// <summary>The static screen facade: the current world's screen size in pixels.</summary>
public static class Screen
{
    public static int Width => (int)UiSystem.Current.ScreenSize.X;
    public static int Height => (int)UiSystem.Current.ScreenSize.Y;
    public static Vector2 Size => UiSystem.Current.ScreenSize;
}
