using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Sounds;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Services.Boot;

/// <summary>
/// Starts, on worker threads, the slow one-time work the boot, the loader and the menu would otherwise do on
/// their first frames: reading the databases' JSON once (so their real loads are quick), the physics warm-up
/// and the menu music's synthesis. The last two are shared by every world and made once; whoever needs them
/// first waits for the run already under way.
/// </summary>
public static class BootPreload
{
    public static void Start(World world)
    {
        var store = world.Resources;
        Run("the databases", () =>
        {
            store.Warm<CarCustomization>(nameof(CarCustomization));
            store.Warm<GameSettings>(nameof(GameSettings));
            store.Warm<Ads.AdConfigList>(Ads.AdConfigList.ResourcePath);
        });
        Run("physics warm-up", Engine.Physics.PhysicsWorld.WarmUp);
        foreach (var path in SoundBank.MenuPlaylist) Run(path, () => SoundBank.Samples(path));
    }

    static void Run(string what, Action work) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try { work(); }
        catch (Exception e) { Log.Warning($"[Boot] Preparing {what} ahead failed ({e.Message}); it is done when first needed."); }
    }, null);
}
