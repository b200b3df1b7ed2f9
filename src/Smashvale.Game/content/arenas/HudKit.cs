using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Content.Arenas;

/// <summary>Builders for the match's HUD and screens: pinned and stretched elements, images, texts, buttons, and their painted shapes.</summary>
public static class HudKit
{
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = Vector2.One, TopCentre = new(0.5f, 1f), Centre = new(0.5f);
    public static readonly Vector2 BottomLeft = Vector2.Zero, BottomCentre = new(0.5f, 0f), BottomRight = new(1f, 0f);

    public static readonly Color Ink = new(0.05f, 0.06f, 0.08f, 0.78f);
    public static readonly Color Flame = new(1f, 0.52f, 0.08f);
    public static readonly Color Chalk = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Muted = new(0.7f, 0.72f, 0.78f);
    public static readonly Color Health = new(0.3f, 0.9f, 0.35f);
    public static readonly Color Danger = new(0.95f, 0.2f, 0.15f);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, int), Sprite> rounded = new();
    static readonly Lazy<Sprite> disc = new(() => Paint("HudRoundDisc", 128, 128, (x, y) => Edge(1f - MathF.Sqrt(x * x + y * y))));
    static readonly Lazy<Sprite> ring = new(() => Paint("HudRoundRing", 128, 128, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        return MathF.Min(Edge(1f - r), Edge(r - 0.9f));
    }));
    static readonly Lazy<Sprite> arrow = new(() => Paint("HudArrow", 64, 64, ArrowShape));

    /// <summary>A rectangle of this size (canvas units) with corners rounded by <paramref name="radius"/>, painted once per size.</summary>
    public static Sprite Rounded(Vector2 size, float radius = 14f)
    {
        var key = ((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y), (int)radius);
        return rounded.GetOrAdd(key, static k =>
        {
            var (w, h, r) = k;
            return Paint($"HudRounded{w}x{h}", Math.Max(2, w), Math.Max(2, h), (x, y) =>
            {
                // Back to units from -1..1, for a box of w × h with corner radius r.
                float px = x * w / 2f, py = y * h / 2f;
                float qx = MathF.Abs(px) - (w / 2f - r), qy = MathF.Abs(py) - (h / 2f - r);
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float inside = MathF.Min(MathF.Max(qx, qy), 0f);
                return Math.Clamp(r - (outside + inside) + 0.5f, 0f, 1f);
            });
        });
    }
    public static Sprite Disc => disc.Value;
    public static Sprite Ring => ring.Value;
    /// <summary>An arrow head pointing along +x.</summary>
    public static Sprite Arrow => arrow.Value;

    public static RectTransform Pinned(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Element(name, parent, anchor, anchor, anchor, offset, size);

    public static RectTransform Fill(string name, Transform parent, float inset = 0f) =>
        Element(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-2f * inset));

    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
    }

    /// <summary>A rounded panel over the element's fixed size.</summary>
    public static Image Panel(RectTransform rt, Vector2 size, Color color, float radius = 14f) => Image(rt, Rounded(size, radius), color);

    public static Image Image(RectTransform rt, Sprite? sprite, Color color) =>
        rt.Owner.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = false;
        });

    /// <summary>A horizontally filled bar image.</summary>
    public static Image Bar(RectTransform rt, Color color) =>
        rt.Owner.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = false;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
        });

    public static Text Text(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        rt.Owner.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Wrap = false;
        });

    public static Text Label(string name, Transform parent, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Text(Fill(name, parent), value, size, color, alignment);

    /// <summary>A rounded button with a caption; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Color color, Action onClick)
    {
        var rt = Pinned(name, parent, anchor, offset, size);
        var image = rt.Owner.AddComponent<Image>(i => { i.Sprite = Rounded(size); i.Color = color; });
        var b = rt.Owner.AddComponent<Button>(b => b.TargetGraphic = image);
        b.OnClick.AddListener(onClick);
        Label("Caption", rt.Transform, caption, 26f, Chalk);
        return b;
    }

    static Sprite Paint(string name, int w, int h, Func<float, float, float> shape)
    {
        var tex = new Texture(w, h, Color32.Clear, name) { Wrap = TextureWrap.Clamp };
        var px = tex.EditPixels();
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                float x = (i + 0.5f) / w * 2f - 1f, y = (j + 0.5f) / h * 2f - 1f;
                px[j * w + i] = new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(shape(x, y), 0f, 1f) * 255f));
            }
        tex.Apply();
        return Sprite.FromTexture(tex, name);
    }

    static float Edge(float inside) => Math.Clamp(inside * 40f + 0.5f, 0f, 1f);

    static float ArrowShape(float x, float y)
    {
        // A chevron-tipped triangle: wide at the back (x = -0.7), point at x = 0.9.
        float half = (0.9f - x) / 1.6f * 0.75f;
        if (x < -0.7f || x > 0.9f) return 0f;
        float notch = x < -0.35f ? (-0.35f - x) * 1.2f : 0f;
        return MathF.Abs(y) <= half && MathF.Abs(y) >= notch ? 1f : 0f;
    }
}
