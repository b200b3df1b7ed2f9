/*
 * Checks two ways of joining the meshes of an object's children. MergeMeshes.CombineMeshes makes
 * one mesh with a sub-mesh for each material, and MeshMerger makes a skinned mesh with a bone for
 * each part. The tests hang parts under a parent with Child, using Points where only the vertex
 * count matters and boxes where places and indices do. A refused merge returns null and logs why,
 * so both are checked.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Meshes;

namespace Smashvale.Game.Tests.Traffic;

public sealed class MeshMergeTests : IDisposable
{
    readonly TrafficFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The vertices all lie at the origin, since only their number counts here. The one triangle
    /// uses indices 0 to 2, so at least three vertices are needed.
    /// </summary>
    static Mesh Points(int vertices, string name = "Points")
    {
        var m = new Mesh(name);
        m.SetVertices(new Vector3[vertices]);
        m.SetTriangles([0, 1, 2]);
        return m;
    }

    /// <summary>
    /// When no material is passed, the renderer gets an empty array, not null.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh; r.SharedMaterials = materials; });
        return o;
    }

    [Fact]
    public void Merging_refuses_no_mesh_one_mesh_and_more_than_65535_vertices_and_merges_65535()
    {
        var paint = new Material("Paint");
        var empty = new SceneObject("Empty");
        var one = new SceneObject("One");
        Child(one, "Only", Points(3), paint);
        // Each part fits the limit alone; only the sum of 80000 breaks it.
        var big = new SceneObject("Big");
        Child(big, "A", Points(40000), paint);
        Child(big, "B", Points(40000), paint);
        using (var log = Log.Capture())
        {
            Assert.Null(MergeMeshes.CombineMeshes(empty));
            Assert.Null(MergeMeshes.CombineMeshes(one));
            Assert.Null(MergeMeshes.CombineMeshes(big));
            Assert.True(log.Contains("No meshes found in children. There's nothing to combine."));
            Assert.True(log.Contains("Only 1 mesh found in children. There's nothing to combine."));
            Assert.True(log.Contains("There are too many vertices to combine into 1 mesh (80000). The max. limit is 65535"));
        }
        Assert.True(big.Transform.GetChild(0).Owner.ActiveSelf, "a refused merge changes nothing");

        var full = new SceneObject("Full");
        Child(full, "A", Points(40000), paint);
        // 40000 + 25535 = 65535, exactly the limit, which is still allowed. One vertex more would
        // be refused.
        Child(full, "B", Points(25535), paint);
        var merged = MergeMeshes.CombineMeshes(full)!;
        Assert.Equal(65535, merged.VertexCount);
        Assert.False(full.Transform.GetChild(0).Owner.ActiveSelf);
    }

    [Fact]
    public void Each_material_becomes_one_sub_mesh_and_the_parts_keep_their_places()
    {
        var red = new Material("Red");
        var blue = new Material("Blue");
        var root = new SceneObject("Root");
        var two = MeshShapes.Box(Vector3.One, "TwoMaterials");
        // A box has 36 indices. They are copied out before the sub-meshes are rewritten, then
        // split 18 and 18 between the two materials.
        var tris = two.GetTriangles(0).ToArray();
        two.SubMeshCount = 2;
        two.SetTriangles(tris[..18], 0);
        two.SetTriangles(tris[18..], 1);
        Child(root, "Two", two, red, blue);
        var moved = Child(root, "Moved", MeshShapes.Box(Vector3.One, "Plain"), blue);
        moved.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var merged = MergeMeshes.CombineMeshes(root)!;
        Assert.Equal(2, merged.SubMeshCount);
        Assert.Equal(18, merged.GetTriangles(0).Length);
        // Blue collects the second half of the first box and the whole moved box, 18 + 36 = 54,
        // although it sits in a different slot on each part.
        Assert.Equal(18 + 36, merged.GetTriangles(1).Length);
        Assert.Equal([red, blue], root.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal(merged.VertexCount, merged.Normals.Length);
        // The last vertex belongs to the moved box, which spans x from 9.5 to 10.5. Had the part's
        // own position been lost, it would lie within half a metre of 0.
        Assert.InRange(merged.Vertices[^1].X, 9.4f, 10.6f);
    }

    [Fact]
    public void The_merger_makes_one_bone_per_part_and_refuses_no_parts_too_many_parts_and_too_many_vertices()
    {
        var car = new SceneObject("Car");
        for (int i = 0; i < 3; i++) Child(car, "Part" + i, MeshShapes.Box(Vector3.One, "Box"), new Material("Paint"));
        var merger = car.AddComponent<MeshMerger>();
        var skin = merger.Merge()!;
        // Three boxes of 24 vertices each give 72.
        Assert.Equal(72, skin.SharedMesh!.VertexCount);
        // The last 36 indices are the third box's, and its vertices begin at 2 * 24 = 48; a
        // smaller minimum would mean the indices were not shifted when the parts were joined.
        Assert.Equal(48, skin.SharedMesh.GetTriangles(0)[^36..].ToArray().Min());
        Assert.Equal(3, skin.Bones.Length);
        Assert.Equal(2, skin.SharedMesh.BoneWeights[^1].Bone0);
        // The parts' renderers are switched off here, while CombineMeshes deactivates the child
        // objects.
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));

        using var log = Log.Capture();
        Assert.Null(new SceneObject("Bare").AddComponent<MeshMerger>().Merge());
        var many = new SceneObject("Many");
        // 257 parts of 3 vertices make only 771, so this refusal comes from the number of parts.
        // The next case is the reverse: two parts with 70000 vertices.
        for (int i = 0; i < 257; i++) Child(many, "P" + i, Points(3));
        Assert.Null(many.AddComponent<MeshMerger>().Merge());
        var heavy = new SceneObject("Heavy");
        Child(heavy, "A", Points(40000));
        Child(heavy, "B", Points(30000));
        Assert.Null(heavy.AddComponent<MeshMerger>().Merge());
        Assert.Equal(3, log.Count("is not merged"));
    }
}
