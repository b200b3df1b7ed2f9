using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Graphics;

/// <summary>
/// Something drawn with materials, one per sub-mesh slot. Asking for <see cref="Material"/> (or
/// <see cref="GetMaterial"/>) gives this renderer its own copy of that slot's material first, so
/// changing it never changes another renderer; the shared accessors hand out what is assigned.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] materials = [];

    public int MaterialCount => materials.Length;

    /// <summary>The slots as assigned, for the renderer backend (no copies made).</summary>
    public ReadOnlySpan<Material?> MaterialSlots => materials;

    public Material? SharedMaterial { get => GetSharedMaterial(0); set => SetSharedMaterial(0, value); }

    /// <summary>This renderer's own copy of slot 0 (made on first use); setting assigns slot 0.</summary>
    public Material? Material { get => GetMaterial(0); set => SetSharedMaterial(0, value); }

    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set => materials = value == null ? [] : (Material?[])value.Clone();
    }

    /// <summary>This renderer's own copies of every slot.</summary>
    public Material?[] Materials
    {
        get
        {
            var all = new Material?[materials.Length];
            for (int i = 0; i < all.Length; i++) all[i] = GetMaterial(i);
            return all;
        }
        set => SharedMaterials = value;
    }

    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)materials.Length ? materials[slot] : null;

    public void SetSharedMaterial(int slot, Material? material)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot));
        if (slot >= materials.Length) Array.Resize(ref materials, slot + 1);
        materials[slot] = material;
    }

    /// <summary>This renderer's own copy of a slot's material, made on first use; null for an empty slot.</summary>
    public Material? GetMaterial(int slot)
    {
        var m = GetSharedMaterial(slot);
        if (m == null || m.InstanceOwner == this) return m;
        m = m.Clone();
        m.InstanceOwner = this;
        materials[slot] = m;
        return m;
    }

    /// <summary>True when the slot holds this renderer's own copy.</summary>
    public bool OwnsMaterial(int slot) => GetSharedMaterial(slot)?.InstanceOwner == this;

    protected internal sealed override void OnEnable() => GraphicsScene.Of(World).Renderers.Add(this);
    protected internal sealed override void OnDisable() => Owner.World?.GetModule<GraphicsScene>()?.Renderers.Remove(this);
}

/// <summary>A renderer of one mesh: the shared mesh as assigned, or its own copy once it is changed.</summary>
public abstract class MeshRendererBase : Renderer
{
    Mesh? mesh;

    /// <summary>The mesh as assigned, possibly shared with other renderers.</summary>
    public Mesh? SharedMesh { get => mesh; set => mesh = value; }

    /// <summary>
    /// This renderer's own mesh, copied from the shared one on first use: change this one to dent a single
    /// car. Setting it assigns the mesh as given (shared).
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh == null || mesh.InstanceOwner == this) return mesh;
            mesh = mesh.Clone();
            mesh.InstanceOwner = this;
            return mesh;
        }
        set => mesh = value;
    }

    public bool OwnsMesh => mesh?.InstanceOwner == this;

    /// <summary>Coarser forms of the mesh, drawn where they cannot be told from it; none: always the full mesh.</summary>
    public MeshLods? Lods { get; set; }

    // Made for this renderer when first drawn (a template's copy gets its own: the owner tells).
    LodCopies? lodCopies;

    /// <summary>
    /// The mesh to draw where one unit of the mesh spans <paramref name="pixelsPerUnit"/> pixels on screen: the coarsest
    /// level that strays by at most <paramref name="maxErrorPixels"/>, or the mesh itself. A renderer that draws a copy of
    /// the source (a dented body) draws copies of the levels that follow it; a mesh the levels were not made from is
    /// always drawn whole.
    /// </summary>
    public Mesh? MeshForView(float pixelsPerUnit, float maxErrorPixels = MeshLods.MaxErrorPixels)
    {
        if (mesh == null || Lods is not { } lods) return mesh;
        if (mesh == lods.Source)
        {
            int shared = lods.LevelFor(pixelsPerUnit, maxErrorPixels);
            return shared < 0 ? mesh : lods.Levels[shared].Mesh;
        }
        if (mesh.VertexCount != lods.Source.VertexCount) return mesh;
        if (lodCopies?.Owner != this || lodCopies.Lods != lods) lodCopies = new LodCopies(this, lods);
        int level = lods.LevelFor(pixelsPerUnit, maxErrorPixels);
        return level < 0 ? mesh : lodCopies.For(level, mesh);
    }
}

/// <summary>Draws its mesh where its transform is.</summary>
public sealed class MeshRenderer : MeshRendererBase
{
}
