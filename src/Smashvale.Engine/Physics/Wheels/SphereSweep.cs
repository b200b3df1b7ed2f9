using System.Numerics;

namespace Smashvale.Engine.Physics;

/// <summary>
/// A sphere swept along a unit direction against one triangle, in closed form: the face, then its
/// edges and corners. Cheaper than a general sweep and exact on shared edges, where a thin ray misses.
/// Only the front face meets the sphere (the side Cross(b − a, c − a) points to).
/// </summary>
internal static class SphereSweep
{
    /// <summary>
    /// True when the sphere (centre <paramref name="o"/>, radius <paramref name="r"/>) moving along
    /// <paramref name="d"/> touches the triangle within <paramref name="maxDistance"/>. <paramref name="t"/>
    /// is the distance travelled (0 when it overlaps at the start), <paramref name="point"/> the touched
    /// point of the triangle and <paramref name="normal"/> points from it toward the sphere's centre.
    /// </summary>
    public static bool Triangle(Vector3 o, Vector3 d, float r, float maxDistance, Vector3 a, Vector3 b, Vector3 c,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f; point = default; normal = default;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl < 1e-12f) return false;
        n /= nl;
        float dist0 = Vector3.Dot(o - a, n);
        if (dist0 < -r) return false; // wholly behind the face

        var closest = ClosestPointOnTriangle(o, a, b, c);
        var off = o - closest;
        float off2 = off.LengthSquared();
        if (off2 <= r * r)
        {
            if (dist0 < 0f) return false; // centre behind the face: leave it to the neighbour in front
            point = closest;
            normal = off2 > 1e-12f ? off / MathF.Sqrt(off2) : n;
            return true;
        }

        float dn = Vector3.Dot(d, n);
        if (dn >= 0f) return false; // moving away from (or along) the face: the front can only recede
        float best = float.MaxValue;
        // Face: the sphere's lowest point reaches the plane inside the triangle.
        float tp = (dist0 - r) / -dn;
        if (tp >= 0f && tp <= maxDistance)
        {
            var q = o + d * tp - n * r;
            if (InsideTriangle(q, a, b, c, n)) { t = tp; point = q; normal = n; return true; }
        }
        // Edges and corners.
        Edge(o, d, r, a, b, ref best, ref point);
        Edge(o, d, r, b, c, ref best, ref point);
        Edge(o, d, r, c, a, ref best, ref point);
        Corner(o, d, r, a, ref best, ref point);
        Corner(o, d, r, b, ref best, ref point);
        Corner(o, d, r, c, ref best, ref point);
        if (best > maxDistance) return false;
        t = best;
        var centre = o + d * best;
        normal = Vector3.Normalize(centre - point);
        return true;
    }

    static void Edge(Vector3 o, Vector3 d, float r, Vector3 p0, Vector3 p1, ref float best, ref Vector3 point)
    {
        var e = p1 - p0;
        float el = e.Length();
        if (el < 1e-9f) return;
        var u = e / el;
        var m = o - p0;
        var dd = d - u * Vector3.Dot(d, u);
        var mm = m - u * Vector3.Dot(m, u);
        float qa = dd.LengthSquared();
        if (qa < 1e-12f) return;
        float qb = Vector3.Dot(mm, dd);
        float qc = mm.LengthSquared() - r * r;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return;
        float tt = (-qb - MathF.Sqrt(disc)) / qa;
        if (tt < 0f || tt >= best) return;
        float s = Vector3.Dot(m + d * tt, u);
        if (s < 0f || s > el) return;
        best = tt;
        point = p0 + u * s;
    }

    static void Corner(Vector3 o, Vector3 d, float r, Vector3 v, ref float best, ref Vector3 point)
    {
        var m = o - v;
        float qb = Vector3.Dot(m, d);
        float qc = m.LengthSquared() - r * r;
        float disc = qb * qb - qc;
        if (disc < 0f) return;
        float tt = -qb - MathF.Sqrt(disc);
        if (tt < 0f || tt >= best) return;
        best = tt;
        point = v;
    }

    static bool InsideTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        const float eps = -1e-6f;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= eps
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= eps
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= eps;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
