/*
 * Checks that renderers can share meshes and materials until one asks for its own, and that
 * changes then stay with that renderer. Reading Mesh, Material or GetMaterial makes a private copy
 * on first use and puts it in the shared slot, while SharedMesh and GetSharedMaterial just report
 * what is there. A test that wants to see the shared state must therefore use the shared
 * accessors, as the others would alter it.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Graphics;

public class RendererInstanceTests
{
    static MeshRenderer Car(string name, Mesh mesh, Material body)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        // Both slots hold the same material, which lets a test change one slot and see whether the
        // other still points to the original.
        r.SetSharedMaterial(0, body);
        r.SetSharedMaterial(1, body);
        return r;
    }

    [Fact]
    public void Denting_one_renderers_mesh_leaves_its_sibling_and_the_shared_mesh_untouched()
    {
        using var host = new HeadlessHost();
        var shared = MeshShapes.Cube();
        var a = Car("A", shared, new Material("Body"));
        var b = Car("B", shared, new Material("Body"));

        var own = a.Mesh!;
        own.EditVertices()[0] += new Vector3(0, -0.2f, 0);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);                       // asked again: the same copy
        Assert.Same(own, a.SharedMesh);
        Assert.True(a.OwnsMesh);
        Assert.Same(shared, b.SharedMesh);
        Assert.False(b.OwnsMesh);
        // The shared mesh is compared with a freshly built cube, since its own vertex could not
        // reveal that it had been changed.
        Assert.Equal(MeshShapes.Cube().Vertices[0], shared.Vertices[0]);
    }

    [Fact]
    public void Each_renderer_gets_its_own_material_per_slot_once()
    {
        using var host = new HeadlessHost();
        var body = new Material("Body");
        var a = Car("A", MeshShapes.Cube(), body);
        var b = Car("B", MeshShapes.Cube(), body);

        a.GetMaterial(1)!.SetColor("_Color0", Color.Red);
        // This second call must return the same instance as the line above; a new copy each time
        // would lose the earlier colour and, further down, the damage value.
        a.GetMaterial(1)!.SetFloat("_Damage", 0.5f);

        Assert.Same(body, a.GetSharedMaterial(0));       // slot 0 was never asked for
        Assert.NotSame(body, a.GetSharedMaterial(1));
        Assert.Equal(0.5f, a.GetMaterial(1)!.GetFloat("_Damage"));
        Assert.False(body.HasColor("_Color0"));
        Assert.Same(body, b.GetSharedMaterial(1));
        // A colour that was never set reads as clear, so the red put on a's copy has not reached
        // the shared body.
        Assert.Equal(Color.Clear, body.GetColor("_Color0"));
    }

    [Fact]
    public void A_copy_of_a_dressed_car_makes_its_own_instances_rather_than_sharing_the_originals()
    {
        using var host = new HeadlessHost();
        var a = Car("A", MeshShapes.Cube(), new Material("Body"));
        // Taking both instances before the copy is made matters: it gives the original private
        // ones, which the new renderer must not then treat as its own.
        var ownMesh = a.Mesh!;
        var ownMaterial = a.Material!;
        var copy = host.World.Instantiate(a.Owner).GetComponent<MeshRenderer>()!;

        // The copy starts from the original's current look ...
        Assert.Same(ownMesh, copy.SharedMesh);
        // ... but changing it never reaches the original.
        copy.Mesh!.EditVertices()[0] = new Vector3(5, 5, 5);
        copy.Material!.Color = Color.Blue;
        Assert.NotEqual(new Vector3(5, 5, 5), ownMesh.Vertices[0]);
        Assert.Equal(Color.White, ownMaterial.Color);
        Assert.Same(ownMesh, a.Mesh);
    }

    [Fact]
    public void Material_properties_read_defaults_when_unset_and_copy_whole()
    {
        var m = new Material("Glass") { Blend = BlendMode.Transparent };
        // Unset values read as those that change nothing: white tint, tiling of one, zero offset,
        // zero numbers and no texture.
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Vector2.One, m.MainTextureTiling);
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_MainTex"));
        Assert.Equal(0f, m.GetFloat("_Damage"));
        Assert.Null(m.GetTexture("_DecalTex1"));
        var tex = new Texture(2, 2);
        m.SetTexture("_DecalTex1", tex);
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        var c = m.Clone("Copy");
        // The clone refers to the same texture object, while numbers and vectors are its own:
        // setting _Damage on it does not make the source report one.
        Assert.Same(tex, c.GetTexture("_DecalTex1"));
        Assert.Equal(new Vector2(0.5f, 0), c.MainTextureOffset);
        Assert.Equal(BlendMode.Transparent, c.Blend);
        c.SetFloat("_Damage", 1);
        Assert.False(m.HasFloat("_Damage"));
    }
}
