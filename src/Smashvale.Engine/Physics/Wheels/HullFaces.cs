using System.Numerics;
using Jitter2.LinearMath;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The faces of a convex hull collider as triangles, so a wheel's sphere meets a static hull (a ramp, a mound)
/// in closed form rather than through the physics library's general sweep. The faces are found once from the
/// hull's points, in the shape's frame, and laid into world space again only when the body has moved.
/// </summary>
internal sealed class HullFaces
{
    /// <summary>Hulls with more points than this keep the general sweep: finding faces by trying every triple grows fast.</summary>
    internal const int MaxPoints = 24;

    readonly Vector3[] local;
    /// <summary>Per face: its three corners and the unit normal of its outer side, in world space.</summary>
    readonly Vector3[] world;
    JVector placedAt;
    JQuaternion placedTurn;
    bool placed;

    HullFaces(Vector3[] local)
    {
        this.local = local;
        world = new Vector3[local.Length / 3 * 4];
    }

    public int Count => local.Length / 3;

    /// <summary>The faces of the hull of <paramref name="points"/>, wound to face out; null when too many points or no volume.</summary>
    public static HullFaces? Of(ReadOnlySpan<Vector3> points)
    {
        int n = points.Length;
        if (n < 4 || n > MaxPoints) return null;
        float extent = 0f;
        for (int i = 1; i < n; i++) extent = MathF.Max(extent, (points[i] - points[0]).Length());
        var corners = new List<Vector3>();
        var planes = new List<Vector4>();
        var onPlane = new List<Vector3>();
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                for (int k = j + 1; k < n; k++)
                {
                    var a = points[i];
                    var normal = Vector3.Cross(points[j] - a, points[k] - a);
                    float area = normal.Length();
                    if (area <= 1e-6f * extent * extent) continue;
                    normal /= area;
                    float tol = 1e-5f * extent;
                    bool anyFront = false, anyBack = false;
                    for (int m = 0; m < n && !(anyFront && anyBack); m++)
                    {
                        float s = Vector3.Dot(points[m] - a, normal);
                        if (s > tol) anyFront = true;
                        else if (s < -tol) anyBack = true;
                    }
                    if (anyFront == anyBack) continue; // points on both sides (inside), or none off the plane (flat)
                    if (anyFront) normal = -normal; // the outer side
                    float offset = Vector3.Dot(normal, a);
                    if (planes.Exists(q => Vector3.Dot(new Vector3(q.X, q.Y, q.Z), normal) > 1f - 1e-5f && MathF.Abs(q.W - offset) <= tol)) continue;
                    planes.Add(new Vector4(normal, offset));
                    onPlane.Clear();
                    for (int m = 0; m < n; m++)
                        if (MathF.Abs(Vector3.Dot(points[m], normal) - offset) <= tol) onPlane.Add(points[m]);
                    AddFan(onPlane, normal, corners);
                }
        return corners.Count >= 12 ? new HullFaces([.. corners]) : null;
    }

    /// <summary>A flat face's points (all on its plane) as a fan of triangles around their middle, wound to face along <paramref name="normal"/>.</summary>
    static void AddFan(List<Vector3> face, Vector3 normal, List<Vector3> corners)
    {
        var mid = Vector3.Zero;
        foreach (var p in face) mid += p;
        mid /= face.Count;
        var u = Vector3.Normalize(face[0] - mid);
        var v = Vector3.Cross(normal, u);
        // Points around the middle by angle; the winding then follows from the face's normal.
        face.Sort((p, q) => Angle(p).CompareTo(Angle(q)));
        for (int i = 1; i + 1 < face.Count; i++)
        {
            var a = face[0]; var b = face[i]; var c = face[i + 1];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) (b, c) = (c, b);
            if (Vector3.Cross(b - a, c - a).LengthSquared() <= 1e-12f) continue; // two points on one line from the first
            corners.Add(a); corners.Add(b); corners.Add(c);
        }

        float Angle(Vector3 p) => MathF.Atan2(Vector3.Dot(p - mid, v), Vector3.Dot(p - mid, u));
    }

    /// <summary>Lays the faces on the shape's placement on its body and the body's pose, when it changed since the last time.</summary>
    void Place(ColliderShape shape)
    {
        ref var body = ref shape.RigidBody.Data;
        if (placed && body.Position == placedAt && body.Orientation == placedTurn) return;
        var rotation = JMatrix.CreateFromQuaternion(body.Orientation);
        JMatrix.Multiply(in rotation, shape.Transformation, out rotation);
        var centre = body.Position + JVector.Transform(shape.Translation, body.Orientation);
        for (int f = 0; f < Count; f++)
        {
            var a = (JVector.Transform(local[3 * f].ToJ(), rotation) + centre).ToV();
            var b = (JVector.Transform(local[3 * f + 1].ToJ(), rotation) + centre).ToV();
            var c = (JVector.Transform(local[3 * f + 2].ToJ(), rotation) + centre).ToV();
            world[4 * f] = a; world[4 * f + 1] = b; world[4 * f + 2] = c;
            world[4 * f + 3] = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        }
        placedAt = body.Position;
        placedTurn = body.Orientation;
        placed = true;
    }

    /// <summary>
    /// The sphere swept along <paramref name="down"/> against the hull's outer faces; false when it meets none
    /// within <paramref name="length"/>. <paramref name="inside"/> tells a centre that starts within the hull,
    /// where faces seen from behind cannot answer and the caller keeps the general sweep.
    /// </summary>
    public bool Sweep(ColliderShape shape, Vector3 origin, Vector3 down, float length, float radius,
        out bool inside, out float t, out Vector3 point, out Vector3 normal)
    {
        Place(shape);
        t = float.MaxValue; point = normal = default;
        inside = true;
        bool hit = false;
        for (int f = 0; f < Count; f++)
        {
            var a = world[4 * f]; var n = world[4 * f + 3];
            float above = Vector3.Dot(origin - a, n);
            if (above >= 0f) inside = false;
            // A face the sphere is clear of and moves away from, or cannot reach in time, is not met.
            float approach = -Vector3.Dot(down, n);
            if (above > radius && (approach <= 0f || above - radius > approach * MathF.Min(length, t))) continue;
            if (!SphereSweep.Triangle(origin, down, radius, MathF.Min(length, t), a, world[4 * f + 1], world[4 * f + 2], n,
                    out float ft, out var fp, out var fn) || ft >= t) continue;
            t = ft; point = fp; normal = fn;
            hit = true;
        }
        return hit;
    }
}
