using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Game;

namespace Smashvale;

public static class Program
{
    /// <summary>Frames a headless run does when not told (a minute of game at 60 frames a second)...</summary>
    const int DefaultHeadlessFrames = 3600;
    /// <summary>...or, in a scene that plays a match by itself, up to half an hour, stopping when the game quits.</summary>
    const int MatchHeadlessFrames = 108000;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Smashvale: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 1;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        using var log = LogSetup.Start();
        if (options.Headless) return RunHeadless(options);
        // Opening a window without a reachable display crashes inside the native library: ask first.
        var display = DisplayCheck.Check();
        if (!display.Available)
        {
            Console.Error.WriteLine($"Smashvale: there is no display ({display.Problem}).");
            Console.Error.WriteLine("To " + DisplayCheck.XvfbHint);
            Console.Error.WriteLine("or run a simulation without a window: dotnet run -c Release --project src/Smashvale -- --headless --frames N");
            return 2;
        }
        return RunWindow(options);
    }

    static int RunWindow(CommandLine options)
    {
        // A window plays a fresh match each time unless told a seed; the log keeps it, to play that match again.
        int seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        Log.Info($"[Smashvale] random seed {seed} (--seed {seed} plays the same again)");
        var world = new World(seed);
        PreferenceAutosave.OpenDefault(world);
        var window = new RaylibWindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen };
        using var host = new RaylibHost(world, window);
        if (!Boot(world, options)) return 1;
        bool saved = host.Run(options.Frames, options.Screenshot);
        if (options.Screenshot != null && !saved) return 1;
        if (saved) Console.WriteLine($"Smashvale: saved the last frame to {Path.GetFullPath(options.Screenshot!)}");
        return 0;
    }

    static int RunHeadless(CommandLine options)
    {
        using var host = new HeadlessHost(new World(options.Seed ?? Engine.MathX.Rng.DefaultSeed));
        PreferenceAutosave.OpenDefault(host.World);
        if (!Boot(host.World, options)) return 1;
        GameBoot.Simulate(host.World);
        int limit = options.Frames > 0 ? options.Frames : DefaultHeadlessFrames;
        int frames = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (frames < limit && !host.World.App.IsQuitting)
        {
            host.Frame(HeadlessHost.DefaultFrameDelta);
            frames++;
            // Once the first scene is up: a match that plays itself runs to its end.
            if (frames == 10 && options.Frames == 0 && GameBoot.PlaysItself(host.World)) limit = MatchHeadlessFrames;
        }
        wall.Stop();
        GameBoot.ReportUnfinished(host.World);
        host.World.App.Quit(); // saves the preferences
        double gameSeconds = host.World.Clock.Time, wallSeconds = Math.Max(1e-6, wall.Elapsed.TotalSeconds);
        Console.WriteLine(FormattableString.Invariant(
            $"Smashvale: ran {frames} frames headless ({gameSeconds:0.##} s of game time in {wallSeconds:0.##} s, {gameSeconds / wallSeconds:0.#} game seconds per wall second) in scene '{host.World.Scenes.ActiveScene.Name}'."));
        // Two runs with the same seed and preferences print the same line: the same match, to the bit.
        Console.WriteLine($"Smashvale: seed {host.World.Randoms.Seed}, cars' pose hash {GameBoot.PoseHash(host.World):x16}.");
        return 0;
    }

    /// <summary>Registers the game and asks for its first scene (or the one named); false when that scene does not exist.</summary>
    static bool Boot(World world, CommandLine options)
    {
        GameBoot.Configure(world);
        // Only the game itself writes analytics.jsonl; tests' worlds keep their events in memory.
        world.Services.Add(Smashvale.Platform.Analytics.AnalyticsBackends.InDataFolder(LogSetup.DefaultDirectory()));
        if (options.Scene != null && world.Scenes.Definition(options.Scene) == null)
        {
            var names = string.Join(", ", world.Scenes.Definitions.Select(d => d.Name));
            Console.Error.WriteLine($"Smashvale: there is no scene '{options.Scene}'; the scenes are: {names}.");
            return false;
        }
        if (options.Scene != null) GameBoot.StartShellForDirectScene(world);
        var op = options.Scene != null ? world.Scenes.Load(options.Scene) : world.Scenes.Load(GameBoot.FirstScene);
        return op != null;
    }
}
