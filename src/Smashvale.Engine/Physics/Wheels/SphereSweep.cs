using System.Numerics;

namespace Smashvale.Engine.Physics;

/// <summary>
/// A sphere swept along a unit direction against one triangle or one box, in closed form: faces, then
/// edges and corners. Cheaper than a general sweep and exact on shared edges, where a thin ray misses.
/// Only a triangle's front face meets the sphere (the side Cross(b − a, c − a) points to).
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
        return FaceNormal(a, b, c, out var n) && Triangle(o, d, r, maxDistance, a, b, c, n, out t, out point, out normal);
    }

    /// <summary>The unit normal of the triangle's front face; false for a triangle with no area.</summary>
    public static bool FaceNormal(Vector3 a, Vector3 b, Vector3 c, out Vector3 n)
    {
        n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl < 1e-12f) return false;
        n /= nl;
        return true;
    }

    /// <summary>The same sweep with the face's unit normal <paramref name="n"/> known (level triangles keep theirs).</summary>
    public static bool Triangle(Vector3 o, Vector3 d, float r, float maxDistance, Vector3 a, Vector3 b, Vector3 c, Vector3 n,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f; point = default; normal = default;
        float dist0 = Vector3.Dot(o - a, n);
        if (dist0 < -r) return false; // wholly behind the face

        // A sphere clear of the face's plane cannot overlap the triangle: most sweeps start well above the ground.
        if (dist0 <= r)
        {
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
        }

        float dn = Vector3.Dot(d, n);
        if (dn >= 0f) return false; // moving away from (or along) the face: the front can only recede
        float best = float.MaxValue;
        // Face: the sphere's lowest point reaches the plane inside the triangle.
        float tp = (dist0 - r) / -dn;
        // Every point of the triangle lies in its plane: a sphere that cannot reach the plane in time touches nothing.
        if (tp > maxDistance) return false;
        if (tp >= 0f)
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

    /// <summary>
    /// The same sweep against the box of half extents <paramref name="half"/> centred at the origin and
    /// aligned with the axes (callers bring the sphere into the box's frame). The swept sphere meets the
    /// box where its centre's ray enters the box grown by the radius: the entry on the grown box is exact
    /// where it lies over a face; over an edge or a corner the ray is tested against the rounded edges
    /// there. Overlapping at the start gives distance 0, the box point nearest the centre, and the normal
    /// from it to the centre (the face least deep when the centre is inside the box).
    /// </summary>
    public static bool Box(Vector3 o, Vector3 d, float r, float maxDistance, Vector3 half,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f; point = default; normal = default;
        var closest = Vector3.Clamp(o, -half, half);
        var off = o - closest;
        float off2 = off.LengthSquared();
        if (off2 <= r * r)
        {
            if (off2 > 1e-12f) { point = closest; normal = off / MathF.Sqrt(off2); return true; }
            InsideBox(o, half, out point, out normal);
            return true;
        }
        var grown = half + new Vector3(r);
        if (!EnterBox(o, d, grown, maxDistance, out float entry)) return false;
        var c = o + d * entry;
        int below = (c.X < -half.X ? 1 : 0) | (c.Y < -half.Y ? 2 : 0) | (c.Z < -half.Z ? 4 : 0);
        int above = (c.X > half.X ? 1 : 0) | (c.Y > half.Y ? 2 : 0) | (c.Z > half.Z ? 4 : 0);
        int outside = below | above;
        if ((outside & (outside - 1)) == 0)
        {
            // Over a face (or a zero radius): the grown box's face is the box's face pushed out by r.
            normal = outside switch
            {
                1 => new Vector3(MathF.Sign(c.X), 0f, 0f),
                2 => new Vector3(0f, MathF.Sign(c.Y), 0f),
                4 => new Vector3(0f, 0f, MathF.Sign(c.Z)),
                _ => default,
            };
            if (outside == 0) InsideBox(c, half, out _, out normal);
            t = entry;
            point = c - normal * r;
            return true;
        }
        // Over an edge or a corner: the corner the ray is nearest, and the edges from it along each outside axis.
        var corner = new Vector3((above & 1) != 0 ? half.X : -half.X, (above & 2) != 0 ? half.Y : -half.Y, (above & 4) != 0 ? half.Z : -half.Z);
        float best = float.MaxValue;
        Corner(o, d, r, corner, ref best, ref point);
        for (int axis = 0; axis < 3; axis++)
        {
            int bit = 1 << axis;
            // Along an outside axis the edge stays at the corner; along the axis within the box it spans it.
            bool spans = (outside & bit) == 0;
            if (!spans && outside != 7) continue;
            var far = corner;
            if (axis == 0) far.X = -far.X; else if (axis == 1) far.Y = -far.Y; else far.Z = -far.Z;
            Edge(o, d, r, corner, far, ref best, ref point);
            Corner(o, d, r, far, ref best, ref point);
        }
        if (best > maxDistance) return false;
        t = best;
        normal = Vector3.Normalize(o + d * best - point);
        return true;
    }

    /// <summary>Where the ray o + d·t, 0 ≤ t ≤ maxDistance, first is inside the box of half extents <paramref name="half"/>.</summary>
    internal static bool EnterBox(Vector3 o, Vector3 d, Vector3 half, float maxDistance, out float entry)
    {
        float tMin = 0f, tMax = maxDistance;
        entry = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        entry = tMin;
        return true;
    }

    /// <summary>A centre inside the box: the nearest face's point and its outward normal.</summary>
    static void InsideBox(Vector3 o, Vector3 half, out Vector3 point, out Vector3 normal)
    {
        int axis = 0;
        float least = half.X - MathF.Abs(o.X);
        if (half.Y - MathF.Abs(o.Y) < least) { axis = 1; least = half.Y - MathF.Abs(o.Y); }
        if (half.Z - MathF.Abs(o.Z) < least) axis = 2;
        float side = o[axis] < 0f ? -1f : 1f;
        normal = default;
        normal[axis] = side;
        point = o;
        point[axis] = side * half[axis];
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
