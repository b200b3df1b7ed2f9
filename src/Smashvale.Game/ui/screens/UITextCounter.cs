using System.Globalization;
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Screens;

/// <summary>
/// A number that counts toward a target at a speed kept within time bounds, and pulses in size each time
/// it is given a target. Counts on real time, so it runs on a paused screen too.
/// </summary>
public sealed class UITextCounter : Component
{
    public Text? _txt;
    /// <summary>Units per second.</summary>
    public float countSpeed;
    /// <summary>The value shown (its whole part).</summary>
    public float val;
    public int valTarget;
    /// <summary>Size blend over curve time, clamped to 0..1.</summary>
    public AnimationCurve sizeCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
    public float sizeCurveTime = 1f;
    public Vector3 sizeChange = new(1.25f, 1.25f, 1f);
    public Vector3 sizeDefault = Vector3.One;
    /// <summary>Curve time per second.</summary>
    public float sizeRevertSpeed = 2f;
    /// <summary>A count takes at most this long (the lower bound of the speed)...</summary>
    public float countTimeMin = 3f;
    /// <summary>...and at least this long (the upper bound).</summary>
    public float countTimeMax = 1f;

    public Text? txt => _txt ??= GetComponent<Text>();

    /// <summary>Characters of the longest figure (a negative int).</summary>
    const int FigureChars = 12;

    protected override void OnWake()
    {
        _txt ??= GetComponent<Text>();
        // Room for any figure now, while the screen is built, so the count makes no garbage later.
        _txt?.ReserveChars(FigureChars);
        sizeDefault = Transform.LocalScale;
    }

    public void SetTarget(int target, float speed, bool changeSize) => Aim(target, speed, MathF.Abs(target - val));

    public void SetTarget(int startFrom, int target, float speed, bool changeSize)
    {
        Aim(target, speed, MathF.Abs(target - (float)startFrom));
        val = startFrom;
        if (target == startFrom) Show();
    }

    void Aim(int target, float speed, float distance)
    {
        valTarget = target;
        sizeCurveTime = 0f;
        countSpeed = Bounded(speed, distance, countTimeMin, countTimeMax);
    }

    /// <summary>The speed kept between distance / <paramref name="timeMin"/> and distance / <paramref name="timeMax"/>, the first bound tested first; a bound with no time is skipped.</summary>
    public static float Bounded(float speed, float distance, float timeMin, float timeMax)
    {
        if (timeMin > 0f && speed < distance / timeMin) return distance / timeMin;
        if (timeMax > 0f && speed > distance / timeMax) return distance / timeMax;
        return speed;
    }

    protected override void OnFrame()
    {
        float dt = World.Clock.UnscaledDelta;
        int before = (int)val;
        if (val != valTarget)
        {
            float step = dt * countSpeed;
            if (MathF.Abs(valTarget - val) <= step) val = valTarget;
            else val += MathF.Sign(valTarget - val) * step;
        }
        sizeCurveTime += dt * sizeRevertSpeed;
        float b = Mathf.Clamp01(sizeCurve.Evaluate(sizeCurveTime));
        var wanted = sizeDefault + (sizeChange - sizeDefault) * b;
        if (Vector3.DistanceSquared(Transform.LocalScale, wanted) >= 1e-10f) Transform.LocalScale = wanted;
        if ((int)val != before) Show();
    }

    void Show()
    {
        if (txt == null) return;
        // Written as characters: a count changes the figure every frame, and a string each time would be garbage.
        Span<char> figure = stackalloc char[FigureChars];
        ((int)val).TryFormat(figure, out int n, default, CultureInfo.InvariantCulture);
        txt.SetValue(figure[..n]);
    }
}
