using System.Numerics;

namespace Smashvale.Engine.UI;

/// <summary>The rectangle arithmetic of rect transforms: anchors, pivots, rotation and scale to canvas units.</summary>
internal static class UiGeometry
{
    /// <summary>A root element is the top of a canvas: an element with a canvas and no UI parent.</summary>
    public static bool IsRoot(RectTransform rt) => rt.canvas != null && rt.ParentRect == null;

    /// <summary>The element's own rectangle (origin at its pivot) and its transform to canvas units.</summary>
    public static void ToCanvas(RectTransform rt, out Rect rect, out Matrix3x2 toCanvas)
    {
        var parent = rt.ParentRect;
        if (parent == null)
        {
            if (rt.canvas != null) { Root(rt, rt.canvas, out rect, out toCanvas); return; }
            Child(default, rt, out rect, out toCanvas);
            return;
        }
        ToCanvas(parent, out var pr, out var pm);
        Child(pr, rt, out rect, out var local);
        toCanvas = local * pm;
    }

    /// <summary>A canvas's root element covers the whole canvas, origin of canvas units at its lower-left.</summary>
    public static void Root(RectTransform rt, Canvas canvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        var size = canvas.Size;
        var p = rt.Pivot;
        rect = new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        toCanvas = Matrix3x2.CreateTranslation(p * size);
    }

    /// <summary>The anchors' reference point for the child's pivot and the anchors' span, in the parent's space.</summary>
    public static void AnchorFrame(in Rect parentRect, RectTransform child, out Vector2 refPoint, out Vector2 span)
    {
        var min = parentRect.Min + parentRect.Size * child.AnchorMin;
        var max = parentRect.Min + parentRect.Size * child.AnchorMax;
        span = max - min;
        refPoint = min + span * child.Pivot;
    }

    public static void AnchorFrame(RectTransform parent, RectTransform child, out Vector2 refPoint, out Vector2 span)
    {
        ToCanvas(parent, out var pr, out _);
        AnchorFrame(pr, child, out refPoint, out span);
    }

    /// <summary>A child's rectangle and its transform into its parent's space.</summary>
    public static void Child(in Rect parentRect, RectTransform rt, out Rect rect, out Matrix3x2 toParent)
    {
        AnchorFrame(parentRect, rt, out var refPoint, out var span);
        var size = span + rt.SizeDelta;
        var p = rt.Pivot;
        rect = new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        var s = rt.Transform.LocalScale;
        toParent = Matrix3x2.CreateScale(s.X, s.Y)
                   * Matrix3x2.CreateRotation(RectTransform.AngleOf(rt.Transform.LocalRotation) * MathF.PI / 180f)
                   * Matrix3x2.CreateTranslation(refPoint + rt.AnchoredPosition);
    }

    /// <summary>Corners in order lower-left, upper-left, upper-right, lower-right.</summary>
    public static void Corners(in Rect r, in Matrix3x2 m, Span<Vector2> into)
    {
        into[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        into[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        into[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        into[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return Rect.FromMinMax(min, max);
    }

    public static Rect ScreenBounds(in Rect r, in Matrix3x2 toScreen)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(r, toScreen, c);
        return Bounds(c);
    }
}
