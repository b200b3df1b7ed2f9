using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Audio;

/// <summary>
/// Cuts the low frequencies of the sound sources on its object (a second-order high-pass; the
/// resonance is its Q, which lifts the band around the cut-off).
/// </summary>
public sealed class HighPassFilter : Component
{
    float cutoff = 5000f, resonance = 1f;

    /// <summary>Cut-off frequency in Hz (10..22000).</summary>
    public float CutoffFrequency { get => cutoff; set => cutoff = float.IsFinite(value) ? Math.Clamp(value, 10f, 22000f) : 5000f; }

    /// <summary>Resonance (Q) 1..10.</summary>
    public float Resonance { get => resonance; set => resonance = float.IsFinite(value) ? Math.Clamp(value, 1f, 10f) : 1f; }
}

/// <summary>A biquad high-pass section for two channels (coefficients from the usual cookbook formulas).</summary>
internal struct HighPassState
{
    float b0, b1, b2, a1, a2;
    float x1L, x2L, y1L, y2L, x1R, x2R, y1R, y2R;
    float forCutoff, forQ;
    int forRate;

    public void Configure(float cutoff, float q, int rate)
    {
        if (cutoff == forCutoff && q == forQ && rate == forRate) return;
        forCutoff = cutoff; forQ = q; forRate = rate;
        float f = MathF.Min(cutoff, 0.45f * rate);
        float w0 = 2f * MathF.PI * f / rate;
        float cos = MathF.Cos(w0), alpha = MathF.Sin(w0) / (2f * q);
        float a0 = 1f + alpha;
        b0 = (1f + cos) / 2f / a0;
        b1 = -(1f + cos) / a0;
        b2 = b0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    public void Reset() => x1L = x2L = y1L = y2L = x1R = x2R = y1R = y2R = 0f;

    /// <summary>Filters interleaved stereo samples in place.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float xl = stereo[i], xr = stereo[i + 1];
            float yl = b0 * xl + b1 * x1L + b2 * x2L - a1 * y1L - a2 * y2L;
            float yr = b0 * xr + b1 * x1R + b2 * x2R - a1 * y1R - a2 * y2R;
            x2L = x1L; x1L = xl; y2L = y1L; y1L = Flush(yl);
            x2R = x1R; x1R = xr; y2R = y1R; y1R = Flush(yr);
            stereo[i] = y1L;
            stereo[i + 1] = y1R;
        }
    }

    // Denormals and blow-ups must not stick in the feedback path.
    static float Flush(float v) => MathF.Abs(v) < 1e-20f || !float.IsFinite(v) ? 0f : v;
}
