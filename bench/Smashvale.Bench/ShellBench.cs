/*
 * Times making the sounds once, then boots the game headless six times, each in a fresh host, and
 * runs the menu idle. The first boot is left out of the figures, so the medians cover five boots
 * and 3000 idle frames. One stopwatch serves all the timings and is restarted before each.
 */
using System.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game;
using Smashvale.Game.Content.Sounds;
using Smashvale.Game.Core;

namespace Smashvale.Bench;

/// <summary>The application shell: boot to the menu, the databases' load, the menu's idle frames and the made sounds.</summary>
public sealed class ShellBench : IBenchMode
{
    public string Name => "shell";

    public void Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        foreach (var path in SoundBank.Paths) SoundBank.Samples(path);
        double soundsMs = sw.Elapsed.TotalMilliseconds;

        var loads = new List<double>();
        const int runs = 5, idleFrames = 600;
        var frames = new List<double>(runs * idleFrames);
        long allocated = 0;
        // Run 0 warms up (the first boot compiles the shell's code) and is not counted.
        for (int r = 0; r <= runs; r++)
        {
            bool counted = r > 0;
            using var host = new HeadlessHost();
            GameBoot.Configure(host.World);
            host.World.Scenes.Load(GameBoot.FirstScene);
            // Restarted after the host, configuration and Load call, so only the frames run until
            // the menu scene is current are timed.
            sw.Restart();
            host.RunUntil(() => Utility.GetSceneName() == "Menu1", 5f);
            if (counted) loads.Add(sw.Elapsed.TotalMilliseconds);
            host.Frames(300);
            if (!counted) continue;
            for (int f = 0; f < idleFrames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Frame(1f / 60f);
                // The list was given room for all 3000 entries, so this Add does not grow it
                // inside the allocation count.
                frames.Add(sw.Elapsed.TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Console.WriteLine($"bench shell sounds_ms={soundsMs:F1} boot_to_menu_ms={BenchStats.Median(loads):F2} " +
                          $"median_menu_frame_ms={BenchStats.Median(frames):F4} alloc_bytes_per_frame={allocated / (runs * idleFrames)}");
    }
}
