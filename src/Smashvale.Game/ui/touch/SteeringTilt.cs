using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Widgets;

/// <summary>Tilt steering: the accelerometer, low-pass filtered, read as a steering value in −1..1.</summary>
public sealed class SteeringTilt : Component
{
    public Vector3 accel;
    /// <summary>Filter rate per second.</summary>
    public float filter = 5f;

    public float TiltInput() => Steer(ref accel, filter, Input.Acceleration, World.Clock.FrameDelta);

    /// <summary>
    /// Moves the filtered reading toward the new one by clamp01(filter × dt) of the gap, then takes x of
    /// (x, −y) limited to length 1, so a phone held flat and tilted sideways steers and a hard tilt saturates.
    /// </summary>
    public static float Steer(ref Vector3 filtered, float filter, Vector3 reading, float dt)
    {
        filtered = Vector3.Lerp(filtered, reading, Mathf.Clamp01(filter * dt));
        var v = new Vector2(filtered.X, -filtered.Y);
        float length = v.Length();
        if (length > 1f) v /= length;
        return v.X;
    }
}

/// <summary>A button held through the UI's pointer events; its value rises and falls like a touch button's.</summary>
public sealed class UIButton : Component, Smashvale.Engine.UI.IPointerDownHandler, Smashvale.Engine.UI.IPointerUpHandler
{
    public float inputValue;
    public float inputSensitivity = 1.5f;
    public bool buttonPressed;
    public bool pressed;

    public void OnPointerDown(Smashvale.Engine.UI.PointerEventData e) => buttonPressed = pressed = true;
    public void OnPointerUp(Smashvale.Engine.UI.PointerEventData e) => buttonPressed = pressed = false;

    protected override void OnFrame()
    {
        float step = World.Clock.FrameDelta * inputSensitivity;
        inputValue = Mathf.Clamp01(inputValue + (pressed ? step : -step));
    }
}
