using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Content.Ui;

/// <summary>Small builders for the screens made in code: a canvas, an element anchored in its parent, a label.</summary>
public static class UiParts
{
    public static readonly Color Night = new(0.06f, 0.07f, 0.09f);
    public static readonly Color Steel = new(0.18f, 0.2f, 0.24f);
    public static readonly Color Flame = new(1f, 0.55f, 0.1f);
    public static readonly Color Chalk = new(0.92f, 0.93f, 0.95f);

    /// <summary>A canvas laid out at 1280 x 720 and scaled so that all of it fits the screen.</summary>
    public static Canvas Canvas(SceneObject obj, int sortOrder) =>
        obj.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.ReferenceResolution = new Vector2(1280f, 720f);
            // The whole 1280 x 720 layout stays on screen at any aspect (4:3 to 21:9); the extra room goes between the edges.
            c.ScaleMode = CanvasScaleMode.Expand;
        });

    /// <summary>A child element centred on <paramref name="anchor"/> (fractions of the parent, y up) with a fixed size; a zero size stretches over the parent.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>(rt =>
        {
            if (size == Vector2.Zero) { rt.Stretch(); return; }
            rt.AnchorMin = rt.AnchorMax = anchor;
            rt.SizeDelta = size;
        });
        return obj;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color color) =>
        Element(parent, name, anchor, size).AddComponent<Image>(i => i.Color = color);

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize, Color color) =>
        Element(parent, name, anchor, size).AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = color;
        });
}
