namespace Smashvale.Engine.Input;

/// <summary>Keyboard keys the game and the UI read. The backend maps each to its device key.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, KeypadEnter, Space, Tab, Backspace, Delete, Insert,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>Gamepad buttons by position (south is the bottom face button, "A" on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Gamepad axes; sticks read −1..1 with up and right positive, triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public static class InputLimits
{
    public const int KeyCount = (int)Key.Grave + 1;
    public const int GamepadButtonCount = (int)GamepadButton.DPadRight + 1;
    public const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;
    public const int MouseButtonCount = 3;
    /// <summary>Most fingers tracked at once; further touches are ignored.</summary>
    public const int MaxTouches = 10;
}
