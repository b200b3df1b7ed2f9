/*
 * Checks what the car templates produce, from the finished car down to its merged wheel mesh. The
 * database supplies the prefab paths for one theory, which builds each car, compares it with its
 * entry and lets it settle. Other tests spawn cars to check that two of them share no editable
 * mesh or material, and that dressers registered with the world run in order during the spawn. The
 * wheel tests merge four wheel models into one skinned mesh through `MergedWheels`, then pose the
 * wheels and compare skinned positions. Grouping by vertex count is tested on bare meshes without
 * a car.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

public class TemplateTests
{
    public static TheoryData<string> EveryCar()
    {
        // The theory's rows are needed before any rig exists, so the database is loaded under a
        // short-lived host. Only path strings leave it, and each row builds its own car later.
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        Cars.InitializeFromDefault();
        var data = new TheoryData<string>();
        // The tank is built on tracks; its template has tests of its own.
        foreach (var c in Cars.I!.playerCars) if (c.saveID != Cars.TankId) data.Add(c.prefab);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void Every_car_of_the_database_builds_a_complete_car_that_settles_on_its_wheels(string path)
    {
        using var rig = new CarRig();
        var car = rig.Spawn(path, control: false);
        var root = car.Owner;
        var info = root.GetComponent<CarInfo>()!;
        // Entries are matched by prefab path; if two entries shared one, both rows would be
        // compared with the first.
        var entry = Cars.I!.playerCars.First(c => c.prefab == path);
        Assert.Equal(entry.saveID, info.saveID);
        Assert.Equal(entry.carName, info.carName);
        Assert.Equal(entry.carStrength, info.carStrength);
        Assert.InRange(car.rigid.Mass, 1200f, 1800f);
        Assert.InRange(car.COM!.LocalPosition.Y, 0.3f, 0.6f);
        // The physics body has to take its centre of mass from the `COM` object, so moving that
        // object in a template changes the handling.
        Assert.Equal(car.COM.LocalPosition, car.rigid.CenterOfMass);
        Assert.Equal(4, car.allWheelColliders.Length);
        Assert.All([car.FrontLeftWheelTransform, car.FrontRightWheelTransform, car.RearLeftWheelTransform, car.RearRightWheelTransform], Assert.NotNull);
        Assert.NotNull(car.chassis);
        Assert.NotNull(car.body);
        Assert.NotNull(car.steeringWheel);
        Assert.NotNull(car.smokeParticleSpawn);
        Assert.NotNull(car.fireParticleSpawn);
        Assert.NotNull(car.Transform.Find("Exhaust"));
        Assert.NotNull(car.Transform.Find("Body/Collider")!.Owner.GetComponent<ConvexHullCollider>());
        foreach (var part in CarTemplateBuilder.PartNames)
        {
            var box = car.Transform.Find(CarTemplateBuilder.PartsName + "/" + part)?.Owner.GetComponent<BoxCollider>();
            // The pattern also fails on null, so a missing part or a part without a box is caught
            // along with one whose box starts enabled.
            Assert.True(box is { Enabled: false }, part);
        }
        Assert.NotNull(info.bodyMR!.SharedMesh);
        Assert.True(info.bodyMR.SharedMesh!.VertexCount > 1000, "enough vertices to dent");
        Assert.True(info.bodyMR.OwnsMesh && info.bodyMR.OwnsMaterial(0));
        Assert.True(info.bodyMR.GetSharedMaterial(0)!.HasColor("_Color0"));
        Assert.NotNull(info.windowMR!.SharedMesh);
        Assert.Equal(PhysicsLayers.Vehicle, root.Layer);
        // Comparing two booleans checks both directions: a path containing "Police" must have the
        // light bar, and any other path must not.
        Assert.Equal(path.Contains("Police"), car.Transform.Find("Chassis/BodyModel/LightBar") != null);

        // Everything above looks at the car as built; the checks below need the suspension to have
        // come to rest.
        rig.Run(3f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.All(car.allWheelColliders, w => Assert.True(w.isGrounded, w.Name));
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);
        Assert.True(car.rigid.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Two_cars_of_one_template_own_their_meshes_and_materials()
    {
        using var rig = new CarRig();
        var a = rig.Spawn(CarRig.MidRange, control: false).GetComponent<CarInfo>()!;
        var b = rig.Spawn(CarRig.MidRange, new Vector3(5f, 0f, 0f), control: false).GetComponent<CarInfo>()!;
        Assert.NotSame(a.bodyMR!.SharedMesh, b.bodyMR!.SharedMesh);
        Assert.NotSame(a.bodyMR.GetSharedMaterial(0), b.bodyMR.GetSharedMaterial(0));
        // The edit goes straight into the mesh, with no call to store it back. Vertex 0 moves down
        // 0.1 on one car, and the other car's vertex 0 must not follow.
        var dented = a.bodyMR.Mesh!.EditVertices();
        dented[0] += new Vector3(0f, -0.1f, 0f);
        Assert.NotEqual(a.bodyMR.SharedMesh!.Vertices[0], b.bodyMR.SharedMesh!.Vertices[0]);
        a.bodyMR.GetMaterial(0)!.SetFloat("_Damage", 1f);
        Assert.Equal(0f, b.bodyMR.GetMaterial(0)!.GetFloat("_Damage"));
    }

    [Fact]
    public void The_world_s_dressers_dress_each_template_in_their_order()
    {
        using var rig = new CarRig();
        var order = new List<string>();
        // Must be registered before the spawn, since dressing happens inside it: the results are
        // checked without running a step. The second dresser looks for the first one's marker,
        // which shows that it sees the first one's changes and not only that it ran later.
        rig.World.Services.Add(new CarDressers(
            new("first", car => { order.Add("first"); car.AddComponent<Marker>(); }),
            new("second", car => order.Add(car.GetComponent<Marker>() != null ? "second, after the first" : "second, alone"))));
        var dressed = rig.Spawn(control: false);
        Assert.NotNull(dressed.GetComponent<Marker>());
        Assert.Equal(["first", "second, after the first"], order);
    }

    sealed class Marker : Component { }

    /// <summary>
    /// Reads `smr` only after merging, because each merge replaces the renderer of the one before.
    /// The caller's rig must stay alive as long as the returned objects are used.
    /// </summary>
    static (VCK_CarControllerV3 Car, WheelMeshMerger Merger, SkinnedMeshRenderer Merged) MergedWheels(CarRig rig)
    {
        var car = rig.Spawn(control: false);
        rig.Run(0.5f);
        var merger = car.GetComponent<WheelMeshMerger>()!;
        merger.CombineWheelMeshes();
        return (car, merger, merger.smr!);
    }

    [Fact]
    public void Wheel_meshes_merge_into_one_skinned_mesh_whose_bones_are_the_wheel_models()
    {
        using var rig = new CarRig();
        var (car, merger, smr) = MergedWheels(rig);
        // The order front left, front right, rear left, rear right matters: the bones are compared
        // with this array element by element.
        var wheelRenderers = new[] { car.FrontLeftWheelTransform!, car.FrontRightWheelTransform!, car.RearLeftWheelTransform!, car.RearRightWheelTransform! }
            .Select(t => t.Owner.GetComponentInChildren<MeshRenderer>(true)!).ToArray();
        // The separate wheels must stop drawing, or each would appear twice, once alone and once
        // in the merged mesh.
        Assert.All(wheelRenderers, r => Assert.False(r.Enabled));
        Assert.Equal(wheelRenderers.Select(r => r.Transform), smr.Bones);
        Assert.Equal(wheelRenderers.Sum(r => r.SharedMesh!.VertexCount), smr.SharedMesh!.VertexCount);
        Assert.Equal(PhysicsLayers.Vehicle, smr.Owner.Layer);

        smr.Skin();
        var before = smr.SkinnedPositions[0];
        car.FrontLeftWheelTransform!.Rotate(new Vector3(90f, 0f, 0f));
        smr.Skin();
        Assert.NotEqual(before, smr.SkinnedPositions[0]);
        // Index `firstWheel` + 10 lies past the front left wheel's vertices, in the next wheel's
        // block. Skinning again with no bone moved must leave that vertex where it was.
        int firstWheel = wheelRenderers[0].SharedMesh!.VertexCount;
        var rear = smr.SkinnedPositions[firstWheel + 10];
        smr.Skin();
        Assert.Equal(rear, smr.SkinnedPositions[firstWheel + 10]);

        merger.CombineWheelMeshes();   // a second merge replaces the first
        // The filter on `IsAlive` keeps a replaced, already destroyed holder from being counted if
        // it is still listed as a child.
        Assert.Single(car.Owner.Transform.Children, c => c.Owner.Name == "Merged Wheels" && c.Owner.IsAlive);
    }

    [Fact]
    public void The_merged_wheels_have_a_coarser_form_whose_every_vertex_skins_onto_its_full_wheels_vertex()
    {
        using var rig = new CarRig();
        var (car, merger, smr) = MergedWheels(rig);
        var form = Assert.Single(smr.Lods!.Levels);
        // The slack of 48 lets the coarse form exceed half by 24 indices, which is 8 triangles or
        // two per wheel. A full mesh of 4800 indices allows up to 2424.
        Assert.True(form.Mesh.TotalIndexCount * 2 <= smr.SharedMesh!.TotalIndexCount + 48, "the coarse wheels have about half the triangles");
        float radius = car.FrontLeftWheelTransform!.Owner.GetComponentInChildren<MeshRenderer>(true)!.Transform.LossyScale.X;
        // The error is in world size, not in units of the unscaled wheel: a radius of 0.35 allows
        // 0.014 to 0.0175.
        Assert.InRange(form.Error, 0.04f * radius, 0.05f * radius);   // a unit wheel's 9-gon strays 4.5 % of its radius from the 18-gon

        // Two wheels get different turns and two stay put, so a coarse vertex tied to the wrong
        // bone would land away from its source.
        car.FrontLeftWheelTransform!.Rotate(new Vector3(33f, 20f, 0f));
        car.RearRightWheelTransform!.Rotate(new Vector3(-70f, 0f, 0f));
        smr.Skin();
        // Copied, because the next `Skin` call puts the coarse positions in the same property.
        // `SourceVertices` then maps each coarse index to its index in this copy.
        var full = smr.SkinnedPositions.ToArray();
        smr.Skin(form.Mesh);
        for (int i = 0; i < form.Mesh.VertexCount; i++)
            Assert.True(Vector3.Distance(full[form.SourceVertices[i]], smr.SkinnedPositions[i]) < 1e-4f, $"coarse vertex {i} is off its wheel");
    }

    [Fact]
    public void Wheel_meshes_beyond_65000_vertices_start_a_new_group()
    {
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        var filters = Enumerable.Range(0, 4).Select(i =>
        {
            var mesh = new Mesh("w" + i);
            // Only the vertex count matters for grouping, so the positions stay at zero.
            mesh.SetVertices(new Vector3[20000]);
            return new SceneObject("w" + i).AddComponent<MeshRenderer>(r => r.SharedMesh = mesh);
        }).ToList();
        // Three meshes add up to 60000 and fit; the fourth would make 80000, over 65000, so it
        // opens a second group with 20000.
        var groups = WheelMeshMerger.Group(filters);
        Assert.Equal([3, 1], groups.Select(g => g.meshFilters.Count));
        Assert.Equal([60000, 20000], groups.Select(g => g.vertCount));
    }
}
