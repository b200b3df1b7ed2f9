using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The colliders in a box, gathered by one walk of the physics tree, for several rays cast inside it: a
/// car's fan of sensor rays walks the tree once rather than once per ray. Each ray answers exactly what
/// <see cref="PhysicsQueries.Raycast(Vector3, Vector3, out RayHit, float, in QueryFilter)"/> would with the
/// same filter, as long as nothing moves between the gathering and the rays (of colliders met at exactly the
/// same distance it may name another); a ray that leaves the box is cast through the tree instead. Owned by
/// its caller and reused, so casting allocates nothing.
/// </summary>
public sealed class RayRegion
{
    // Boxes are widened by this much, so that rounding never drops a shape that a ray touches.
    const float Slack = 1e-3f;

    // Room for a crowded spot from the start, so that a region seldom grows its lists in the middle of a race.
    readonly List<IDynamicTreeProxy> found = new(32);
    readonly List<Candidate> convex = new(32);
    readonly List<Candidate> triangles = new(32);
    PhysicsQueries? queries;
    QueryFilter filter;
    Bounds region;

    readonly struct Candidate(IDynamicTreeProxy proxy, in JBoundingBox box)
    {
        public readonly IDynamicTreeProxy Proxy = proxy;
        public readonly Bounds Box = Bounds.FromMinMax(box.Min.ToV() - new Vector3(Slack), box.Max.ToV() + new Vector3(Slack));
    }

    /// <summary>Gathers the colliders of the current world that <paramref name="queryFilter"/> accepts and whose bounds meet the box.</summary>
    public void Gather(Bounds box, in QueryFilter queryFilter)
    {
        var source = PhysicsWorld.Current.Queries;
        queries = source;
        filter = queryFilter;
        region = Bounds.FromMinMax(box.Min - new Vector3(Slack), box.Max + new Vector3(Slack));
        convex.Clear();
        triangles.Clear();
        if (!JitterMath.IsFinite(region.Min) || !JitterMath.IsFinite(region.Max)) return;
        found.Clear();
        source.Gather(new JBoundingBox(region.Min.ToJ(), region.Max.ToJ()), found, filter);
        foreach (var proxy in found)
        {
            var bounds = proxy.WorldBoundingBox;
            (proxy is TriangleShape ? triangles : convex).Add(new Candidate(proxy, bounds));
        }
        found.Clear();
    }

    /// <summary>
    /// Which collider the ray meets first within <paramref name="maxDistance"/>, the one <see cref="Raycast"/>
    /// names (of colliders at exactly the same distance, maybe another), without the distance: where the
    /// shapes' boxes settle it, no exact ray test is run.
    /// </summary>
    public bool NearestCollider(Vector3 origin, Vector3 direction, float maxDistance, out Collider? collider)
    {
        collider = null;
        var dir = PhysicsQueries.Direction(direction, out bool ok);
        if (!ok || !(maxDistance > 0f) || queries == null) return false;
        float length = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        if (region.Contains(origin) && region.Contains(origin + dir * length) && SettledByBoxes(origin, dir, length, out collider))
            return collider != null;
        bool hit = Raycast(origin, direction, out var h, maxDistance);
        collider = hit ? h.Collider : null;
        return hit;
    }

    /// <summary>True when the boxes alone tell the first collider met (none, when the ray meets nothing).</summary>
    bool SettledByBoxes(Vector3 origin, Vector3 dir, float length, out Collider? collider)
    {
        collider = null;
        foreach (var c in triangles)
            if (c.Box.MeetsSegment(origin, dir, length)) return false;
        float bestFar = float.PositiveInfinity, bestNear = 0f, secondNear = float.PositiveInfinity;
        foreach (var c in convex)
        {
            if (!c.Box.MeetsSegment(origin, dir, length)) continue;
            if (c.Proxy is not ColliderShape shape) return false;
            ref var bounds = ref shape.RayBounds;
            if (!bounds.Made) bounds.Make(shape);
            var meeting = bounds.Meet(shape, origin, dir, length, out float near, out float far);
            if (meeting == ShapeRayBounds.Meeting.Miss) continue;
            if (meeting == ShapeRayBounds.Meeting.Unsure) return false;
            if (far < bestFar)
            {
                if (collider != null) secondNear = MathF.Min(secondNear, bestNear);
                bestFar = far;
                bestNear = near;
                collider = shape.Collider;
            }
            else secondNear = MathF.Min(secondNear, near);
        }
        // The first shape's hit is surely nearer than any other's.
        return collider == null || bestFar < secondNear;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, as a ray cast through the tree finds it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance)
    {
        hit = default;
        var q = queries;
        if (q == null) return false;
        var dir = PhysicsQueries.Direction(direction, out bool ok);
        if (!ok || !(maxDistance > 0f)) return false;
        float length = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        if (!region.Contains(origin) || !region.Contains(origin + dir * length)) return q.Raycast(origin, direction, out hit, maxDistance, filter);

        // Convex shapes as the tree's walk takes them: the nearest below the length, not counting one the ray starts in.
        var o = origin.ToJ();
        var d = dir.ToJ();
        float best = length;
        IDynamicTreeProxy? bestProxy = null;
        JVector bestNormal = default;
        foreach (var c in convex)
        {
            if (!c.Box.MeetsSegment(origin, dir, best)) continue;
            if (!((IRayCastable)c.Proxy).RayCast(in o, in d, out var normal, out float lambda)) continue;
            if (!(lambda < best) || (lambda == 0f && normal.ToV() == Vector3.Zero)) continue;
            best = lambda;
            bestProxy = c.Proxy;
            bestNormal = normal;
        }
        bool found = false;
        if (bestProxy != null)
        {
            hit = new RayHit { Point = origin + dir * best, Normal = bestNormal.ToV(), Distance = best, Collider = ((IColliderShape)bestProxy).Collider };
            found = true;
        }

        // Triangles by our own test, the last of equal distance kept; one as near as the convex hit wins.
        float triangleMax = length;
        bool triangleFound = false;
        RayHit triangleHit = default;
        foreach (var c in triangles)
        {
            if (!c.Box.MeetsSegment(origin, dir, triangleMax)) continue;
            var tri = (TriangleShape)c.Proxy;
            if (!PhysicsQueries.RayTriangle(tri, origin, dir, triangleMax, out float t, out var n)) continue;
            triangleHit = new RayHit { Point = origin + dir * t, Normal = n, Distance = t, Collider = ((IColliderShape)tri).Collider };
            triangleMax = t;
            triangleFound = true;
        }
        if (triangleFound && (!found || triangleHit.Distance <= hit.Distance))
        {
            hit = triangleHit;
            found = true;
        }
        return found;
    }
}
