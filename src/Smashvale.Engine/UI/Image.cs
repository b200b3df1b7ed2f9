/*
 * Draws a rectangle of plain colour or a sprite, whole or partly filled. Draw works afresh from
 * the current properties each time: it settles the colour, the rectangle and the texture
 * coordinates, then emits one quad for a whole image or a straight fill, or hands over to
 * DrawRadial for a fan of triangles round the centre. Geometry stays in the element's own space
 * until the vertices are built, where the frame's matrix takes it to screen pixels. Pointer hits
 * still use the inherited test on the full rectangle, so unfilled parts and aspect margins count
 * too.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.UI;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: <see cref="FillMethod.Horizontal"/> uses Left/Right, vertical Bottom/Top, radial all four.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>
/// A rectangle of colour, or a sprite tinted by the colour. A filled image shows only a part of
/// itself: a horizontal or vertical fill grows from one edge, a radial fill sweeps round the centre
/// starting at one edge, clockwise unless told otherwise.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// Stays within 0..1 because the setter clamps it and turns NaN or infinity into 0; DrawRadial
    /// relies on this to keep its sweep within one turn.
    /// </summary>
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }

    protected internal override void Draw(IUiPainter painter, in UiDrawFrame frame)
    {
        var color = ColorFor(frame.Alpha);
        if (color.A <= 0f) return;
        var r = PreserveAspect ? FitAspect(frame.Rect) : frame.Rect;
        var tex = Sprite?.Texture;
        var uvMin = Sprite?.UvMin ?? Vector2.Zero;
        var uvMax = Sprite?.UvMax ?? Vector2.One;
        if (Type == ImageType.Simple || fillAmount >= 1f)
        {
            painter.DrawQuad(Quad(r, frame.ToScreen, uvMin, uvMax, color, tex));
            return;
        }
        if (fillAmount <= 0f) return;
        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(painter, r, frame.ToScreen, uvMin, uvMax, color, tex);
            return;
        }
        bool horizontal = FillMethod == FillMethod.Horizontal;
        // An origin that doesn't suit the method falls back to the left or bottom edge, so a
        // vertical fill with the default Left grows upwards.
        bool fromEnd = horizontal ? FillOrigin == FillOrigin.Right : FillOrigin == FillOrigin.Top;
        float f = fillAmount;
        // Start and end of the visible part as fractions of the rectangle. A quarter fill from the
        // right gives 0.75 and 1; on a width of 200 it draws the last 50 units. The texture
        // coordinates are cut by the same fractions, so the sprite is cropped, not squashed.
        float a = fromEnd ? 1f - f : 0f, b = fromEnd ? 1f : f;
        Rect part;
        Vector2 pMin = uvMin, pMax = uvMax;
        if (horizontal)
        {
            part = new Rect(r.X + r.Width * a, r.Y, r.Width * f, r.Height);
            pMin.X = uvMin.X + (uvMax.X - uvMin.X) * a;
            pMax.X = uvMin.X + (uvMax.X - uvMin.X) * b;
        }
        else
        {
            part = new Rect(r.X, r.Y + r.Height * a, r.Width, r.Height * f);
            pMin.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * a;
            pMax.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * b;
        }
        painter.DrawQuad(Quad(part, frame.ToScreen, pMin, pMax, color, tex));
    }

    void DrawRadial(IUiPainter painter, in Rect r, in Matrix3x2 m, Vector2 uvMin, Vector2 uvMax, Color color, Texture? tex)
    {
        // Angles are in degrees, counter-clockwise from the right, hence the negative direction
        // for a clockwise fill.
        float start = FillOrigin switch { FillOrigin.Right => 0f, FillOrigin.Top => 90f, FillOrigin.Left => 180f, _ => -90f };
        float sweep = 360f * fillAmount;
        float dir = FillClockwise ? -1f : 1f;
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;

        // Break points along the sweep: its ends and every corner it passes.
        Span<float> at = stackalloc float[6];
        int n = 0;
        at[n++] = 0f;
        for (int k = 0; k < 4; k++)
        {
            float corner = MathF.Atan2(k < 2 ? hh : -hh, k % 2 == 0 ? hw : -hw) * Mathf.Rad2Deg;
            float d = Mathf.Repeat((corner - start) * dir, 360f);
            // Strict bounds keep a corner that coincides with either end from adding an empty
            // triangle. On a square filled a quarter clockwise from the top, only the upper right
            // corner, 45 degrees along, passes.
            if (d > 0f && d < sweep) at[n++] = d;
        }
        at[n++] = sweep;
        // Corners were found in a fixed order, not in sweep order, and the fan needs neighbouring
        // angles.
        at[..n].Sort();

        // Two ends and four corners make at most five triangles, so 15 vertices suffice.
        Span<UiVertex> tris = stackalloc UiVertex[15];
        var centre = Vertex(c, r, m, uvMin, uvMax);
        int v = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            tris[v++] = centre;
            tris[v++] = Vertex(Edge(c, hw, hh, start + dir * at[i]), r, m, uvMin, uvMax);
            tris[v++] = Vertex(Edge(c, hw, hh, start + dir * at[i + 1]), r, m, uvMin, uvMax);
        }
        painter.DrawTriangles(tris[..v], color, tex);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    static Vector2 Edge(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The nearer side wins; a ray parallel to a pair of sides never meets them, so infinity
        // leaves the choice to the other pair.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    static UiVertex Vertex(Vector2 p, in Rect r, in Matrix3x2 m, Vector2 uvMin, Vector2 uvMax)
    {
        // Takes the point before transformation; a flat rectangle maps to fraction 0 instead of
        // dividing by zero.
        var f = new Vector2(r.Width > 0 ? (p.X - r.X) / r.Width : 0f, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f);
        return new UiVertex(Vector2.Transform(p, m), uvMin + (uvMax - uvMin) * f);
    }

    Rect FitAspect(in Rect r)
    {
        if (Sprite == null || Sprite.Size.Y <= 0f || r.Height <= 0f) return r;
        float want = Sprite.Size.X / Sprite.Size.Y, have = r.Width / r.Height;
        if (want > have)
        {
            // A 2:1 sprite in a 100 by 100 rectangle becomes 100 by 50, raised by 25.
            float h = r.Width / want;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
        float w = r.Height * want;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
    }

    protected internal override Vector2 PreferredSize(float width) => Sprite?.Size ?? new Vector2(-1f, -1f);
}
