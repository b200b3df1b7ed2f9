namespace Smashvale.Engine.Input;

/// <summary>
/// A named axis: keys or pad buttons that push it to −1 and +1 (ramped by <see cref="Sensitivity"/> and
/// falling back by <see cref="Gravity"/> per second, snapping through zero on reversal) and an optional
/// analog pad axis read directly with a dead zone. The stronger of the two wins.
/// </summary>
public sealed record AxisBinding(string Name)
{
    public Key[] NegativeKeys { get; init; } = [];
    public Key[] PositiveKeys { get; init; } = [];
    public GamepadButton[] NegativeButtons { get; init; } = [];
    public GamepadButton[] PositiveButtons { get; init; } = [];
    public GamepadAxis? PadAxis { get; init; }
    public float Sensitivity { get; init; } = 3f;
    public float Gravity { get; init; } = 3f;
    public float DeadZone { get; init; } = 0.19f;
    public bool Snap { get; init; } = true;
}

/// <summary>A named button: held while any of its keys or pad buttons is held.</summary>
public sealed record ButtonBinding(string Name)
{
    public Key[] Keys { get; init; } = [];
    public GamepadButton[] Buttons { get; init; } = [];
}

/// <summary>The game's named axes and buttons.</summary>
public sealed class InputMap
{
    public IReadOnlyList<AxisBinding> Axes { get; }
    public IReadOnlyList<ButtonBinding> Buttons { get; }

    public InputMap(IReadOnlyList<AxisBinding> axes, IReadOnlyList<ButtonBinding> buttons)
    {
        Axes = axes;
        Buttons = buttons;
    }

    /// <summary>
    /// Keyboard: arrows and WASD steer and drive, Enter/Space submit, Backspace cancels, P is start, C
    /// cycles cameras; the pad's left stick drives, its right stick and d-pad are the second pair.
    /// </summary>
    public static InputMap Default { get; } = new(
    [
        new AxisBinding("Horizontal") { NegativeKeys = [Key.Left, Key.A], PositiveKeys = [Key.Right, Key.D], PadAxis = GamepadAxis.LeftX },
        new AxisBinding("Vertical") { NegativeKeys = [Key.Down, Key.S], PositiveKeys = [Key.Up, Key.W], PadAxis = GamepadAxis.LeftY },
        new AxisBinding("Horizontal2") { NegativeKeys = [Key.J], PositiveKeys = [Key.L], NegativeButtons = [GamepadButton.DPadLeft], PositiveButtons = [GamepadButton.DPadRight], PadAxis = GamepadAxis.RightX },
        new AxisBinding("Vertical2") { NegativeKeys = [Key.K], PositiveKeys = [Key.I], NegativeButtons = [GamepadButton.DPadDown], PositiveButtons = [GamepadButton.DPadUp], PadAxis = GamepadAxis.RightY },
    ],
    [
        new ButtonBinding("Submit") { Keys = [Key.Enter, Key.KeypadEnter, Key.Space], Buttons = [GamepadButton.South] },
        new ButtonBinding("Cancel") { Keys = [Key.Backspace], Buttons = [GamepadButton.East] },
        new ButtonBinding("Gas") { Keys = [Key.Enter], Buttons = [GamepadButton.South, GamepadButton.RightTrigger] },
        new ButtonBinding("Brake") { Buttons = [GamepadButton.West, GamepadButton.LeftTrigger] },
        new ButtonBinding("Boost") { Keys = [Key.RightShift], Buttons = [GamepadButton.RightShoulder] },
        new ButtonBinding("Start") { Keys = [Key.P], Buttons = [GamepadButton.Start] },
        new ButtonBinding("Y") { Keys = [Key.C], Buttons = [GamepadButton.North] },
    ]);
}
