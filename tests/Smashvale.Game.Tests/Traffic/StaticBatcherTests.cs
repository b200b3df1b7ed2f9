/*
 * Builds small scenes of cube parts under a root, hands the roots and a cell size to
 * StaticBatcher.Combine, and checks what was merged. Combine returns how many parts it took; the
 * merged renderers hang under a child of the root named StaticBatcher.ContainerName, which
 * Combined reads back. A part that was taken stays active but has its own renderer switched off,
 * so an enabled renderer is the sign of a part left alone. xUnit makes a new class instance for
 * each test, so each one gets its own fixture and disposes it.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Meshes;

namespace Smashvale.Game.Tests.Traffic;

public sealed class StaticBatcherTests : IDisposable
{
    readonly TrafficFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Does nothing by itself: its mere presence on a part must be enough to keep Combine away from
    /// that part.
    /// </summary>
    sealed class Blinker : Component { }

    static SceneObject Part(SceneObject parent, string name, Vector3 at, Material material, Mesh? mesh = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh ?? MeshShapes.Cube(1f); r.SharedMaterial = material; });
        return o;
    }

    /// <summary>
    /// Gives an empty list when the root has no container, so "nothing merged" can be asserted
    /// without a null check.
    /// </summary>
    static List<MeshRenderer> Combined(SceneObject root) =>
        root.Transform.Find(StaticBatcher.ContainerName)?.Owner.GetComponentsInChildren<MeshRenderer>() ?? [];

    [Fact]
    public void Materials_that_look_alike_share_a_sub_mesh_and_the_parts_keep_their_objects_and_colliders()
    {
        var root = new SceneObject("Level");
        var a = Part(root, "A", new Vector3(10f, 0f, 0f), new Material("A", new Color(0.5f, 0.5f, 0.5f)));
        a.AddComponent<BoxCollider>();
        var b = Part(root, "B", new Vector3(-10f, 0f, 0f), new Material("B", new Color(0.5f, 0.5f, 0.5f)));
        b.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        b.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var red = Part(root, "Red", Vector3.Zero, new Material("Red", new Color(1f, 0f, 0f)));

        // With a cell size of 0, A and B are merged although they stand 20 m apart, so 0 means no
        // split by cell.
        Assert.Equal(3, StaticBatcher.Combine([root], 0f));

        var merged = Assert.Single(Combined(root));
        // Three parts give two sub-meshes because A and B differ only in their material's name;
        // the first one met, "A", stands for both.
        Assert.Equal(2, merged.SharedMesh!.SubMeshCount);
        Assert.Equal(["A", "Red"], merged.SharedMaterials.Select(m => m!.Name));
        // A cube has 24 vertices, four for each of its six faces, so that each face can have its
        // own normals.
        Assert.Equal(3 * 24, merged.SharedMesh.VertexCount);
        Assert.All(new[] { a, b, red }, o => { Assert.True(o.ActiveSelf); Assert.False(o.GetComponent<MeshRenderer>()!.Enabled); });
        Assert.NotNull(a.GetComponent<BoxCollider>());
        // Each part stands where it stood: the merged box spans the turned, stretched B to A.
        var box = merged.SharedMesh.Bounds;
        // B is stretched to 2 along x and then turned 90° about y, so its long side lies along z.
        // It reaches 0.5 in x and 1 in z from its centre: -10 - 0.5 = -10.5 and 0 - 1 = -1. The
        // maximum of 10.5 comes from A.
        Assert.Equal(-10.5f, box.Min.X, 3);
        Assert.Equal(10.5f, box.Max.X, 3);
        Assert.Equal(-1f, box.Min.Z, 3);
        // Normals go through the inverse transpose, as the renderer lights a part: a turned face still points outward.
        var normals = merged.SharedMesh.Normals.ToArray();
        var vertices = merged.SharedMesh.Vertices.ToArray();
        // Vertices 24 to 47 are B's, the second cube in the merged mesh. From the centre of a box,
        // each corner lies on the outer side of its face, so a correct normal gives a positive dot
        // product.
        for (int i = 24; i < 48; i++)
        {
            var outward = vertices[i] - new Vector3(-10f, 0f, 0f);
            Assert.True(Vector3.Dot(normals[i], outward) > 0f, $"normal {i} of B points inward");
        }
    }

    [Fact]
    public void Only_plain_opaque_scenery_is_taken()
    {
        var root = new SceneObject("Level");
        var grey = new Material("Grey", new Color(0.5f, 0.5f, 0.5f));
        Part(root, "Plain1", Vector3.Zero, grey);
        Part(root, "Plain2", Vector3.One, grey);
        var body = Part(root, "Loose", Vector3.Zero, grey);
        body.AddComponent<RigidBody>();
        // Has no body of its own, but hangs under one and would move with it, so it must be left
        // out too.
        var onBody = Part(body, "OnBody", Vector3.Zero, grey);
        var glass = Part(root, "Glass", Vector3.Zero, new Material("Glass", new Color(1f, 1f, 1f, 0.5f)) { Blend = BlendMode.Transparent });
        var lamp = Part(root, "Lamp", Vector3.Zero, grey);
        lamp.AddComponent<Blinker>();
        var hidden = Part(root, "Hidden", Vector3.Zero, grey);
        hidden.SetActive(false);

        // Only Plain1 and Plain2 count; each other part breaks a single condition while sharing
        // their plain cube.
        Assert.Equal(2, StaticBatcher.Combine([root], 0f));

        Assert.All(new[] { body, onBody, glass, lamp, hidden }, o => Assert.True(o.GetComponent<MeshRenderer>()!.Enabled, o.Name));
    }

    [Fact]
    public void Cells_layers_nested_roots_and_the_vertex_limit_split_the_batches()
    {
        var root = new SceneObject("Level");
        var grey = new Material("Grey", new Color(0.5f, 0.5f, 0.5f));
        Part(root, "Near1", new Vector3(1f, 0f, 1f), grey);
        Part(root, "Near2", new Vector3(2f, 0f, 2f), grey);
        Part(root, "Far1", new Vector3(100f, 0f, 1f), grey);
        Part(root, "Far2", new Vector3(101f, 0f, 1f), grey);
        // Stands in the same cell as Near1 with the same material, so only its layer can keep it
        // in a batch of its own.
        Part(root, "Ground1", new Vector3(1f, 0f, 1f), grey).Layer = PhysicsLayers.Ground;
        Part(root, "Ground2", new Vector3(2f, 0f, 1f), grey).Layer = PhysicsLayers.Ground;
        var alone = Part(root, "Alone", new Vector3(300f, 0f, 0f), grey);
        // Lies under root but is also passed as a root itself, so its parts must land in its own
        // container.
        var variant = new SceneObject("Variant");
        variant.Transform.SetParent(root.Transform, false);
        Part(variant, "V1", Vector3.Zero, grey);
        Part(variant, "V2", Vector3.Zero, grey);
        var big = new SceneObject("Big");
        var points = new Mesh("Points");
        // One triangle is enough here, as the limit being tested counts vertices.
        points.SetVertices(new Vector3[40000]);
        points.SetTriangles([0, 1, 2]);
        for (int i = 0; i < 3; i++) Part(big, "Big" + i, Vector3.Zero, grey, points);

        StaticBatcher.Combine([root, variant, big], 64f);

        var level = Combined(root);
        Assert.Equal(3, level.Count); // near, far and the near cell's ground layer
        Assert.Contains(level, r => r.Owner.Layer == PhysicsLayers.Ground);
        Assert.True(alone.GetComponent<MeshRenderer>()!.Enabled, "a part alone in its cell is left as it is");
        Assert.Single(Combined(variant));
        // 3 × 40 000 vertices: no two fit one mesh, so nothing is merged.
        Assert.Empty(Combined(big));
        Assert.All(big.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
    }
}
