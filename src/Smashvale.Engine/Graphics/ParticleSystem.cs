using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Graphics;

/// <summary>
/// Particles simulated on the CPU in world space and drawn as camera-facing billboards in one batch.
/// The template (<see cref="Settings"/>) sets rate, lifetime, colour, size, speed and shape; <see cref="Emit(in EmitParams, int)"/>
/// overrides any of them per particle; <see cref="Particles"/> reads and writes the live ones in place.
/// Particles age with game time after the late frame step, so they stand still at time scale 0. Nothing
/// is allocated per frame: the buffer holds <see cref="ParticleSettings.MaxParticles"/> from the start.
/// </summary>
public sealed class ParticleSystem : Component
{
    const float GravityAcceleration = 9.81f;

    Particle[] particles = [];
    int count;
    float emitDebt, densityDebt;
    GraphicsScene? graphics;
    uint rng = 1u;
    bool playing;

    public ParticleSettings Settings { get; set; } = new();

    public bool IsPlaying => playing;
    public int ParticleCount => count;

    /// <summary>The live particles, to read and change in place (changes show in the next draw).</summary>
    public Span<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(count, into.Length);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles (at most the template's maximum are kept).</summary>
    public void SetParticles(ReadOnlySpan<Particle> values)
    {
        EnsureCapacity();
        int n = Math.Min(values.Length, particles.Length);
        values[..n].CopyTo(particles);
        count = n;
    }

    /// <summary>Seeds the generator, for repeatable effects and tests (after the system was added).</summary>
    public void SetSeed(uint seed) => rng = seed == 0 ? 1u : seed;

    public void Play() => playing = true;

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitDebt = 0f;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles from the template at once.</summary>
    public void Emit(int n)
    {
        var none = new EmitParams();
        Emit(none, n);
    }

    /// <summary>Emits particles with some of the template's values replaced.</summary>
    public void Emit(in EmitParams p, int n = 1)
    {
        // A lower graphics setting emits a share of what is asked, spread evenly over the calls.
        float density = graphics?.Quality.ParticleDensity ?? 1f;
        if (density < 1f)
        {
            densityDebt += n * MathF.Max(0f, density);
            n = (int)densityDebt;
            densityDebt -= n;
        }
        EnsureCapacity();
        for (int i = 0; i < n && count < particles.Length; i++)
            particles[count++] = Spawn(p);
    }

    /// <summary>Ages, moves and removes particles, then emits by rate; the graphics stage calls it every frame.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var s = Settings;
        var gravity = new Vector3(0f, -GravityAcceleration * s.Gravity, 0f) * dt;
        float keep = s.Drag > 0f ? MathF.Max(0f, 1f - s.Drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var q = ref particles[i];
            q.RemainingLifetime -= dt;
            if (q.RemainingLifetime <= 0f)
            {
                particles[i] = particles[--count];
                continue;
            }
            q.Velocity = (q.Velocity + gravity) * keep;
            q.Position += q.Velocity * dt;
            q.Rotation += q.RotationSpeed * dt;
            i++;
        }
        if (!playing || s.EmissionRate <= 0f) return;
        emitDebt += s.EmissionRate * dt;
        int due = (int)emitDebt;
        emitDebt -= due;
        if (due > 0) Emit(due);
    }

    /// <summary>The colour a particle is drawn with now: its start colour faded towards the template's end colour.</summary>
    public Color CurrentColor(in Particle p) => p.StartColor * Color.LerpUnclamped(Color.White, Settings.EndColor, p.Age01);

    public float CurrentSize(in Particle p) => p.StartSize * (1f + (Settings.EndSize - 1f) * p.Age01);

    Particle Spawn(in EmitParams p)
    {
        var s = Settings;
        var (localPos, localDir) = SampleShape(s);
        var t = Transform;
        var q = new Particle
        {
            Position = p.Position ?? t.TransformPoint(localPos),
            Velocity = p.Velocity ?? t.TransformDirection(localDir) * s.StartSpeed.Lerp(Next01()),
            StartColor = p.Color ?? Color.Lerp(s.StartColor, s.StartColor2, Next01()),
            StartSize = p.Size ?? s.StartSize.Lerp(Next01()),
            Rotation = p.Rotation ?? s.StartRotation.Lerp(Next01()),
            RotationSpeed = s.RotationSpeed.Lerp(Next01()),
            StartLifetime = MathF.Max(1e-3f, p.Lifetime ?? s.Lifetime.Lerp(Next01())),
            RandomSeed = p.RandomSeed ?? NextUInt(),
        };
        q.RemainingLifetime = q.StartLifetime;
        return q;
    }

    (Vector3 pos, Vector3 dir) SampleShape(ParticleSettings s)
    {
        switch (s.Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = UnitVector();
                if (s.Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                return (d * s.Radius * MathF.Cbrt(Next01()), d);
            }
            case ParticleShape.Cone:
            {
                float a = Next01() * MathF.Tau, r = MathF.Sqrt(Next01());
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = MathF.Tan(Math.Clamp(s.ConeAngle, 0f, 89f) * Mathf.Deg2Rad);
                var dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                return (onDisc * s.Radius, dir);
            }
            case ParticleShape.Box:
                return (new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * s.BoxSize, Vector3.UnitZ);
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    Vector3 UnitVector()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    void EnsureCapacity()
    {
        int max = Math.Max(0, Settings.MaxParticles);
        if (particles.Length == max) return;
        Array.Resize(ref particles, max);
        count = Math.Min(count, max);
    }

    uint NextUInt()
    {
        // xorshift32: cheap, repeatable, no allocation.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return rng = x;
    }

    float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    // Copies of a template draw their own random sequence, seeded from the world's cosmetic stream.
    // The buffer is taken at once, so a copy woken ahead of use (a pool's) allocates nothing when it plays.
    protected internal override void OnWake()
    {
        rng = (Owner.World?.Randoms.Cosmetic.NextUInt() ?? 0u) | 1u;
        EnsureCapacity();
    }

    protected internal override void OnEnable()
    {
        EnsureCapacity();
        graphics = GraphicsScene.Of(World);
        graphics.ParticleSystems.Add(this);
        if (Settings.PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        playing = false;
        Owner.World?.GetModule<GraphicsScene>()?.ParticleSystems.Remove(this);
    }
}
