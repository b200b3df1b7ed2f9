using System.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Garage;
using Smashvale.Game.Menu;

namespace Smashvale.Bench;

/// <summary>
/// The main menu and its showroom of parked car copies (one per player car, all but one hidden): the time the
/// copies take to build at menu load, the whole menu load, and the menu's frame with every copy against the
/// same menu with the hidden copies removed; the first (cold) boot to the menu is given as well. Headless (no
/// drawing: hidden copies are never drawn). Options:
/// --frames N (default 600), --loads N (default 5, menu loads timed in this process).
/// </summary>
public sealed class MenuBench : IBenchMode
{
    public string Name => "menu";

    public void Run(string[] args)
    {
        int frames = Option(args, "--frames", 600);
        int loads = Option(args, "--loads", 5);
        using var host = new HeadlessHost();
        GameBoot.Configure(host.World);
        var cold = Stopwatch.StartNew();
        host.World.Scenes.Load(GameBoot.FirstScene);
        RunUntilMenu(host);
        double coldLoad = cold.Elapsed.TotalMilliseconds, coldCopies = AllCopiesMs();

        // Menu loads in a warm process: the whole load and, inside it, the showroom's copies.
        var loadMs = new List<double>();
        var copiesMs = new List<double>();
        for (int i = 0; i < loads; i++)
        {
            var clock = Stopwatch.StartNew();
            host.World.Scenes.Load(SceneNames.Menu);
            RunUntilMenu(host);
            loadMs.Add(clock.Elapsed.TotalMilliseconds);
            copiesMs.Add(AllCopiesMs());
        }
        var garage = CarsGarage.I!;
        int copies = garage.garageCars.Count(c => c != null);

        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        var (all, allocAll) = BenchStats.TimeFrames(frames, () => host.Frame(1f / 60f));
        foreach (var c in garage.garageCars)
            if (c != null && c != CarsGarage.currentCarInfo) host.World.Destroy(c.Owner);
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        var (one, allocOne) = BenchStats.TimeFrames(frames, () => host.Frame(1f / 60f));

        double withAll = BenchStats.Median(all), withOne = BenchStats.Median(one);
        Console.WriteLine($"bench menu copies={copies} cold_build_copies_ms={coldCopies:F1} cold_boot_to_menu_ms={coldLoad:F0} " +
                          $"build_copies_ms={BenchStats.Median(copiesMs):F1} menu_load_ms={BenchStats.Median(loadMs):F1} " +
                          $"frame_ms_all_copies={withAll:F3} frame_ms_one_copy={withOne:F3} ratio={(withOne > 0 ? withAll / withOne : 0):F2} " +
                          $"alloc_bytes_per_frame={allocAll}/{allocOne} (medians; {loads} loads, {frames} frames each)");
    }

    /// <summary>The time the showroom spent on all its copies: those it makes behind the open menu are made now.</summary>
    static double AllCopiesMs()
    {
        _ = CarsGarage.I!.garageCars;
        return CarsGarage.I!.buildMilliseconds;
    }

    static void RunUntilMenu(HeadlessHost host)
    {
        for (int i = 0; i < 2000 && (UIMain.I == null || CarsGarage.I is not { spawned: true }); i++) host.Frame(1f / 60f);
        host.Frame(1f / 60f);
    }

    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }
}
