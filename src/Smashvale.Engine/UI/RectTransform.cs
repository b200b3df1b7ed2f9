using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.UI;

public enum RectAxis { Horizontal, Vertical }
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// Where a UI element sits in its parent's rectangle. The anchors are fractions of the parent's
/// rectangle; with both anchors equal the element has a fixed size (<see cref="SizeDelta"/>), with
/// anchors apart it stretches and the size delta is what it adds to the anchors' span. The pivot (a
/// fraction of the element's own rectangle) is placed at the anchors' reference point plus
/// <see cref="AnchoredPosition"/>, and is the point it rotates and scales about. Rotation (about z)
/// and scale come from the scene object's transform; the hierarchy and sibling order (drawing order:
/// later siblings on top) are the scene hierarchy's.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100f);

    // Sibling UI components, registered as they wake, so drawing and layout do not search for them.
    internal Graphic? graphic;
    internal LayoutGroup? layoutGroup;
    internal ContentSizeFitter? fitter;
    internal LayoutElement? layoutElement;
    internal CanvasGroup? canvasGroup;
    internal RectMask? mask;
    internal Canvas? canvas;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = Finite(value, anchorMin); }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = Finite(value, anchorMax); }
    public Vector2 Pivot { get => pivot; set => pivot = Finite(value, pivot); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = Finite(value, anchoredPosition); }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = Finite(value, sizeDelta); }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Rotation about z in degrees (the scene transform's local rotation).</summary>
    public float Rotation
    {
        get => AngleOf(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    public RectTransform? ParentRect => Transform.Parent?.Owner.GetComponent<RectTransform>();

    /// <summary>The root canvas this element draws on (none when it is not under one).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot, canvas units).</summary>
    public Rect Rect { get { UiGeometry.ToCanvas(this, out var r, out _); return r; } }

    public Vector2 Size => Rect.Size;

    /// <summary>From the element's own space (origin at the pivot) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get { UiGeometry.ToCanvas(this, out _, out var m); return m; } }

    /// <summary>From the element's own space to screen pixels (origin bottom-left).</summary>
    public Matrix3x2 LocalToScreen => LocalToCanvas * Matrix3x2.CreateScale(Canvas?.ScaleFactor ?? 1f);

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        UiGeometry.ToCanvas(this, out var r, out var m);
        m *= Matrix3x2.CreateScale(Canvas?.ScaleFactor ?? 1f);
        UiGeometry.Corners(r, m, corners);
    }

    /// <summary>The screen-pixel bounds of the element (the axis-aligned box round its corners).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return UiGeometry.Bounds(c);
        }
    }

    /// <summary>A screen point in the element's own space; false when the element's transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var p) && Rect.Contains(p);

    public int SiblingIndex { get => Transform.SiblingIndex; set => Transform.SiblingIndex = value; }
    public void SetAsLastSibling() => Transform.SetAsLastSibling();
    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();

    /// <summary>
    /// Moves the element under <paramref name="parent"/>. Keeping the world pose, its anchored position,
    /// size, rotation and scale are recomputed so that it stays where it is on the screen; otherwise it
    /// keeps its values and lands relative to the new parent.
    /// </summary>
    public void SetParent(RectTransform? parent, bool keepWorldPose = true)
    {
        if (!keepWorldPose || parent == null)
        {
            Transform.SetParent(parent?.Transform, false);
            return;
        }
        UiGeometry.ToCanvas(this, out var oldRect, out var oldM);
        float oldAngle = AngleOf(Transform.Rotation);
        var oldScale = Transform.LossyScale;
        Transform.SetParent(parent.Transform, false);
        UiGeometry.ToCanvas(parent, out _, out var parentM);
        float parentAngle = AngleOf(parent.Transform.Rotation);
        var ps = parent.Transform.LossyScale;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (oldAngle - parentAngle) * MathF.PI / 180f);
        Transform.LocalScale = new Vector3(Div(oldScale.X, ps.X), Div(oldScale.Y, ps.Y), Div(oldScale.Z, ps.Z));
        // The pivot was at oldM's origin; put it at the same canvas point.
        var pivotCanvas = Vector2.Transform(Vector2.Zero, oldM);
        if (Matrix3x2.Invert(parentM, out var toParent))
        {
            var pivotInParent = Vector2.Transform(pivotCanvas, toParent);
            UiGeometry.AnchorFrame(parent, this, out var refPoint, out var span);
            // The lossy scale is kept, so the rectangle keeps its size in its own units.
            sizeDelta = oldRect.Size - span;
            anchoredPosition = pivotInParent - refPoint;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the change).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        int i = (int)axis;
        var sd = sizeDelta;
        float span = (Get(anchorMax, i) - Get(anchorMin, i)) * Get(parentSize, i);
        sizeDelta = Set(sd, i, size - span);
    }

    /// <summary>Anchors the element to one edge of its parent at <paramref name="inset"/> from it with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        anchorMin = Set(anchorMin, axis, anchor);
        anchorMax = Set(anchorMax, axis, anchor);
        sizeDelta = Set(sizeDelta, axis, size);
        float p = Get(pivot, axis);
        anchoredPosition = Set(anchoredPosition, axis, end ? -inset - size * (1f - p) : inset + size * p);
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    protected internal override void OnWake()
    {
        foreach (var c in Owner.Components)
            if (c is UiBehaviour ui && c.IsAlive) ui.Register(this);
    }

    internal static float AngleOf(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
    static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int i, float x) => i == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);
    static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
