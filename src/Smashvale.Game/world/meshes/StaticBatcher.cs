using Smashvale.Engine.Scene;

namespace Smashvale.Game.Meshes;

/// <summary>Merges the drawn-only scenery under its listed objects by material when the scene starts, into one object per list entry under "COMBINED_MESH_DATA".</summary>
public sealed class StaticBatcher : Component
{
    public const string ContainerName = "COMBINED_MESH_DATA";
    public SceneObject[] objects = [];

    protected override void OnStart()
    {
        var container = new SceneObject(ContainerName);
        foreach (var o in objects)
        {
            if (o == null || !o.IsAlive) continue;
            var combined = new SceneObject(o.Name + "Combined");
            combined.Transform.SetParent(container.Transform, false);
            // Built at the origin: the merge keeps the world places of the parts.
            o.Transform.SetParent(combined.Transform, true);
            MergeMeshes.CombineMeshes(combined);
        }
    }
}
