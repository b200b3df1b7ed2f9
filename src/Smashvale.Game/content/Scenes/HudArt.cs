using System.Numerics;
using System.Runtime.CompilerServices;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// The driving panel's art, painted at load: white shapes with soft edges that the images tint (discs,
/// rings, the steering wheel, arrows, pedals, a crosshair). Made once and shared.
/// </summary>
public static class HudArt
{
    static readonly Lazy<Sprite> disc = new(() => Paint("HudDisc", 128, 128, (x, y) => Edge(1f - Radius(x, y))));
    static readonly Lazy<Sprite> ring = new(() => Paint("HudRing", 256, 256, (x, y) => Band(Radius(x, y), 0.8f, 1f)));
    static readonly Lazy<Sprite> thinRing = new(() => Paint("HudThinRing", 256, 256, (x, y) => Band(Radius(x, y), 0.9f, 1f)));
    static readonly Lazy<Sprite> arc = new(() => Paint("HudArc", 256, 256, (x, y) => MathF.Min(Band(Radius(x, y), 0.78f, 0.98f), Edge(y + 0.34f))));
    static readonly Lazy<Sprite> wheel = new(() => Paint("HudWheel", 256, 256, WheelShape));
    static readonly Lazy<Sprite> arrowLeft = new(() => Paint("HudArrowLeft", 128, 128, (x, y) => Arrow(-x, y)));
    static readonly Lazy<Sprite> arrowRight = new(() => Paint("HudArrowRight", 128, 128, Arrow));
    static readonly Lazy<Sprite> pedal = new(() => Paint("HudPedal", 96, 160, PedalShape));
    static readonly Lazy<Sprite> panel = new(() => Paint("HudPanel", 64, 64, (x, y) => RoundBox(x, y, 0.75f, 0.75f, 0.25f)));
    static readonly Lazy<Sprite> crosshair = new(() => Paint("HudCrosshair", 128, 128, CrosshairShape));

    public static Sprite Disc => disc.Value;
    public static Sprite Ring => ring.Value;
    public static Sprite ThinRing => thinRing.Value;
    /// <summary>A ring open at the bottom, for gauges filled from left to right.</summary>
    public static Sprite Arc => arc.Value;
    public static Sprite Wheel => wheel.Value;
    public static Sprite ArrowLeft => arrowLeft.Value;
    public static Sprite ArrowRight => arrowRight.Value;
    public static Sprite Pedal => pedal.Value;
    public static Sprite Panel => panel.Value;
    public static Sprite Crosshair => crosshair.Value;

