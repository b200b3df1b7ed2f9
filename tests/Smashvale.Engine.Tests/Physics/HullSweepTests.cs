using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>
/// The wheel's closed-form sphere sweep against a static hull's faces, beside the physics library's general
/// sweep of the same sphere and hull: a mound with its foot sunk below the ground, as the arenas build them.
/// </summary>
public class HullSweepTests
{
    const float Reach = 2f;

    /// <summary>A mound: a square foot of half 3, a top of half 1 at height 1.2, the foot carried on a metre down.</summary>
    static readonly Vector3[] Mound =
    [
        new(-3, 0, -3), new(3, 0, -3), new(3, 0, 3), new(-3, 0, 3),
        new(-1, 1.2f, -1), new(1, 1.2f, -1), new(1, 1.2f, 1), new(-1, 1.2f, 1),
        new(-3, -1, -3), new(3, -1, -3), new(3, -1, 3), new(-3, -1, 3),
    ];

    public static TheoryData<string, Vector3, Vector3, Vector3, float> Cases() => new()
    {
        // name, mound Euler angles, sphere start, direction, radius
        { "top, straight down", Vector3.Zero, new(0.3f, 3f, 0.2f), -Vector3.UnitY, 0.4f },
        { "slope, straight down", Vector3.Zero, new(2f, 2.2f, 0.4f), -Vector3.UnitY, 0.4f },
        { "ridge between top and slope", Vector3.Zero, new(1.05f, 2.5f, 0f), -Vector3.UnitY, 0.4f },
        { "corner of the top", Vector3.Zero, new(1.1f, 2.5f, 1.1f), -Vector3.UnitY, 0.35f },
        { "slanting onto a slope", Vector3.Zero, new(-3.5f, 2f, 0.5f), new(0.6f, -0.8f, 0.1f), 0.4f },
        { "foot's edge from the side", Vector3.Zero, new(4f, 0.1f, 0.5f), -Vector3.UnitX, 0.3f },
        { "grazing past the foot", Vector3.Zero, new(3.45f, 2f, 0f), -Vector3.UnitY, 0.4f },
        { "overlapping at the start, centre outside", Vector3.Zero, new(0f, 1.5f, 0f), -Vector3.UnitY, 0.4f },
        { "moving away", Vector3.Zero, new(0f, 2f, 0f), Vector3.UnitY, 0.4f },
        { "out of reach", Vector3.Zero, new(0f, 4f, 0f), -Vector3.UnitY, 0.4f },
        { "turned mound, slope", new(5f, 30f, -8f), new(1.8f, 2.4f, -0.9f), -Vector3.UnitY, 0.4f },
        { "turned mound, ridge", new(0f, 45f, 0f), new(1.2f, 2.5f, 0.1f), -Vector3.UnitY, 0.35f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_face_sweep_agrees_with_the_general_sweep(string name, Vector3 euler, Vector3 origin, Vector3 direction, float radius)
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Mound");
        o.Transform.Rotation = Rotation.Euler(euler.X, euler.Y, euler.Z);
        var hull = o.AddComponent<ConvexHullCollider>(c => c.Points = Mound);
        f.Steps(1);
        var shape = (ColliderShape)hull.State!.Shapes[0];
        var d = Vector3.Normalize(direction);

        bool general = WheelGroundProbe.SweepConvex(shape, origin, d, Reach, radius, out float gt, out var gp, out var gn);
        bool closed = shape.Faces!.Sweep(shape, origin, d, Reach, radius, out bool inside, out float t, out var p, out var n);

        Assert.False(inside, name);
        Assert.True(general == closed, $"{name}: general sweep {(general ? "hits" : "misses")}, faces {(closed ? "hit" : "miss")}");
        if (!closed) return;
        Assert.True(MathF.Abs(t - gt) < 2e-3f, $"{name}: distance {t} against {gt}");
        Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f, $"{name}: normal {n} is not unit");
        // Where the sphere touches, the normal points from the point to its centre.
        var centre = origin + d * t;
        Assert.True(Vector3.Dot(n, Vector3.Normalize(centre - p)) > 0.999f, $"{name}: normal {n}");
        if (t > 0f)
        {
            // Overlapping at the start the general sweep's normal is only roughly the nearest face's: compare once moving.
            Assert.True(Vector3.Dot(n, gn) > 0.999f, $"{name}: normal {n} against {gn}");
            Assert.True(Vector3.Distance(p, gp) < 1e-2f, $"{name}: point {p} against {gp}");
        }
    }

