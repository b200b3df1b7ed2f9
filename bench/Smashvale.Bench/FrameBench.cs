using System.Diagnostics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Raylib.Audio;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.UI;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;

namespace Smashvale.Bench;

/// <summary>
/// The game's own frames in a hidden window, uncapped: the demolition match (largest difficulty, arena 0)
/// and the city map in free drive, each playing itself, at 1280×720 and 1920×1080. Every frame has the same
/// delta and the world the same seed; in a window the match still drifts a little from run to run, so the
/// screenshots of two runs are alike but not equal to the pixel. Prints the median frame,
/// the draw calls and where a frame goes: physics steps, game logic, 3-D submission, UI (layout and
/// drawing), audio, and the rest (presenting, where the software rasteriser finishes the frame).
/// Needs a display big enough: xvfb-run -a -s "-screen 0 1920x1080x24". Options: --frames N (default 300), --screenshots DIR (the last frame of each),
/// --scenes demolition,city, --sizes 1280x720,1920x1080, --quality Low|Medium|High|UltraLow (default Medium, a new player's),
/// --draws N (after each measure, the N costliest objects of the last frame by triangles, with their draws),
/// --floors (after each frame, the same frame drawn cheaper, to show what its pixels cost: every surface in plain colour without
/// the UI, the UI over cleared views, and the cleared views alone),
/// --lod-ab (frames in blocks of ten with levels of detail on and off in turn, in one process: the medians of each),
/// --lod-diff DIR (one still frame drawn with levels of detail and without: both screenshots and the pixels that differ),
/// --culling-ab and --culling-diff DIR (the same for culling within what is in view, large meshes by runs and particles one by one, against not).
/// </summary>
public sealed class FrameBench : IBenchMode
{
    public string Name => "frame";
    const float Delta = 1f / 60f;
    // A new player's setting (the menu's second option).
    const Utility.GraphicsQuality DefaultQuality = Utility.GraphicsQuality.Medium;
    const int Warmup = 420; // past the match's countdown, with every kind of draw compiled

