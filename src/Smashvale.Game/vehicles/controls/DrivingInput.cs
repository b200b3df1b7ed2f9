using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The keyboard and gamepad readings of the driving controls and how every driver component writes its
/// four values (x gas, y brake, z steering, w boost) into the car controller.
/// </summary>
public static class DrivingInput
{
    /// <summary>The nitro multiplier a pressed boost gives; 1 is no boost.</summary>
    public const float BoostMultiplier = 2.5f;

    /// <summary>The basic keyboard readings: "Vertical" up is gas and down is brake, "Horizontal" steers, Left Shift boosts.</summary>
    public static Vector4 Keyboard()
    {
        float v = Input.GetAxis("Vertical");
        return new Vector4(Mathf.Clamp01(v), v < 0f ? 1f : 0f, Mathf.Clamp(Input.GetAxis("Horizontal"), -1f, 1f), Input.GetKey(Key.LeftShift) ? 1f : 0f);
    }

    /// <summary>
    /// Fills each value the on-screen controls left at 0, in order: the basic keyboard readings, then the
    /// buttons "Gas" (or "Boost", which also drives), "Brake", the steering axis again and "Boost".
    /// </summary>
    public static Vector4 Fallback(Vector4 input)
    {
        var keys = Keyboard();
        if (input.X == 0f) input.X = keys.X;
        if (input.Y == 0f) input.Y = keys.Y;
        if (input.Z == 0f) input.Z = keys.Z;
        if (input.W == 0f) input.W = keys.W;
        if (input.X == 0f) input.X = Input.GetButton("Boost") || Input.GetButton("Gas") ? 1f : 0f;
        if (input.Y == 0f) input.Y = Input.GetButton("Brake") ? 1f : 0f;
        if (input.Z == 0f) input.Z = Input.GetAxis("Horizontal");
        if (input.W == 0f) input.W = Input.GetButton("Boost") ? 1f : 0f;
        return input;
    }

    /// <summary>The tank's aim: its on-screen stick, or the second pair of axes (right stick, I/J/K/L) while the stick is at rest.</summary>
    public static Vector2 TankAim(ITankStick? stick)
    {
        var aim = stick?.input ?? Vector2.Zero;
        return aim != Vector2.Zero ? aim : new Vector2(Input.GetAxis("Horizontal2"), Input.GetAxis("Vertical2"));
    }

    /// <summary>
    /// The tank has no brake pedal: pulling back on its stick brakes and then reverses. So a brake from the
    /// keyboard or pad (S, the down arrow, the brake button) pulls the stick back instead of cancelling the gas.
    /// </summary>
    public static Vector4 TankPedals(Vector4 input) => input.Y > 0f ? new Vector4(Mathf.Clamp(input.X - input.Y, -1f, 1f), 0f, input.Z, input.W) : input;

    /// <summary>The tank's trigger on the desktop: Space, or pressing the pad's right (aiming) stick; not while paused.</summary>
    public static bool TankFirePressed() =>
        Smashvale.Engine.Scene.World.Current.Clock.TimeScale != 0f
        && (Input.GetKeyDown(Key.Space) || InputSystem.Current.GetGamepadButtonDown(GamepadButton.RightStick));

    /// <summary>Writes the values into the controller: no handbrake, and braking cancels the gas.</summary>
    public static void Write(VCK_CarControllerV3 car, Vector4 input)
    {
        car.handbrakeInput = 0f;
        car.brakeInput = input.Y;
        car.steerInput = input.Z;
        car.gasInput = input.Y <= 0f ? input.X : 0f;
        car.boostInput = input.W > 0f ? BoostMultiplier : 1f;
    }

    /// <summary>The drivers' <c>SendInputs</c>: the nitro flag boosts.</summary>
    public static void Send(VCK_CarControllerV3? car, float gas, float brake, float steer, bool nitro)
    {
        if (car != null) Write(car, new Vector4(gas, brake, steer, nitro ? 1f : 0f));
    }
}
