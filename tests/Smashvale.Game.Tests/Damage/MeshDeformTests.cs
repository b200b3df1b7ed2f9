/*
 * Checks how MeshDeform dents a car's mesh when it is given contact points and an impact strength.
 * Vertices are gathered into groups, and a group near a contact moves along the contact normal by
 * a step that shrinks with squared distance. Most tests spawn a car from a template, copy its
 * vertices, call Deform and compare the copy with the new vertices. The rest cover what cars of
 * one template share, the pose used to place contacts, copying dents between cars, the change
 * event and the later update of normals.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles.Damage;
using static Smashvale.Game.Tests.Damage.DamageFixtures;

namespace Smashvale.Game.Tests.Damage;

public class MeshDeformTests
{
    /// <summary>
    /// Tolerance in metres for the small random part of a move. Only a vertex that is out of reach
    /// can be compared exactly.
    /// </summary>
    const float Jitter = 0.0021f;

    static MeshDeform Spawn(World world, SceneObject template, Vector3 at = default)
    {
        var car = world.Instantiate(template, at, Quaternion.Identity);
        return car.GetComponent<MeshDeform>()!;
    }

    /// <summary>
    /// ToArray makes a copy, so an array taken before a dent keeps the old positions while the mesh
    /// is changed in place.
    /// </summary>
    static Vector3[] Verts(MeshDeform d, int mesh = 0) => d.meshes[mesh].mF.Mesh!.Vertices.ToArray();

    /// <summary>
    /// The step is impact / 100000, at most 0.025, and the squared distance counts as at least 0.1.
    /// So 1600 gives 0.016, which becomes 0.16 at squared distance 0.05. An impact of 100000 would
    /// give 1, is capped to 0.025, and moves a close group by 0.25.
    /// </summary>
    [Theory]
    [InlineData(1600f, 0.05f, 0.016f / 0.1f)]   // step 0.016; a close group moves by step / 0.1
    [InlineData(1600f, 1f, 0.016f)]             // by step / 1 at squared distance 1
    [InlineData(1600f, 2.5f, 0f)]               // beyond squared distance 2: untouched
    [InlineData(2500f, 1f, 0.025f)]             // the step is capped at 0.025 ...
    [InlineData(100000f, 0.01f, 0.25f)]         // ... so a group moves at most 0.025 / 0.1
    public void A_group_moves_by_the_step_over_its_squared_distance(float impact, float distanceSq, float expected)
    {
        using var host = new HeadlessHost();
        // A single vertex on the X axis with the contact at the origin makes distanceSq exactly
        // the squared distance under test. The push is along Z, so the move can be read from Z
        // alone.
        var d = Spawn(host.World, DeformableTemplate(Points(new Vector3(MathF.Sqrt(distanceSq), 0, 0))));
        var before = Verts(d)[0];
        d.Deform([Point(Vector3.Zero, new Vector3(0, 0, 1))], impact);
        var after = Verts(d)[0];
        if (expected == 0f) Assert.Equal(before, after);
        else Assert.InRange((after - before).Z, expected - Jitter, expected + Jitter);
    }

    [Fact]
    public void Vertices_closer_than_a_centimetre_form_one_group_and_always_end_together()
    {
        using var host = new HeadlessHost();
        var d = Spawn(host.World, DeformableTemplate(Points(
            new Vector3(0.5f, 0, 0), new Vector3(0.505f, 0, 0),   // one group
            new Vector3(0.8f, 0, 0), new Vector3(0.82f, 0, 0))));  // two groups
        // The first pair is 5 mm apart and shares a group, while the second pair is 20 mm apart
        // and does not, which gives three groups for four vertices.
        Assert.Equal(3, d.meshes[0].groupedVerts.Count);
        for (int i = 0; i < 5; i++) d.Deform([Point(Vector3.Zero, Vector3.UnitY)], 900f);
        var v = Verts(d);
        // Exact equality is meant, although the two began 5 mm apart: the group is written with
        // one position, so its members are also merged by the first dent.
        Assert.Equal(v[0], v[1]);
        Assert.NotEqual(v[2], v[3]);
    }

    [Fact]
    public void A_dent_moves_only_the_body_near_the_contact_and_never_tears_a_seam()
    {
        using var host = new HeadlessHost();
        var shape = CarBodies.Shape("Sedan");
        var d = Spawn(host.World, DeformableTemplate(Body(shape)));
        var before = Verts(d);
        // Front left corner of the car, pushed inward and backward.
        var contact = new Vector3(-shape.Width / 2f, 0.6f, shape.Length / 2f - 0.2f);
        // An impact of 40 x 40 = 1600 gives a step of 0.016, large enough to show and still below
        // the cap.
        d.Deform([Point(contact, Vector3.Normalize(new Vector3(1, 0, -1)))], 40f * 40f);
        var after = Verts(d);

        int moved = 0;
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] == after[i]) continue;
            moved++;
            // The distance is measured from the position before the dent, because that decides
            // whether a vertex is in reach. The small extra allows for rounding at the border of
            // squared distance 2.
            Assert.True(Vector3.DistanceSquared(before[i], contact) <= 2f + 1e-4f, $"vertex {i} far from the contact moved");
        }
        // The lower bound proves that a real area was dented, and the upper one that the dent
        // stayed local and did not shift the whole body.
        Assert.InRange(moved, 10, before.Length / 3);
        // Vertices that shared a position still share it: a moved group moved as one.
        int movedGroups = 0;
        foreach (var g in d.meshes[0].groupedVerts)
        {
            int rep = g.vertIndices[0];
            if (before[rep] == after[rep]) continue;
            movedGroups++;
            foreach (int k in g.vertIndices) Assert.Equal(after[rep], after[k]);
        }
        Assert.True(movedGroups > 0);
        // The generated body has seams (colour boundaries duplicate vertices), so the groups matter here.
        Assert.True(d.meshes[0].groupedVerts.Count < before.Length);
    }

    [Fact]
    public void A_dent_never_shows_on_a_sibling_car_or_the_template()
    {
        using var host = new HeadlessHost();
        var shared = Body(CarBodies.Shape("Hatchback"));
        // The copy is taken before the template is built, so the check on the shared mesh below
        // also covers what building and spawning do to it.
        var original = shared.Vertices.ToArray();
        var template = DeformableTemplate(shared);
        var a = Spawn(host.World, template);
        var b = Spawn(host.World, template, new Vector3(10, 0, 0));
        a.Deform([Point(new Vector3(0, 0.6f, 1.9f), -Vector3.UnitZ)], 2500f);

        Assert.NotEqual(original, Verts(a));
        Assert.Equal(original, Verts(b));
        Assert.Equal(original, shared.Vertices.ToArray());
        Assert.NotSame(a.meshes[0].mF.Mesh, b.meshes[0].mF.Mesh);
        // The grouping depends only on the undented shape, so cars of one template can use the
        // same index lists. Code that edits these lists for one car would change them for its
        // siblings too.
        Assert.Same(a.meshes[0].groupedVerts[0].vertIndices, b.meshes[0].groupedVerts[0].vertIndices);
    }

    [Fact]
    public void Contacts_are_placed_with_the_pose_of_the_last_physics_step()
    {
        using var host = new HeadlessHost();
        var d = Spawn(host.World, DeformableTemplate(Points(new Vector3(0, 0, 2), new Vector3(0, 0, -2))));
        // This call stores the car's pose, and Deform uses that stored pose to bring world
        // contacts into the car's space. It must run before the car is moved for the test to mean
        // anything.
        d.FixedUpdateMD();
        // The car has moved on and turned round since the snapshot; the contact was made before.
        d.Transform.SetPositionAndRotation(new Vector3(50, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        d.Deform([Point(new Vector3(0, 0, 2), -Vector3.UnitZ)], 2500f);
        var v = Verts(d);
        // The contact lies on the first vertex, so it moves by the largest amount, 0.025 / 0.1 =
        // 0.25, from 2 to 1.75. Placed with the new pose, the contact would be some 50 m away and
        // nothing would move. The second vertex is 4 m off and stays exactly where it was.
        Assert.InRange(v[0].Z, 2f - 0.25f - Jitter, 2f - 0.25f + Jitter);
        Assert.Equal(-2f, v[1].Z);
    }

    [Fact]
    public void A_car_without_deformation_loses_its_deformer_when_it_wakes()
    {
        using var host = new HeadlessHost();
        var shared = Points(Vector3.Zero);
        var car = host.World.Instantiate(DeformableTemplate(shared, deform: false));
        var d = car.GetComponentInChildren<MeshDeform>(includeInactive: true);
        // The deformer is already gone when Instantiate returns, before any frame has run. The
        // renderer and its mesh must remain, so such a car is still drawn.
        Assert.Null(d);
        host.Frame();
        Assert.Null(car.GetComponentInChildren<MeshDeform>(includeInactive: true));
        Assert.Equal(Vector3.Zero, car.GetComponentInChildren<MeshRenderer>()!.Mesh!.Vertices[0]);
    }

    [Fact]
    public void CopyMesh_makes_the_meshes_equal_to_the_dented_car()
    {
        using var host = new HeadlessHost();
        var template = DeformableTemplate(Body(CarBodies.Shape("Coupe")));
        var dented = Spawn(host.World, template);
        dented.Deform([Point(new Vector3(0.9f, 0.5f, 0), -Vector3.UnitX), Point(new Vector3(0, 0.6f, 2.2f), -Vector3.UnitZ)], 2000f);
        // The garage dents are added on top of the contact dents so that the copy has to take over
        // more than one kind of change. The seed keeps the random dents the same from run to run.
        dented.GarageDeform(3, seed: 7);
        var copy = Spawn(host.World, template, new Vector3(5, 0, 0));
        copy.CopyMesh(dented);
        Assert.Equal(Verts(dented), Verts(copy));
        // The deformer keeps its own vertex array beside the mesh. Both must be copied, or the
        // next dent on the copy would start from the undented shape.
        Assert.Equal(dented.meshes[0].verts, copy.meshes[0].verts);
    }

    [Fact]
    public void OnDeformation_is_raised_once_per_call_that_moved_a_vertex()
    {
        using var host = new HeadlessHost();
        var d = Spawn(host.World, DeformableTemplate(Points(Vector3.Zero)));
        int raised = 0;
        d.onDeformation += () => raised++;
        // Both contacts are within reach of the vertex, yet one call raises the event once. The
        // second call has its contact at squared distance 25, moves nothing and stays silent.
        d.Deform([Point(Vector3.Zero, Vector3.UnitY), Point(new Vector3(0.1f, 0, 0), Vector3.UnitY)], 100f);
        d.Deform([Point(new Vector3(5, 0, 0), Vector3.UnitY)], 100f);
        Assert.Equal(1, raised);
        Assert.Equal(0, d.GetMeshIndex(d.meshes[0].mF));
        Assert.Equal(-1, d.GetMeshIndex(null));
    }

    [Fact]
    public void Normals_follow_the_dents_after_the_frame_once_something_draws_the_world()
    {
        using var host = new HeadlessHost();
        var d = Spawn(host.World, DeformableTemplate(Body(CarBodies.Shape("Van"))));
        var mesh = d.meshes[0].mF.Mesh!;
        var before = mesh.Normals.ToArray();
        var verticesBefore = mesh.Vertices.ToArray();
        d.Deform([Point(new Vector3(0, 1.0f, 2.45f), -Vector3.UnitZ)], 2500f);
        Assert.Equal(before, mesh.Normals.ToArray());
        host.Frame();
        Assert.NotEqual(verticesBefore, mesh.Vertices.ToArray()); // the dent itself is kept headless (replays and copies read it)
        Assert.Equal(before, mesh.Normals.ToArray());           // but light is worked out only for a drawn world
        // No new dent is made after this switch, so the change in normals proves that the pending
        // update was kept through the undrawn frame and not dropped.
        GraphicsScene.Of(host.World).HasRenderer = true;
        host.Frame();
        Assert.NotEqual(before, mesh.Normals.ToArray());
    }
}
