using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>
/// A race track's route: a closed loop through its waypoints, smoothed into a Catmull-Rom curve and
/// measured in metres along the straight legs between them.
/// </summary>
public sealed class WaypointCircuit : Component
{
    /// <summary>The waypoints in route order.</summary>
    public sealed class WaypointList
    {
        public WaypointCircuit? circuit;
        public Transform[] items = [];
    }

    /// <summary>A place on the route and the way the route runs there.</summary>
    public readonly record struct RoutePoint(Vector3 position, Vector3 direction);

    public WaypointList waypointList = new();
    public int numPoints;
    public Vector3[] points = [];
    public float[] distances = [];
    public int p0n, p1n, p2n, p3n;
    public float i;
    public Vector3 P0, P1, P2, P3;

    float length;
    bool distancesRise;

    public Transform[] Waypoints => waypointList.items;

    /// <summary>The loop's length: 0 until the first route query, then the full loop.</summary>
    public float Length { get => length; private set => length = value; }

    /// <summary>The waypoints are this object's descendants unless they were listed before it woke.</summary>
    protected override void OnWake()
    {
        waypointList.circuit = this;
        if (waypointList.items.Length == 0) waypointList.items = Descendants.Of(Transform);
        CachePositionsAndDistances();
    }

    /// <summary>Takes the waypoints as they stand now; a route of fewer than two caches nothing.</summary>
    public void CachePositionsAndDistances()
    {
        var items = Waypoints;
        int n = items.Length;
        numPoints = n;
        length = 0f;
        if (n < 2)
        {
            points = [];
            distances = [];
            if (n > 0) Log.Warning($"[WaypointCircuit] '{Name}' has {n} waypoint; a route needs at least 2.");
            return;
        }
        points = new Vector3[n + 1];
        distances = new float[n + 1];
        float sum = 0f;
        for (int k = 0; k <= n; k++)
        {
            var t1 = items[k % n];
            var t2 = items[(k + 1) % n];
            if (t1 == null || t2 == null) continue;
            var a = t1.Position;
            points[k] = a;
            distances[k] = sum;
            sum += Vector3.Distance(a, t2.Position);
        }
        // A missing waypoint leaves its entry at 0: the distances then no longer rise and are searched in order.
        distancesRise = true;
        for (int k = 1; k <= n; k++) if (distances[k] < distances[k - 1]) distancesRise = false;
    }

    /// <summary>The position and heading of the route <paramref name="dist"/> metres from the first waypoint.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var p1 = GetRoutePosition(dist);
        var p2 = GetRoutePosition(dist + 0.1f);
        var delta = p2 - p1;
        float len = delta.Length();
        return new RoutePoint(p1, len > 1e-6f ? delta / len : Vector3.Zero);
    }

    /// <summary>
    /// The route position <paramref name="dist"/> metres along: distances past the loop wrap round it, a
    /// negative distance gives the first waypoint. A route of fewer than two waypoints answers its only point or the origin.
    /// </summary>
    public Vector3 GetRoutePosition(float dist)
    {
        int n = numPoints;
        if (n < 2 || distances.Length < n + 1) return n == 1 && Waypoints[0] != null ? Waypoints[0].Position : Vector3.Zero;
        if (length == 0f) length = distances[n];
        if (length <= 0f) return points[0];

        float d = dist - length * MathF.Truncate(dist / length);
        d = Math.Clamp(d, 0f, length);

        int point = FirstAtLeast(d, n);

        p1n = (n + point - 1) % n;
        p2n = point;
        float span = distances[p2n] - distances[p1n];
        i = span != 0f ? Math.Clamp((d - distances[p1n]) / span, 0f, 1f) : 0f;

        p0n = (n + point - 2) % n;
        p3n = (point + 1) % n;
        p2n = point % n;
        P0 = points[p0n];
        P1 = points[p1n];
        P2 = points[p2n];
        P3 = points[p3n];
        return CatmullRom(P0, P1, P2, P3, i);
    }

    /// <summary>The first waypoint index below <paramref name="n"/> whose distance is at least <paramref name="d"/>, else <paramref name="n"/>.</summary>
    int FirstAtLeast(float d, int n)
    {
        if (!distancesRise)
        {
            int k = 0;
            while (k < n && distances[k] < d) k++;
            return k;
        }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] < d) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
