/*
 * Checks skinned meshes whose vertices follow bones: the world box, the skinned positions and
 * normals, bind poses, and limits on bones per vertex. Most tests hang two wheels on a car and use
 * their transforms as the bones of a separate merged object, as a stand for many parts drawn as
 * one. World bounds are read directly after moving a bone, but SkinnedPositions and SkinnedNormals
 * hold results of the last Skin call, so Skin must run after each change.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Graphics;

public class SkinnedMeshTests
{
    /// <summary>A car with a wheel a metre to each side, at <paramref name="height"/>.</summary>
    static (SceneObject Car, Transform[] Wheels) TwoWheels(float height)
    {
        var car = new SceneObject("Car");
        var wheels = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var w = new SceneObject("Wheel" + i);
            // Passing false keeps the local values instead of the world pose; the next line then
            // sets the place relative to the car.
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(i == 0 ? -1 : 1, height, 0);
            wheels[i] = w.Transform;
        }
        return (car, wheels);
    }

    [Fact]
    public void A_merged_mesh_set_never_to_be_skipped_is_still_boxed_by_where_its_parts_are()
    {
        using var host = new HeadlessHost();
        var (car, wheels) = TwoWheels(0.3f);
        var mesh = new Mesh("Wheels");
        // Each wheel is an upright pair of vertices 0.3 above and below its hub, the first pair
        // bound to bone 0 and the second to bone 1. With hubs at height 0.3, the box must run from
        // y = 0 to 0.6.
        mesh.SetVertices([new Vector3(0, -0.3f, 0), new Vector3(0, 0.3f, 0), new Vector3(0, -0.3f, 0), new Vector3(0, 0.3f, 0)]);
        mesh.SetBoneWeights([BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(1)]);
        mesh.SetBindPoses([Matrix4x4.Identity, Matrix4x4.Identity]);
        // Bounds this large would cover any view, so a world box built from them would say nothing
        // about where the wheels are; the small box expected below can only come from the bones.
        mesh.Bounds = Bounds.FromCenterExtents(Vector3.Zero, new Vector3(float.MaxValue * 0.5f));
        var smr = new SceneObject("Merged").AddComponent<SkinnedMeshRenderer>(s => { s.SharedMesh = mesh; s.Bones = wheels; });

        Assert.True(smr.TryGetWorldBounds(out var box));
        AssertNear(new Vector3(-1, 0, 0), box.Min);
        AssertNear(new Vector3(1, 0.6f, 0), box.Max);

        car.Transform.Position = new Vector3(0, 0, 100f);          // the car drives off: its box goes with it
        wheels[1].LocalPosition = new Vector3(3f, 0.3f, 0);        // and a wheel comes off
        Assert.True(smr.TryGetWorldBounds(out box));
        AssertNear(new Vector3(-1, 0, 100f), box.Min);
        // The loose wheel's local x of 3 and the car's z of 100 add up through the parent, while
        // the other wheel still holds the minimum at x = -1.
        AssertNear(new Vector3(3f, 0.6f, 100f), box.Max);
    }

    [Fact]
    public void Each_part_follows_its_bone_and_a_gone_bone_hides_its_part()
    {
        using var host = new HeadlessHost();
        var (_, wheels) = TwoWheels(0f);
        // Two one-vertex "parts" in their bones' own space, as a merged wheel mesh is built.
        var mesh = new Mesh("Wheels");
        mesh.SetVertices([new Vector3(0, 0, 0.5f), new Vector3(0, 0, 0.5f)]);
        mesh.SetNormals([Vector3.UnitZ, Vector3.UnitZ]);
        mesh.SetBoneWeights([BoneWeight.Single(0), BoneWeight.Single(1)]);
        mesh.SetBindPoses([Matrix4x4.Identity, Matrix4x4.Identity]);
        var smr = new SceneObject("Merged").AddComponent<SkinnedMeshRenderer>(s => { s.SharedMesh = mesh; s.Bones = wheels; });

        // A yaw of 90 degrees turns +z into +x, so the vertex 0.5 ahead of the hub goes to 0.5
        // beside it: 1 + 0.5 = 1.5. Its normal turns the same way but is not moved by the hub's
        // position.
        wheels[1].LocalRotation = Rotation.Euler(0, 90, 0); // steer the right wheel
        smr.Skin();
        AssertNear(new Vector3(-1, 0, 0.5f), smr.SkinnedPositions[0]);
        AssertNear(new Vector3(1.5f, 0, 0), smr.SkinnedPositions[1]);
        AssertNear(Vector3.UnitX, smr.SkinnedNormals[1]);

        host.World.Destroy(wheels[0].Owner);
        smr.Skin();
        // The vertex of the destroyed bone falls to zero instead of staying at its last place, so
        // a part whose vertices all follow that bone shrinks to a point and shows no area. The
        // other bone's part is unaffected.
        AssertNear(Vector3.Zero, smr.SkinnedPositions[0]);
        AssertNear(new Vector3(1.5f, 0, 0), smr.SkinnedPositions[1]);
    }

    [Fact]
    public void Bind_poses_and_blended_weights_place_a_vertex_between_bones()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(0, 2, 0);
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(0, 1, 0)]);
        mesh.SetBoneWeights([new BoneWeight { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f }]);
        // Bone b's bind pose takes the mesh into b's space as it stood when bound (at y = 2).
        mesh.SetBindPoses([Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -2, 0)]);
        var smr = new SceneObject("S").AddComponent<SkinnedMeshRenderer>(s => { s.SharedMesh = mesh; s.Bones = [a, b]; });
        b.Position = new Vector3(0, 4, 0); // b rises by 2: its half of the vertex rises by 2
        smr.Skin();
        // Bone a leaves the vertex at y = 1. Bone b takes it to 1 - 2 = -1 in its own space and
        // then to -1 + 4 = 3. Half of each gives 2.
        AssertNear(new Vector3(0, 2, 0), smr.SkinnedPositions[0]);
        smr.BonesPerVertex = 1;
        smr.Skin();
        // With one bone allowed, the kept weight of 0.5 must count as a full 1; left as it was,
        // the vertex would sink to y = 0.5.
        AssertNear(new Vector3(0, 1, 0), smr.SkinnedPositions[0]);
    }

    /// <summary>
    /// Positions pass through matrix products and rotations, so they are compared by distance, not
    /// for exact equality.
    /// </summary>
    static void AssertNear(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");
}
