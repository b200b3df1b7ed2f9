using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(Vector3.Abs(size * p.Scale), new Vector3(MinSize));
        into.Add(new ColliderShape(this, new BoxShape(s.ToJ()), p, Center));
    }
}

/// <summary>A sphere; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapePlacement p, List<RigidBodyShape> into) =>
        into.Add(new ColliderShape(this, new SphereShape(MathF.Max(MinSize, MathF.Abs(radius) * MaxAbs(p.Scale))), p, Center));
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void BuildShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(p.Scale);
        float axisScale = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        float radial = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = MathF.Max(MinSize, MathF.Abs(radius) * radial);
        float length = MathF.Max(0f, MathF.Abs(height) * axisScale - 2f * r);
        // Jitter's capsule runs along y: turn it onto the chosen axis.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(new ColliderShape(this, new CapsuleShape(r, length), p, Center, axis));
    }
}

/// <summary>The convex hull of <see cref="Points"/> (local space). Fewer than four points that span a volume build nothing.</summary>
public sealed class ConvexHullCollider : Collider
{
    Vector3[] points = [];

    public Vector3[] Points { get => points; set { points = value ?? []; ShapeChanged(); } }

    internal override void BuildShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        if (points.Length < 4) { Log.Warning($"[Physics] convex hull '{Owner.Name}' needs four or more points."); return; }
        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) scaled[i] = ((points[i] + Center) * p.Scale).ToJ();
        try
        {
            var hull = new PointCloudShape(scaled);
            // The points carry the scale and the centre: the shape sits at the collider's origin.
            into.Add(new ColliderShape(this, hull, p, Vector3.Zero) { HullPoints = scaled });
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"[Physics] convex hull '{Owner.Name}' is flat or empty and was skipped: {e.Message}");
        }
    }
}

/// <summary>
/// A triangle mesh for static scenery (or kinematic bodies): <see cref="Vertices"/> in local space and
/// <see cref="Triangles"/> as index triples. A triangle's front face is the side that
/// Cross(b − a, c − a) points to (clockwise seen from the front in this left-handed frame); rays and
/// wheels meet front faces only. <see cref="FlipFaces"/> reverses every triangle.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] triangles = [];
    bool flipFaces;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; ShapeChanged(); } }
    public int[] Triangles { get => triangles; set { triangles = value ?? []; ShapeChanged(); } }
    public bool FlipFaces { get => flipFaces; set { flipFaces = value; ShapeChanged(); } }

    /// <summary>Sets vertices and triangles with one rebuild.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        vertices = meshVertices ?? [];
        triangles = meshTriangles ?? [];
        ShapeChanged();
    }

    internal override bool IsSolid => false;

    internal override void BuildShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        if (triangles.Length % 3 != 0 || triangles.Length == 0 || vertices.Length == 0)
        {
            if (triangles.Length != 0) Log.Warning($"[Physics] mesh '{Owner.Name}' has {triangles.Length} indices (not a multiple of three); skipped.");
            return;
        }
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = p.Place(vertices[i] + Center).ToJ();
        var indices = triangles;
        if (flipFaces)
        {
            indices = (int[])triangles.Clone();
            for (int i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        foreach (var idx in indices)
            if ((uint)idx >= (uint)vertices.Length)
            {
                Log.Warning($"[Physics] mesh '{Owner.Name}' has an index beyond its {vertices.Length} vertices; skipped.");
                return;
            }
        var mesh = new TriangleMesh(placed, indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}
