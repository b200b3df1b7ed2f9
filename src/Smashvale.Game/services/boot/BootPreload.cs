using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Sounds;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Services.Boot;

/// <summary>
/// Starts, on worker threads, the slow one-time work the boot, the loader and the menu would otherwise do on
/// their first frames: reading the databases' JSON once (so their real loads are quick), the physics warm-up,
/// the menu music's synthesis and compiling the menu's code (see <see cref="CodeWarmUp"/>). The last two are shared by every world and made once; whoever needs them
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

    /// <summary>
    /// Compiles the menu's code ahead (see <see cref="CodeWarmUp"/>), in parts that compile side by side. Started once the
    /// boot screen shows, while it waits: earlier, it would slow the boot's own first frame, which compiles code too.
    /// </summary>
    public static void CompileMenuCode()
    {
        // Compiled code serves every world of the process: once is enough.
        if (Interlocked.Exchange(ref compileStarted, 1) != 0) return;
        var game = typeof(BootPreload).Assembly;
        var engine = typeof(World).Assembly;
        Run("the menu's code", () => CodeWarmUp.Compile(game, "Smashvale.Game.Content.Menu", "Smashvale.Game.Content.Scenes", "Smashvale.Game.Menu"));
        Run("the garage's code", () => CodeWarmUp.Compile(game, "Smashvale.Game.Garage", "Smashvale.Game.Navigation", "Smashvale.Game.Content.Cars"));
        Run("the cars' code", () => CodeWarmUp.Compile(game, "Smashvale.Game.Vehicles"));
        Run("the engine's code", () => CodeWarmUp.Compile(engine, "Smashvale.Engine.UI", "Smashvale.Engine.Graphics"));
    }

    static int compileStarted;

    static void Run(string what, Action work) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try { work(); }
        catch (Exception e) { Log.Warning($"[Boot] Preparing {what} ahead failed ({e.Message}); it is done when first needed."); }
    }, null);
}
