using System.Numerics;

namespace Smashvale.Engine.Audio;

/// <summary>
/// How a positional sound is heard: its loudness over distance and its place between the ears.
/// </summary>
public static class SpatialAudio
{
    /// <summary>How far a sound straight to one side leans into that ear (1 would silence the other).</summary>
    public const float PanDepth = 0.8f;

    /// <summary>
    /// Gain over distance: full up to <paramref name="min"/>, then falling like min/distance but shifted
    /// so that it reaches silence exactly at <paramref name="max"/>, and silent beyond. Inverse distance
    /// sounds natural near the source; the shift keeps far cars from adding a murmur to every mix.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (!float.IsFinite(distance)) return 0f;
        min = MathF.Max(min, 1e-3f);
        if (distance <= min) return 1f;
        if (max <= min || distance >= max) return 0f;
        float atMax = min / max;
        return (min / distance - atMax) / (1f - atMax);
    }

    /// <summary>Pan in −1 (left) .. 1 (right) of a point given in the listener's own frame (x right, z forward).</summary>
    public static float Pan(Vector3 listenerLocal)
    {
        float len = listenerLocal.Length();
        if (len < 1e-4f || !float.IsFinite(len)) return 0f;
        return Math.Clamp(listenerLocal.X / len, -1f, 1f) * PanDepth;
    }

    /// <summary>Balance law: the near ear stays at full gain, the far ear fades; the centre is (1, 1).</summary>
    public static (float left, float right) PanGains(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (pan > 0f ? 1f - pan : 1f, pan < 0f ? 1f + pan : 1f);
    }
}
