using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Ray casts, sweeps and overlap tests against the world's colliders, filtered by layer mask, triggers
/// and an ignored body or hierarchy. A ray or sphere that starts inside a collider does not hit it.
/// Results go into caller-owned lists so queries do not allocate. Main thread only.
/// </summary>
public sealed class PhysicsQueries
{
    readonly PhysicsWorld world;
    readonly List<IDynamicTreeProxy> candidates = [];
    readonly List<Collider> nearest = [];
    float[] sortDistances = new float[32];
    int[] sortIds = new int[32];
    Predicate<IDynamicTreeProxy>? notAccepted;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    QueryFilter filter;

    internal PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        rayPre = proxy => proxy is TriangleShape tri ? TestTriangle(tri) : AcceptsProxy(proxy);
        rayPost = result => !(result.Lambda == 0f && result.Normal.ToV() == Vector3.Zero);
        sweepPre = proxy => AcceptsProxy(proxy);
        sweepPost = result => result.Lambda > 0f;
    }

    bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape link && link.Collider.State is { Registered: true } && filter.Accepts(link.Collider, world.Matrix);

    // The ray being cast and the nearest triangle it has met. Triangles are ray-tested by us (Jitter's test
    // slips through shared edges) as the tree walk reaches them, so one walk bounded by the ray's length
    // serves both kinds; convex shapes are tested by Jitter.
    Vector3 rayOrigin, rayDirection;
    float triangleMax;
    RayHit triangleHit;
    bool triangleFound;

    /// <summary>Tests a triangle the walk reached and keeps it when nearest; always false, so Jitter does not test it.</summary>
    bool TestTriangle(TriangleShape tri)
    {
        if (!AcceptsProxy(tri) || !RayTriangle(tri, rayOrigin, rayDirection, triangleMax, out float t, out var n)) return false;
        triangleHit = new RayHit { Point = rayOrigin + rayDirection * t, Normal = n, Distance = t, Collider = ((IColliderShape)tri).Collider };
        triangleMax = t;
        triangleFound = true;
        return false;
    }

    internal static Vector3 Direction(Vector3 d, out bool ok)
    {
        float l = d.Length();
        ok = l > 1e-9f && float.IsFinite(l);
        return ok ? d / l : Vector3.Zero;
    }

    // ---------- rays ----------

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, in QueryFilter queryFilter)
    {
        hit = default;
        var dir = Direction(direction, out bool ok);
        if (!ok || !(maxDistance > 0f)) return false;
        world.FlushStructure();
        filter = queryFilter;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        rayOrigin = origin;
        rayDirection = dir;
        triangleMax = max;
        triangleFound = false;
        bool found = false;
        if (world.Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, rayPost, out var proxy, out var normal, out var lambda))
        {
            hit = new RayHit { Point = origin + dir * lambda, Normal = normal.ToV(), Distance = lambda, Collider = ((IColliderShape)proxy!).Collider };
            found = true;
        }
        // A triangle as near as the convex hit wins, as a triangle face lies on the surface it bounds.
        if (triangleFound && (!found || triangleHit.Distance <= hit.Distance))
        {
            hit = triangleHit;
            found = true;
        }
        triangleHit = default;
        return found;
    }

    /// <summary>A ray against a triangle's front face, edges included, within <paramref name="max"/>.</summary>
    internal static bool RayTriangle(TriangleShape tri, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToV(); var b = jb.ToV(); var c = jc.ToV();
        t = 0f;
        var n = Vector3.Cross(b - a, c - a);
        normal = default;
        float denom = Vector3.Dot(d, n);
        if (denom >= -1e-12f) return false; // parallel or from behind
        t = Vector3.Dot(a - o, n) / denom;
        if (t <= 0f || t > max) return false;
        var p = o + d * t;
        float tol = -1e-5f * n.Length();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < tol * (b - a).Length()) return false;
        if (Vector3.Dot(Vector3.Cross(c - b, p - b), n) < tol * (c - b).Length()) return false;
        if (Vector3.Dot(Vector3.Cross(a - c, p - c), n) < tol * (a - c).Length()) return false;
        normal = Vector3.Normalize(n);
        return true;
    }

    /// <summary>The colliders a ray cast with <paramref name="queryFilter"/> could hit whose bounds meet <paramref name="box"/>, in the tree's order.</summary>
    internal void Gather(in JBoundingBox box, List<IDynamicTreeProxy> into, in QueryFilter queryFilter)
    {
        world.FlushStructure();
        filter = queryFilter;
        candidates.Clear();
        world.Jitter.DynamicTree.Query(candidates, in box);
        foreach (var proxy in candidates)
            if (proxy is IRayCastable && AcceptsProxy(proxy)) into.Add(proxy);
        candidates.Clear();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        Raycast(origin, direction, out hit, maxDistance, new QueryFilter(layerMask));

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RayHit hit, in QueryFilter queryFilter) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), queryFilter);

    public bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = PhysicsLayers.AllLayers) =>
        Linecast(start, end, out hit, new QueryFilter(layerMask));

    /// <summary>Every hit along the ray, nearest first, one per collider (its nearest). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance, in QueryFilter queryFilter)
    {
        results.Clear();
        var dir = Direction(direction, out bool ok);
        if (!ok || !(maxDistance > 0f)) return 0;
        world.FlushStructure();
        filter = queryFilter;
        var o = origin.ToJ();
        var d = dir.ToJ();
        candidates.Clear();
        world.Jitter.DynamicTree.Query(candidates, in o, in d);
        foreach (var proxy in candidates)
        {
            if (!AcceptsProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            float lambda;
            Vector3 n;
            if (shape is TriangleShape tri)
            {
                if (!RayTriangle(tri, origin, dir, maxDistance, out lambda, out n)) continue;
            }
            else
            {
                if (!shape.RayCast(in o, in d, out var normal, out lambda)) continue;
                n = normal.ToV();
                if (lambda <= 0f && n == Vector3.Zero) continue; // started inside
            }
            if (lambda > maxDistance) continue;
            var c = ((IColliderShape)proxy).Collider;
            int existing = -1;
            for (int i = 0; i < results.Count; i++) if (results[i].Collider == c) { existing = i; break; }
            var hit = new RayHit { Point = origin + dir * lambda, Normal = n, Distance = lambda, Collider = c };
            if (existing < 0) results.Add(hit);
            else if (lambda < results[existing].Distance) results[existing] = hit;
        }
        results.Sort(NearestFirst);
        return results.Count;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        RaycastAll(origin, direction, results, maxDistance, new QueryFilter(layerMask));

    // A cached comparison: sorting with an IComparer makes a new delegate at every call. Equal distances
    // go by the colliders' stable ids, so the order is the same in every process.
    static readonly Comparison<RayHit> NearestFirst = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : (a.Collider.State?.Id ?? 0).CompareTo(b.Collider.State?.Id ?? 0);
    };

    // ---------- sweeps ----------

    /// <summary>Sweeps a sphere along the ray; colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, in QueryFilter queryFilter)
    {
        hit = default;
        var dir = Direction(direction, out bool ok);
        if (!ok || !(radius > 0f) || !(maxDistance > 0f)) return false;
        world.FlushStructure();
        filter = queryFilter;
        var o = origin.ToJ();
        var d = dir.ToJ();
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        if (!world.Jitter.DynamicTree.SweepCastSphere(radius, in o, in d, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        hit = new RayHit { Point = pointB.ToV(), Normal = -normal.ToV(), Distance = lambda, Collider = ((IColliderShape)proxy!).Collider };
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, new QueryFilter(layerMask));

    // ---------- overlaps ----------

    /// <summary>Every collider that overlaps the sphere, each once, in the order the tree yields them. Returns the count.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, in QueryFilter queryFilter)
    {
        results.Clear();
        if (!GatherSphere(centre, radius, queryFilter)) return 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        foreach (var proxy in candidates)
        {
            var c = ((IColliderShape)proxy).Collider;
            if (results.Contains(c)) continue;
            if (Overlaps(in sphere, (RigidBodyShape)proxy, centre)) results.Add(c);
        }
        candidates.Clear();
        SortNearestFirst(results, centre);
        return results.Count;
    }

    /// <summary>
    /// The first collider, in <see cref="OverlapSphere(Vector3, float, List{Collider}, in QueryFilter)"/>'s order,
    /// that <paramref name="accept"/> takes and that overlaps the sphere; null for none. Only colliders taken are
    /// tested for the overlap, so a caller after one answer (the nearest car in a cone) pays for a few exact tests.
    /// <paramref name="accept"/> only looks at the collider: it must not query the physics itself.
    /// </summary>
    public Collider? FirstOverlapSphere(Vector3 centre, float radius, Func<Collider, bool> accept, in QueryFilter queryFilter)
    {
        if (!GatherSphere(centre, radius, queryFilter)) return null;
        nearest.Clear();
        foreach (var proxy in candidates)
        {
            var c = ((IColliderShape)proxy).Collider;
            if (!nearest.Contains(c)) nearest.Add(c);
        }
        SortNearestFirst(nearest, centre);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        Collider? found = null;
        foreach (var c in nearest)
        {
            if (!accept(c)) continue;
            foreach (var proxy in candidates)
                if (((IColliderShape)proxy).Collider == c && Overlaps(in sphere, (RigidBodyShape)proxy, centre)) { found = c; break; }
            if (found != null) break;
        }
        nearest.Clear();
        candidates.Clear();
        return found;
    }

    /// <summary>Leaves in <see cref="candidates"/> the shapes the filter accepts whose bounds meet the sphere's box; false for a bad sphere.</summary>
    bool GatherSphere(Vector3 centre, float radius, in QueryFilter queryFilter)
    {
        candidates.Clear();
        if (!(radius >= 0f) || !JitterMath.IsFinite(centre)) return false;
        world.FlushStructure();
        filter = queryFilter;
        var r = new Vector3(radius);
        var box = new JBoundingBox((centre - r).ToJ(), (centre + r).ToJ());
        world.Jitter.DynamicTree.Query(candidates, in box);
        candidates.RemoveAll(notAccepted ??= proxy => !AcceptsProxy(proxy) || proxy is not RigidBodyShape);
        return true;
    }

    static bool Overlaps(in SupportPrimitives.Sphere sphere, RigidBodyShape shape, Vector3 centre)
    {
        var body = shape.RigidBody;
        var bo = body.Orientation;
        var bp = body.Position;
        var identity = JQuaternion.Identity;
        var pos = centre.ToJ();
        return NarrowPhase.Overlap(in sphere, in shape, in identity, in bo, in pos, in bp);
    }

    /// <summary>
    /// The tree lists overlaps in an order of its own: callers get the colliders nearest first (by their
    /// objects' positions), ties by the colliders' stable ids, the same in every process.
    /// </summary>
    void SortNearestFirst(List<Collider> list, Vector3 centre)
    {
        int n = list.Count;
        if (sortDistances.Length < n)
        {
            sortDistances = new float[Math.Max(n, 2 * sortDistances.Length)];
            sortIds = new int[sortDistances.Length];
        }
        // Each collider's distance is worked out once, not at every comparison of the insertion sort.
        for (int i = 0; i < n; i++)
        {
            sortDistances[i] = Vector3.DistanceSquared(list[i].Transform.Position, centre);
            sortIds[i] = list[i].State?.Id ?? 0;
        }
        for (int i = 1; i < n; i++)
        {
            var c = list[i];
            float d = sortDistances[i];
            int id = sortIds[i], j = i;
            while (j > 0 && (sortDistances[j - 1] > d || (sortDistances[j - 1] == d && sortIds[j - 1] > id)))
            {
                list[j] = list[j - 1];
                sortDistances[j] = sortDistances[j - 1];
                sortIds[j] = sortIds[j - 1];
                j--;
            }
            list[j] = c;
            sortDistances[j] = d;
            sortIds[j] = id;
        }
    }

    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = PhysicsLayers.AllLayers) =>
        OverlapSphere(centre, radius, results, new QueryFilter(layerMask));
}
