using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.UI;

/// <summary>Where and how a graphic draws this frame: its rectangle (own space), the transform to screen pixels and the inherited alpha.</summary>
public readonly record struct UiDrawFrame(Rect Rect, Matrix3x2 ToScreen, float Alpha);

/// <summary>
/// Something a UI element shows. Its colour is multiplied by the tint of the selectable that drives it
/// (normal, highlighted, pressed, ...) and by the alpha of the canvas groups above it. A raycast target
/// takes pointer hits, and so blocks what lies under it.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    internal Color tint = Color.White;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour multiplier set by a selectable's transitions.</summary>
    public Color Tint => tint;

    /// <summary>The colour drawn: colour × tint × alpha.</summary>
    public Color ColorFor(float alpha)
    {
        var c = Color * tint;
        return c with { A = c.A * alpha };
    }

    internal override void Register(RectTransform rt) => rt.graphic = this;
    internal override void Unregister(RectTransform rt) { if (rt.graphic == this) rt.graphic = null; }

    /// <summary>Draws the graphic; <paramref name="frame"/> says where.</summary>
    protected internal abstract void Draw(IUiPainter painter, in UiDrawFrame frame);

    /// <summary>The size this graphic would like for layout (−1 where it has no opinion).</summary>
    protected internal virtual Vector2 PreferredSize(float width) => new(-1f, -1f);

    /// <summary>Whether a point of its own space counts as a pointer hit: the whole rectangle.</summary>
    protected internal virtual bool HitTest(Vector2 local, in Rect rect) => rect.Contains(local);

    protected static UiQuad Quad(in Rect r, in Matrix3x2 m, Vector2 uvMin, Vector2 uvMax, Color color, Texture? texture) => new(
        new UiVertex(Vector2.Transform(new Vector2(r.XMin, r.YMin), m), uvMin),
        new UiVertex(Vector2.Transform(new Vector2(r.XMin, r.YMax), m), new Vector2(uvMin.X, uvMax.Y)),
        new UiVertex(Vector2.Transform(new Vector2(r.XMax, r.YMax), m), uvMax),
        new UiVertex(Vector2.Transform(new Vector2(r.XMax, r.YMin), m), new Vector2(uvMax.X, uvMin.Y)),
        color, texture);
}
