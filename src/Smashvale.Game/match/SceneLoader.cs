using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Match;

/// <summary>Sits in every map scene: when the scene starts it creates the object group of the chosen mode (free drive, demolition or race).</summary>
public sealed class SceneLoader : Component
{
    public ObjectTemplate? objectsFreeDrive;
    public ObjectTemplate? objectsRacing;
    public ObjectTemplate? objectsDemolition;
    public Transform? freeDriveSpawn;

    /// <summary>The group made for this scene's mode; null when the scene has none for it.</summary>
    public SceneObject? group;

    protected override void OnWake()
    {
        var mode = UtilityData.sceneMode;
        var template = mode switch
        {
            UtilityData.SceneMode.Demolition => objectsDemolition,
            UtilityData.SceneMode.Racing => objectsRacing,
            _ => objectsFreeDrive,
        };
        if (template == null)
        {
            Log.Error($"[SceneLoader] '{Owner.Scene?.Name}' has no object group for {mode}.");
            return;
        }
        group = template.Instantiate(World);
    }
}
