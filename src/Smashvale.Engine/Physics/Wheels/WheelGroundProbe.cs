using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Finds the ground under a wheel by sweeping a sphere of the wheel's radius down its suspension:
/// triangles, boxes and the faces of static hulls (ramps, mounds) in closed form, other shapes (car hulls) with Jitter's sweep once the
/// sphere is seen to reach their bounds. Ground steeper than about 70° (walls beside the wheel),
/// triggers, the wheel's own body and layers the wheel does not meet are ignored.
/// <para>
/// What may lie under a car is gathered once per body per step from two sets: the level's static shapes
/// near the car, kept per body and queried again only when the car leaves the margin they cover or the
/// level changes; and the shapes of every body (and of static colliders that move), listed once a step in
/// order along x. Where two shapes
/// meet a wheel at the same distance (a shared triangle edge) the lower stable key wins, so the ground
/// found never depends on the order either set lists its shapes in.
/// </para>
/// </summary>
internal sealed class WheelGroundProbe(PhysicsWorld world)
{
    const float MinGroundCos = 0.34f;
    /// <summary>How far beyond a car's wheel sweeps its level shapes are gathered (m): a car at speed re-gathers every few steps.</summary>
    internal const float StaticMargin = 1.5f;
    /// <summary>What the pre-tests of the physics library's general sweep allow beyond the exact reach (m): more than its own tolerance.</summary>
    const float GeneralSweepSlack = 1e-3f;

    // Sized for the densest stretch of a level and a full grid, so no list grows in the middle of a race.
    readonly List<IDynamicTreeProxy> found = new(256);
    /// <summary>Every body's shapes this step, in the bodies' order; <see cref="byLowX"/> lists them along x.</summary>
    readonly List<GroundShape> moving = new(128);
    float[] lowX = new float[128];
    int[] byLowX = new int[128];
    float movingWidest;
    /// <summary>The current body's candidates, with their bounds kept beside them for the per-wheel test.</summary>
    readonly List<Near> near = new(64);
    LevelGroundCache? level;

    /// <summary>A candidate: its bounds and where it is kept (0 and up in the body's level shapes, below 0 among the bodies' shapes).</summary>
    readonly struct Near(in JBoundingBox bounds, int index)
    {
        public readonly JBoundingBox Bounds = bounds;
        public readonly int Index = index;
    }

    public struct Result
    {
        public float Distance;
        public Vector3 Point, Normal;
        public Collider Collider;
    }

    /// <summary>Lists the shapes of every body for this step's wheels (bodies move between steps).</summary>
    public void BeginStep()
    {
        moving.Clear();
        movingWidest = 0f;
        AddMoving(world.Hosts);
        AddMoving(world.MovedStatics);
        int n = moving.Count;
        if (lowX.Length < n)
        {
            lowX = new float[Math.Max(n, lowX.Length * 2)];
            byLowX = new int[lowX.Length];
        }
        for (int i = 0; i < n; i++) { lowX[i] = moving[i].Bounds.Min.X; byLowX[i] = i; }
        lowX.AsSpan(0, n).Sort(byLowX.AsSpan(0, n));
    }

