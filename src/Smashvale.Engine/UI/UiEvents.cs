using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.UI;

/// <summary>
/// Listeners bound to a UI event in code (a button's click, a slider's change). Listeners may add or
/// remove listeners while it runs; a listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    Action[] listeners = [];

    public int Count => listeners.Length;
    public void AddListener(Action a) => listeners = [.. listeners, a];
    public void RemoveListener(Action a) => listeners = Array.FindAll(listeners, l => l != a);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var l in listeners)
        {
            try { l(); }
            catch (Exception e) { Log.Error($"[UI] event listener {l.Method.Name} failed: {e}"); }
        }
    }
}

/// <inheritdoc cref="UiEvent"/>
[Serializable]
public sealed class UiEvent<T>
{
    Action<T>[] listeners = [];

    public int Count => listeners.Length;
    public void AddListener(Action<T> a) => listeners = [.. listeners, a];
    public void RemoveListener(Action<T> a) => listeners = Array.FindAll(listeners, l => l != a);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        foreach (var l in listeners)
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"[UI] event listener {l.Method.Name} failed: {e}"); }
        }
    }
}

/// <summary>One pointer (a finger or the mouse) as the event system sees it; handed to the handlers below.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The graphic under the pointer now.</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once a drag started: releasing then is not a click.</summary>
    public bool EligibleForClick { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