    /// <summary>
    /// A car-like hull with too many points for faces (the general sweep serves it), turned on its body: its own box,
    /// turned with it, must let through every sweep that touches it, and turn away sweeps its world bounds let in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 40f, 0f)]
    [InlineData(25f, 70f, -35f)]
    [InlineData(180f, 15f, 90f)]
    public void A_turned_hulls_own_box_never_turns_away_a_sweep_that_touches_it(float ex, float ey, float ez)
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Car");
        o.Transform.Position = new Vector3(1f, 0.5f, -2f);
        o.Transform.Rotation = Rotation.Euler(ex, ey, ez);
        o.AddComponent<RigidBody>(b => { b.Mass = 1000f; b.IsKinematic = true; });
        // A long, low body: a ring of 16 points at each of three heights, off its object's centre.
        var points = new List<Vector3>();
        foreach (float y in new[] { -0.3f, 0.2f, 0.5f })
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.PI / 8f, w = y > 0.4f ? 0.6f : 0.9f;
                points.Add(new Vector3(w * MathF.Cos(a), y, 2.2f * MathF.Sin(a) + 0.3f));
            }
        var hull = o.AddComponent<ConvexHullCollider>(c => c.Points = [.. points]);
        f.Steps(1);
        var shape = (ColliderShape)hull.State!.Shapes[0];
        Assert.Null(shape.Faces);
        var bounds = shape.WorldBoundingBox;

        int touched = 0, turnedAway = 0;
        var rng = new Rng(7);
        for (int k = 0; k < 600; k++)
        {
            var origin = new Vector3(rng.Range(-2.5f, 4.5f), rng.Range(-1f, 3f), rng.Range(-5.5f, 1.5f));
            var d = Vector3.Normalize(new Vector3(rng.Range(-0.4f, 0.4f), -1f, rng.Range(-0.4f, 0.4f)));
            const float radius = 0.35f;
            bool touches = WheelGroundProbe.SweepConvex(shape, origin, d, Reach, radius, out _, out _, out _);
            bool passes = WheelGroundProbe.ReachesHullBox(shape, origin, d, Reach, radius);
            Assert.True(passes || !touches, $"sweep {k} from {origin} touches the hull but its box turned it away");
            if (touches) touched++;
            var end = origin + d * Reach;
            bool inWorldBounds = Vector3.Max(origin, end).X + radius > bounds.Min.X && Vector3.Min(origin, end).X - radius < bounds.Max.X
                && Vector3.Max(origin, end).Z + radius > bounds.Min.Z && Vector3.Min(origin, end).Z - radius < bounds.Max.Z;
            if (!passes && inWorldBounds) turnedAway++;
        }
        Assert.True(touched > 30, $"only {touched} sweeps touched the hull");
        if (ey != 0f) Assert.True(turnedAway > 0, "the turned box was no tighter than the world bounds");
    }

    [Fact]
    public void Flat_faces_become_one_fan_each_and_a_centre_inside_is_told_apart()
    {
        var cube = new Vector3[8];
        for (int i = 0; i < 8; i++) cube[i] = new Vector3((i & 1) * 2 - 1, (i >> 1 & 1) * 2 - 1, (i >> 2 & 1) * 2 - 1);
        // An inner point, as hull points may hold: it makes no face.
        var faces = HullFaces.Of([.. cube, Vector3.Zero])!;
        Assert.Equal(12, faces.Count);

        using var f = new PhysicsFixture();
        var o = new SceneObject("Block");
        var hull = o.AddComponent<ConvexHullCollider>(c => c.Points = cube);
        f.Steps(1);
        var shape = (ColliderShape)hull.State!.Shapes[0];
        Assert.False(shape.Faces!.Sweep(shape, new Vector3(0.2f, 0.5f, 0f), -Vector3.UnitY, Reach, 0.3f, out bool inside, out _, out _, out _));
        Assert.True(inside);
        Assert.Null(HullFaces.Of([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX + Vector3.UnitZ])); // flat: no volume
    }
}
