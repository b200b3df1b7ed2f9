using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Widgets;

/// <summary>
/// An on-screen steering wheel turned by dragging a finger around its centre. It turns up to
/// <see cref="maximumAngle"/> degrees each way and springs back at <see cref="wheelFreeSpeed"/> degrees a
/// second when let go. Its rectangle comes from its anchors, so its parent must cover the screen.
/// </summary>
public sealed class UISteeringWheel : Component
{
    /// <summary>Touches this close to the centre hold the wheel without turning it.</summary>
    public const float DeadRadius = 20f;

    public RectTransform? wheel;
    public float maximumAngle = 500f;
    public float wheelFreeSpeed = 200f;
    public float steerInput;
    public float wheelAngle;
    public bool wheelBeingHeld;
    /// <summary>Screen pixels, origin at the top left.</summary>
    public Rect wheelPosition;
    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 wheelCenter;
    public float wheelTempAngle;
    public Vector2 touchPos;
    public Vector2 oldRes;

    protected override void OnWake() => wheel ??= GetComponent<RectTransform>();

    protected override void OnStart()
    {
        wheelBeingHeld = false;
        CalcRect();
        wheelAngle = 0f;
    }

    public void CalcRect()
    {
        if (wheel == null) return;
        var screen = TouchScreen.Resolution;
        Vector2 min = wheel.AnchorMin, max = wheel.AnchorMax;
        float x = min.X * screen.X, y = screen.Y - max.Y * screen.Y;
        float w = (max.X - min.X) * screen.X, h = (max.Y - min.Y) * screen.Y;
        wheelPosition = new Rect(x, y, w, h);
        wheelCenter = new Vector2(x + w / 2f, screen.Y - y - h / 2f);
        oldRes = screen;
    }

    public bool Contains(Vector2 point, Rect rect) => TouchScreen.Contains(point, rect);

    protected override void OnFrame()
    {
        if (TouchScreen.ResolutionChanged(oldRes)) CalcRect();
        var clock = World.Clock;
        if (clock.TimeScale == 0f) return;

        wheelBeingHeld = false;
        float screenHeight = TouchScreen.Resolution.Y;
        foreach (var t in Input.Touches)
        {
            if (!t.IsDown || !TouchScreen.Inside(t.Position, wheelPosition, screenHeight)) continue;
            wheelBeingHeld = true;
            touchPos = t.Position;
            if (t.Phase == TouchPhase.Began) wheelTempAngle = AngleOf(t.Position);
        }

        if (wheelBeingHeld)
        {
            float a = AngleOf(touchPos);
            if (Vector2.Distance(touchPos, wheelCenter) > DeadRadius)
            {
                // The angle from "up" is unsigned: on the right half a growing angle is a clockwise turn.
                if (touchPos.X > wheelCenter.X) wheelAngle -= a - wheelTempAngle;
                else wheelAngle += a - wheelTempAngle;
            }
            wheelAngle = Mathf.Clamp(wheelAngle, -maximumAngle, maximumAngle);
            wheelTempAngle = a;
        }
        else wheelAngle = Mathf.MoveTowards(wheelAngle, 0f, wheelFreeSpeed * clock.FrameDelta);

        if (wheel != null) wheel.Rotation = wheelAngle;
        steerInput = maximumAngle == 0f ? 0f : -wheelAngle / maximumAngle;
    }

    /// <summary>Unsigned degrees (0..180) between the screen's up and the way from the centre to the point; 0 at the centre.</summary>
    public float AngleOf(Vector2 point) => Mathf.Angle(Vector2.UnitY, point - wheelCenter);
}
