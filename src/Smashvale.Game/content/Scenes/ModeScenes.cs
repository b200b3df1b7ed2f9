using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Scenes;

/// <summary>What the scenes of one play mode (the demolition arenas, the race tracks) do alike before they build.</summary>
internal static class ModeScenes
{
    /// <summary>Registers the scene under its name and build index, once per world.</summary>
    public static void Register(World world, string scene, Action build)
    {
        if (world.Scenes.Definition(scene) != null) return;
        world.Scenes.Register(scene, SceneNames.BuildIndexOf(scene), _ => build());
    }

    /// <summary>
    /// Makes the physics library's storage for the built level and <paramref name="movingBodies"/> bodies to come,
    /// so the cars' first touches mid-match allocate nothing (see <see cref="PhysicsWorld.Reserve"/>).
    /// </summary>
    public static void ReservePhysics(int movingBodies) => PhysicsWorld.For(World.Current).Reserve(movingBodies);

    /// <summary>
    /// Brings up the shell (loaded straight from the command line it is not up yet; made first, it loads the
    /// databases before the mode sets up) and puts the selection in the scene's mode, with a log line when it was another.
    /// </summary>
    public static void EnterMode(UtilityData.SceneMode mode, string scene, string plays)
    {
        _ = Utility.I;
        if (UtilityData.sceneMode == mode) return;
        Log.Info($"[{scene}] Loaded in {UtilityData.sceneMode} mode; {plays}.");
        UtilityData.sceneMode = mode;
    }
}