    public void Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine("bench frame needs a display: run it under a virtual X screen, e.g. xvfb-run -a dotnet run -c Release --project bench/Smashvale.Bench -- frame");
            Environment.ExitCode = 2;
            return;
        }
        int frames = Option(args, "--frames") is { } f && int.TryParse(f, out int n) && n > 0 ? n : 300;
        var shots = Option(args, "--screenshots");
        if (shots != null) Directory.CreateDirectory(shots);
        var sizes = Option(args, "--sizes")?.Split(',') ?? ["1280x720", "1920x1080"];
        var scenes = Option(args, "--scenes")?.Split(',') ?? ["demolition", "city"];
        var toggle = args.Contains("--culling-ab") || Option(args, "--culling-diff") != null ? Toggle.Culling
            : args.Contains("--order-ab") || Option(args, "--order-diff") != null ? Toggle.Order : Toggle.Lod;
        bool lodAb = args.Contains("--lod-ab") || args.Contains("--culling-ab") || args.Contains("--order-ab");
        var lodDiff = Option(args, "--lod-diff") ?? Option(args, "--culling-diff") ?? Option(args, "--order-diff");
        int listDraws = Option(args, "--draws") is { } d && int.TryParse(d, out int nd) && nd > 0 ? nd : 0;
        var quality = Option(args, "--quality") is { } q && Enum.TryParse<Utility.GraphicsQuality>(q, ignoreCase: true, out var parsed) ? parsed : DefaultQuality;
        Floor[] floors = args.Contains("--floors") ? [Floor.Full, .. Floors] : [Floor.Full];
        foreach (var size in sizes)
        {
            if (!TryParseSize(size, out int w, out int h)) { Console.Error.WriteLine($"bench frame: '{size}' is not a size such as 1280x720"); continue; }
            using var window = new RaylibWindow(new RaylibWindowOptions { Width = w, Height = h, Hidden = true, TargetFps = 0, Title = "Smashvale bench" });
            // A window larger than the virtual screen is cut down to it (xvfb-run's default screen is 1280x1024).
            if (window.Width != w || window.Height != h)
            {
                Console.WriteLine($"bench frame: the window opened at {window.Width}x{window.Height}, not {w}x{h}; give the virtual screen room: xvfb-run -a -s \"-screen 0 1920x1080x24\"");
                continue;
            }
            foreach (var scene in scenes)
            foreach (var floor in floors)
            {
                if (lodAb || lodDiff != null)
                {
                    if (floor == Floor.Full) CompareLods(window, scene, quality, frames, lodAb, lodDiff, $"{scene}-{w}x{h}", toggle);
                    continue;
                }
                var shot = shots == null ? null : Path.Combine(shots, floor == Floor.Full ? $"{scene}-{w}x{h}.png" : $"{scene}-{w}x{h}-{floor.Name}.png");
                var r = Measure(window, scene, quality, frames, shot, floor, floor == Floor.Full ? listDraws : 0);
                Console.WriteLine(FormattableString.Invariant(
                    $"bench frame scene={scene} size={w}x{h} quality={quality}{(floor == Floor.Full ? "" : " draw=" + floor.Name)} median_frame_ms={r.Median:F2} p95_frame_ms={r.P95:F2} draw_calls={r.DrawCalls} triangles={r.Triangles} particles={r.Particles} particle_fill={r.ParticleFill:F2} physics_ms={r.Physics:F2} logic_ms={r.Logic:F2} submit_3d_ms={r.Submit:F2} ui_ms={r.Ui:F2} audio_ms={r.Audio:F2} present_ms={r.Present:F2} alloc_bytes_per_frame={r.Alloc}"));
            }
        }
    }

    /// <summary>How much of the frame is drawn: the 3-D pass's floor and whether the UI draws.</summary>
    sealed record Floor(string Name, DrawFloor World, bool Ui)
    {
        public static readonly Floor Full = new("full", DrawFloor.Materials, true);
    }

    static readonly Floor[] Floors = [new("plain_no_ui", DrawFloor.PlainColour, false), new("ui_only", DrawFloor.ClearOnly, true), new("clear", DrawFloor.ClearOnly, false)];

    /// <summary>A way of drawing to compare on and off in one process: levels of detail, or culling within what is in view.</summary>
    sealed record Toggle(string Name, Action<WorldRenderer, bool> Set)
    {
        public static readonly Toggle Lod = new("lod", (r, on) => r.LodErrorPixels = on ? Engine.Graphics.MeshLods.MaxErrorPixels : 0f);
        public static readonly Toggle Culling = new("culling", (r, on) => r.FineCulling = on);
        public static readonly Toggle Order = new("order", (r, on) => r.NearestFirst = on);
    }

    readonly record struct Result(double Median, double P95, int DrawCalls, int Triangles, int Particles, double ParticleFill, double Physics, double Logic, double Submit, double Ui, double Audio, double Present, long Alloc);

    static Result Measure(RaylibWindow window, string scene, Utility.GraphicsQuality quality, int frames, string? screenshot, Floor floor, int listDraws)
    {
        using var host = new RaylibHost(new World(Engine.MathX.Rng.DefaultSeed), window);
        Load(host.World, scene, quality);
        host.World.GetModule<WorldRenderer>()!.Floor = floor.World;
        if (host.World.GetModule<RaylibUiRenderer>() is { } uiRenderer) uiRenderer.Enabled = floor.Ui;
        for (int i = 0; i < Warmup; i++) host.RunFrame(Delta);
        var profile = host.World.Profile;
        profile.Reset();
        var (times, alloc) = BenchStats.TimeFrames(frames, () => host.RunFrame(Delta));
        var renderer = host.World.GetModule<WorldRenderer>()!;
        double total = times.Average();
        double physics = profile.PhysicsMsPerFrame, logic = profile.LogicMsPerFrame;
        double submit = profile.ModuleMsPerFrame<WorldRenderer>();
        double ui = profile.ModuleMsPerFrame(m => m is UiSystem or RaylibUiRenderer);
        double audio = profile.ModuleMsPerFrame(m => m is AudioMixer or RaylibAudio);
        double rest = total - physics - logic - submit - ui - audio - profile.ModuleMsPerFrame(m => m is not (WorldRenderer or UiSystem or RaylibUiRenderer or AudioMixer or RaylibAudio));
        int drawCalls = renderer.DrawCalls, triangles = renderer.Triangles, particles = renderer.ParticlesDrawn;
        double fill = 0;
        // A cleared view draws no particles.
        for (int i = 0; i < FillFrames && floor.World != DrawFloor.ClearOnly; i++) { host.RunFrame(Delta); fill += ParticleFill(host.World) / FillFrames; }
        if (screenshot != null) host.RunFrame(Delta, () => ScreenCapture.Save(screenshot));
        if (listDraws > 0) PrintDraws(host, renderer, scene, listDraws);
        return new Result(BenchStats.Median(times), BenchStats.Percentile(times, 0.95), drawCalls, triangles, particles, fill,
            physics, logic, submit, ui, audio, Math.Max(0, rest), alloc);
    }

    /// <summary>
    /// A way of drawing (levels of detail by default) on against off in one process, so that both meet the same load: blocks
    /// of ten frames in turn (the medians of each, with submission and triangles), and a still frame drawn both ways with the
    /// pixels that differ.
    /// </summary>
    static void CompareLods(RaylibWindow window, string scene, Utility.GraphicsQuality quality, int frames, bool ab, string? diffDir, string label, Toggle toggle)
    {
        using var host = new RaylibHost(new World(Engine.MathX.Rng.DefaultSeed), window);
        Load(host.World, scene, quality);
        for (int i = 0; i < Warmup; i++) host.RunFrame(Delta);
        var renderer = host.World.GetModule<WorldRenderer>()!;
        if (ab)
        {
            var times = new[] { new List<double>(), new List<double>() };
            var submit = new[] { new List<double>(), new List<double>() };
            var tris = new[] { new List<double>(), new List<double>() };
            var profile = host.World.Profile;
            for (int block = 0; block * 10 < frames * 2; block++)
            {
                int k = block % 2;
                toggle.Set(renderer, k == 0);
                host.RunFrame(Delta); // the first frame after a switch uploads what the other way draws
                profile.Reset();
                var (t, _) = BenchStats.TimeFrames(10, () => { host.RunFrame(Delta); tris[k].Add(renderer.Triangles); });
                times[k].AddRange(t);
                submit[k].Add(profile.ModuleMsPerFrame<WorldRenderer>());
            }
            Console.WriteLine(FormattableString.Invariant(
                $"bench frame {toggle.Name}-ab {label} on: median_frame_ms={BenchStats.Median(times[0]):F2} submit_3d_ms={BenchStats.Median(submit[0]):F2} triangles={BenchStats.Median(tris[0]):F0}  off: median_frame_ms={BenchStats.Median(times[1]):F2} submit_3d_ms={BenchStats.Median(submit[1]):F2} triangles={BenchStats.Median(tris[1]):F0}"));
        }
        if (diffDir != null)
        {
            Directory.CreateDirectory(diffDir);
            // Time stopped and no time passing, so that the frames differ only by how they are drawn.
            host.World.Clock.TimeScale = 0f;
            // A camera still easing towards its target would move the picture between the frames compared: let it settle.
            for (int i = 0; i < SettleFrames; i++) host.RunFrame(0f);
            ScreenPixels? with = null, without = null;
            toggle.Set(renderer, true);
            host.RunFrame(0f, () => { with = ScreenCapture.Read(); ScreenCapture.Save(Path.Combine(diffDir, $"{label}-{toggle.Name}.png")); });
            toggle.Set(renderer, false);
            host.RunFrame(0f, () => { without = ScreenCapture.Read(); ScreenCapture.Save(Path.Combine(diffDir, label + "-full.png")); });
            // A still frame is not quite still (the chase camera settles): a second frame drawn whole shows how much.
            ScreenPixels? again = null;
            host.RunFrame(0f, () => again = ScreenCapture.Read());
            toggle.Set(renderer, true);
            var (differ, far) = Differences(with!, without!);
            var (still, stillFar) = Differences(without!, again!);
            Console.WriteLine($"bench frame {toggle.Name}-diff {label} pixels={with!.Pixels.Length} differ={differ} differ_by_more_than_32={far} (two frames drawn whole: {still}, {stillFar})");
            SaveDifference(with, without!, Path.Combine(diffDir, label + "-difference.png"));
        }
    }

    const int SettleFrames = 60;

    static (int Differ, int ByMoreThan32) Differences(ScreenPixels a, ScreenPixels b)
    {
        int differ = 0, far = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var p = a.Pixels[i];
            var q = b.Pixels[i];
            int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
            if (d > 0) differ++;
            if (d > 32) far++;
        }
        return (differ, far);
    }

    /// <summary>The frame dimmed, with every pixel that differs in red (brighter the more it differs).</summary>
    static unsafe void SaveDifference(ScreenPixels a, ScreenPixels b, string path)
    {
        var image = Raylib_cs.Raylib.GenImageColor(a.Width, a.Height, Raylib_cs.Color.Black);
        try
        {
            var dst = new Span<Raylib_cs.Color>(image.Data, a.Width * a.Height);
            for (int i = 0; i < dst.Length; i++)
            {
                var p = a.Pixels[i];
                var q = b.Pixels[i];
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                dst[i] = d == 0
                    ? new Raylib_cs.Color((byte)(p.R / 4), (byte)(p.G / 4), (byte)(p.B / 4), (byte)255)
                    : new Raylib_cs.Color((byte)Math.Min(255, 128 + d * 4), (byte)0, (byte)0, (byte)255);
            }
            Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>Draws one more frame with the draw list on and prints the objects that cost the most triangles.</summary>
    static void PrintDraws(RaylibHost host, WorldRenderer renderer, string scene, int top)
    {
        var log = new List<DrawRecord>();
        renderer.DrawLog = log;
        host.RunFrame(Delta);
        renderer.DrawLog = null;
        var rows = log
            .GroupBy(d => d.Renderer == null ? "(particles)" : $"{d.Renderer.Owner.Transform.Parent?.Owner.Name}/{d.Renderer.Owner.Name} [{d.Renderer.GetType().Name}]")
            .Select(g => (Name: g.Key, Draws: g.Count(), Triangles: g.Sum(d => d.Triangles), Materials: string.Join(",", g.Select(d => d.Material).Distinct())))
            .OrderByDescending(r => r.Triangles);
        foreach (var r in rows.Take(top))
            Console.WriteLine($"  {scene}: {r.Triangles,7} tris {r.Draws,3} draws  {r.Name}  ({r.Materials})");
    }

    const int FillFrames = 30;

    /// <summary>
    /// The pixels the particles' billboards cover, in screens (each billboard's square on screen, cut to the screen's area; the
    /// first camera): what the software rasteriser blends for them.
    /// </summary>
    static double ParticleFill(World world)
    {
        var graphics = Engine.Graphics.GraphicsScene.Of(world);
        var cams = new List<Engine.Graphics.Camera>();
        graphics.GetDrawingCameras(cams);
        if (cams.Count == 0) return 0;
        var cam = cams[0];
        var rect = cam.PixelRect;
        double screen = (double)rect.Width * rect.Height;
        float pixelsPerUnitAtOne = rect.Height * 0.5f / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var toCamera = cam.WorldToCameraMatrix;
        double covered = 0;
        foreach (var ps in graphics.ParticleSystems)
        {
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.Owner.Layer)) == 0) continue;
            foreach (ref readonly var p in ps.Particles)
            {
                var v = System.Numerics.Vector3.Transform(p.Position, toCamera);
                float depth = v.Z, size = ps.CurrentSize(p);
                if (depth < cam.NearClip - size) continue;
                // Wholly beside or above the view: not rasterised.
                float halfHeight = MathF.Max(depth, 0f) * rect.Height * 0.5f / pixelsPerUnitAtOne, halfWidth = halfHeight * rect.Width / rect.Height;
                if (MathF.Abs(v.X) - size > halfWidth || MathF.Abs(v.Y) - size > halfHeight) continue;
                float side = size * pixelsPerUnitAtOne / MathF.Max(depth, cam.NearClip);
                covered += Math.Min((double)side * side, screen);
            }
        }
        return covered / screen;
    }

    static void Load(World world, string scene, Utility.GraphicsQuality quality)
    {
        GameBoot.Configure(world);
        GameBoot.Simulate(world);
        world.Prefs.SetInt("Graphics", (int)quality);
        GameBoot.StartShellForDirectScene(world);
        if (scene == "city")
        {
            UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
            world.Scenes.Load("MapCity");
            return;
        }
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = Game.Core.GameSettings.I!.difficulties.Count - 1;
        UtilityData.demoTrack = 0;
        world.Scenes.Load(SceneNames.TracksDemolition);
    }

    static bool TryParseSize(string s, out int w, out int h)
    {
        var parts = s.Split('x');
        w = h = 0;
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w > 0 && h > 0;
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
