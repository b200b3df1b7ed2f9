/*
 * Times frames of a filled scene and of an empty one, so the printed medians can be read against
 * each other. Run checks for a display, reads the options and calls Measure twice on one shared
 * window. Each call makes its own world and host, fills the world through the delegate it is
 * given, runs untimed warm-up frames and only then starts timing. The mesh count in the printed
 * line is a literal, so it must change together with the loop in BuildScene.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;

namespace Smashvale.Bench;

/// <summary>
/// A drawn frame at 1280×720 in a hidden window: 20 lit meshes of 2 000 triangles and 1 000 live
/// particles under a HUD canvas of 50 widgets, against an empty frame. Needs a display
/// (xvfb-run). Options: --frames N, --screenshot PATH (the last frame).
/// </summary>
public sealed class DrawBench : IBenchMode
{
    public string Name => "draw";

    sealed class Spin : Component
    {
        public float DegreesPerSecond = 30f;
        /// <summary>
        /// Scaled by the frame's delta: 30 degrees per second at 1/60 s turns the mesh half a
        /// degree a frame.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * World.Clock.DeltaTime, 0f));
    }

    public void Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine("bench draw needs a display: run it under a virtual X screen, e.g. xvfb-run -a dotnet run -c Release --project bench/Smashvale.Bench -- draw");
            Environment.ExitCode = 2;
            return;
        }
        // A missing, unparsable, zero or negative count falls back to 600.
        int frames = Option(args, "--frames") is { } f && int.TryParse(f, out int n) && n > 0 ? n : 600;
        var screenshot = Option(args, "--screenshot");
        const int warmup = 60;

        // With no frame-rate target, the times show work and not waiting for a cap.
        using var window = new RaylibWindow(new RaylibWindowOptions { Width = 1280, Height = 720, Hidden = true, TargetFps = 0, Title = "Smashvale bench" });
        var empty = Measure(window, _ => { }, frames, warmup, null);
        var full = Measure(window, BuildScene, frames, warmup, screenshot);
        Console.WriteLine($"bench draw median_frame_ms={full.Median:F3} empty_frame_ms={empty.Median:F3} alloc_bytes_per_frame={full.AllocPerFrame} " +
                          $"meshes=20 triangles={full.Triangles} particles={full.Particles} draw_calls={full.DrawCalls} p95_frame_ms={full.P95:F3}");
    }

    readonly record struct Result(double Median, double P95, long AllocPerFrame, int Triangles, int Particles, int DrawCalls);

    static Result Measure(RaylibWindow window, Action<World> build, int frames, int warmup, string? screenshot)
    {
        using var host = new RaylibHost(new World(), window);
        build(host.World);
        for (int i = 0; i < warmup; i++) host.RunFrame(1f / 60f);
        // The fixed delta makes simulated time advance equally on fast and slow machines.
        var (times, allocated) = BenchStats.TimeFrames(frames, () => host.RunFrame(1f / 60f));
        // Runs after the timed frames so that writing the file stays out of the median; the
        // renderer counters below are then read after this extra frame.
        if (screenshot != null) host.RunFrame(1f / 60f, () => ScreenCapture.Save(screenshot));
        var renderer = host.World.GetModule<WorldRenderer>()!;
        return new Result(BenchStats.Median(times), BenchStats.Percentile(times, 0.95), allocated,
            renderer.Triangles, renderer.ParticlesDrawn, renderer.DrawCalls);
    }

    static void BuildScene(World world)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 7f, -16f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 2f));
        cam.AddComponent<Camera>();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 0.9f; });
        for (int i = 0; i < 2; i++)
        {
            var lamp = new SceneObject("Lamp" + i);
            lamp.Transform.Position = new Vector3(i == 0 ? -6f : 6f, 2f, 0f);
            // The lambda reads the loop variable, which a C# for loop shares between its turns, so
            // it relies on AddComponent running it at once.
            lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 8f; l.Color = i == 0 ? new Color(1f, 0.6f, 0.3f) : new Color(0.4f, 0.6f, 1f); });
        }
        // Twenty separate meshes (not one shared), each 2 000 triangles: 2 × 40 segments × 25 ring bands.
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Mesh" + i);
            // Five columns centred on x = 0 and four rows by integer division: i = 7 gives column
            // 2 and row 1, so x = 0 and z = 1.2.
            o.Transform.Position = new Vector3((i % 5 - 2) * 3.2f, 1f, (i / 5) * 3.2f - 2f);
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMesh = MeshShapes.Sphere(1.2f, 40, 26, "Sphere" + i);
            float hue = i / 20f;
            // Three cosines about a third of a turn apart spread the colours round the hue circle;
            // i = 0 gives roughly (1, 0.26, 0.26).
            r.SharedMaterial = new Material("Paint" + i, new Color(0.5f + 0.5f * MathF.Cos(hue * MathF.Tau), 0.5f + 0.5f * MathF.Cos((hue - 0.33f) * MathF.Tau), 0.5f + 0.5f * MathF.Cos((hue - 0.67f) * MathF.Tau)));
            o.AddComponent<Spin>(s => s.DegreesPerSecond = 20f + i);
        }
        var fx = new SceneObject("Sparks");
        fx.Transform.Position = new Vector3(0f, 0.5f, 2f);
        fx.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        // 800 particles a second living 2 s on average would come to 1600, so MaxParticles is what
        // limits the live count.
        fx.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            MaxParticles = 1000, EmissionRate = 800f, Lifetime = new FloatRange(1.5f, 2.5f), StartSpeed = new FloatRange(2f, 5f),
            StartSize = new FloatRange(0.2f, 0.45f), Shape = ParticleShape.Cone, ConeAngle = 35f, Radius = 0.3f, Gravity = 0.4f,
            StartColor = new Color(1f, 0.8f, 0.2f), StartColor2 = new Color(1f, 0.35f, 0.1f), EndColor = new Color(1f, 1f, 1f, 0f), EndSize = 1.8f,
        });
        AddCanvas(world);
    }

    /// <summary>The HUD: the UI toolkit's canvas of 50 widgets (see <see cref="UiBenchCanvas"/>).</summary>
    static void AddCanvas(World world) => _ = new UiBenchCanvas(world);

    /// <summary>
    /// Returns the argument after the first match, or null when the name is absent or comes last.
    /// </summary>
    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
