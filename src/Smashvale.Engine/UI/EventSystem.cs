using System.Buffers;
using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.UI;

/// <summary>
/// Routes the pointers to the UI once per frame (real time, so it works while the game is paused) and
/// keeps the selected element. A pointer goes to the top-most raycast target under it, on the top-most
/// canvas; whatever lies beneath is blocked. From that graphic up through its parents the first
/// component with a handler gets the event: down and up to the pressed object, a click when the
/// release lands on the same click handler without a drag, drags once the pointer has moved past
/// <see cref="DragThreshold"/>, wheel scrolls to the element under the mouse, and enter and exit as
/// the mouse moves. A press selects the selectable it lands on (or clears the selection).
/// </summary>
public sealed class EventSystem : Component
{
    readonly Pointer[] pointers = new Pointer[InputLimits.MaxTouches];
    readonly PointerEventData hover = new() { PointerId = -1 };
    Component? hovered;
    float dragThreshold = 10f;

    sealed class Pointer
    {
        public readonly PointerEventData Data = new();
        public bool Active;
        public Component? Down, Click, Drag;
    }

    public EventSystem()
    {
        for (int i = 0; i < pointers.Length; i++) pointers[i] = new Pointer();
    }

    /// <summary>The current world's event system, if it has one.</summary>
    public static EventSystem? Current => World.CurrentOrNull is { } w ? w.GetModule<UiSystem>()?.EventSystem : null;

    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>Pixels a pressed pointer must move before it drags.</summary>
    public float DragThreshold { get => dragThreshold; set => dragThreshold = MathF.Max(0f, value); }

    /// <summary>Selects an object (none clears the selection), telling the old and new selectables.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj == CurrentSelected) return;
        var old = CurrentSelected;
        CurrentSelected = obj;
        if (old != null) Notify(old, deselect: true);
        if (obj != null) Notify(obj, deselect: false);
    }

    /// <summary>Whether a screen point lies on a raycast target of any canvas.</summary>
    public bool IsPointerOverUi(Vector2 screen) => UiSystem.Of(World).Raycast(screen) != null;

    protected internal override void OnEnable() => UiSystem.Of(World).EventSystem = this;

    protected internal override void OnDisable()
    {
        var ui = Owner.World?.GetModule<UiSystem>();
        if (ui != null && ui.EventSystem == this) ui.EventSystem = null;
    }

    protected internal override void OnFrame() => Process();

    /// <summary>Routes this frame's pointers (runs in the frame step; tests may call it directly).</summary>
    public void Process()
    {
        if (CurrentSelected is { IsAlive: false }) CurrentSelected = null;
        var ui = UiSystem.Of(World);
        var input = InputSystem.Of(World);
        // Hit tests need the layout; with no mouse and no touch there is nothing to test (a window's drawing lays out for itself).
        if (!input.MousePresent && input.TouchCount == 0) return;
        ui.Layout();
        if (input.MousePresent) Hover(ui, input.MousePosition);
        foreach (var touch in input.Touches) Route(ui, touch);
        if (input.MousePresent && input.MouseScrollDelta != Vector2.Zero)
        {
            hover.ScrollDelta = input.MouseScrollDelta;
            hover.Position = input.MousePosition;
            var hit = ui.Raycast(input.MousePosition);
            hover.Hit = hit;
            if (Find<IScrollHandler>(hit?.Owner) is { } s) s.OnScroll(hover);
        }
    }

    void Hover(UiSystem ui, Vector2 at)
    {
        hover.Delta = at - hover.Position;
        hover.Position = at;
        hover.Hit = ui.Raycast(at);
        var now = Find<IPointerEnterHandler>(hover.Hit?.Owner) as Component;
        if (now == hovered) return;
        if (hovered is IPointerExitHandler exit && hovered.IsAlive) exit.OnPointerExit(hover);
        hovered = now;
        (now as IPointerEnterHandler)?.OnPointerEnter(hover);
    }

    void Route(UiSystem ui, in Touch touch)
    {
        var p = Slot(touch.FingerId, touch.Phase == TouchPhase.Began);
        if (p == null) return;
        var d = p.Data;
        d.Delta = touch.Position - d.Position;
        d.Position = touch.Position;
        d.Hit = ui.Raycast(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began: Press(p); break;
            case TouchPhase.Moved: Move(p); break;
            case TouchPhase.Ended or TouchPhase.Canceled: Release(p, touch.Phase == TouchPhase.Ended); break;
        }
    }

    Pointer? Slot(int id, bool began)
    {
        foreach (var p in pointers) if (p.Active && p.Data.PointerId == id) return p;
        if (!began) return null;
        foreach (var p in pointers)
        {
            if (p.Active) continue;
            p.Active = true;
            p.Data.PointerId = id;
            return p;
        }
        return null;
    }

    void Press(Pointer p)
    {
        var d = p.Data;
        var target = d.Hit?.Owner;
        d.PressPosition = d.Position;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.EligibleForClick = true;
        p.Down = Find<IPointerDownHandler>(target) as Component;
        p.Click = Find<IPointerClickHandler>(target) as Component;
        p.Drag = Find<IDragHandler>(target) as Component;
        d.PointerPress = p.Down?.Owner ?? p.Click?.Owner;
        var select = Find<ISelectHandler>(target) as Component;
        SetSelected(select?.Owner);
        (p.Down as IPointerDownHandler)?.OnPointerDown(d);
    }

    void Move(Pointer p)
    {
        var d = p.Data;
        if (p.Drag == null || !p.Drag.IsActiveAndEnabled) return;
        if (!d.Dragging)
        {
            if ((d.Position - d.PressPosition).Length() < dragThreshold) return;
            d.Dragging = true;
            d.EligibleForClick = false;
            // A drag that belongs to something else (a scroll view under a button) releases the press.
            if (p.Down != null && p.Down.Owner != p.Drag.Owner && p.Down is IPointerUpHandler up)
            {
                up.OnPointerUp(d);
                p.Down = null;
            }
            (p.Drag as IBeginDragHandler)?.OnBeginDrag(d);
        }
        ((IDragHandler)p.Drag).OnDrag(d);
    }

    void Release(Pointer p, bool ended)
    {
        var d = p.Data;
        if (p.Down is IPointerUpHandler up && p.Down.IsAlive) up.OnPointerUp(d);
        var clickNow = Find<IPointerClickHandler>(d.Hit?.Owner) as Component;
        if (ended && d.EligibleForClick && clickNow != null && clickNow == p.Click && clickNow.IsActiveAndEnabled)
            ((IPointerClickHandler)clickNow).OnPointerClick(d);
        if (d.Dragging && p.Drag is IEndDragHandler end && p.Drag.IsAlive) end.OnEndDrag(d);
        d.Dragging = false;
        d.PointerPress = null;
        p.Down = p.Click = p.Drag = null;
        p.Active = false;
    }

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the object or its parents.</summary>
    public static T? Find<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var cs = t.Owner.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T h && cs[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    /// <summary>
    /// Tells the select (or deselect) handlers of <paramref name="obj"/>, from a copy of its components so a handler
    /// may add or remove some. The copy is rented, so a change of focus makes no garbage.
    /// </summary>
    static void Notify(SceneObject obj, bool deselect)
    {
        var components = obj.Components;
        int n = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) copy[i] = components[i];
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (!c.IsAlive) continue;
                if (deselect) (c as IDeselectHandler)?.OnDeselect();
                else (c as ISelectHandler)?.OnSelect();
            }
        }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
    }
}
