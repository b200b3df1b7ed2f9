using System.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;

namespace Smashvale.Bench;

/// <summary>
/// A race of eight racers played headless by the race simulation (the race driver at every wheel), from
/// loading the track, through the countdown, to the standings or a fixed stretch of game time. Prints the
/// speed-up over real time and the bytes allocated per frame once the race runs. Frames that allocate a
/// block of <see cref="BlockBytes"/> or more at once are counted apart (block_frames, block_bytes): the
/// replay recording's storage, taken a thousand steps at a time and kept, and the results screen built
/// once when the player's race ends; the last frame, in which the simulation writes the standings, is counted
/// apart too (report_bytes). Optional arguments: game seconds (default 240), track index, race
/// type (0..5), laps. The race is played once untimed, then timed three times; the median run is told,
/// with every run's speed-up (speedup_runs).
/// </summary>
public sealed class RaceBench : IBenchMode
{
    public string Name => "race";

    public const long BlockBytes = 64 * 1024;

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 240f;
        int track = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        int type = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
        int laps = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 3;
        // The same race played through first, so that every path of it (laps, finish, results) has been compiled
        // and optimised before anything is timed: after a shorter warm-up much of the timed race still ran
        // the first, unoptimised code.
        Measure(seconds, track, type, laps);
        // A race of a few game minutes takes about a second of wall time, which the machine's other work moves
        // by a fifth either way: the same race is timed three times, each in a fresh world, and the median told.
        var runs = new TimedRace[TimedRuns];
        for (int i = 0; i < runs.Length; i++) runs[i] = Measure(seconds, track, type, laps);
        var median = runs.OrderBy(r => r.Speedup).ElementAt(runs.Length / 2);
        Console.WriteLine(FormattableString.Invariant(
            $"bench race racers={median.Racers} sim_seconds={median.Sim:0.0} wall_seconds={median.Wall:0.00} speedup={median.Speedup:0.0} alloc_bytes_per_frame={median.BytesPerFrame:0.000} block_frames={median.BlockFrames} block_bytes={median.BlockBytes} report_bytes={median.ReportBytes} speedup_runs={string.Join('/', runs.Select(r => r.Speedup.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}"));
        if (median.Report.Length > 0) Console.Write(median.Report);
    }

    const int TimedRuns = 3;

    readonly record struct TimedRace(int Racers, double Sim, double Wall, double BytesPerFrame, long BlockFrames, long BlockBytes, long ReportBytes, string Report)
    {
        public double Speedup => Sim / Wall;
    }

    static TimedRace Measure(float seconds, int track, int type, int laps)
    {
        using var host = HeadlessGame.Boot();
        var world = host.World;
        UtilityData.sceneMode = UtilityData.SceneMode.Racing;
        UtilityData.difficultyRace = 2;
        GameSettings.I!.difficulties[2].opponents = 7;
        UtilityData.raceTrack = track;
        UtilityData.raceType = type;
        UtilityData.laps = laps;
        var report = new StringWriter();
        world.Scenes.Load(SceneNames.TracksRacing);

        const float dt = HeadlessHost.DefaultFrameDelta;
        var watch = Stopwatch.StartNew();
        long frames = 0, counted = 0, allocated = 0, blockFrames = 0, blockBytes = 0, reportBytes = 0;
        RaceSimulation? simulation = null;
        while (world.Clock.Time < seconds && !world.App.IsQuitting && simulation is not { Done: true })
        {
            // Counted from ten seconds after the start: the first lap's one-off lists and texts are made by then.
            bool running = RaceManager.I is { raceStarted: true } race && world.Clock.Time > 20f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(dt);
            if (running)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (simulation is { Done: true }) reportBytes = bytes;   // the last frame, which writes the standings
                else if (bytes >= BlockBytes) { blockFrames++; blockBytes += bytes; }
                else { allocated += bytes; counted++; }
            }
            if (simulation == null && world.FindObjectOfType<RaceSimulation>() is { } s) { simulation = s; s.output = report; s.quitWhenDone = false; }
            frames++;
        }
        watch.Stop();
        return new TimedRace(RankManager.I?.totalRacers ?? 0, world.Clock.Time, watch.Elapsed.TotalSeconds,
            allocated / (double)Math.Max(1, counted), blockFrames, blockBytes, reportBytes, report.ToString());
    }
}
