using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Helpers;

/// <summary>
/// The event box: turns one engine event (start, pointer, trigger or contact) into a callback, and hands a
/// chosen kind of input to a second callback every frame. Pointer events reach it through <see cref="ColliderPointer"/>.
/// </summary>
public class VantrelsBoxOfScripts : Component, IColliderPointerHandler
{
    public enum ExecuteEvent
    {
        None = 0, OnStart = 1, OnPointerEnter = 2, OnPointerDown = 3, OnPointerUp = 4, OnClick = 5,
        OnPointerExit = 6, OnTriggerEnter = 7, OnTriggerExit = 8, OnCollisionEnter = 9, OnCollisionExit = 10,
    }

    public enum InputEvent
    {
        None = 0, ScrollWheel = 1, LeftClickDragX = 2, LeftClickDragY = 3, MiddleClickDragX = 4, MiddleClickDragY = 5,
        RightClickDragX = 6, RightClickDragY = 7, UpDownArrows = 8, LeftRightArrows = 9,
    }

    public enum PlaybackType { None = 0, Forward = 1, Reverse = 2 }

    public ExecuteEvent executeEvent;
    public InputEvent inputEvent;
    public PlaybackType playbackType;
    public Action? executeEventCallback;
    public Action<InputEvent>? inputEventCallback;

    public void SetExecuteEvent(ExecuteEvent e) => executeEvent = e;
    public void SetInputEvent(InputEvent e) => inputEvent = e;
    public void SetPlaybackType(PlaybackType t) => playbackType = t;

    void Fire(ExecuteEvent e)
    {
        if (executeEvent == e) executeEventCallback?.Invoke();
    }

    protected virtual void Created() { }

    protected sealed override void OnWake() => Created();
    protected override void OnStart() => Fire(ExecuteEvent.OnStart);
    public virtual void PointerEnter() => Fire(ExecuteEvent.OnPointerEnter);
    public virtual void PointerExit() => Fire(ExecuteEvent.OnPointerExit);
    public virtual void PointerDown() => Fire(ExecuteEvent.OnPointerDown);
    public virtual void PointerUp() => Fire(ExecuteEvent.OnPointerUp);
    public virtual void PointerUpAsButton() => Fire(ExecuteEvent.OnClick);
    public virtual void OnClick() => Fire(ExecuteEvent.OnClick);
    protected override void OnTriggerEnter(Collider other) => Fire(ExecuteEvent.OnTriggerEnter);
    protected override void OnTriggerExit(Collider other) => Fire(ExecuteEvent.OnTriggerExit);
    protected override void OnContactBegin(Contact contact) => Fire(ExecuteEvent.OnCollisionEnter);
    protected override void OnContactEnd(Contact contact) => Fire(ExecuteEvent.OnCollisionExit);

    /// <summary>Every frame, whether or not such input happened: the callback reads the input itself.</summary>
    protected override void OnFrame()
    {
        if (inputEvent != InputEvent.None && inputEventCallback != null) inputEventCallback(inputEvent);
    }
}

/// <summary>An event box that switches objects on and off (by default on a click).</summary>
public sealed class ToggleObjects : VantrelsBoxOfScripts
{
    static readonly string version = "1.0";
    public static string Version => version;

    public ExecuteEvent toggleWhen = ExecuteEvent.OnClick;
    public SceneObject?[] objectsToToggle = [];
    public bool toggleOn;
    public bool toggleCurrentState;

    protected override void Created()
    {
        executeEvent = toggleWhen;
        executeEventCallback = ToggleLists;
    }

    public void ToggleLists()
    {
        foreach (var o in objectsToToggle)
        {
            if (o == null || !o.IsAlive) continue;
            o.SetActive(toggleCurrentState ? !o.ActiveSelf : toggleOn);
        }
    }
}
