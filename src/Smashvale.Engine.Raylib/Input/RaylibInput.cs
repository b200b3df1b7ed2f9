/*
 * Copies raylib's current device state into the world's input devices once per poll. OnInputPoll
 * goes through keys, typed characters, mouse, touch points and then the gamepad, using two static
 * tables that pair engine keys and buttons with raylib's. It keeps no state of its own between
 * frames; held keys and buttons are written as up or down each time, and working out changes is
 * left to the receiver.
 */
using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Smashvale.Engine.Raylib.Input;

/// <summary>
/// Reads the keyboard, mouse, touch points and the first gamepad into the world's input at the start of
/// every frame (before the engine takes the frame's input). Screen points are turned to the engine's
/// convention: origin at the bottom-left, y up.
/// </summary>
public sealed class RaylibInput : IWorldModule
{
    const int Pad = 0;

    /// <summary>
    /// Built once for the process. A key without an entry here is not reported by this module, so a
    /// new engine key needs a pair in BuildKeyMap.
    /// </summary>
    static readonly (Key key, RlKey raylib)[] Keys = BuildKeyMap();
    /// <summary>
    /// In raylib's names Trigger1 is the upper shoulder button and Trigger2 the lower trigger. The
    /// lower pair is reported here as buttons and again below as analogue axes.
    /// </summary>
    static readonly (GamepadButton button, RlPad raylib)[] PadButtons =
    [
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2), (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Select, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DPadUp, RlPad.LeftFaceUp), (GamepadButton.DPadDown, RlPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RlPad.LeftFaceLeft), (GamepadButton.DPadRight, RlPad.LeftFaceRight),
    ];

    /// <summary>Before the engine's own input stage (<see cref="InputSystem.PollOrder"/>).</summary>
    public int Order => -100;

    public void OnInputPoll(World world)
    {
        // Raylib's input belongs to its window, so without one the devices are left untouched.
        if (!RL.IsWindowReady()) return;
        var d = InputSystem.Of(world).Devices;
        foreach (var (key, raylib) in Keys) d.SetKey(key, RL.IsKeyDown(raylib));
        int c;
        // Raylib queues typed characters and answers 0 once the queue is empty, so several typed
        // within one frame arrive in order.
        while ((c = RL.GetCharPressed()) != 0)
            if (c <= char.MaxValue) d.Type((char)c);

        float height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        // Raylib measures y down from the top: in a window 720 high, a mouse at y 100 becomes 620.
        d.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        d.SetMouseButton(0, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        d.SetMouseButton(1, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        d.SetMouseButton(2, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        d.Wheel = RL.GetMouseWheelMoveV();

        // Desktop windows report the mouse as the only touch point; real multi-touch has more.
        d.ClearFingers();
        int points = RL.GetTouchPointCount();
        if (points > 1)
            for (int i = 0; i < points; i++)
            {
                var p = RL.GetTouchPosition(i);
                // The finger is keyed by raylib's touch id, not by the loop index, which may
                // change for the same finger when another one lifts.
                d.SetFinger(RL.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }

        bool pad = RL.IsGamepadAvailable(Pad);
        // Written before the early return, so that a missing gamepad is reported too.
        d.GamepadConnected = pad;
        if (!pad) return;
        foreach (var (button, raylib) in PadButtons) d.SetGamepadButton(button, RL.IsGamepadButtonDown(Pad, raylib));
        d.SetGamepadAxis(GamepadAxis.LeftX, RL.GetGamepadAxisMovement(Pad, RlAxis.LeftX));
        d.SetGamepadAxis(GamepadAxis.LeftY, -RL.GetGamepadAxisMovement(Pad, RlAxis.LeftY)); // the device's y points down
        d.SetGamepadAxis(GamepadAxis.RightX, RL.GetGamepadAxisMovement(Pad, RlAxis.RightX));
        d.SetGamepadAxis(GamepadAxis.RightY, -RL.GetGamepadAxisMovement(Pad, RlAxis.RightY));
        // Raylib's trigger axis runs from -1 released to 1 pressed; this maps it to 0 to 1, so a
        // half press of 0 becomes 0.5.
        d.SetGamepadAxis(GamepadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f);
        d.SetGamepadAxis(GamepadAxis.RightTrigger, (RL.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>
        {
            (Key.Escape, RlKey.Escape), (Key.Enter, RlKey.Enter), (Key.KeypadEnter, RlKey.KpEnter), (Key.Space, RlKey.Space),
            (Key.Tab, RlKey.Tab), (Key.Backspace, RlKey.Backspace), (Key.Delete, RlKey.Delete), (Key.Insert, RlKey.Insert),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift), (Key.LeftControl, RlKey.LeftControl),
            (Key.RightControl, RlKey.RightControl), (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
            (Key.Home, RlKey.Home), (Key.End, RlKey.End), (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown),
            (Key.Minus, RlKey.Minus), (Key.Equal, RlKey.Equal), (Key.Comma, RlKey.Comma), (Key.Period, RlKey.Period),
            (Key.Slash, RlKey.Slash), (Key.Semicolon, RlKey.Semicolon), (Key.Apostrophe, RlKey.Apostrophe),
            (Key.LeftBracket, RlKey.LeftBracket), (Key.RightBracket, RlKey.RightBracket), (Key.Backslash, RlKey.Backslash),
            (Key.Grave, RlKey.Grave),
        };
        // Adding an offset works only while both enums list the letters in one unbroken run from
        // A; i = 2 pairs C with C. The digits and function keys below depend on the same rule.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, RlKey.F1 + i));
        return [.. map];
    }
}
