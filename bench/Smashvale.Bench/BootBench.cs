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
        if (args.Contains("--once")) { Console.WriteLine(Once(args.Contains("--trace")).ToString("0", System.Globalization.CultureInfo.InvariantCulture)); return; }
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
        Console.WriteLine($"bench boot to_menu_ms={times[times.Count / 2]:0} (median of {times.Count} cold starts, opening ad not filled; all: {string.Join(", ", times.Select(t => t.ToString("0")))}; goal <= 2000)");
    }

    /// <summary>One cold start; with <paramref name="trace"/> it also prints where the time went (set-up, slow frames, waits by scene).</summary>
    static double Once(bool trace)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double Since() => (DateTime.UtcNow - started).TotalMilliseconds;
        if (trace) Console.WriteLine($"trace: main entered at {Since():0} ms");
        using var host = new HeadlessHost();
        GameBoot.Configure(host.World);
        if (trace) Console.WriteLine($"trace: world configured at {Since():0} ms");
        var clock = Stopwatch.StartNew();
        GameBoot.StartFirstScene(host.World);
        if (trace) Console.WriteLine($"trace: first scene built at {Since():0} ms, {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms of it compiling code");
        string scene = "";
        double sceneSince = Since(), busy = 0;
        double last = 0;
        for (int frame = 0; frame < 100_000; frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 1.0 / 240, 0.25);
            last = now;
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            host.Frame(dt);
            // The opening ad waits for the player to close it: the boot's own time is measured with it not filled.
            if (frame == 0) Smashvale.Game.Services.Ads.AdBoot.AnswerOpeningAdWithNoFill(host.World);
            if (trace)
            {
                double took = (clock.Elapsed.TotalSeconds - now) * 1000;
                busy += took;
                string active = host.World.Scenes.ActiveScene.Name;
                double jit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
                if (took > 15) Console.WriteLine($"trace:   frame {frame} in {active}: {took:0} ms, {jit:0} ms of it compiling code");
                if (active != scene)
                {
                    if (scene != "") Console.WriteLine($"trace: {scene} for {Since() - sceneSince:0} ms, of which frames {busy:0} ms");
                    (scene, sceneSince, busy) = (active, Since(), 0);
                }
            }
            if (UIMain.I != null && host.World.FindObjectsOfType<UINavigationElement>().Any(e => e.selected)) break;
            // A window waits for its next frame; sleep the rest of a 60 Hz frame.
            var spare = 1000.0 / 60 - (clock.Elapsed.TotalSeconds - now) * 1000;
            if (spare > 1) Thread.Sleep((int)spare);
        }
        if (trace)
        {
            Console.WriteLine($"trace: {scene} until the menu took input: {Since() - sceneSince:0} ms, of which frames {busy:0} ms");
            if (host.World.FindObjectOfType<Smashvale.Game.Garage.CarsGarage>() is { } garage) Console.WriteLine($"trace: the garage parked its cars in {garage.buildMilliseconds:0} ms");
            Console.WriteLine($"trace: JIT compiled {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms (all threads), {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms of it on the main thread");
        }
        return Since();
    }
}
