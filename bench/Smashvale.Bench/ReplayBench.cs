using System.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Match.Replay;

namespace Smashvale.Bench;

/// <summary>
/// What a replay costs: a demolition match of 8 cars played headless by the match simulation (crashes,
/// dents, lost wheels and wrecks included) is recorded for a stretch of game time; prints the recording's
/// bytes per second of game time (goal at most 40 000), and the slowest and median seek to every recorded
/// frame in a shuffled order, so that many seeks go back past dents (goal at most 1 ms).
/// Optional arguments: game seconds (default 120), arena index.
/// </summary>
public sealed class ReplayBench : IBenchMode
{
    public const int Cars = 8;

    public string Name => "replay";

    public void Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 120f;
        int arena = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        Measure(10f, arena, quiet: true); // lets the JIT settle before anything is timed
        Measure(seconds, arena, quiet: false);
    }

    static void Measure(float seconds, int arena, bool quiet)
    {
        using var host = HeadlessGame.Boot();
        var world = host.World;
        var settings = GameSettings.I!;
        int difficulty = settings.difficulties.Count - 1;
        settings.difficulties[difficulty].opponents = Cars - 1;
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = difficulty;
        UtilityData.demoTrack = arena;
        world.Scenes.Load(SceneNames.TracksDemolition);
        if (world.FindObjectOfType<MatchSimulation>() is { } sim) sim.output = TextWriter.Null;

        // The recording starts at the countdown's "1"; its game time is its frames times the step.
        while (world.Clock.Time < seconds + 6f && GameManager.I is not { gameOver: true }) host.Frame(0.02f);
        var rec = ReplayBase.I!;
        var match = GameManager.I!;
        if (rec.capture) match.ReplayCaptureEnd();
        int frames = rec.progressMax;
        double recordedSeconds = frames * world.Clock.FixedDelta;
        long bytes = rec.BytesUsed;
        match.ReplayPlaybackStart();
        rec.PlaybackPause();

        var order = Enumerable.Range(0, frames).ToArray();
        new Random(7).Shuffle(order);
        var times = new double[order.Length];
        var watch = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < order.Length; i++)
        {
            watch.Restart();
            rec.SetReplayProgress((float)order[i] / frames);
            watch.Stop();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long seekAlloc = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / Math.Max(1, order.Length);
        // Light follows the dents once a frame, after however many seeks: the slowest such frame is a full rewind.
        rec.SetReplayProgress(1f);
        host.Frame(0.02f);
        rec.SetReplayProgress(0f);
        watch.Restart();
        host.Frame(0.02f);
        watch.Stop();
        double rewindFrameMs = watch.Elapsed.TotalMilliseconds;
        if (quiet) return;
        Array.Sort(times);
        int dents = 0, off = 0, wrecks = 0;
        foreach (var c in rec.cars)
        {
            off += c.losses.PiecesOff;
            dents += c.losses.Dents;
            if (c.losses.WreckedAt >= 0) wrecks++;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"bench replay cars={rec.cars.Count} bytes_per_second={bytes / Math.Max(1e-9, recordedSeconds):0} seek_ms={times[^1]:0.000} seek_median_ms={times[times.Length / 2]:0.0000} seek_p99_ms={times[times.Length * 99 / 100]:0.000} seek_alloc_bytes={seekAlloc} rewind_frame_ms={rewindFrameMs:0.00} frames={frames} recorded_seconds={recordedSeconds:0.0} dents={dents} pieces_off={off} wrecks={wrecks}"));
    }
}
