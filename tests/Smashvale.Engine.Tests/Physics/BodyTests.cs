/*
 * Exercises a rigid body through a small physics world that each test builds for itself and
 * disposes at its end. The tests share one pattern: place bodies, run a step so the simulation has
 * them, change something on the body, step again, then read velocity or pose back through the body
 * and its transform. Order matters, since forces, kinematic targets and edited transforms take
 * effect in a later step, while impulses, velocity changes and teleports are visible at once. A
 * step lasts 0.02 s, so 50 steps make one second, and the expected numbers are worked from that.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Gravity and angular damping are off, so a test's own push can be read straight from the
    /// velocity. The settings are made before the first step, so the body never starts to fall.
    /// </summary>
    static RigidBody Floating(PhysicsFixture f, Vector3 at, float mass = 2f)
    {
        var b = f.Box("Body", at, mass: mass);
        b.UseGravity = false;
        b.AngularDamping = 0f;
        return b;
    }

    [Theory]
    [InlineData(ForceKind.Force, 0.2f)]          // 20 N on 2 kg for one 0.02 s step
    [InlineData(ForceKind.Acceleration, 0.4f)]   // 20 m/s² for one step
    [InlineData(ForceKind.Impulse, 10f)]         // 20 N·s on 2 kg
    [InlineData(ForceKind.VelocityChange, 20f)]
    public void Forces_act_in_the_step_they_are_given_and_impulses_at_once(ForceKind kind, float expected)
    {
        using var f = new PhysicsFixture();
        var b = Floating(f, new Vector3(0, 10, 0));
        f.Steps(1);
        b.AddForce(new Vector3(20, 0, 0), kind);
        // Only the two instant kinds are checked before stepping; a force or acceleration has to
        // be multiplied by the step's length first, so it shows after the next step.
        if (kind is ForceKind.Impulse or ForceKind.VelocityChange) Assert.Equal(expected, b.Velocity.X, 3);
        f.Steps(1);
        Assert.Equal(expected, b.Velocity.X, 3);
        f.Steps(1);
        Assert.Equal(expected, b.Velocity.X, 3); // nothing carries over into later steps
    }

    [Fact]
    public void Gravity_damping_and_the_gravity_switch()
    {
        using var f = new PhysicsFixture();
        var b = f.Box("Body", new Vector3(0, 100, 0));
        f.Steps(50);
        // Fifty steps of 0.02 s make one second of fall, so about −9.81 m/s. The range lets up to
        // 1% be lost, as to slight damping, but only 0.1% be gained.
        Assert.InRange(b.Velocity.Y, -9.81f * 1.001f, -9.81f * 0.99f);
        b.UseGravity = false;
        // Replaces the whole velocity, fall speed included; with gravity already off, Y must then
        // stay at zero to the end.
        b.Velocity = new Vector3(10, 0, 0);
        b.LinearDamping = 1f;
        f.Seconds(1f);
        // Each step divides by (1 + 1 · 0.02): after 50 steps 10 / 1.02^50 = 3.72.
        Assert.InRange(b.Velocity.X, 3.6f, 3.85f);
        Assert.Equal(0f, b.Velocity.Y, 3);
    }

    [Fact]
    public void Explosion_force_falls_off_linearly_lifts_and_stops_at_its_radius()
    {
        using var f = new PhysicsFixture();
        var near = Floating(f, new Vector3(2.5f, 10, 0));
        var far = Floating(f, new Vector3(6.5f, 10, 0));
        var outside = Floating(f, new Vector3(11.5f, 10, 0));
        f.Steps(1);
        var centre = new Vector3(0, 10, 0);
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(100f, centre, 10f, 1f, ForceKind.Impulse);
        // Nearest points of the boxes are 2, 6 and 11 m away: strengths 0.8, 0.4 and 0.
        Assert.Equal(0f, outside.Velocity.Length());
        // Both boxes have the same mass, so it cancels out and the speeds compare as the strengths
        // do: 0.4 / 0.8 = 0.5.
        float ratio = far.Velocity.Length() / near.Velocity.Length();
        Assert.InRange(ratio, 0.49f, 0.51f);
        Assert.InRange(near.Velocity.Length(), 39f, 41f); // 100 × 0.8 / 2 kg
        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f, "pushed away and upward");
        Assert.True(near.Velocity.Y > far.Velocity.Y * 0.9f);
    }

    [Fact]
    public void Frozen_axes_stay_frozen_under_forces_and_contacts()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var b = f.Box("Body", new Vector3(0, 0.5f, 0));
        // Leaves Y as the only free motion, so one push can show both that the frozen axes hold
        // and that the free one still moves.
        b.Freeze = BodyFreeze.PositionX | BodyFreeze.PositionZ | BodyFreeze.Rotation;
        f.Steps(2);
        var start = b.Transform.Position;
        var rot = b.Transform.Rotation;
        for (int i = 0; i < 50; i++)
        {
            // Pushing at a corner of the box rather than its centre also gives a torque, so the
            // rotation freeze is tested too. The force is given again in each round because it
            // lasts for one step only.
            b.AddForceAtPosition(new Vector3(500, 300, -400), b.Transform.Position + new Vector3(0.5f, 0.5f, 0.5f));
            f.Steps(1);
        }
        var p = b.Transform.Position;
        Assert.Equal(start.X, p.X, 4);
        Assert.Equal(start.Z, p.Z, 4);
        Assert.True(p.Y > start.Y + 1f, "y is free");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows a turn of about half a degree.
        Assert.True(Quaternion.Dot(rot, b.Transform.Rotation) > 0.99999f);
        // Pins the numeric value of the combined flags: renumbering the enum fails here.
        Assert.Equal(10, (int)(BodyFreeze.PositionX | BodyFreeze.PositionZ));
    }

    [Fact]
    public void Maximum_angular_velocity_holds()
    {
        using var f = new PhysicsFixture();
        var b = Floating(f, new Vector3(0, 10, 0));
        b.MaxAngularVelocity = 3f;
        f.Steps(1);
        for (int i = 0; i < 20; i++)
        {
            // The torque is renewed every step, so the limit has to hold against a steady push and
            // not just once.
            b.AddTorque(new Vector3(0, 1000, 0));
            f.Steps(1);
            Assert.True(b.AngularVelocity.Length() <= 3.0001f, $"{b.AngularVelocity.Length()}");
        }
        Assert.InRange(b.AngularVelocity.Y, 2.99f, 3.0001f);
        // From +3 a change of −50 would give −47 rad/s; the limit must cut that to −3, keeping the
        // new direction. The body has turned only about Y, so its own Y axis is still the world's.
        b.AddRelativeTorque(new Vector3(0, -50, 0), ForceKind.VelocityChange);
        f.Steps(1);
        Assert.InRange(b.AngularVelocity.Y, -3.0001f, -2.99f);
    }

    [Fact]
    public void Centre_of_mass_follows_the_colliders_unless_set_and_mass_sets_inertia()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Hammer");
        o.Transform.Position = new Vector3(0, 10, 0);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 1, 1); c.Center = new Vector3(2, 0, 0); });
        o.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        var b = o.AddComponent<RigidBody>(r => r.Mass = 10f);
        f.Steps(1);
        // By volume the box counts 1 and the sphere about 0.0042, so the centre lies near 2 /
        // 1.0042 = 1.99.
        Assert.InRange(b.CenterOfMass.X, 1.98f, 2f); // the box outweighs the small sphere
        var inertia = b.InertiaTensor;
        // X is the axis to read: the two shapes lie apart along X, and that distance adds nothing
        // to the inertia about X.
        Assert.InRange(inertia.X, 1.5f, 1.8f); // ≈ 10/6 for the box about its own centre
        b.CenterOfMass = new Vector3(0, -1, 0);
        f.Steps(1);
        Assert.Equal(new Vector3(0, -1, 0), b.CenterOfMass);
        // The centre set by hand is local to the object: 10 − 1 = 9.
        Assert.InRange(b.WorldCenterOfMass.Y, 8.99f, 9.01f);
        b.Mass = 20f;
        f.Steps(1);
        // The mass doubles while the shapes stay the same, so the inertia must be worked out
        // afresh; a factor of 1.5 is enough to prove it.
        Assert.True(b.InertiaTensor.X > inertia.X * 1.5f);
    }

    [Fact]
    public void Spheres_capsules_and_hulls_rest_on_the_ground_at_their_sizes()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var s = new SceneObject("S"); s.Transform.Position = new Vector3(-3, 1, 0);
        s.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        s.AddComponent<RigidBody>();
        var c1 = new SceneObject("C"); c1.Transform.Position = new Vector3(0, 2, 0);
        // Direction 2 lays the long axis level, so the centre comes to rest one radius up, at 0.3;
        // standing on end it would rest at 1.
        c1.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2f; c.Direction = 2; });
        c1.AddComponent<RigidBody>();
        var h = new SceneObject("H"); h.Transform.Position = new Vector3(3, 1, 0);
        h.AddComponent<ConvexHullCollider>(c => c.Points =
            [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0, 0.7f, 0)]);
        h.AddComponent<RigidBody>();
        f.Seconds(3f);
        Assert.InRange(s.Transform.Position.Y, 0.23f, 0.27f);
        Assert.InRange(c1.Transform.Position.Y, 0.28f, 0.32f); // lies on its side
        Assert.InRange(h.Transform.Position.Y, -0.02f, 0.02f); // the hull's base is its origin
        Assert.InRange(h.Transform.Up.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void A_kinematic_body_moves_to_its_targets_pushes_others_and_raises_contacts()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box("Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
        pusher.IsKinematic = true;
        var log = pusher.Owner.AddComponent<ContactLog>();
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0));
        f.Steps(2);
        for (int i = 1; i <= 50; i++)
        {
            // A tenth of a metre per 0.02 s step is 5 m/s. The last target is x = −3 + 5 = 2,
            // which puts the leading face at 2.5 and a crate still touching it at about 3.
            pusher.MovePosition(new Vector3(-3 + i * 0.1f, 0.5f, 0));
            f.Steps(1);
        }
        Assert.InRange(pusher.Transform.Position.X, 1.99f, 2.01f);
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position.X}");
        Assert.True(log.Count("begin") >= 1);
        Assert.Same(crate.Owner, log.First("begin").OtherObject);
        Assert.InRange(log.First("begin").RelativeVelocity.X, -5.5f, -4.5f); // the crate comes at it at −5 m/s

        pusher.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        f.Steps(1);
        // 0.5 rad is 28.65 degrees.
        Assert.InRange(pusher.Transform.EulerAngles.Y, 28.4f, 28.9f);
    }

    [Fact]
    public void Teleports_sleep_and_wake()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var b = f.Box("Body", new Vector3(0, 0.5f, 0));
        f.Seconds(2f);
        // Two seconds at rest must be enough for the body to fall asleep by itself; what follows
        // depends on starting from a sleeping body.
        Assert.True(b.IsSleeping);
        // Writing the transform of a sleeping body must move the body as well, not be overwritten
        // by its old pose in the next step.
        b.Transform.Position = new Vector3(5, 3, 0);
        f.Steps(1);
        Assert.InRange(b.Transform.Position.X, 4.99f, 5.01f);
        b.WakeUp();
        // The fall from 3 to the resting height of 0.5 takes about 0.71 s, so one second covers
        // the landing.
        f.Seconds(1f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
        b.Teleport(new Vector3(-5, 0.5f, 0), Quaternion.Identity);
        // Read with no step between: a teleport sets the transform at once.
        Assert.Equal(new Vector3(-5, 0.5f, 0), b.Transform.Position);
        b.Sleep();
        f.Steps(2);
        Assert.True(b.IsSleeping);
        // No call to wake the body here: the force itself must do it, and still lift the body off
        // the ground.
        b.AddForce(new Vector3(0, 2000, 0));
        f.Steps(2);
        Assert.False(b.IsSleeping);
        Assert.True(b.Transform.Position.Y > 0.55f);
    }
    [Fact]
    public void A_frozen_body_moved_by_its_transform_is_met_where_it_is_and_keeps_the_transform_as_set()
    {
        using var f = new PhysicsFixture();
        var bar = f.Box("Bar", new Vector3(0, 5, 0), new Vector3(4, 1, 1));
        bar.UseGravity = false;
        bar.Freeze = BodyFreeze.All;
        f.Steps(1);
        // Casts 10 m straight down. From a height of 8 it reaches the bar, whose top is at 5.5, so
        // the answer tells where the physics library holds the bar, whatever the transform says.
        bool Hit(Vector3 from) => f.Physics.Queries.Raycast(from, -Vector3.UnitY, out _, 10f);

        // Turned in place, its position unchanged: the library is told of the turn too.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        bar.Transform.Rotation = turned;
        f.Steps(1);
        // The bar is 4 long and 1 wide. After the quarter turn it reaches 2 along Z but only 0.5
        // along X, so 1.8 hits on Z and misses on X; the unturned bar would answer the other way
        // round.
        Assert.True(Hit(new Vector3(0, 8, 1.8f)));
        Assert.False(Hit(new Vector3(1.8f, 8, 0)));

        // Moved along a path each step: the step holds it there and does not write a rounded copy back.
        for (int i = 1; i <= 5; i++)
        {
            var at = new Vector3(0.1f * i, 5f, 0.3f * i);
            bar.Transform.SetPositionAndRotation(at, turned);
            // Taken after the test's own write, so any further write by the step would change it,
            // even one that stored an equal pose.
            int version = bar.Transform.Version;
            f.Steps(1);
            Assert.Equal(version, bar.Transform.Version);
            Assert.Equal(at, bar.Transform.Position);
        }
        // The last pose is (0.5, 5, 1.5); the ray comes down 1.8 further along Z, near the bar's
        // end, where no earlier pose but the last ones reached.
        Assert.True(Hit(new Vector3(0.5f, 8, 1.5f + 1.8f)));
    }
}
