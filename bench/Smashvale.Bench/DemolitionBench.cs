using System.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;

namespace Smashvale.Bench;

/// <summary>
/// A demolition match of the largest difficulty played headless by the match simulation (the opponents'
/// driver at every wheel): from loading the arena, through the countdown, for a fixed stretch of game
/// time or to the full standings, whichever comes first. Prints the speed-up over real time and the
/// bytes allocated per frame while the match runs, and the share of the cars' driving time spent stuck.
/// Frames that allocate a block of <see cref="RaceBench.BlockBytes"/> or more at once are counted apart
/// (block_frames, block_bytes): the replay recording's storage, taken a thousand steps at a time and kept.
/// The pose hash at the end tells two runs of the same match apart from two different matches. The physics
/// library's own step is timed apart: floor_speedup is the speed-up if a frame cost nothing else.
/// The match is played once in the fresh process (cold_speedup: what a one-off headless match gets, its code
/// still being compiled and optimised as it runs), then timed three times, each in a fresh world; the median
/// run is told, with every run's speed-up (speedup_runs). Every run of the process must end in the same pose.
/// Optional arguments: game seconds (default 180), arena index, difficulty (default the largest).
/// </summary>
public sealed class DemolitionBench : IBenchMode
{
    public string Name => "demolition";

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 180f;
        int arena = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        int difficulty = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : -1;
        // The whole match played through first: after a shorter warm-up most of the timed match still ran code
        // that was not yet optimised, and the figure told how far the compiler had got rather than the match.
        var cold = Measure(seconds, arena, difficulty);
        var runs = new TimedMatch[TimedRuns];
        for (int i = 0; i < runs.Length; i++) runs[i] = Measure(seconds, arena, difficulty);
        var median = runs.OrderBy(r => r.Speedup).ElementAt(runs.Length / 2);
        Console.WriteLine(FormattableString.Invariant(
            $"{median.Line} cold_speedup={cold.Speedup:0.0} speedup_runs={string.Join('/', runs.Select(r => r.Speedup.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}"));
        if (median.Report.Length > 0) Console.Write(median.Report);
        if (runs.Any(r => r.PoseHash != cold.PoseHash))
            Console.WriteLine($"bench demolition: the runs ended in different poses ({string.Join(", ", runs.Prepend(cold).Select(r => r.PoseHash.ToString("x16")))}): the match does not repeat");
    }

    const int TimedRuns = 3;

    readonly record struct TimedMatch(double Speedup, ulong PoseHash, string Line, string Report);

    static TimedMatch Measure(float seconds, int arena, int difficulty)
    {
        using var host = HeadlessGame.Boot();
        var world = host.World;
        var settings = GameSettings.I!;
        if (difficulty < 0 || difficulty >= settings.difficulties.Count) difficulty = settings.difficulties.Count - 1;
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = difficulty;
        UtilityData.demoTrack = arena;
        var sim = new StringWriter();
        world.Scenes.Load(SceneNames.TracksDemolition);

        const float dt = HeadlessHost.DefaultFrameDelta;
        var watch = Stopwatch.StartNew();
        long frames = 0, counted = 0, allocated = 0, blockFrames = 0, blockBytes = 0;
        MatchSimulation? simulation = null;
        var stuck = new StuckMeter();
        var perFrame = new List<double>((int)(seconds / dt) + 1);
        world.Profile.Reset();
        while (world.Clock.Time < seconds && !world.App.IsQuitting)
        {
            // Only frames of the running match: the frame that ends it builds the results screen once.
            bool running = GameManager.I is { playing: true };
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(dt);
            if (running && frames > 0 && GameManager.I is { playing: true })
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes >= RaceBench.BlockBytes) { blockFrames++; blockBytes += bytes; }
                else
                {
                    allocated += bytes;
                    perFrame.Add(bytes);
                    counted++;
                }
            }
            if (GameManager.I is { playing: true } game) stuck.Sample(game.activeCars, dt);
            if (simulation == null && world.FindObjectOfType<MatchSimulation>() is { } s) { simulation = s; s.output = sim; }
            frames++;
        }
        watch.Stop();
        double wall = watch.Elapsed.TotalSeconds, sim_ = world.Clock.Time;
        // The floor: the speed-up if every frame cost only the physics library's own step.
        double library = world.Profile.LibraryStepMsPerFrame, floor = library > 0 ? dt * 1000.0 / library : 0;
        int opponents = GameManager.I?.ememyCars.Count ?? 0;
        ulong poseHash = PoseHash.Of(world);
        string line = FormattableString.Invariant(
            $"bench demolition arena={arena} difficulty={difficulty} opponents={opponents} stuck_fraction={stuck.Fraction:0.000} sim_seconds={sim_:0.0} wall_seconds={wall:0.00} speedup={sim_ / wall:0.0} physics_ms_per_frame={world.Profile.PhysicsMsPerFrame:0.000} logic_ms_per_frame={world.Profile.LogicMsPerFrame:0.000} wheels_ms_per_frame={world.Profile.WheelMsPerFrame:0.000} library_step_ms_per_frame={library:0.000} floor_speedup={floor:0.0} alloc_bytes_per_frame={allocated / (double)Math.Max(1, counted):0.0} median_alloc_bytes_per_frame={(perFrame.Count > 0 ? BenchStats.Median(perFrame) : 0):0} block_frames={blockFrames} block_bytes={blockBytes} pose_hash={poseHash:x16}");
        return new TimedMatch(sim_ / wall, poseHash, line, sim.ToString());
    }
}
