/*
 * Supplies the particle settings for smoke, flame, fire, dust, clods, sparks, debris and glass.
 * Each look is an expression that builds a new ParticleSettings on every read, so a caller that
 * needs one settings object to last must keep the one it got. The looks share just two materials,
 * one additive and one transparent, held in static fields and reused by reference.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Content.Effects;

/// <summary>How each car effect looks: rates are the most an emitter of that template asks for.</summary>
public static class ParticleLooks
{
    /// <summary>
    /// Additive blending brightens what lies behind and cannot darken it, which suits flame, sparks
    /// and glass. The instance is shared, so changing it in place changes each look that uses it.
    /// </summary>
    static readonly Material Glow = new("ParticleGlow", Shading.Unlit) { Blend = BlendMode.Additive };
    /// <summary>
    /// Ordinary transparency can also darken, which dark smoke and solid-looking bits need; black
    /// would vanish under additive blending.
    /// </summary>
    static readonly Material Soft = new("ParticleSoft", Shading.Unlit) { Blend = BlendMode.Transparent };

    /// <summary>
    /// At 30 a second and at most 1.2 s of life, one emitter keeps about 36 particles alive, far
    /// below the cap of 400. Negative gravity makes the smoke rise.
    /// </summary>
    public static ParticleSettings ExhaustSmoke => new()
    {
        MaxParticles = 400, EmissionRate = 30f, Lifetime = new(0.6f, 1.2f), StartSpeed = new(0.5f, 1f),
        StartSize = new(0.18f, 0.3f), EndSize = 4f, StartColor = new(0.55f, 0.55f, 0.58f, 0.45f),
        StartColor2 = new(0.7f, 0.7f, 0.72f, 0.35f), EndColor = new(1f, 1f, 1f, 0f), Gravity = -0.04f, Drag = 1.2f,
        RotationSpeed = new(-40f, 40f), Material = Soft,
    };

    /// <summary>
    /// The very short life keeps the flame near the pipe: at 3 m/s for 0.14 s a particle travels
    /// about 0.4 m.
    /// </summary>
    public static ParticleSettings ExhaustFlame => new()
    {
        MaxParticles = 200, EmissionRate = 60f, Lifetime = new(0.07f, 0.14f), StartSpeed = new(2f, 3f),
        StartSize = new(0.22f, 0.35f), EndSize = 0.3f, StartColor = new(1f, 0.55f, 0.15f, 1f),
        StartColor2 = new(1f, 0.85f, 0.3f, 1f), EndColor = new(1f, 0.3f, 0.1f, 0f), Material = Glow,
    };

    /// <summary>Tyre smoke on tarmac: the skid template.</summary>
    public static ParticleSettings TyreSmoke => new()
    {
        MaxParticles = 600, EmissionRate = 40f, Lifetime = new(1.4f, 2.4f), StartSpeed = new(0.6f, 1.2f),
        StartSize = new(0.5f, 0.8f), EndSize = 3.5f, StartColor = new(0.85f, 0.85f, 0.86f, 0.45f),
        StartColor2 = new(0.95f, 0.95f, 0.95f, 0.3f), EndColor = new(1f, 1f, 1f, 0f), Gravity = -0.02f, Drag = 0.9f,
        RotationSpeed = new(-30f, 30f), Material = Soft,
    };

    /// <summary>
    /// The low rate is offset by long life: 14 a second for up to 5 s is about 70 puffs at once,
    /// enough for a standing column.
    /// </summary>
    public static ParticleSettings WreckSmoke => new()
    {
        MaxParticles = 400, EmissionRate = 14f, Lifetime = new(3f, 5f), StartSpeed = new(1f, 2f),
        StartSize = new(0.8f, 1.2f), EndSize = 4f, StartColor = new(0.12f, 0.12f, 0.12f, 0.7f),
        StartColor2 = new(0.25f, 0.24f, 0.23f, 0.6f), EndColor = new(1f, 1f, 1f, 0f), Gravity = -0.12f, Drag = 0.6f,
        RotationSpeed = new(-20f, 20f), Material = Soft,
    };

    /// <summary>
    /// The strongest lift of these looks, with no drag set here; flames shrink as they burn because
    /// EndSize is below 1.
    /// </summary>
    public static ParticleSettings Fire => new()
    {
        MaxParticles = 300, EmissionRate = 30f, Lifetime = new(0.5f, 0.9f), StartSpeed = new(1.5f, 2.5f),
        StartSize = new(0.9f, 1.4f), EndSize = 0.35f, StartColor = new(1f, 0.5f, 0.1f, 1f),
        StartColor2 = new(1f, 0.8f, 0.25f, 1f), EndColor = new(0.8f, 0.15f, 0.05f, 0f), Gravity = -0.35f,
        RotationSpeed = new(-90f, 90f), Material = Glow,
    };

    /// <summary>Dust of loose ground in the given colour.</summary>
    public static ParticleSettings Dust(Color c) => new()
    {
        MaxParticles = 600, EmissionRate = 40f, Lifetime = new(1.2f, 2.2f), StartSpeed = new(0.8f, 1.5f),
        StartSize = new(0.5f, 0.9f), EndSize = 3f, StartColor = c, StartColor2 = c.WithAlpha(c.A * 0.6f),
        EndColor = new(1f, 1f, 1f, 0f), Gravity = 0.05f, Drag = 1f, RotationSpeed = new(-25f, 25f), Material = Soft,
    };

    /// <summary>Clods thrown up from grass: small, dark green and brown, falling back.</summary>
    public static ParticleSettings GrassClods => new()
    {
        MaxParticles = 400, EmissionRate = 40f, Lifetime = new(0.6f, 1.1f), StartSpeed = new(1.5f, 3f),
        StartSize = new(0.08f, 0.16f), StartColor = new(0.2f, 0.42f, 0.12f, 1f), StartColor2 = new(0.35f, 0.26f, 0.14f, 1f),
        EndColor = new(1f, 1f, 1f, 0.2f), Gravity = 1f, Material = Soft,
    };

    /// <summary>
    /// A rate of 0 gives no steady stream, so sparks appear when a caller emits them, up to 80
    /// alive.
    /// </summary>
    public static ParticleSettings Sparks => new()
    {
        MaxParticles = 80, EmissionRate = 0f, Lifetime = new(0.25f, 0.6f), StartSpeed = new(3f, 9f),
        StartSize = new(0.04f, 0.09f), EndSize = 0.4f, StartColor = new(1f, 0.85f, 0.4f, 1f),
        StartColor2 = new(1f, 0.55f, 0.15f, 1f), EndColor = new(1f, 0.3f, 0.1f, 0f), Gravity = 1.2f,
        Shape = ParticleShape.Sphere, Radius = 0.15f, Material = Glow,
    };

    /// <summary>
    /// Also without a steady stream. The end alpha of 0.5 keeps pieces visible until they expire,
    /// rather than fading them out fully.
    /// </summary>
    public static ParticleSettings Debris => new()
    {
        MaxParticles = 40, EmissionRate = 0f, Lifetime = new(0.8f, 1.5f), StartSpeed = new(2f, 5f),
        StartSize = new(0.06f, 0.14f), StartColor = new(0.2f, 0.2f, 0.22f, 1f), StartColor2 = new(0.4f, 0.38f, 0.35f, 1f),
        EndColor = new(1f, 1f, 1f, 0.5f), Gravity = 1f, Shape = ParticleShape.Hemisphere, Radius = 0.2f,
        RotationSpeed = new(-360f, 360f), Material = Soft,
    };

    /// <summary>
    /// Starts across a wider radius than the debris, 0.6 against 0.2, so shards do not all leave
    /// from one spot.
    /// </summary>
    public static ParticleSettings Glass => new()
    {
        MaxParticles = 120, EmissionRate = 0f, Lifetime = new(0.6f, 1.2f), StartSpeed = new(1.5f, 4f),
        StartSize = new(0.03f, 0.07f), StartColor = new(0.8f, 0.92f, 1f, 0.9f), StartColor2 = new(1f, 1f, 1f, 0.7f),
        EndColor = new(1f, 1f, 1f, 0f), Gravity = 1f, Shape = ParticleShape.Hemisphere, Radius = 0.6f,
        RotationSpeed = new(-360f, 360f), Material = Glow,
    };
}
