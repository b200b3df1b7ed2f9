/*
 * Spawns cars in a simulated `CarRig` and checks how they recover, how they are wrecked and what
 * their first steps set up. Each test builds its own rig, creates the fake match or particles it
 * needs before the car, then steps time and reads the car's fields back. Recovery covers a car
 * lying on its roof and one fallen below a height limit, which a match can change. The wreck test
 * goes on past the destruction, because the hulk stays in the simulation until its object is
 * removed.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

public class ResetAndWreckTests
{
    sealed class TestDriver : Component, IPlayerCarDriver { }
    sealed class TestAI : Component, ICarDriver { }

    [Fact]
    public void A_car_on_its_roof_for_more_than_3_seconds_is_put_back_on_its_wheels()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(at: new Vector3(0f, 2.5f, 0f));
        // Yaw 30 comes with the 180 roll so that the later check can tell a reset that keeps the
        // heading from one that also clears the yaw.
        car.Transform.Rotation = Rotation.Euler(0f, 30f, 180f);
        float upsideDownSince = rig.Time;
        rig.Run(1.5f);
        Assert.True(car.Transform.Up.Y < -0.8f, $"it lands on its roof: {car.Transform.Up} {car.Transform.Position}");
        Assert.True(rig.RunUntil(() => car.Transform.Up.Y > 0.99f, 5f));
        Assert.InRange(rig.Time - upsideDownSince, 3f, 3.6f);   // the count pauses while it falls faster than 5 km/h
        Assert.Equal(0f, car.resetTime);
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 3f);
        rig.Run(1.5f);
        Assert.True(car.FrontLeftWheelCollider!.isGrounded && car.RearRightWheelCollider!.isGrounded);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: a roll of 60 is out and 61 in, 299 in and 300 out,
    /// a speed of 4.9 in and 5 out.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, false)]
    [InlineData(300f, 0f, false)]
    [InlineData(61f, 0f, true)]
    [InlineData(90f, 0f, true)]
    [InlineData(180f, 0f, true)]
    [InlineData(299f, 0f, true)]
    [InlineData(90f, 5f, false)]
    [InlineData(90f, 4.9f, true)]
    public void Only_a_slow_car_rolled_strictly_between_60_and_300_degrees_counts_as_overturned(float roll, float speed, bool counts)
    {
        using var rig = new CarRig();
        var car = rig.Spawn();
        rig.Run(0.1f);
        car.Transform.Rotation = Rotation.Euler(0f, 0f, roll);
        car.speed = speed;
        // Called directly, with no simulation step after roll and speed are set, so physics cannot
        // change them first. Each call adds one 0.02 s step while the car counts as overturned, so
        // two calls give 0.04; otherwise the count stays at 0.
        car.ResetCar();
        car.ResetCar();
        Assert.Equal(counts ? 0.04f : 0f, car.resetTime, 4);
    }

    [Fact]
    public void A_demolition_car_that_falls_below_the_reset_height_is_put_back_at_the_first_spawn_point_at_rest()
    {
        using var rig = new CarRig();
        var spawn = new SceneObject("Spawn0").Transform;
        spawn.SetPositionAndRotation(new Vector3(10f, 1f, 5f), Rotation.Euler(0f, 90f, 0f));
        FakeMatch.Create(height: -20f, spawnPoint: spawn);
        // Starts 10 m above the reset height of -20, so it has to fall through the limit before
        // anything moves it.
        var car = rig.Spawn(at: new Vector3(300f, -10f, 0f));
        // A count already under way, so that the 0 expected afterwards shows it was cleared, not
        // merely never raised.
        car.resetTime = 1f;
        Assert.True(rig.RunUntil(() => car.Transform.Position.Y > 0f, 5f));
        // Exact equality holds because `RunUntil` stops as soon as the car is back above 0. The
        // later two-second run lets it drop from 1 m onto its wheels.
        Assert.Equal(new Vector3(10f, 1f, 5f), car.Transform.Position);
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 1f);
        Assert.True(car.rigid.Velocity.Length() < 0.5f);
        Assert.Equal(0f, car.resetTime);
        rig.Run(2f);
        Assert.True(car.Transform.Up.Y > 0.99f && car.Transform.Position.Y < 0.5f, "it settles on its wheels at the spawn point");
    }

    [Fact]
    public void A_racer_below_the_reset_height_is_respawned_by_the_race_and_without_a_match_the_floor_is_minus_100()
    {
        // The first rig is disposed before the second is built, and the second case creates no
        // match, so the default floor applies there. At -50 the car is still above it and just
        // keeps falling.
        using (var rig = new CarRig())
        {
            var match = FakeMatch.Create(height: -5f, race: true);
            var car = rig.Spawn(at: new Vector3(0f, -6f, 0f));
            rig.Run(0.1f);
            Assert.Contains(car, match.respawned);
        }
        using (var rig = new CarRig())
        {
            var car = rig.Spawn(at: new Vector3(0f, -50f, 0f));
            rig.Run(0.1f);
            Assert.True(car.Transform.Position.Y < -50f, "above the default floor nothing happens");
        }
    }

    [Fact]
    public void The_wreck_happens_once_reports_once_and_leaves_a_hulk_that_still_measures_its_speed()
    {
        using var rig = new CarRig();
        var match = FakeMatch.Create();
        var particles = FakeParticles.Create();
        var car = rig.Spawn();
        car.Owner.AddComponent<TestDriver>();
        car.Owner.AddComponent<TestAI>();
        rig.Run(2.5f);
        int wheelEmitters = particles.emitters.Count;
        Assert.Equal(4, wheelEmitters);
        // With this, `Destroy` runs three times, once nested inside the report. The wrecked state
        // must therefore be set before the match is told, or the nested call would report again.
        match.onKnockOut = () => car.Destroy();   // a second call from inside the report changes nothing

        car.Destroy();
        car.Destroy();

        Assert.Single(match.knockOuts);
        Assert.True(match.knockOuts[0].player);
        Assert.True(car.destroyed);
        Assert.False(car.canControl);
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
        Assert.Null(car.GetComponent<ICarDriver>());
        Assert.All(AllObjects(car.Owner), o => Assert.Equal(PhysicsLayers.Destroyed, o.Layer));
        Assert.Equal("Wreck", car.Transform.Find("Body/Collider")!.Owner.GetComponent<Collider>()!.Material!.Name);
        Assert.False(VCK_CarControllerV3.Has(car.FrontLeftWheelCollider));
        // The four wheel emitters are gone and two new ones have taken their place; the first
        // follows the smoke spawn point, the second carries the body's velocity.
        Assert.Equal(2, particles.emitters.Count);
        Assert.Equal([3, 4], particles.emitters.Select(e => e.psId));

        // 10 m/s is 36 km/h; the range leaves room for what the hulk loses in a single step.
        car.rigid.Velocity = new Vector3(0f, 0f, 10f);
        rig.Run(0.02f);
        Assert.InRange(car.speed, 30f, 36.1f);
        Assert.Equal(car.smokeParticleSpawn!.Position, particles.emitters[0].pos);
        Assert.Equal(car.rigid.Velocity, particles.emitters[1].vel);

        rig.World.Destroy(car.Owner);
        rig.Run(0.02f);
        Assert.Empty(particles.emitters);
    }

    [Fact]
    public void The_player_car_sounds_at_full_volume_and_the_steer_helper_first_makes_its_two_markers()
    {
        using var rig = new CarRig();
        var player = rig.Spawn();
        player.Owner.AddComponent<TestDriver>();
        var other = rig.Spawn(at: new Vector3(6f, 0f, 0f));
        Assert.Null(player.steeringDirection);
        // One step makes one marker: the steering marker now, the velocity marker on the next.
        // Code that needs both must run at least two steps first.
        rig.Run(0.02f);
        Assert.Equal("Steering Direction", player.steeringDirection!.Owner.Name);
        Assert.Null(player.velocityDirection);
        rig.Run(0.02f);
        Assert.Equal("Velocity Direction", player.velocityDirection!.Owner.Name);
        Assert.Same(player.Transform, player.velocityDirection.Parent);
        Assert.Equal(new Vector3(-1f, 2f, 0f), player.velocityDirection.LocalPosition);
        Assert.True(player.isPlayer);
        Assert.Equal(1f, player.volumeMultiplier);
        Assert.False(other.isPlayer);
        Assert.Equal(0.6f, other.volumeMultiplier);
    }

    /// <summary>
    /// Walks the tree depth first and yields the root itself too, so the layer check covers the
    /// car's own object as well as its descendants.
    /// </summary>
    static IEnumerable<SceneObject> AllObjects(SceneObject root)
    {
        yield return root;
        foreach (var c in root.Transform.Children)
            foreach (var o in AllObjects(c.Owner)) yield return o;
    }
}
