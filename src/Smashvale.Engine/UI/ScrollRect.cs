using System.Numerics;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
    /// <summary>The content may be dragged past its bounds and springs back.</summary>
    Elastic,
    Unrestricted,
}

/// <summary>
/// A view onto content larger than itself: dragging or the mouse wheel moves the content, which glides
/// on with inertia after a drag and is held within bounds; the viewport clips what lies outside it.
/// The normalised position is 0..1 per axis: horizontally 0 shows the left end, vertically 0 shows
/// the bottom and 1 the top. It moves on real time, so it scrolls while the game is paused.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    RectTransform? viewport;
    Vector2 velocity, dragStartPointer, dragStartContent, lastContentPos;
    bool dragging;

    public RectTransform? Content { get; set; }
    /// <summary>The clipping window; the scroll view itself when not set.</summary>
    public RectTransform Viewport { get => viewport ?? RectTransform; set => viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 30f;
    public Vector2 Velocity => velocity;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    internal override void Register(RectTransform rt) { }
    internal override void Unregister(RectTransform rt) { }

    protected internal override void OnEnable()
    {
        dragging = false;
        velocity = Vector2.Zero;
        if (Viewport.Owner.GetComponent<RectMask>() == null) Viewport.Owner.AddComponent<RectMask>();
        if (Content != null) lastContentPos = Content.AnchoredPosition;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>The content's and the viewport's rectangles, both in the viewport's space.</summary>
    bool Bounds(out Rect view, out Rect content)
    {
        view = Viewport.Rect;
        content = default;
        if (Content == null) return false;
        UiGeometry.ToCanvas(Content, out var cr, out var cm);
        UiGeometry.ToCanvas(Viewport, out _, out var vm);
        if (!Matrix3x2.Invert(vm, out var toView)) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        UiGeometry.Corners(cr, cm * toView, corners);
        content = UiGeometry.Bounds(corners);
        return true;
    }

    float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0f;
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        if (hidden <= 0f) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null || !Bounds(out var view, out var content)) return;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float wantMin = vMin - Mathf.Clamp01(value) * MathF.Max(0f, hidden);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += wantMin - cMin; else p.Y += wantMin - cMin;
        MoveContent(p);
    }

    /// <summary>How far the content (moved by <paramref name="extra"/>) must move to be within bounds, per axis.</summary>
    Vector2 Overshoot(Vector2 extra)
    {
        if (Content == null || !Bounds(out var view, out var content)) return Vector2.Zero;
        var pivot = Content.Pivot;
        return new Vector2(
            Overshoot(view.XMin, view.XMax, content.XMin + extra.X, content.XMax + extra.X, pivot.X),
            Overshoot(view.YMin, view.YMax, content.YMin + extra.Y, content.YMax + extra.Y, pivot.Y));
    }

    static float Overshoot(float vMin, float vMax, float cMin, float cMax, float pivot)
    {
        // Content smaller than the view counts as grown to the view's size about its pivot, so it
        // rests where its pivot says (a list pivoted at its top sits at the top).
        float excess = (vMax - vMin) - (cMax - cMin);
        if (excess > 0f)
        {
            cMin -= excess * pivot;
            cMax += excess * (1f - pivot);
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    void MoveContent(Vector2 anchored)
    {
        if (Content == null || anchored == Content.AnchoredPosition) return;
        Content.AnchoredPosition = anchored;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnPointerDown(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // From where the press began, so the content follows the finger exactly, threshold included.
        if (Content == null || !Viewport.ScreenToLocal(e.PressPosition, out dragStartPointer)) return;
        dragStartContent = Content.AnchoredPosition;
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null || !Viewport.ScreenToLocal(e.Position, out var local)) return;
        var delta = local - dragStartPointer;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        var target = dragStartContent + delta;
        if (MovementType == ScrollMovement.Clamped)
        {
            var over = Overshoot(target - Content.AnchoredPosition);
            target += over;
        }
        MoveContent(target);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta;
        // A vertical-only view takes a sideways wheel as vertical and the other way round.
        if (!Vertical && Horizontal && d.X == 0f) d = new Vector2(d.Y, 0f);
        var delta = new Vector2(Horizontal ? -d.X : 0f, Vertical ? -d.Y : 0f) * ScrollSensitivity;
        var target = Content.AnchoredPosition + delta;
        if (MovementType != ScrollMovement.Unrestricted) target += Overshoot(target - Content.AnchoredPosition);
        MoveContent(target);
    }

    protected internal override void OnLateFrame()
    {
        if (Content == null) return;
        float dt = UnscaledDelta;
        var pos = Content.AnchoredPosition;
        if (!dragging && dt > 0f)
        {
            var over = MovementType == ScrollMovement.Unrestricted ? Vector2.Zero : Overshoot(Vector2.Zero);
            if (MovementType == ScrollMovement.Elastic && over != Vector2.Zero)
            {
                float vx = velocity.X, vy = velocity.Y;
                pos.X = Mathf.SmoothDamp(pos.X, pos.X + over.X, ref vx, Elasticity, dt);
                pos.Y = Mathf.SmoothDamp(pos.Y, pos.Y + over.Y, ref vy, Elasticity, dt);
                velocity = new Vector2(vx, vy);
            }
            else if (Inertia && velocity != Vector2.Zero)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                if (velocity.Length() < 1f) velocity = Vector2.Zero;
                pos += velocity * dt;
                if (MovementType == ScrollMovement.Clamped)
                {
                    var o = Overshoot(pos - Content.AnchoredPosition);
                    if (o.X != 0f) velocity.X = 0f;
                    if (o.Y != 0f) velocity.Y = 0f;
                    pos += o;
                }
            }
            else velocity = Vector2.Zero;
            MoveContent(pos);
        }
        else if (dragging && dt > 0f)
        {
            var moved = (pos - lastContentPos) / dt;
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
        }
        lastContentPos = Content.AnchoredPosition;
    }
}
