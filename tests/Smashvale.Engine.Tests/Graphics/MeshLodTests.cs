using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Graphics;

public class MeshLodTests
{
    /// <summary>A cube with two coarser "forms": one triangle over three of its corners, strays 1 cm and 4 cm.</summary>
    static MeshLods CubeLods(Mesh cube)
    {
        MeshLod Form(float error, string name)
        {
            var m = new Mesh(name);
            int[] source = [0, 1, 2];
            m.SetVertices([cube.Vertices[0], cube.Vertices[1], cube.Vertices[2]]);
            m.SetNormals([cube.Normals[0], cube.Normals[1], cube.Normals[2]]);
            m.SetTriangles([0, 1, 2]);
            return new MeshLod(m, source, error);
        }
        return new MeshLods(cube, Form(0.01f, "Fine"), Form(0.04f, "Coarse"));
    }

    [Theory]
    [InlineData(1000f, -1)]     // close up: 0.01 x 1000 = 10 px, the full mesh
    [InlineData(51f, -1)]       // just over half a pixel for the fine form
    [InlineData(50f, 0)]        // exactly half a pixel: the fine form
    [InlineData(12.5f, 1)]      // 0.04 x 12.5 = half a pixel: the coarse form
    [InlineData(0f, 1)]         // no size at all
    [InlineData(float.NaN, -1)]
    [InlineData(float.PositiveInfinity, -1)]
    public void The_coarsest_form_within_half_a_pixel_is_chosen(float pixelsPerUnit, int level)
    {
        Assert.Equal(level, CubeLods(MeshShapes.Cube()).LevelFor(pixelsPerUnit));
    }

    [Fact]
    public void A_dented_copy_draws_forms_that_follow_its_dents_and_the_shared_forms_stay_as_made()
    {
        using var host = new HeadlessHost();
        var cube = MeshShapes.Cube();
        var lods = CubeLods(cube);
        var dented = new SceneObject("Dented").AddComponent<MeshRenderer>(r => { r.SharedMesh = cube; r.Lods = lods; });
        var clean = new SceneObject("Clean").AddComponent<MeshRenderer>(r => { r.SharedMesh = cube; r.Lods = lods; });

        Assert.Same(cube, dented.MeshForView(1000f));
        Assert.Same(lods.Levels[1].Mesh, clean.MeshForView(1f));

        var own = dented.Mesh!;
        own.EditVertices()[1] += new Vector3(0f, -0.3f, 0f);
        var form = dented.MeshForView(1f)!;
        Assert.NotSame(lods.Levels[1].Mesh, form);
        Assert.Equal(own.Vertices[1], form.Vertices[1]);
        Assert.Equal(cube.Vertices[1], lods.Levels[1].Mesh.Vertices[1]);
        Assert.Same(lods.Levels[1].Mesh, clean.MeshForView(1f));

        // Nothing changed: the copy is not written again (so it is not uploaded again).
        int version = form.Version;
        Assert.Same(form, dented.MeshForView(1f));
        Assert.Equal(version, form.Version);

        // A second dent reaches the copy the next time it is drawn.
        own.EditVertices()[2] += new Vector3(0.2f, 0f, 0f);
        Assert.Equal(own.Vertices[2], dented.MeshForView(1f)!.Vertices[2]);
    }

    [Fact]
    public void A_mesh_the_forms_were_not_made_from_is_always_drawn_whole()
    {
        using var host = new HeadlessHost();
        var other = MeshShapes.Grid(2f, 2f, 4, "Other");
        var r = new SceneObject("Car").AddComponent<MeshRenderer>(m => { m.SharedMesh = other; m.Lods = CubeLods(MeshShapes.Cube()); });
        Assert.Same(other, r.MeshForView(0f));
    }

    [Fact]
    public void Copies_of_a_car_each_follow_their_own_dents()
    {
        using var host = new HeadlessHost();
        var cube = MeshShapes.Cube();
        var template = new SceneObject("Car");
        template.AddComponent<MeshRenderer>(r => { r.SharedMesh = cube; r.Lods = CubeLods(cube); });
        var original = template.GetComponent<MeshRenderer>()!;
        _ = original.Mesh;                 // the template owns its copy, as car templates do
        _ = original.MeshForView(1f);      // and has drawn its forms once

        var a = host.World.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = host.World.Instantiate(template).GetComponent<MeshRenderer>()!;
        a.Mesh!.EditVertices()[0] = new Vector3(5f, 0f, 0f);
        b.Mesh!.EditVertices()[0] = new Vector3(-5f, 0f, 0f);

        Assert.Equal(new Vector3(5f, 0f, 0f), a.MeshForView(1f)!.Vertices[0]);
        Assert.Equal(new Vector3(-5f, 0f, 0f), b.MeshForView(1f)!.Vertices[0]);
        Assert.NotSame(a.MeshForView(1f), b.MeshForView(1f));
    }
}