    /// <summary>Paints a white texture whose alpha is <paramref name="shape"/> at each pixel centre (x, y in −1..1, y up).</summary>
    // Painted once at load, before the loop has run often enough to be optimised: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Sprite Paint(string name, int w, int h, Func<float, float, float> shape)
    {
        var tex = new Texture(w, h, Color32.Clear, name) { Wrap = TextureWrap.Clamp };
        var px = tex.EditPixels();
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                float x = (i + 0.5f) / w * 2f - 1f, y = (j + 0.5f) / h * 2f - 1f;
                px[j * w + i] = new Color32(255, 255, 255, Alpha(shape(x, y)));
            }
        tex.Apply();
        return Sprite.FromTexture(tex, name);
    }

    /// <summary>
    /// Paints a white box of <paramref name="w"/> × <paramref name="h"/> units with corners rounded by <paramref name="r"/>,
    /// whose alpha is <paramref name="coverage"/> of the depth below the box's edge (units, negative outside) at each
    /// pixel centre. The pixels are those of <see cref="Paint"/> with that depth worked out at every pixel, but only the
    /// corners are worked out pixel by pixel: elsewhere the depth is that of the nearer straight edge, worked out once per
    /// row and once per column, so a screen-sized panel paints in a fraction of a millisecond.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Sprite PaintRoundedBox(string name, int w, int h, float r, Func<float, float> coverage)
    {
        int tw = Math.Max(2, w), th = Math.Max(2, h);
        // How far each column lies past the straight part of the edges (positive in a corner's band): it falls
        // towards the middle and rises again, so the columns of each kind lie together.
        var qx = new float[tw];
        var columns = new Color32[tw];
        for (int i = 0; i < tw; i++)
        {
            float x = (i + 0.5f) / tw * 2f - 1f;
            qx[i] = MathF.Abs(x * w / 2f) - (w / 2f - r);
            if (qx[i] <= 0f) columns[i] = White(coverage(r - qx[i]));
        }
        int first = 0, last = tw - 1;
        while (first < tw && qx[first] > 0f) first++;
        while (last >= 0 && qx[last] > 0f) last--;

        var tex = new Texture(tw, th, Color32.Clear, name) { Wrap = TextureWrap.Clamp };
        var px = tex.EditPixels();
        for (int j = 0; j < th; j++)
        {
            float y = (j + 0.5f) / th * 2f - 1f;
            float qy = MathF.Abs(y * h / 2f) - (h / 2f - r);
            var row = px.Slice(j * tw, tw);
            if (qy > 0f)
            {
                for (int i = 0; i < tw; i++) row[i] = White(coverage(RoundedDepth(qx[i], qy, r)));
                continue;
            }
            // Between the corner bands a pixel takes the depth of the nearer edge: its column's near the sides,
            // this row's in the middle.
            columns.CopyTo(row);
            for (int i = 0; i < first; i++) row[i] = White(coverage(RoundedDepth(qx[i], qy, r)));
            for (int i = last + 1; i < tw; i++) row[i] = White(coverage(RoundedDepth(qx[i], qy, r)));
            int a = first, b = last;
            while (a <= b && qx[a] >= qy) a++;
            while (b >= a && qx[b] >= qy) b--;
            if (a <= b) row.Slice(a, b - a + 1).Fill(White(coverage(r - qy)));
        }
        tex.Apply();
        return Sprite.FromTexture(tex, name);
    }

    static Color32 White(float alpha) => new(255, 255, 255, Alpha(alpha));

    /// <summary>The depth below a rounded box's edge, from how far the point lies past the straight part on each axis.</summary>
    public static float RoundedDepth(float qx, float qy, float r)
    {
        float mx = MathF.Max(qx, 0f), my = MathF.Max(qy, 0f);
        float outside = MathF.Sqrt(mx * mx + my * my);
        float inside = MathF.Min(MathF.Max(qx, qy), 0f);
        return r - (outside + inside);
    }

    static byte Alpha(float a) => (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);

    // Coverage from a signed distance (positive inside), softened over about two pixels of a 128-pixel image.
    static float Edge(float inside) => Math.Clamp(inside * 40f + 0.5f, 0f, 1f);
    static float Radius(float x, float y) => MathF.Sqrt(x * x + y * y);
    static float Band(float r, float inner, float outer) => MathF.Min(Edge(outer - r), Edge(r - inner));

    static float RoundBox(float x, float y, float hx, float hy, float radius)
    {
        float qx = MathF.Abs(x) - hx + radius, qy = MathF.Abs(y) - hy + radius;
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        return Edge(-outside);
    }

    static float WheelShape(float x, float y)
    {
        float r = Radius(x, y);
        float rim = Band(r, 0.74f, 0.98f);
        float hub = Edge(0.22f - r);
        // Three spokes: left, right and down, as a car's wheel has.
        float spokes = 0f;
        if (r < 0.8f)
        {
            spokes = Edge(0.09f - MathF.Abs(y));
            if (y < 0f) spokes = MathF.Max(spokes, Edge(0.09f - MathF.Abs(x)));
        }
        // A mark at the top shows how far it is turned.
        float mark = y > 0.74f && MathF.Abs(x) < 0.07f ? 1f : 0f;
        return MathF.Max(MathF.Max(rim, hub), MathF.Max(spokes, mark * 0.6f + rim * 0.4f));
    }

    static float Arrow(float x, float y)
    {
        // A triangle pointing right (tip at x 0.55, base at x -0.45), inside a soft disc.
        float halfHeight = 0.6f * (0.55f - x);
        float tri = MathF.Min(Edge(halfHeight - MathF.Abs(y)), Edge(x + 0.45f));
        float back = Edge(1f - Radius(x, y)) * 0.35f;
        return MathF.Max(tri, back);
    }

    static float PedalShape(float x, float y)
    {
        float body = RoundBox(x, y, 0.92f, 0.95f, 0.3f);
        // Dark ridges across the pedal, for grip.
        float ridge = MathF.Abs(MathF.Sin(y * 14f)) > 0.75f && MathF.Abs(x) < 0.7f && MathF.Abs(y) < 0.8f ? 0.55f : 1f;
        return body * ridge;
    }

    static float CrosshairShape(float x, float y)
    {
        float r = Radius(x, y);
        float circle = Band(r, 0.55f, 0.66f);
        float cross = (MathF.Abs(x) < 0.05f || MathF.Abs(y) < 0.05f) && r > 0.2f && r < 0.95f ? 1f : 0f;
        return MathF.Max(circle, cross);
    }
}
