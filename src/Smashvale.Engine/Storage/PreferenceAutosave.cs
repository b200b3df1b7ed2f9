using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Storage;

/// <summary>
/// Keeps a world's preference file up to date: at the end of each frame changes that have rested are
/// written (<see cref="PreferenceStore.SaveIfDirty"/>, cheap when nothing changed), and everything is
/// written when the application quits.
/// </summary>
public sealed class PreferenceAutosave : IWorldModule
{
    public int Order => 1000;

    /// <summary>Opens the player's store (<see cref="PreferenceStore.OpenDefault"/>) for the world and keeps it saved.</summary>
    public static PreferenceStore OpenDefault(World world) => Attach(world, PreferenceStore.OpenDefault());

    /// <summary>Makes <paramref name="store"/> the world's store and keeps it saved.</summary>
    public static PreferenceStore Attach(World world, PreferenceStore store)
    {
        world.Prefs = store;
        world.AddModule(new PreferenceAutosave());
        world.App.Quitting += () => world.Prefs.Save();
        Diagnostics.Log.Info($"[Prefs] Preferences in {store.FilePath ?? "memory"} ({store.Count} keys).");
        return store;
    }

    public void OnFrameEnd(World world) => world.Prefs.SaveIfDirty();
}
