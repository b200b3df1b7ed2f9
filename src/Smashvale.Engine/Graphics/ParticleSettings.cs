using System.Numerics;

namespace Smashvale.Engine.Graphics;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/>.</summary>
[Serializable]
public struct FloatRange(float min, float max)
{
    public float Min = min, Max = max;

    public static implicit operator FloatRange(float v) => new(v, v);

    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

public enum ParticleShape
{
    /// <summary>Born at the emitter, flying along its +z.</summary>
    Point,
    /// <summary>Born inside a sphere of <see cref="ParticleSettings.Radius"/>, flying outward.</summary>
    Sphere,
    /// <summary>Like the sphere, upper half (+y) only.</summary>
    Hemisphere,
    /// <summary>Born on a disc of <see cref="ParticleSettings.Radius"/>, flying along +z within <see cref="ParticleSettings.ConeAngle"/>.</summary>
    Cone,
    /// <summary>Born inside a box of <see cref="ParticleSettings.BoxSize"/>, flying along +z.</summary>
    Box,
}

/// <summary>
/// The template of a particle system: how many, how often, how long, what colour, size and speed, and
/// the shape they are born in. Changing it changes what the system emits next.
/// </summary>
[Serializable]
public sealed class ParticleSettings
{
    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles = 1000;

    /// <summary>Particles per second while the system plays (0: only <see cref="ParticleSystem.Emit(int)"/>).</summary>
    public float EmissionRate = 10f;

    public FloatRange Lifetime = new(1f, 1f);
    public FloatRange StartSpeed = new(1f, 1f);
    public FloatRange StartSize = new(1f, 1f);

    /// <summary>Start rotation of the billboard in degrees.</summary>
    public FloatRange StartRotation = new(0f, 0f);

    /// <summary>Billboard spin in degrees per second.</summary>
    public FloatRange RotationSpeed = new(0f, 0f);

    /// <summary>Each particle's start colour is drawn between these two.</summary>
    public Color StartColor = Color.White;
    public Color StartColor2 = Color.White;

    /// <summary>Multiplies the colour at the end of life, blended from white over the lifetime (alpha 0 fades out).</summary>
    public Color EndColor = Color.White;

    /// <summary>Multiplies the size at the end of life, blended from 1 over the lifetime.</summary>
    public float EndSize = 1f;

    /// <summary>Multiplies gravity (9.81 m/s² down).</summary>
    public float Gravity;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public ParticleShape Shape = ParticleShape.Cone;
    public float Radius;
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;

    /// <summary>Emits on its own when the system is enabled.</summary>
    public bool PlayOnEnable = true;

    /// <summary>The billboards' material (its main texture and colour); none draws soft white dots.</summary>
    public Material? Material;

    public ParticleSettings Clone() => (ParticleSettings)MemberwiseClone();
}

/// <summary>One live particle; the system hands these out to read and write in place.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Colour at birth; the drawn colour also fades by the template's end colour.</summary>
    public Color StartColor;
    public float StartSize;
    /// <summary>Billboard rotation in degrees, and its spin in degrees per second.</summary>
    public float Rotation, RotationSpeed;
    public float StartLifetime;
    public float RemainingLifetime;
    public uint RandomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime > 0f ? 1f - Math.Clamp(RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>Values that replace the template's for particles emitted by <see cref="ParticleSystem.Emit(in EmitParams, int)"/>.</summary>
public struct EmitParams
{
    /// <summary>World position of birth (instead of a point of the shape).</summary>
    public Vector3? Position;
    /// <summary>World velocity (instead of the shape's direction × start speed).</summary>
    public Vector3? Velocity;
    public float? Lifetime;
    public Color? Color;
    public float? Size;
    public float? Rotation;
    public uint? RandomSeed;
}