    void AddMoving(IReadOnlyList<BodyHost> hosts)
    {
        for (int h = 0; h < hosts.Count; h++)
        {
            var colliders = hosts[h].Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var s = colliders[c].State;
                if (s == null || !s.Registered || colliders[c].IsTrigger) continue;
                for (int i = 0; i < s.Shapes.Count; i++)
                {
                    if (!GroundShape.TryMake(s.Shapes[i], out var g)) continue;
                    moving.Add(g);
                    movingWidest = MathF.Max(movingWidest, g.Bounds.Max.X - g.Bounds.Min.X);
                }
            }
        }
    }

    /// <summary>
    /// Gathers, once per body, what may lie under any of its wheels (<paramref name="around"/> holds all
    /// their sweeps); the body's own colliders are left out.
    /// </summary>
    public void Gather(in JBoundingBox around, BodyHost own)
    {
        near.Clear();
        level = own.LevelGround ??= new LevelGroundCache();
        if (level.Version != world.StaticVersion || !Contains(in level.Reach, in around)) Refill(level, in around);
        var shapes = CollectionsMarshal.AsSpan(level.Shapes);
        for (int i = 0; i < shapes.Length; i++)
            if (!JBoundingBox.Disjoint(in shapes[i].Bounds, in around)) near.Add(new Near(in shapes[i].Bounds, i));

        var all = CollectionsMarshal.AsSpan(moving);
        int n = all.Length;
        for (int k = LowerBound(lowX.AsSpan(0, n), around.Min.X - movingWidest); k < n && lowX[k] <= around.Max.X; k++)
        {
            int i = byLowX[k];
            ref readonly var g = ref all[i];
            if (g.Host != own && !JBoundingBox.Disjoint(in g.Bounds, in around)) near.Add(new Near(in g.Bounds, ~i));
        }
    }

    /// <summary>The level's shapes within <see cref="StaticMargin"/> of <paramref name="around"/>, from the physics library's tree.</summary>
    void Refill(LevelGroundCache level, in JBoundingBox around)
    {
        var m = new JVector(StaticMargin);
        level.Reach = new JBoundingBox(around.Min - m, around.Max + m);
        level.Version = world.StaticVersion;
        level.Shapes.Clear();
        found.Clear();
        world.Jitter.DynamicTree.Query(found, in level.Reach);
        foreach (var proxy in found)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape link) continue;
            var s = link.Collider.State;
            if (s?.Host is not { IsStatic: true, MovedStatic: false } || link.Collider.IsTrigger || !s.Registered) continue;
            if (GroundShape.TryMake(shape, out var g)) level.Shapes.Add(g);
        }
        found.Clear();
    }

    static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>The first place in the sorted <paramref name="xs"/> whose value is at least <paramref name="x"/>.</summary>
    static int LowerBound(ReadOnlySpan<float> xs, float x)
    {
        int lo = 0, hi = xs.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (xs[mid] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The box a wheel's sweep passes through.</summary>
    public static JBoundingBox SweepBox(Vector3 origin, Vector3 down, float length, float radius)
    {
        var end = origin + down * length;
        var r = new Vector3(radius);
        return new JBoundingBox((Vector3.Min(origin, end) - r).ToJ(), (Vector3.Max(origin, end) + r).ToJ());
    }

    /// <summary>The nearest ground among the gathered candidates within the suspension's reach.</summary>
    public bool Probe(Vector3 origin, Vector3 down, float length, float radius, int layer, out Result best)
    {
        best = default;
        best.Distance = float.MaxValue;
        var bestKey = GroundKey.Last;
        var box = SweepBox(origin, down, length, radius);
        var up = -down;
        var levelShapes = CollectionsMarshal.AsSpan(level!.Shapes);
        var movingShapes = CollectionsMarshal.AsSpan(moving);
        foreach (ref readonly var candidate in CollectionsMarshal.AsSpan(near))
        {
            if (JBoundingBox.Disjoint(in candidate.Bounds, in box)) continue;
            ref readonly var g = ref candidate.Index >= 0 ? ref levelShapes[candidate.Index] : ref movingShapes[~candidate.Index];
            var c = g.Collider;
            if (!world.Matrix.Collides(layer, c.Owner.Layer)) continue;
            float t; Vector3 point, normal;
            // Closed-form sweeps need not look past the nearest ground found so far (a tie still counts).
            float reach = MathF.Min(length, best.Distance);
            switch (g.Kind)
            {
                case GroundKind.Triangle:
                    if (!SphereSweep.Triangle(origin, down, radius, reach, g.A, g.B, g.C, g.N, out t, out point, out normal)) continue;
                    break;
                case GroundKind.Box:
                    if (!SweepPlacedBox((ColliderShape)g.Shape, g.Box!, origin, down, reach, radius, out t, out point, out normal)) continue;
                    break;
                case GroundKind.Hull:
                    if (!ReachesBounds(in g.Bounds, origin, down, reach, radius)) continue;
                    var placed = (ColliderShape)g.Shape;
                    if (!g.Faces!.Sweep(placed, origin, down, reach, radius, out bool inside, out t, out point, out normal))
                    {
                        // A centre already within the hull sees every face from behind: the general sweep answers,
                        // unless a face is met farther down the suspension (then nothing nearer is).
                        if (!inside || g.Faces.Sweep(placed, origin, down, length, radius, out _, out _, out _, out _)
                            || !SweepConvex(g.Shape, origin, down, length, radius, out t, out point, out normal)) continue;
                    }
                    break;
                default:
                    // The general sweep is dear: first the shape's world bounds, then a hull's own box turned with it.
                    if (!ReachesBounds(in g.Bounds, origin, down, reach + GeneralSweepSlack, radius)
                        || !ReachesHullBox(g.Shape, origin, down, reach + GeneralSweepSlack, radius)
                        || !SweepConvex(g.Shape, origin, down, length, radius, out t, out point, out normal)) continue;
                    break;
            }
            if (Vector3.Dot(normal, up) < MinGroundCos) continue;
            if (t < best.Distance || (t == best.Distance && g.Key.IsBefore(bestKey)))
            {
                best = new Result { Distance = t, Point = point, Normal = normal, Collider = c };
                bestKey = g.Key;
            }
        }
        return best.Distance <= length;
    }

    /// <summary>The closed-form sweep in the box's own frame: the body's pose, then the shape's placement on it.</summary>
    internal static bool SweepPlacedBox(ColliderShape placed, BoxShape box, Vector3 origin, Vector3 down, float length, float radius, out float t, out Vector3 point, out Vector3 normal)
    {
        var frame = new ShapeFrame(placed);
        point = normal = default;
        if (!SphereSweep.Box(frame.ToLocalPoint(origin), frame.ToLocalDirection(down), radius, length, box.Size.ToV() * 0.5f, out t, out var localPoint, out var localNormal)) return false;
        point = frame.ToWorldPoint(localPoint);
        normal = frame.ToWorldDirection(localNormal);
        return true;
    }

    /// <summary>
    /// Whether the swept sphere reaches a hull's box in the hull's own frame (tighter than its world bounds once the
    /// body turns); true for shapes without one. The box is grown by the slack too, so rounding never turns a touch away.
    /// </summary>
    internal static bool ReachesHullBox(RigidBodyShape shape, Vector3 origin, Vector3 down, float length, float radius)
    {
        if (shape is not ColliderShape { HullBox: { } box } placed) return true;
        var frame = new ShapeFrame(placed);
        return SphereSweep.EnterBox(frame.ToLocalPoint(origin) - box.Centre, frame.ToLocalDirection(down),
            box.Half + new Vector3(radius + GeneralSweepSlack), length, out _);
    }

    /// <summary>A placed shape's own frame: its body's pose, then the shape's placement on the body.</summary>
    readonly struct ShapeFrame
    {
        readonly JMatrix rotation;
        readonly JVector centre;

        public ShapeFrame(ColliderShape placed)
        {
            ref var body = ref placed.RigidBody.Data;
            var r = JMatrix.CreateFromQuaternion(body.Orientation);
            JMatrix.Multiply(in r, placed.Transformation, out rotation);
            centre = body.Position + JVector.Transform(placed.Translation, body.Orientation);
        }

        public Vector3 ToLocalPoint(Vector3 p) => JVector.TransposedTransform(p.ToJ() - centre, rotation).ToV();
        public Vector3 ToLocalDirection(Vector3 d) => JVector.TransposedTransform(d.ToJ(), rotation).ToV();
        public Vector3 ToWorldPoint(Vector3 p) => (JVector.Transform(p.ToJ(), rotation) + centre).ToV();
        public Vector3 ToWorldDirection(Vector3 d) => JVector.Transform(d.ToJ(), rotation).ToV();
    }

    /// <summary>Whether the swept sphere reaches the shape's world bounds at all: a cheap test before the general sweep.</summary>
    static bool ReachesBounds(in JBoundingBox bounds, Vector3 origin, Vector3 down, float length, float radius)
    {
        var min = bounds.Min.ToV();
        var max = bounds.Max.ToV();
        var centre = 0.5f * (min + max);
        return SphereSweep.EnterBox(origin - centre, down, 0.5f * (max - min) + new Vector3(radius), length, out _);
    }

    internal static bool SweepConvex(RigidBodyShape shape, Vector3 origin, Vector3 down, float length, float radius, out float t, out Vector3 point, out Vector3 normal)
    {
        var sphere = SupportPrimitives.CreateSphere(radius);
        var q = JQuaternion.Identity;
        var o = origin.ToJ();
        var sweep = (down * length).ToJ();
        t = 0f; point = default; normal = default;
        if (!shape.Sweep(in sphere, in q, in o, in sweep, out _, out var pb, out var n, out var lambda)) return false;
        if (lambda > 1f) return false;
        t = lambda * length;
        point = pb.ToV();
        normal = -n.ToV();
        if (normal.LengthSquared() < 1e-12f)
        {
            // Overlapping at the start: take the direction from the contact to the centre.
            var toCentre = origin - point;
            normal = toCentre.LengthSquared() > 1e-12f ? Vector3.Normalize(toCentre) : -down;
        }
        return true;
    }
}
