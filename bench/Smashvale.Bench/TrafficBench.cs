using System.Globalization;
using Smashvale.Engine.Host;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Game;
using Smashvale.Game.Core;
using Smashvale.Game.Traffic;

namespace Smashvale.Bench;

/// <summary>
/// The city map's traffic: the logic and physics of a frame without drawing (walker cars, physics traffic
/// cars, the train, lights and stop zones, every police car chasing the player's car standing in the street), after a warm-up
/// (a first drive untimed in a world of its own, then 600 frames of the timed one);
/// then, when a display is there (xvfb-run), the whole frame of the map drawn at 1280×720.
/// Options: --frames N (default 600), --chasers N (police cars chasing, default all of them).
/// </summary>
public sealed class TrafficBench : IBenchMode
{
    public string Name => "traffic";
    const string Map = "MapCity";
    const int WarmupDriveFrames = 3000;

    public void Run(string[] args)
    {
        int frames = args.SkipWhile(a => a != "--frames").Skip(1).FirstOrDefault() is { } f && int.TryParse(f, out int n) && n > 0 ? n : 600;
        int chasers = args.SkipWhile(a => a != "--chasers").Skip(1).FirstOrDefault() is { } c && int.TryParse(c, out int k) && k >= 0 ? k : int.MaxValue;
        // A first drive untimed, in a world of its own: the runtime finishes compiling the frame's code
        // (its optimised compiles come a few thousand frames in), so the timed drive measures the game and not the compiler.
        using (var warm = new HeadlessHost())
        {
            Load(warm.World, warm.Frame);
            StartChases(warm.World, chasers);
            for (int i = 0; i < WarmupDriveFrames; i++) warm.Frame(HeadlessHost.DefaultFrameDelta);
        }
        using (var host = new HeadlessHost())
        {
            Load(host.World, host.Frame);
            int chasing = StartChases(host.World, chasers);
            for (int i = 0; i < 600; i++) host.Frame(HeadlessHost.DefaultFrameDelta);
            var (times, alloc) = BenchStats.TimeFrames(frames, () => host.Frame(HeadlessHost.DefaultFrameDelta));
            // The walker cars made (a few may have crashed off the road for good since).
            var walkers = host.World.FindObjectsOfType<TrafficSpawner>().Sum(s => s.cars.Count(c => c is PathWalkerCar));
            var physics = host.World.FindObjectsOfType<PathWalkerCarDynamic>().Count;
            Console.WriteLine(FormattableString.Invariant(
                $"bench traffic walkers={walkers} physics_cars={physics} police_chasing={chasing} median_frame_ms={BenchStats.Median(times):F3} p99_frame_ms={BenchStats.Percentile(times, 0.99):F3} alloc_bytes_per_frame={alloc}"));
        }
        if (!DisplayCheck.HasDisplay)
        {
            Console.WriteLine("bench traffic: no display, so the drawn frame is not measured (run under xvfb-run -a).");
            return;
        }
        using var window = new RaylibWindow(new RaylibWindowOptions { Width = 1280, Height = 720, Hidden = true, TargetFps = 0, Title = "Smashvale bench" });
        using var drawn = new RaylibHost(new World(), window);
        Load(drawn.World, dt => drawn.RunFrame(dt));
        for (int i = 0; i < 120; i++) drawn.RunFrame(1f / 60f);
        var (drawTimes, drawAlloc) = BenchStats.TimeFrames(Math.Min(frames, 300), () => drawn.RunFrame(1f / 60f));
        Console.WriteLine(FormattableString.Invariant(
            $"bench traffic drawn 1280x720 median_frame_ms={BenchStats.Median(drawTimes):F3} p99_frame_ms={BenchStats.Percentile(drawTimes, 0.99):F3} alloc_bytes_per_frame={drawAlloc}"));
    }

    /// <summary>Up to <paramref name="count"/> police cars of the traffic start to chase the player's car, as if each had been rammed.</summary>
    static int StartChases(World world, int count)
    {
        var player = UtilityData.playerTransform?.Owner;
        if (player == null) return 0;
        var police = world.FindObjectsOfType<Smashvale.Game.Police.PathWalkerCarDynamicPolice>();
        foreach (var p in police.Take(count)) p.Touched(player, 0f);
        return police.Count(p => p.Chasing);
    }

    static void Load(World world, Action<float> frame)
    {
        GameBoot.Configure(world);
        // High quality: the map's full traffic.
        world.Prefs.SetInt("Graphics", (int)Utility.GraphicsQuality.High);
        GameBoot.StartShellForDirectScene(world);
        UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
        world.Scenes.Load(Map);
        for (int i = 0; i < 5; i++) frame(1f / 60f);
    }
}
