using System.Numerics;

namespace Smashvale.Engine.Input;

/// <summary>
/// The raw state of the devices as written during the input-poll stage of a frame: by the window
/// backend from the real devices, or by a test script. Keys, buttons, axes, the mouse and fingers are
/// levels and stay as last written; typed characters and the wheel are this frame's events and are
/// cleared once the frame's input has been read.
/// </summary>
public sealed class InputDevices
{
    internal readonly bool[] Keys = new bool[InputLimits.KeyCount];
    internal readonly bool[] PadButtons = new bool[InputLimits.GamepadButtonCount];
    internal readonly float[] PadAxes = new float[InputLimits.GamepadAxisCount];
    internal readonly bool[] MouseButtons = new bool[InputLimits.MouseButtonCount];
    internal readonly (int id, Vector2 position)[] Fingers = new (int, Vector2)[InputLimits.MaxTouches];
    internal readonly char[] Typed = new char[64];
    internal readonly Dictionary<string, float> AxisOverrides = new(StringComparer.Ordinal);
    internal int FingerCount;
    internal int TypedCount;

    public bool GamepadConnected { get; set; }
    /// <summary>Mouse position in screen pixels, origin bottom left, y up.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>False on a device without a mouse: then no mouse touch is made and nothing hovers.</summary>
    public bool MousePresent { get; set; } = true;
    /// <summary>Wheel movement this frame (y up is positive).</summary>
    public Vector2 Wheel { get; set; }
    /// <summary>The device's tilt reading; the desktop has none, so it stays zero unless a test sets it.</summary>
    public Vector3 Acceleration { get; set; }

    public void SetKey(Key key, bool down) { if (key != Key.None) Keys[(int)key] = down; }
    public bool IsKeyDown(Key key) => Keys[(int)key];
    public void SetGamepadButton(GamepadButton button, bool down) => PadButtons[(int)button] = down;
    public void SetGamepadAxis(GamepadAxis axis, float value) => PadAxes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    public void SetMouseButton(int button, bool down) { if ((uint)button < InputLimits.MouseButtonCount) MouseButtons[button] = down; }

    /// <summary>Replaces a named axis by a fixed value until <see cref="ClearAxis"/> (scripted driving).</summary>
    public void SetAxis(string name, float value) => AxisOverrides[name] = Math.Clamp(value, -1f, 1f);
    public void ClearAxis(string name) => AxisOverrides.Remove(name);

    /// <summary>Sets the fingers on the screen this frame; a finger id missing from the next frame has ended.</summary>
    public void ClearFingers() => FingerCount = 0;

    public void SetFinger(int id, Vector2 position)
    {
        for (int i = 0; i < FingerCount; i++)
            if (Fingers[i].id == id) { Fingers[i].position = position; return; }
        if (FingerCount < Fingers.Length) Fingers[FingerCount++] = (id, position);
    }

    public void LiftFinger(int id)
    {
        for (int i = 0; i < FingerCount; i++)
        {
            if (Fingers[i].id != id) continue;
            Fingers[i] = Fingers[--FingerCount];
            return;
        }
    }

    public int FingersDown => FingerCount;

    /// <summary>Adds a typed character for this frame (the backend passes what the keyboard layout produced).</summary>
    public void Type(char c)
    {
        if (TypedCount < Typed.Length) Typed[TypedCount++] = c;
    }

    public void Type(string text)
    {
        foreach (var c in text) Type(c);
    }

    internal void ClearFrameEvents()
    {
        TypedCount = 0;
        Wheel = Vector2.Zero;
    }
}
