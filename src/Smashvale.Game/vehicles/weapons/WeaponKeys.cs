using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// The keyboard and gamepad bindings of the match's weapon buttons: a press clicks the button, so an
/// owned weapon fires, a missing one is asked for and the cool-down applies as for a tap. Not while paused.
/// </summary>
public sealed class WeaponKeys : Component
{
    /// <summary>One binding: the button it clicks, its key and its pad button.</summary>
    public readonly record struct Binding(Button Button, Key Key, GamepadButton Pad);

    public Binding[] bindings = [];

    /// <summary>The keys written beside each button: rocket Q or the left shoulder, bomb E or the east face button, shield F or the left stick's press.</summary>
    public const string RocketHint = "Q / LB", BombHint = "E / B", ShieldHint = "F / L3";

    protected override void OnFrame()
    {
        if (World.Clock.TimeScale == 0f) return;
        var input = InputSystem.Current;
        foreach (var b in bindings)
            if (input.GetKeyDown(b.Key) || input.GetGamepadButtonDown(b.Pad)) b.Button.Click();
    }
}
