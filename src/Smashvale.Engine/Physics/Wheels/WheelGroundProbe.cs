using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Finds the ground under a wheel by sweeping a sphere of the wheel's radius down its suspension:
/// triangles and boxes in closed form, other shapes (car hulls, ramps) with Jitter's sweep once the
/// sphere is seen to reach their bounds. Ground steeper than about 70° (walls beside the wheel),
/// triggers, the wheel's own body and layers the wheel does not meet are ignored.
/// </summary>
internal sealed class WheelGroundProbe(PhysicsWorld world)
{
    const float MinGroundCos = 0.34f;
    readonly List<IDynamicTreeProxy> candidates = [];

    public struct Result
    {
        public float Distance;
        public Vector3 Point, Normal;
        public Collider Collider;
    }

    /// <summary>
    /// Gathers, once per body, what may lie under any of its wheels: the tree is queried with the box
    /// around all their sweeps, and the body's own colliders and triggers are dropped.
    /// </summary>
    public void Gather(in JBoundingBox around, BodyHost own)
    {
        candidates.Clear();
        world.Jitter.DynamicTree.Query(candidates, in around);
        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (proxy is not IColliderShape link || proxy is not RigidBodyShape) continue;
            var s = link.Collider.State;
            if (s?.Host == null || s.Host == own || link.Collider.IsTrigger || !s.Registered) continue;
            candidates[kept++] = proxy;
        }
        candidates.RemoveRange(kept, candidates.Count - kept);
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
        var box = SweepBox(origin, down, length, radius);
        var up = -down;
        foreach (var proxy in candidates)
        {
            var shape = (RigidBodyShape)proxy;
            var bounds = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in bounds, in box)) continue;
            var c = ((IColliderShape)proxy).Collider;
            if (!world.Matrix.Collides(layer, c.Owner.Layer)) continue;
            float t; Vector3 point, normal;
            if (shape is TriangleShape tri)
            {
                tri.GetWorldVertices(out var a, out var b, out var cc);
                if (!SphereSweep.Triangle(origin, down, radius, length, a.ToV(), b.ToV(), cc.ToV(), out t, out point, out normal)) continue;
            }
            else if (shape is ColliderShape { OriginalShape: BoxShape boxShape } placed)
            {
                if (!SweepPlacedBox(placed, boxShape, origin, down, length, radius, out t, out point, out normal)) continue;
            }
            else if (!ReachesBounds(in bounds, origin, down, length, radius)
                     || !SweepConvex(shape, origin, down, length, radius, out t, out point, out normal)) continue;
            if (Vector3.Dot(normal, up) < MinGroundCos) continue;
            if (t < best.Distance) best = new Result { Distance = t, Point = point, Normal = normal, Collider = c };
        }
        return best.Distance <= length;
    }

    /// <summary>The closed-form sweep in the box's own frame: the body's pose, then the shape's placement on it.</summary>
    internal static bool SweepPlacedBox(ColliderShape placed, BoxShape box, Vector3 origin, Vector3 down, float length, float radius, out float t, out Vector3 point, out Vector3 normal)
    {
        ref var body = ref placed.RigidBody.Data;
        var rotation = JMatrix.CreateFromQuaternion(body.Orientation);
        JMatrix.Multiply(in rotation, placed.Transformation, out rotation);
        var centre = body.Position + JVector.Transform(placed.Translation, body.Orientation);
        var o = JVector.TransposedTransform(origin.ToJ() - centre, rotation).ToV();
        var d = JVector.TransposedTransform(down.ToJ(), rotation).ToV();
        point = normal = default;
        if (!SphereSweep.Box(o, d, radius, length, box.Size.ToV() * 0.5f, out t, out var localPoint, out var localNormal)) return false;
        point = (JVector.Transform(localPoint.ToJ(), rotation) + centre).ToV();
        normal = JVector.Transform(localNormal.ToJ(), rotation).ToV();
        return true;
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
