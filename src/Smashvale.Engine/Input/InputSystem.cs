/*
 * Turns raw device levels into per-frame input by holding this frame's snapshot beside the last
 * one. OnInputPoll calls Read, which copies keys, pad and mouse first because named buttons and
 * axes are worked out from those copies, then builds touches and text and clears the devices'
 * one-frame events. Queries only compare the stored results, so a second Read in the same frame
 * would wipe out the down and up edges. Names are resolved through indexes built whenever Map is
 * set.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Input;

/// <summary>
/// A world's input for the current frame. Writers (the window backend, test scripts) fill
/// <see cref="Devices"/> during the input-poll stage; this module then reads them once, after every
/// writer (it runs last in that stage), so every component sees the same input for the whole frame:
/// keys and buttons down this frame, held and released this frame, smoothed axes, touches with phases
/// and the characters typed. Smoothing runs on real time, so menus work while the game is paused.
/// </summary>
public sealed class InputSystem : IWorldModule
{
    public const int PollOrder = 1000;
    /// <summary>
    /// A mouse touch is made only when no finger is down, so sharing id 0 with a real finger cannot
    /// put that id in the list twice.
    /// </summary>
    const int MouseFingerId = 0;

    readonly bool[] keysNow = new bool[InputLimits.KeyCount], keysBefore = new bool[InputLimits.KeyCount];
    readonly bool[] padNow = new bool[InputLimits.GamepadButtonCount], padBefore = new bool[InputLimits.GamepadButtonCount];
    readonly bool[] mouseNow = new bool[InputLimits.MouseButtonCount], mouseBefore = new bool[InputLimits.MouseButtonCount];
    readonly Touch[] touches = new Touch[InputLimits.MaxTouches];
    readonly Touch[] previousTouches = new Touch[InputLimits.MaxTouches];
    /// <summary>
    /// The same length as the devices' typed buffer, so copying from it fits.
    /// </summary>
    readonly char[] typed = new char[64];
    readonly HashSet<string> reportedNames = new(StringComparer.Ordinal);
    /// <summary>
    /// Null only until the constructor assigns Map, whose setter fills the map, both state arrays
    /// and both indexes together.
    /// </summary>
    InputMap map = null!;
    AxisState[] axes = [];
    ButtonState[] buttons = [];
    Dictionary<string, int> axisIndex = null!, buttonIndex = null!;
    int touchCount, previousTouchCount, typedCount;
    string inputString = "";

    /// <summary>
    /// Value carries over between frames as the start of the next ramp step; Raw is worked out
    /// afresh.
    /// </summary>
    struct AxisState { public float Value, Raw; }
    struct ButtonState { public bool Now, Before; }

    public int Order => PollOrder;
    public InputDevices Devices { get; } = new();

    public InputSystem(InputMap? map = null) => Map = map ?? InputMap.Default;

    /// <summary>The world's input, created with the default map on first use.</summary>
    public static InputSystem Of(World world) => world.GetModule<InputSystem>() ?? world.AddModule(new InputSystem());
    public static InputSystem Current => Of(World.Current);

    public InputMap Map
    {
        get => map;
        set
        {
            // States sit at the same index as their binding. A new map starts them at zero, so a
            // button held across the change counts as pressed again at the next Read.
            map = value;
            axes = new AxisState[value.Axes.Count];
            buttons = new ButtonState[value.Buttons.Count];
            axisIndex = new(StringComparer.Ordinal);
            buttonIndex = new(StringComparer.Ordinal);
            // Of two bindings with the same name, the later one answers queries. Lookup is
            // case-sensitive.
            for (int i = 0; i < value.Axes.Count; i++) axisIndex[value.Axes[i].Name] = i;
            for (int i = 0; i < value.Buttons.Count; i++) buttonIndex[value.Buttons[i].Name] = i;
        }
    }

    void IWorldModule.OnInputPoll(World world) => Read(world.Clock.UnscaledDelta);

    /// <summary>Takes this frame's device state; called once per frame after all writers.</summary>
    internal void Read(float dt)
    {
        var d = Devices;
        // The old snapshot is saved before being overwritten; in the other order both would match
        // and no edge would ever show.
        Array.Copy(keysNow, keysBefore, keysNow.Length);
        Array.Copy(d.Keys, keysNow, keysNow.Length);
        Array.Copy(padNow, padBefore, padNow.Length);
        // A disconnected pad reads as released, so unplugging it with a button held gives that
        // named button an up edge, unless a key still holds it.
        if (d.GamepadConnected) Array.Copy(d.PadButtons, padNow, padNow.Length);
        else Array.Clear(padNow);
        Array.Copy(mouseNow, mouseBefore, mouseNow.Length);
        Array.Copy(d.MouseButtons, mouseNow, mouseNow.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].Before = buttons[i].Now;
            buttons[i].Now = AnyHeld(map.Buttons[i].Keys, map.Buttons[i].Buttons);
        }
        for (int i = 0; i < axes.Length; i++) StepAxis(ref axes[i], map.Axes[i], dt);
        ReadTouches(dt);
        // A string is built only when the characters differ from last frame's, so idle frames
        // allocate nothing.
        if (d.TypedCount != typedCount || !typed.AsSpan(0, typedCount).SequenceEqual(d.Typed.AsSpan(0, d.TypedCount)))
        {
            typedCount = d.TypedCount;
            d.Typed.AsSpan(0, typedCount).CopyTo(typed);
            inputString = typedCount == 0 ? "" : new string(typed, 0, typedCount);
        }
        MouseScrollDelta = d.Wheel;
        MousePosition = d.MousePosition;
        MousePresent = d.MousePresent;
        // Runs after text and wheel are copied; without it they would repeat next frame.
        d.ClearFrameEvents();
    }

    bool AnyHeld(Key[] keys, GamepadButton[] pad)
    {
        foreach (var k in keys) if (keysNow[(int)k]) return true;
        foreach (var b in pad) if (padNow[(int)b]) return true;
        return false;
    }

    void StepAxis(ref AxisState s, AxisBinding b, float dt)
    {
        if (Devices.AxisOverrides.TryGetValue(b.Name, out var forced))
        {
            // A forced value skips ramp and dead zone. Once cleared, Value falls back from there
            // at Gravity.
            s.Value = s.Raw = forced;
            return;
        }
        // Holding both directions cancels to 0, so the axis falls back.
        float digital = (AnyHeld(b.PositiveKeys, b.PositiveButtons) ? 1f : 0f) - (AnyHeld(b.NegativeKeys, b.NegativeButtons) ? 1f : 0f);
        if (digital != 0f)
        {
            // With Value 0.6, the opposite key, Sensitivity 3 and dt 0.02, snapping gives −0.06
            // this frame; without Snap it would be 0.54.
            if (b.Snap && s.Value != 0f && MathF.Sign(s.Value) != MathF.Sign(digital)) s.Value = 0f;
            s.Value = Mathf.MoveTowards(s.Value, digital, b.Sensitivity * dt);
        }
        else s.Value = Mathf.MoveTowards(s.Value, 0f, b.Gravity * dt);

        float analog = 0f;
        if (b.PadAxis is { } axis && Devices.GamepadConnected)
        {
            float a = Devices.PadAxes[(int)axis];
            float mag = MathF.Abs(a);
            // Rescales what lies past the dead zone so output starts from 0 instead of jumping:
            // with 0.19, a reading of 0.595 gives 0.405 / 0.81 = 0.5.
            analog = mag <= b.DeadZone ? 0f : MathF.Sign(a) * Mathf.Clamp01((mag - b.DeadZone) / (1f - b.DeadZone));
        }
        // A tie goes to the keys.
        s.Raw = MathF.Abs(analog) > MathF.Abs(digital) ? analog : digital;
        // The stick's value is stored in Value, so letting go makes GetAxis fall at Gravity while
        // GetAxisRaw drops at once.
        if (MathF.Abs(analog) > MathF.Abs(s.Value)) s.Value = analog;
    }

    void ReadTouches(float dt)
    {
        Array.Copy(touches, previousTouches, touchCount);
        previousTouchCount = touchCount;
        touchCount = 0;
        var d = Devices;
        if (d.FingerCount > 0)
        {
            for (int i = 0; i < d.FingerCount; i++) AddTouch(d.Fingers[i].id, d.Fingers[i].position, dt);
        }
        else if (d.MousePresent && d.MouseButtons[0]) AddTouch(MouseFingerId, d.MousePosition, dt);
        // Fingers that were down and are gone end this frame.
        for (int i = 0; i < previousTouchCount && touchCount < touches.Length; i++)
        {
            ref var p = ref previousTouches[i];
            // Runs after the current touches are added, since a finger still in the list has not
            // ended. The IsDown test keeps an ended touch from ending again.
            if (!p.IsDown || IndexOfTouch(p.FingerId) >= 0) continue;
            touches[touchCount++] = new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Ended, dt);
        }
    }

    void AddTouch(int id, Vector2 position, float dt)
    {
        if (touchCount >= touches.Length) return;
        for (int i = 0; i < previousTouchCount; i++)
        {
            ref var p = ref previousTouches[i];
            // An id continues only from a touch that was down; otherwise it begins anew. Moving
            // from (10, 5) to (12, 5) gives Moved with delta (2, 0).
            if (p.FingerId != id || !p.IsDown) continue;
            var delta = position - p.Position;
            touches[touchCount++] = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, dt);
            return;
        }
        touches[touchCount++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began, dt);
    }

    int IndexOfTouch(int id)
    {
        for (int i = 0; i < touchCount; i++) if (touches[i].FingerId == id) return i;
        return -1;
    }

    // ---------- queries ----------

    public bool GetKey(Key key) => keysNow[(int)key];
    /// <summary>
    /// True only in the first frame of a press. A key set and cleared between two reads leaves no
    /// trace, as only levels are sampled.
    /// </summary>
    public bool GetKeyDown(Key key) => keysNow[(int)key] && !keysBefore[(int)key];
    public bool GetKeyUp(Key key) => !keysNow[(int)key] && keysBefore[(int)key];

    public bool GetGamepadButton(GamepadButton b) => padNow[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => padNow[(int)b] && !padBefore[(int)b];

    public bool GetButton(string name) => TryButton(name, out var s) && s.Now;
    /// <summary>
    /// The edge belongs to the whole binding: pressing Space while Enter already holds Submit gives
    /// no second down.
    /// </summary>
    public bool GetButtonDown(string name) => TryButton(name, out var s) && s.Now && !s.Before;
    public bool GetButtonUp(string name) => TryButton(name, out var s) && !s.Now && s.Before;

    /// <summary>The smoothed value of a named axis in −1..1.</summary>
    public float GetAxis(string name) => TryAxis(name, out var s) ? s.Value : 0f;
    /// <summary>The axis without keyboard smoothing: −1, 0 or 1 from keys, or the pad's value past its dead zone.</summary>
    public float GetAxisRaw(string name) => TryAxis(name, out var s) ? s.Raw : 0f;

    /// <summary>
    /// The unsigned cast turns negative numbers into huge ones, so one comparison rejects both ends
    /// and the answer is false.
    /// </summary>
    public bool GetMouseButton(int button) => (uint)button < InputLimits.MouseButtonCount && mouseNow[button];
    public bool GetMouseButtonDown(int button) => (uint)button < InputLimits.MouseButtonCount && mouseNow[button] && !mouseBefore[button];
    public bool GetMouseButtonUp(int button) => (uint)button < InputLimits.MouseButtonCount && !mouseNow[button] && mouseBefore[button];

    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; private set; } = true;
    public Vector2 MouseScrollDelta { get; private set; }
    /// <summary>
    /// Not copied by Read, so a write to the devices shows at once.
    /// </summary>
    public Vector3 Acceleration => Devices.Acceleration;

    /// <summary>The characters typed this frame (empty when none).</summary>
    public string InputString => inputString;

    public int TouchCount => touchCount;
    public Touch GetTouch(int index) => (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>
    /// A view of the live array, which the next Read overwrites; copy what must outlast the frame.
    /// </summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    bool TryButton(string name, out ButtonState s)
    {
        // Hands out a copy of the state. An unknown name yields the default, so held, down and up
        // are all false.
        if (buttonIndex.TryGetValue(name, out int i)) { s = buttons[i]; return true; }
        ReportUnknown("button", name);
        s = default;
        return false;
    }

    bool TryAxis(string name, out AxisState s)
    {
        if (axisIndex.TryGetValue(name, out int i)) { s = axes[i]; return true; }
        ReportUnknown("axis", name);
        s = default;
        return false;
    }

    void ReportUnknown(string kind, string name)
    {
        // Add fails for a name already seen, so a query repeated every frame logs once. The kind
        // prefix keeps an axis and a button of the same name apart.
        if (reportedNames.Add(kind + ":" + name)) Log.Error($"[Input] unknown {kind} \"{name}\"; it reads as released.");
    }
}
