/*
 * Compares two ways of sweeping a wheel's sphere against a box: SweepPlacedBox, the closed form,
 * and SweepConvex, the general sweep that serves as the reference. Cases supplies the geometry,
 * and the theory builds each box in a fixture, steps once, takes the placed shape from the
 * collider's state and hands that same shape to both sweeps. Hit or miss is compared first, since
 * distance, point and normal are checked only after a hit. The last test stands apart, with fixed
 * expected values for a sphere whose centre is inside the box.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>
/// The wheel's closed-form sphere sweep against a box, beside the physics library's general sweep of the same
/// sphere and box: faces, edges, corners, grazing misses, starting inside, and turned boxes.
/// </summary>
public class WheelSweepTests
{
    /// <summary>
    /// Length of each sweep in metres. It decides the "out of reach" case: from y = 4 down to a top
    /// face at 0.5, a sphere of radius 0.4 would have to travel 3.1.
    /// </summary>
    const float Reach = 2f;

    /// <summary>
    /// The 4 by 1 by 4 box has its faces at x = ±2, y = ±0.5 and z = ±2. Straight down from y = 2
    /// with radius 0.4 the sphere touches after 2 - 0.5 - 0.4 = 1.1. The grazing pair starts 0.39
    /// and 0.41 beyond the edge, just either side of the radius. Directions need not be unit
    /// length, as the test normalises them.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, float> Cases() => new()
    {
        // name, box centre, box Euler angles, box size, sphere start, direction, radius
        { "top face, straight down", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(0.3f, 2f, 0.2f), -Vector3.UnitY, 0.4f },
        { "top face, slanting", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(-0.5f, 2f, 0.4f), new(0.3f, -1f, 0.2f), 0.4f },
        { "side face, level", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(3.5f, 0.1f, 0.3f), -Vector3.UnitX, 0.3f },
        { "edge", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(2.2f, 2f, 0.5f), -Vector3.UnitY, 0.4f },
        { "corner", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(2.2f, 2f, 2.25f), -Vector3.UnitY, 0.4f },
        { "corner, slanting in", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(2.9f, 1.9f, 2.7f), new(-0.5f, -0.6f, -0.4f), 0.4f },
        { "grazing just inside the edge", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(2.39f, 2f, 0f), -Vector3.UnitY, 0.4f },
        { "grazing just past the edge", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(2.41f, 2f, 0f), -Vector3.UnitY, 0.4f },
        { "overlapping at the start, centre outside", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(0f, 0.8f, 0f), -Vector3.UnitY, 0.4f },
        { "moving away", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(0f, 1.5f, 0f), Vector3.UnitY, 0.4f },
        { "passing beside", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(3f, 0f, -3f), Vector3.UnitZ, 0.4f },
        { "out of reach", Vector3.Zero, Vector3.Zero, new(4, 1, 4), new(0f, 4f, 0f), -Vector3.UnitY, 0.4f },
        { "turned box, face", new(1f, -0.5f, 2f), new(10f, 30f, 20f), new(5, 1, 3), new(1.2f, 2f, 2.1f), -Vector3.UnitY, 0.45f },
        { "turned box, ridge", Vector3.Zero, new(0f, 0f, 45f), new(1, 1, 6), new(0.05f, 2f, 0.3f), -Vector3.UnitY, 0.35f },
        { "turned box, far corner", new(0f, 0f, 5f), new(35f, 45f, 0f), new(2, 2, 2), new(0.2f, 2.3f, 5.1f), -Vector3.UnitY, 0.3f },
        { "large thin ground, off centre", new(0f, -0.5f, 0f), Vector3.Zero, new(120, 1, 120), new(57f, 0.9f, -41f), -Vector3.UnitY, 0.35f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_closed_form_box_sweep_agrees_with_the_general_sweep(string name, Vector3 at, Vector3 euler, Vector3 size, Vector3 origin, Vector3 direction, float radius)
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Box");
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(euler.X, euler.Y, euler.Z);
        var box = o.AddComponent<BoxCollider>(c => c.Size = size);
        f.Steps(1);
        var shape = (ColliderShape)box.State!.Shapes[0];
        // With a unit direction, t is a distance in metres and can be compared with the reach and
        // the radius.
        var d = Vector3.Normalize(direction);

        // The general sweep's normal is dropped; the closed form's normal is checked against the
        // geometry of the touch instead.
        bool general = WheelGroundProbe.SweepConvex(shape, origin, d, Reach, radius, out float gt, out var gp, out _);
        bool closed = WheelGroundProbe.SweepPlacedBox(shape, (Jitter2.Collision.Shapes.BoxShape)shape.OriginalShape, origin, d, Reach, radius, out float t, out var p, out var n);

        Assert.True(general == closed, $"{name}: general sweep {(general ? "hits" : "misses")}, closed form {(closed ? "hits" : "misses")}");
        if (!closed) return;
        Assert.True(MathF.Abs(t - gt) < 2e-3f, $"{name}: distance {t} against {gt}");
        Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f, $"{name}: normal {n} is not unit");
        // Where the sphere touches, the point lies on it, and the normal points from the point to its centre.
        var centre = origin + d * t;
        // At t = 0 the sphere may already overlap the box, so its centre can be nearer than one
        // radius. In the overlapping case the centre starts 0.3 above the face with a radius of
        // 0.4.
        Assert.True(MathF.Abs(Vector3.Distance(centre, p) - radius) < 2e-3f || t == 0f, $"{name}: point {p} is not on the sphere");
        if (t > 0f)
        {
            Assert.True(Vector3.Distance(p, gp) < 1e-2f, $"{name}: point {p} against {gp}");
            Assert.True(Vector3.Dot(n, Vector3.Normalize(centre - p)) > 0.999f, $"{name}: normal {n}");
        }
    }

    [Fact]
    public void A_wheel_sunk_into_a_box_is_pushed_out_through_the_nearest_face()
    {
        using var f = new PhysicsFixture();
        var box = f.Ground(top: 0f, size: 50f);
        f.Steps(1);
        var shape = (ColliderShape)box.State!.Shapes[0];
        // Centre 0.1 below the top face of a one-metre slab, a wheel driven into a kerb: out through the top, at distance 0.
        Assert.True(WheelGroundProbe.SweepPlacedBox(shape, (Jitter2.Collision.Shapes.BoxShape)shape.OriginalShape,
            new Vector3(3f, -0.1f, 4f), -Vector3.UnitY, Reach, 0.35f, out float t, out var p, out var n));
        // Distance and normal are compared without tolerance. The top face is 0.1 away, while the
        // bottom of the slab is 0.9 away and its sides are much farther.
        Assert.Equal(0f, t);
        Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(0f, p.Y, 4);
    }
}
