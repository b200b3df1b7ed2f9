using System.Numerics;
using System.Runtime.InteropServices;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Damage;

/// <summary>Meshes and deformable objects for the damage tests.</summary>
static class DamageFixtures
{
    public static Mesh ToMesh(MeshData d, string name)
    {
        var m = new Mesh(name);
        m.SetVertices(CollectionsMarshal.AsSpan(d.Positions));
        m.SetNormals(CollectionsMarshal.AsSpan(d.Normals));
        m.SetUV(CollectionsMarshal.AsSpan(d.Uvs));
        m.SetTriangles(CollectionsMarshal.AsSpan(d.Indices));
        return m;
    }

    static readonly Dictionary<CarShape, Mesh> Bodies = [];

    /// <summary>The generated body of a shape, one shared mesh per shape (as car templates share it).</summary>
    public static Mesh Body(CarShape shape)
    {
        lock (Bodies)
        {
            if (!Bodies.TryGetValue(shape, out var m)) Bodies[shape] = m = ToMesh(CarModelGenerator.Build(shape).Body, shape.Style + "Body");
            return m;
        }
    }

    /// <summary>A mesh of loose points (no triangles), for exact distance cases.</summary>
    public static Mesh Points(params Vector3[] points)
    {
        var m = new Mesh("Points");
        m.SetVertices(points);
        return m;
    }

    /// <summary>A detached car-like template: a root with a deformer whose one mesh sits on the child "Body".</summary>
    public static SceneObject DeformableTemplate(Mesh shared, bool deform = true)
    {
        var root = World.CreateDetached("Car");
        var body = World.CreateDetached("Body");
        body.Transform.SetParent(root.Transform, false);
        var mr = body.AddComponent<MeshRenderer>(r => r.SharedMesh = shared);
        root.AddComponent<MeshDeform>(d => { d.meshFilters = [mr]; d.deformMesh = deform; });
        return root;
    }

    public static ContactPoint Point(Vector3 p, Vector3 normal) => new(p, normal, 0f, 0f);
}
