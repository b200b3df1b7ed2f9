using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Widgets;

/// <summary>
/// A press-and-hold button read from the raw touches rather than the UI's events, so that one finger can
/// hold it while others hold other controls. Its value rises smoothly while pressed and falls when let
/// go; paused, it keeps its state.
/// </summary>
public sealed class UITouchInput : Component
{
    public const float PressedScale = 1.2f, ScaleSeconds = 2f;

    public float inputValue;
    /// <summary>Per second.</summary>
    public float inputSensitivity = 1.5f;
    public bool pressed;
    /// <summary>Screen pixels, origin at the top left.</summary>
    public Rect inputRect;
    /// <summary>The screen resolution <see cref="inputRect"/> was computed for.</summary>
    public Vector2 oldRes;

    RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected override void OnStart() => CalcRect();

    /// <summary>Takes the button's rectangle on the screen from its world corners.</summary>
    public void CalcRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        RectTransform.GetWorldCorners(c);
        oldRes = TouchScreen.Resolution;
        inputRect = new Rect(c[0].X, oldRes.Y - c[1].Y, c[2].X - c[0].X, c[1].Y - c[0].Y);
    }

    public bool Contains(Vector2 point, Rect rect) => TouchScreen.Contains(point, rect);

    protected override void OnFrame()
    {
        if (TouchScreen.ResolutionChanged(oldRes)) CalcRect();
        var clock = World.Clock;
        if (clock.TimeScale == 0f) return;
        pressed = TouchScreen.AnyInside(inputRect);
        float step = clock.FrameDelta * inputSensitivity;
        inputValue = Mathf.Clamp01(inputValue + (pressed ? step : -step));
        float scale = pressed ? PressedScale : 1f;
        // A button that rests at its scale is held there by the tween started when it got there (from that
        // scale to that scale): starting it again every frame would change nothing.
        bool resting = Transform.LocalScale == new Vector3(scale);
        if (resting && heldAt == scale) return;
        Tweens.Scale(Transform, scale, ScaleSeconds, Ease.OutBack);
        heldAt = resting ? scale : float.NaN;
    }

    /// <summary>The scale the running tween holds the button at; NaN while it moves.</summary>
    float heldAt = float.NaN;
}
