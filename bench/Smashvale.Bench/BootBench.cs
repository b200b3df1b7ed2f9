using System.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;

namespace Smashvale.Bench;

/// <summary>
/// Cold start: from process start to the first frame in which the main menu takes input (the menu is up and
/// an element holds the focus), with frames paced by the wall clock as a window would. Each run is a new process.
/// </summary>
public sealed class BootBench : IBenchMode
{
    public string Name => "boot";

    public void Run(string[] args)
    {
        if (args.Contains("--once")) { Console.WriteLine(Once().ToString("0", System.Globalization.CultureInfo.InvariantCulture)); return; }
        const int runs = 3;
        var times = new List<double>();
        var self = Environment.ProcessPath!;
        var dll = typeof(BootBench).Assembly.Location;
        // Start 0 is not counted: it brings the executable and its libraries into the file cache, as any start but a machine's first finds them.
        for (int i = 0; i <= runs; i++)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under "dotnet run" the process is the dotnet host, which needs the assembly named.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(dll);
            start.ArgumentList.Add("boot");
            start.ArgumentList.Add("--once");
            using var p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            var last = output.Split('\n').Last().Trim();
            if (i > 0 && double.TryParse(last, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms)) times.Add(ms);
        }
        times.Sort();
        Console.WriteLine($"bench boot to_menu_ms={times[times.Count / 2]:0} (median of {times.Count} cold starts; all: {string.Join(", ", times.Select(t => t.ToString("0")))}; goal <= 2000)");
    }

    static double Once()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        using var host = new HeadlessHost();
        GameBoot.Configure(host.World);
        var clock = Stopwatch.StartNew();
        host.World.Scenes.Load(GameBoot.FirstScene);
        double last = 0;
        for (int frame = 0; frame < 100_000; frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 1.0 / 240, 0.25);
            last = now;
            host.Frame(dt);
            if (UIMain.I != null && host.World.FindObjectsOfType<UINavigationElement>().Any(e => e.selected)) break;
            // A window waits for its next frame; sleep the rest of a 60 Hz frame.
            var spare = 1000.0 / 60 - (clock.Elapsed.TotalSeconds - now) * 1000;
            if (spare > 1) Thread.Sleep((int)spare);
        }
        return (DateTime.UtcNow - started).TotalMilliseconds;
    }
}
