using System.Numerics;

namespace Smashvale.Game.Match.Replay;

/// <summary>The pose of a car body (or of a loose piece) in one recorded frame, exactly as it was.</summary>
public readonly record struct CarState(Vector3 pos, Quaternion rot);

/// <summary>The world rotations of a car's four wheels in one recorded frame, each packed into 8 bytes.</summary>
public readonly record struct WheelRotations(PackedRotation fl, PackedRotation fr, PackedRotation rl, PackedRotation rr)
{
    public WheelRotations(Quaternion fl, Quaternion fr, Quaternion rl, Quaternion rr)
        : this(PackedRotation.Pack(fl), PackedRotation.Pack(fr), PackedRotation.Pack(rl), PackedRotation.Pack(rr)) { }

    public Quaternion this[int i] => (i switch { 0 => fl, 1 => fr, 2 => rl, _ => rr }).Unpack();
}

/// <summary>
/// A rotation in 64 bits: which component is largest (it is rebuilt from the other three) and the other
/// three in 16 bits each over their possible range, finer than a thousandth of a degree, which a spinning wheel never shows.
/// </summary>
public readonly record struct PackedRotation(ulong bits)
{
    const float Range = 0.70710677f;   // no other component of a unit quaternion exceeds 1/sqrt(2)
    // Even, so that 0 falls on a step and an unturned axis comes back exactly.
    const float Steps = 65534f;

    public static PackedRotation Pack(Quaternion q)
    {
        float len = q.Length();
        q = len > 1e-6f && float.IsFinite(len) ? q * (1f / len) : Quaternion.Identity;
        // Written out rather than looped: four are packed every car every physics step.
        int largest = 0;
        float top = MathF.Abs(q.X);
        if (MathF.Abs(q.Y) > top) { largest = 1; top = MathF.Abs(q.Y); }
        if (MathF.Abs(q.Z) > top) { largest = 2; top = MathF.Abs(q.Z); }
        if (MathF.Abs(q.W) > top) largest = 3;
        float sign = (largest switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W }) < 0f ? -1f : 1f;
        ulong bits = (ulong)largest;
        int shift = 2;
        if (largest != 0) { bits |= Step(q.X, sign) << shift; shift += 16; }
        if (largest != 1) { bits |= Step(q.Y, sign) << shift; shift += 16; }
        if (largest != 2) { bits |= Step(q.Z, sign) << shift; shift += 16; }
        if (largest != 3) bits |= Step(q.W, sign) << shift;
        return new PackedRotation(bits);
    }

    /// <summary>One of the three smaller components, in 16 bits over its possible range.</summary>
    static ulong Step(float component, float sign) =>
        (ulong)MathF.Round((Math.Clamp(component * sign / Range, -1f, 1f) * 0.5f + 0.5f) * Steps);

    public Quaternion Unpack()
    {
        int largest = (int)(bits & 3);
        Span<float> c = stackalloc float[4];
        float sum = 0f;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = ((bits >> shift) & 0xFFFF) / Steps;
            c[i] = (v - 0.5f) * 2f * Range;
            sum += c[i] * c[i];
            shift += 16;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
