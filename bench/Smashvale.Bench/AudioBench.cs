using Smashvale.Engine.Audio;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;

namespace Smashvale.Bench;

/// <summary>
/// The mixer on its own: the demolition match (largest difficulty) and the city in free drive, headless,
/// each frame followed by one window frame of samples (1/60 s at the mixer's rate) mixed and timed.
/// Prints the median mix, the sources in the world and the voices actually rendered. Option: --frames N (default 300).
/// </summary>
public sealed class AudioBench : IBenchMode
{
    public string Name => "audio";
    const int Warmup = 420;

    public void Run(string[] args)
    {
        int i = Array.IndexOf(args, "--frames");
        int frames = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0 ? n : 300;
        foreach (var scene in new[] { "demolition", "city" })
        {
            using var host = HeadlessGame.Boot();
            var world = host.World;
            Load(world, scene);
            for (int f = 0; f < Warmup; f++) host.Frame();
            var mixer = AudioMixer.Of(world);
            var buffer = new float[mixer.SampleRate / 60 * 2];
            // The mixer runs all game long: measure its compiled code, not the first calls' quick one.
            for (int round = 0; round < 3; round++)
            {
                for (int f = 0; f < 300; f++) mixer.Mix(buffer);
                Thread.Sleep(200);
            }
            int rendered = 0;
            var times = new List<double>(frames);
            long allocMix = 0;
            for (int f = 0; f < frames; f++)
            {
                host.Frame();
                var sw = System.Diagnostics.Stopwatch.StartNew();
                allocMix += BenchStats.Allocated(() => mixer.Mix(buffer));
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
                rendered += mixer.VoicesRendered;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"bench audio scene={scene} sources={mixer.SourceCount} voices_rendered={rendered / (double)frames:0.0} median_mix_ms={BenchStats.Median(times):0.000} p95_mix_ms={BenchStats.Percentile(times, 0.95):0.000} alloc_bytes_per_mix={allocMix / frames}"));
        }
    }

    static void Load(World world, string scene)
    {
        if (scene == "city")
        {
            UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
            world.Scenes.Load("MapCity");
            return;
        }
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = GameSettings.I!.difficulties.Count - 1;
        UtilityData.demoTrack = 0;
        world.Scenes.Load(SceneNames.TracksDemolition);
    }
}
