/*
 * Checks a particle system's emission, limits, per-particle overrides, motion, fading, birth
 * shapes and memory use. Make builds an emitter that does nothing by itself, so particles appear
 * only through a rate the test sets or a call to Emit. Running host frames ages and moves them,
 * and the tests then read the live ones through Particles, which gives direct access to the stored
 * values. Expected figures rest on a default frame of a sixtieth of a second.
 */
using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Graphics;

public class ParticleTests
{
    static ParticleSystem Make(Action<ParticleSettings> set)
    {
        // No rate, no speed and a point shape keep particles still at the emitter unless the
        // test's own action, run after these values, changes that. The fixed seed makes random
        // choices repeat from run to run.
        var s = new ParticleSettings { EmissionRate = 0f, Lifetime = 1f, StartSpeed = 0f, Shape = ParticleShape.Point };
        set(s);
        var ps = new SceneObject("Effect").AddComponent<ParticleSystem>(p => p.Settings = s);
        ps.SetSeed(7);
        return ps;
    }

    [Fact]
    public void The_rate_emits_over_time_and_dead_particles_go()
    {
        using var host = new HeadlessHost();
        var ps = Make(s => { s.EmissionRate = 30f; s.Lifetime = 0.5f; });
        host.Frames(30); // half a second: 15 born, none has lived 0.5 s yet
        // 30 per second for 0.5 s is 15; 14 is allowed because summed frame times may fall just
        // short of the last birth or just reach the first death.
        Assert.InRange(ps.ParticleCount, 14, 15);
        host.Frames(60); // steady state: rate × lifetime
        Assert.InRange(ps.ParticleCount, 14, 15);
        ps.Stop();
        // One frame more than the 0.5 s lifetime, so that even a particle born just before Stop
        // has run out.
        host.Frames(31);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emission_beyond_the_maximum_is_dropped()
    {
        using var host = new HeadlessHost();
        var ps = Make(s => s.MaxParticles = 50);
        ps.Emit(80);
        Assert.Equal(50, ps.ParticleCount);
        // Lowering the limit does not need a new system: the next Emit brings the 50 live
        // particles down to 20 and adds none beyond that.
        ps.Settings.MaxParticles = 20;
        ps.Emit(1);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Overrides_replace_the_templates_values_and_the_rest_come_from_it()
    {
        using var host = new HeadlessHost();
        var ps = Make(s => { s.StartColor = s.StartColor2 = Color.Red; s.StartSize = new FloatRange(2f, 2f); s.Lifetime = 3f; });
        ps.Transform.Position = new Vector3(1, 2, 3);
        // Only position, velocity, lifetime and seed are given here, so colour and size must come
        // from the settings. The plain Emit after it shows that the overrides do not stick: that
        // particle is born at the emitter with the 3 s lifetime.
        ps.Emit(new EmitParams { Position = new Vector3(9, 0, 0), Velocity = new Vector3(0, 1, 0), Lifetime = 0.25f, RandomSeed = 42 });
        ps.Emit(1);
        var p = ps.Particles[0];
        Assert.Equal(new Vector3(9, 0, 0), p.Position);
        Assert.Equal(0.25f, p.StartLifetime);
        Assert.Equal(42u, p.RandomSeed);
        Assert.Equal(Color.Red, p.StartColor);
        Assert.Equal(2f, p.StartSize);
        Assert.Equal(new Vector3(1, 2, 3), ps.Particles[1].Position);
        Assert.Equal(3f, ps.Particles[1].StartLifetime);
        // At 1 unit per second, 0.1 s raises the first particle by 0.1, and its 0.25 s lifetime
        // keeps it alive for the check.
        host.Frame(0.1f);
        Assert.Equal(0.1f, ps.Particles[0].Position.Y, 4);
    }

    [Fact]
    public void Live_particles_can_be_read_and_written_in_place()
    {
        using var host = new HeadlessHost();
        var ps = Make(s => s.Lifetime = 10f);
        ps.Emit(3);
        // The ref loop variable is essential: without it each velocity would be written to a copy
        // of the struct and lost.
        foreach (ref var p in ps.Particles) p.Velocity = new Vector3(0, 0, 2);
        ps.Particles[2].RemainingLifetime = 0.01f;
        // The third particle has 0.01 s left and dies in this step; the other two move 2 x 0.5 = 1
        // along z.
        host.Frame(0.5f);
        Assert.Equal(2, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(1f, p.Position.Z, 4));
        var copy = new Particle[8];
        // The return value is the number copied, 2, not the length of the array, 8. Writing back a
        // span of one then replaces the whole set, so the second particle goes.
        Assert.Equal(2, ps.GetParticles(copy));
        copy[0].Position = new Vector3(7, 7, 7);
        ps.SetParticles(copy.AsSpan(0, 1));
        Assert.Equal(1, ps.ParticleCount);
        Assert.Equal(new Vector3(7, 7, 7), ps.Particles[0].Position);
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        var ps = Make(s => { s.EmissionRate = 100f; s.StartSpeed = 5f; });
        host.Frames(10);
        var before = ps.Particles.ToArray();
        host.World.Clock.TimeScale = 0f;
        host.Frames(10);
        // Whole particles are compared, so neither age nor position may move, and the 100 per
        // second rate may add none either.
        Assert.Equal(before, ps.Particles.ToArray());
    }

    [Fact]
    public void Colour_and_size_fade_towards_the_end_values_over_a_life()
    {
        using var host = new HeadlessHost();
        var ps = Make(s => { s.EndColor = new Color(1, 1, 1, 0); s.EndSize = 3f; s.Lifetime = 2f; s.StartSize = 1f; });
        ps.Emit(1);
        host.Frame(1f);
        var p = ps.Particles[0];
        // After 1 s of a 2 s life the particle is half way: alpha goes from 1 to 0 and reads 0.5,
        // size goes from 1 to 3 and reads 2.
        Assert.Equal(0.5f, ps.CurrentColor(p).A, 3);
        Assert.Equal(2f, ps.CurrentSize(p), 3);
    }

    public static TheoryData<ParticleShape> AllShapes => new() { ParticleShape.Point, ParticleShape.Sphere, ParticleShape.Hemisphere, ParticleShape.Cone, ParticleShape.Box };

    [Theory, MemberData(nameof(AllShapes))]
    public void Shapes_place_and_aim_particles_from_the_emitters_pose(ParticleShape shape)
    {
        using var host = new HeadlessHost();
        var ps = Make(s => { s.Shape = shape; s.Radius = 1f; s.ConeAngle = 30f; s.BoxSize = new Vector3(2); s.StartSpeed = 1f; s.MaxParticles = 200; });
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            var local = p.Position - new Vector3(10, 0, 0);
            // The farthest birth place is a corner of the 2-unit box, at the square root of 3,
            // about 1.732, from its centre; 1.75 leaves room for rounding.
            Assert.True(local.Length() <= 1.75f, $"{shape}: born {local} from the emitter");
            Assert.Equal(1f, p.Velocity.Length(), 3);
            if (shape == ParticleShape.Hemisphere) Assert.True(p.Velocity.Y >= 0f);
            // The cone opens along +z with unit speed, so Z is the cosine of the angle off the
            // axis. The extra 0.01 degree absorbs rounding at the rim.
            if (shape == ParticleShape.Cone) Assert.True(p.Velocity.Z >= MathF.Cos(30.01f * MathF.PI / 180f));
        }
    }

    [Fact]
    public void A_thousand_live_particles_simulate_without_allocating()
    {
        using var host = new HeadlessHost();
        var ps = Make(s => { s.EmissionRate = 1000f; s.Lifetime = 1f; s.MaxParticles = 1000; s.Gravity = 1f; s.Drag = 0.1f; s.Shape = ParticleShape.Sphere; s.StartSpeed = 2f; });
        // Two seconds at a 1 s lifetime bring births and deaths into balance near 1000 before
        // measuring. The measured 60 frames then replace about the whole population once, covering
        // both.
        host.Frames(120);
        Assert.InRange(ps.ParticleCount, 950, 1000);
        Assert.Equal(0, Allocations.Fewest(() => host.Frames(60)));
    }
}
