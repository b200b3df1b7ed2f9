/*
 * Checks what contact reports say when bodies meet, stay together and part. Each test adds a log
 * component to the objects it watches, lets the simulation run, then reads the recorded "begin",
 * "stay" and "end" events. A report is told from its listener's side: normals and impulse point
 * into the listener's body, and the relative velocity is the other's as seen from it. Two
 * listeners of one pair therefore hold mirrored values.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_box_dropped_on_the_ground_reports_points_on_the_surface_and_normals_into_each_body()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.Owner.AddComponent<ContactLog>();
        var box = f.Box("Box", new Vector3(0, 1.5f, 0));
        var log = box.Owner.AddComponent<ContactLog>();
        f.Seconds(2f);

        // Exactly one begin in two seconds: the landing must not break into several touches.
        Assert.Equal(1, log.Count("begin"));
        var c = log.First("begin");
        Assert.Same(ground, c.OtherCollider);
        Assert.Same(ground.Owner, c.OtherObject);
        Assert.Same(ground.Owner, c.OtherRoot);
        Assert.True(c.PointCount >= 1);
        foreach (var p in c.Points)
        {
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            // The box reaches 0.5 to each side of its centre; the rest is slack.
            Assert.InRange(MathF.Abs(p.Point.X), 0f, 0.55f);
            Assert.True(Vector3.Dot(p.Normal, Vector3.UnitY) > 0.99f, $"normal {p.Normal}");
        }
        // Dropped from 1 m above resting height: about sqrt(2 g h) = 4.4 m/s, the ground coming up at it.
        Assert.InRange(c.RelativeVelocity.Y, 3.9f, 4.8f);
        Assert.True(c.Impulse.Y > 0f);

        // The same touch as the ground hears it: the normal now points down, and the box comes at
        // it from above.
        var g = groundLog.First("begin");
        Assert.Same(box.Owner, g.OtherObject);
        Assert.True(Vector3.Dot(g.Normal, -Vector3.UnitY) > 0.99f);
        Assert.InRange(g.RelativeVelocity.Y, -4.8f, -3.9f);
        Assert.True(log.Count("stay") > 0);
        Assert.Equal(0, log.Count("end"));
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Two_boxes_meeting_head_on_at_ten_metres_a_second_each_read_twenty_and_normals_point_apart()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", new Vector3(-3, 5, 0));
        var b = f.Box("B", new Vector3(3, 5, 0));
        a.UseGravity = b.UseGravity = false;
        var la = a.Owner.AddComponent<ContactLog>();
        var lb = b.Owner.AddComponent<ContactLog>();
        f.Steps(1);
        // The facing sides are 5 m apart and close at 20 m/s, so they meet after 0.25 s, halfway
        // through the run.
        a.Velocity = new Vector3(10, 0, 0);
        b.Velocity = new Vector3(-10, 0, 0);
        f.Seconds(0.5f);

        var ca = la.First("begin");
        var cb = lb.First("begin");
        Assert.InRange(ca.RelativeVelocity.Length(), 19f, 21f);
        Assert.True(ca.RelativeVelocity.X < 0f, "B comes at A from +x");
        // Compared without tolerance: both sides must come from one measured velocity, negated for
        // the second listener.
        Assert.Equal(-ca.RelativeVelocity, cb.RelativeVelocity);
        foreach (var p in ca.Points)
        {
            Assert.True(p.Normal.X < -0.99f, $"normal into A {p.Normal}");
            Assert.InRange(p.Point.X, -0.2f, 0.2f);
            Assert.InRange(p.Point.Y, 4.4f, 5.6f);
        }
        Assert.True(cb.Normal.X > 0.99f);
        Assert.Same(b.Owner, ca.OtherObject);
        Assert.Same(b, ca.OtherBody);
        Assert.Same(a, ca.Body);
        Assert.True(ca.Impulse.X < 0f && cb.Impulse.X > 0f);
    }

    [Fact]
    public void A_fast_body_with_continuous_collision_stops_at_a_thin_wall()
    {
        using var f = new PhysicsFixture();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 5, 10);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 10, 0.1f));
        var shell = new SceneObject("Shell");
        shell.Transform.Position = new Vector3(0, 5, 0);
        shell.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        var body = shell.AddComponent<RigidBody>(b => { b.UseGravity = false; b.ContinuousCollision = true; });
        var log = shell.AddComponent<ContactLog>();
        f.Steps(1);
        // Starting at 0 the sphere would stand near 9 and then 12, touching the wall at neither,
        // so checking only the end of each step would let it through.
        body.Velocity = new Vector3(0, 0, 150f); // 3 m per step, thirty times the wall's thickness
        f.Seconds(0.3f);
        Assert.True(shell.Transform.Position.Z < 10f, $"at {shell.Transform.Position.Z}");
        // The position alone could pass for a body that never got there; the begin event proves it
        // met the wall.
        Assert.Equal(1, log.Count("begin"));
    }

    [Fact]
    public void Boxes_that_part_raise_end_once_and_contacts_reach_the_root_with_the_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The collider sits on a child; the body and the listener on the root.
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 0.6f, 0);
        var child = new SceneObject("Body/Collider");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<BoxCollider>();
        var body = root.AddComponent<RigidBody>();
        var log = root.AddComponent<ContactLog>();
        f.Seconds(1f);
        Assert.Equal(1, log.Count("begin"));
        // At 8 m/s the body is still about 2 m up after 0.3 s, so it cannot land again within the
        // run and a single end is expected.
        body.Velocity = new Vector3(0, 8, 0);
        f.Seconds(0.3f);
        Assert.Equal(1, log.Count("end"));
        Assert.Equal("Ground", log.Contacts.Last(c => c.kind == "end").contact.OtherObject.Name);
    }
}
