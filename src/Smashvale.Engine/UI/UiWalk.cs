using System.Numerics;

namespace Smashvale.Engine.UI;

/// <summary>
/// Walks a canvas in drawing order (parents before children, siblings in order, so later draws on
/// top), carrying each element's rectangle, its transform to screen pixels, the canvas-group alpha
/// and the clip of the masks above it. Drawing and pointer hits share the walk so they always agree.
/// </summary>
internal static class UiWalk
{
    public static void Draw(Canvas canvas, IUiPainter painter)
    {
        var root = canvas.RectTransform;
        CanvasFrame(canvas, out var rect, out var toScreen);
        DrawElement(root, rect, toScreen, 1f, painter);
    }

    /// <summary>The canvas's rectangle and its transform to screen pixels; a nested canvas sits where its parents put it, scaled by the outermost canvas.</summary>
    static void CanvasFrame(Canvas canvas, out Rect rect, out Matrix3x2 toScreen)
    {
        var root = canvas.RectTransform;
        if (UiGeometry.IsRoot(root))
        {
            UiGeometry.Root(root, canvas, out rect, out var toCanvas);
            toScreen = toCanvas * Matrix3x2.CreateScale(canvas.ScaleFactor);
            return;
        }
        UiGeometry.ToCanvas(root, out rect, out var m);
        toScreen = m * Matrix3x2.CreateScale((root.Canvas ?? canvas).ScaleFactor);
    }

    static void DrawElement(RectTransform rt, in Rect rect, in Matrix3x2 toScreen, float alpha, IUiPainter painter)
    {
        if (rt.canvasGroup is { } g && g.IsActiveAndEnabled) alpha *= g.Alpha;
        if (alpha <= 0f) return;
        if (rt.graphic is { } gr && gr.IsActiveAndEnabled) gr.Draw(painter, new UiDrawFrame(rect, toScreen, alpha));
        bool clip = rt.mask is { } m && m.IsActiveAndEnabled;
        if (clip) painter.PushClip(UiGeometry.ScreenBounds(rect, toScreen));
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null || IsNestedCanvas(child)) continue;
            UiGeometry.Child(rect, crt, out var crect, out var local);
            DrawElement(crt, crect, local * toScreen, alpha, painter);
        }
        if (clip) painter.PopClip();
    }

    /// <summary>
    /// A canvas inside another draws (and takes pointer hits) on its own, in its own sort order; the outer
    /// canvas passes over it. It still shows and hides with the objects above it.
    /// </summary>
    static bool IsNestedCanvas(Scene.SceneObject child) => child.GetComponent<Canvas>() is { IsActiveAndEnabled: true };

    /// <summary>The last-drawn raycast target under the point (within every mask above it), or none.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screen)
    {
        var root = canvas.RectTransform;
        CanvasFrame(canvas, out var rect, out var toScreen);
        Graphic? hit = null;
        RaycastElement(root, rect, toScreen, screen, ref hit);
        return hit;
    }

    static void RaycastElement(RectTransform rt, in Rect rect, in Matrix3x2 toScreen, Vector2 screen, ref Graphic? hit)
    {
        if (rt.canvasGroup is { } g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return;
        bool inside = Matrix3x2.Invert(toScreen, out var inv) && rect.Contains(Vector2.Transform(screen, inv));
        if (rt.mask is { } m && m.IsActiveAndEnabled && !inside) return; // nothing clipped away can be hit
        if (inside && rt.graphic is { } gr && gr.IsActiveAndEnabled && gr.RaycastTarget
            && gr.HitTest(Vector2.Transform(screen, inv), rect))
            hit = gr;
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null || IsNestedCanvas(child)) continue;
            UiGeometry.Child(rect, crt, out var crect, out var local);
            RaycastElement(crt, crect, local * toScreen, screen, ref hit);
        }
    }
}
