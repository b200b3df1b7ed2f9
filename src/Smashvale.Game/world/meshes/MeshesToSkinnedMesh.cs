using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Meshes;

/// <summary>Marks a traffic car drawn as one skinned mesh (made by its <see cref="MeshMerger"/>) and gives it a random paint colour.</summary>
public sealed class MeshesToSkinnedMesh : Component
{
    public bool randomColor;
    public MeshRenderer[] mFs = [];
    public SkinnedMeshRenderer? smr;

    /// <summary>The car's skinned mesh renderer (merging now when it was not yet), painted a random palette colour when so set.</summary>
    public Renderer? CombineMeshes()
    {
        smr ??= GetComponent<SkinnedMeshRenderer>() ?? GetComponent<MeshMerger>()?.Merge();
        if (randomColor && smr != null && CarCustomization.I is { } paints)
        {
            var m = smr.Material;
            if (m != null) m.Color = paints.GetRandomColor(World.Randoms.Cosmetic);
        }
        return smr;
    }
}
