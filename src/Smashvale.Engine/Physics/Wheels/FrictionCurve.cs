namespace Smashvale.Engine.Physics;

/// <summary>
/// Tyre grip against slip: rises from 0 to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>,
/// eases to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there; everything is
/// multiplied by <see cref="Stiffness"/>. The value times the wheel's load is the tyre force. Odd in slip.
/// </summary>
public struct FrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>A road tyre along its rolling direction.</summary>
    public static FrictionCurve Forward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    /// <summary>A road tyre across its rolling direction.</summary>
    public static FrictionCurve Sideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip at <paramref name="slip"/> (signed like the slip), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        Evaluate(MathF.Abs(slip), out float v, out _);
        return slip < 0f ? -v : v;
    }

    /// <summary>The grip at |slip| and its slope d(grip)/d|slip|, stiffness included.</summary>
    internal readonly void Evaluate(float s, out float value, out float slope)
    {
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float ev = ExtremumValue;
        float k = MathF.Max(Stiffness, 0f);
        if (s < es)
        {
            // Cubic with slope 1.5 ev/es at zero and zero at the extremum: near-linear grip at small slip.
            float t = s / es;
            value = ev * (1.5f * t - 0.5f * t * t * t) * k;
            slope = ev * 1.5f * (1f - t * t) / es * k;
            return;
        }
        float asl = MathF.Max(AsymptoteSlip, es + 1e-4f);
        if (s < asl)
        {
            float u = (s - es) / (asl - es);
            float h = u * u * (3f - 2f * u);
            value = (ev + (AsymptoteValue - ev) * h) * k;
            slope = (AsymptoteValue - ev) * 6f * u * (1f - u) / (asl - es) * k;
            return;
        }
        value = AsymptoteValue * k;
        slope = 0f;
    }

    /// <summary>The most grip the curve gives at any slip.</summary>
    public readonly float Peak => MathF.Max(MathF.Max(ExtremumValue, AsymptoteValue), 0f) * MathF.Max(Stiffness, 0f);

    public override readonly string ToString() =>
        $"extremum ({ExtremumSlip}, {ExtremumValue}) asymptote ({AsymptoteSlip}, {AsymptoteValue}) stiffness {Stiffness}";
}
