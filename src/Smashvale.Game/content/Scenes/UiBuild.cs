using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Content.Scenes;

/// <summary>Small builders for the scenes' UI trees.</summary>
public static class UiBuild
{
    public static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), TopLeft = new(0f, 1f), TopRight = Vector2.One;
    public static readonly Vector2 Centre = new(0.5f), BottomCentre = new(0.5f, 0f), TopCentre = new(0.5f, 1f), LeftCentre = new(0f, 0.5f), RightCentre = new(1f, 0.5f);

    public static Canvas Canvas(string name, int sortOrder = 0) => Ui.UiParts.Canvas(new SceneObject(name), sortOrder);

    /// <summary>A fixed-size element pinned at <paramref name="anchor"/> (pivot the same point) and moved by <paramref name="offset"/>.</summary>
    public static RectTransform Pinned(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Element(name, parent, anchor, anchor, anchor, offset, size);

    /// <summary>An element covering its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) =>
        Element(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);

    /// <summary>The gap kept between the lowest controls and the ad banner's strip.</summary>
    const float BannerMargin = 8f;

    /// <summary>
    /// The whole 1280 x 720 layout, scaled about the top centre so its bottom edge ends above the ad banner's
    /// strip: the banner covers no control of the menu's screens or of a match's HUD. Screens that share a
    /// screen build under it alike, so their pieces keep their places to one another.
    /// </summary>
    public static RectTransform BannerFreeLayout(Transform canvasRoot)
    {
        var layout = Fill("Layout", canvasRoot);
        float scale = (720f - Services.Ads.AdCards.BannerTop - BannerMargin) / 720f;
        layout.Pivot = new Vector2(0.5f, 1f);
        layout.Scale = new Vector2(scale, scale);
        return layout;
    }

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

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false) =>
        rt.Owner.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = raycast;
            i.PreserveAspect = sprite != null;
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

    /// <summary>A text filling its own new child of <paramref name="parent"/>.</summary>
    public static Text Label(string name, Transform parent, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Text(Fill(name, parent), value, size, color, alignment);

    public static Button Button(RectTransform rt, Sprite? sprite, Color color, Action onClick)
    {
        var image = Image(rt, sprite, color, raycast: true);
        var b = rt.Owner.AddComponent<Button>(b => b.TargetGraphic = image);
        b.OnClick.AddListener(onClick);
        return b;
    }
}
