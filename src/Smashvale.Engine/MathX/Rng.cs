using System.Numerics;

namespace Smashvale.Engine.MathX;

/// <summary>
/// The game's one seedable uniform generator (xoshiro128**, seeded through SplitMix64): the same seed
/// gives the same sequence on every machine. Integer ranges exclude their top; float ranges include it.
/// </summary>
public sealed class Rng
{
    public const int DefaultSeed = 20240917;

    uint s0, s1, s2, s3;

    public Rng(int seed = DefaultSeed) => SetSeed(seed);

    public int Seed { get; private set; }

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void SetSeed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1; // the all-zero state never leaves zero
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The next 32 uniform bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A uniform integer in [min, maxExclusive); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)((long)maxExclusive - min);
        // Lemire's multiply-and-reject: unbiased for every span.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A uniform float in [min, maxInclusive]; both ends can come up.</summary>
    public float Range(float min, float maxInclusive) => LerpExact(min, maxInclusive, Value);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => UnitInclusive(NextUInt());

    /// <summary>A uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniform direction (a point on the unit sphere).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = 2f * Value - 1f;
            float phi = 2f * MathF.PI * Value;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        }
    }

    /// <summary>A uniform point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float r = MathF.Sqrt(Value);
            float phi = 2f * MathF.PI * Value;
            return new Vector2(r * MathF.Cos(phi), r * MathF.Sin(phi));
        }
    }

    /// <summary>A uniform rotation.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            // Shoemake's method: uniform over the 3-sphere of unit quaternions.
            float u1 = Value, u2 = 2f * MathF.PI * Value, u3 = 2f * MathF.PI * Value;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    /// <summary>24 random bits spread evenly over [0, 1] so that exactly 0 and exactly 1 are reachable.</summary>
    internal static float UnitInclusive(uint bits) => (bits >> 8) * (1f / 16777215f);

    /// <summary>Interpolates so that t = 0 gives exactly a and t = 1 exactly b.</summary>
    internal static float LerpExact(float a, float b, float t) => t >= 1f ? b : a + (b - a) * t;
}
