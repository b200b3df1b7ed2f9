using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Cameras;

/// <summary>
/// Swipe and pinch read from the raw touches, for the cameras the player turns by hand (showroom, photo
/// mode). A result is (swipe x, swipe y, pinch) scaled by the time step. A gesture counts from its second
/// frame, and any change in the number of fingers starts every gesture again, so lifting one finger of a
/// pinch never jumps the view.
/// </summary>
public abstract class TouchOrbitControl : Component
{
    /// <summary>Gamepad scale of the photo camera's turn (axis "Horizontal2") and zoom (axis "Vertical2").</summary>
    public const float PadTurn = 0.045f, PadZoom = 0.075f;

    public Vector2 swipeSensitivity = Vector2.One;
    public Vector2 minMaxHeight = new(0f, 10f);
    public Vector2 minMaxDistance = new(2f, 20f);
    public Vector3 input;
    /// <summary>Where touches count: screen pixels, origin at the bottom left (the whole screen unless set).</summary>
    public Rect inputRect = new(0f, 0f, 100000f, 100000f);
    public float minSwipeDistX;
    public float minSwipeDistY;
    public float minPinchDist;
    public float pinchSensitivity = 1f;
    public Vector2 lastPosition;
    public float lastDistance;
    public bool resetS;
    public bool resetZ;
    public int oldCount;

    /// <summary>This frame's gesture; <paramref name="t"/> is the time step, and with <paramref name="padWhenIdle"/> the right stick stands in when no finger is down.</summary>
    protected Vector3 ReadTouchInput(float t, bool padWhenIdle)
    {
        int down = 0, counted = 0;
        Touch first = default, second = default;
        foreach (var touch in Input.Touches)
        {
            if (!touch.IsDown) continue;
            down++;
            if (!inputRect.Contains(touch.Position)) continue;
            if (counted == 0) first = touch;
            else if (counted == 1) second = touch;
            counted++;
        }

        Vector3 result;
        if (down == 0)
            result = padWhenIdle ? new Vector3(Input.GetAxis("Horizontal2") * PadTurn, 0f, Input.GetAxis("Vertical2") * PadZoom) : Vector3.Zero;
        else if (counted != oldCount || counted == 0)
        {
            resetS = resetZ = true;
            result = Vector3.Zero;
        }
        else if (counted == 2) result = Pinch(first, second, t);
        else result = Swipe(first, t);
        oldCount = counted;
        return result;
    }

    Vector3 Pinch(in Touch a, in Touch b, float t)
    {
        float d = Vector2.Distance(a.Position, b.Position);
        if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began || resetZ)
        {
            resetZ = false;
            lastDistance = d;
            return Vector3.Zero;
        }
        float change = lastDistance - d;
        lastDistance = d;
        // Fingers moving together zoom out.
        return new Vector3(0f, 0f, MathF.Abs(change) > minPinchDist ? change * t : 0f);
    }

    Vector3 Swipe(in Touch touch, float t)
    {
        var p = touch.Position;
        if (touch.Phase == TouchPhase.Began || resetS)
        {
            resetS = false;
            lastPosition = p;
            return Vector3.Zero;
        }
        var delta = p - lastPosition;
        float dx = MathF.Abs(delta.X) > minSwipeDistX ? delta.X : 0f;
        float dy = MathF.Abs(delta.Y) > minSwipeDistY ? delta.Y : 0f;
        lastPosition = p;
        return new Vector3(dx * t, dy * t, 0f);
    }
}
