/*
 * Measures one UI canvas twice: headless into a painter that only counts calls, then drawn in a
 * hidden window beside an empty world. The headless figures are held in a line that is printed
 * alone when there is no display, or with the window's figures after both windowed runs. Both
 * paths go through Time, which warms up before measuring.
 */
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Raylib;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Smashvale.Bench;

/// <summary>
/// The 50-widget canvas of <see cref="UiBenchCanvas"/>: layout, pointer routing and the draw walk
/// headless (into a painter that draws nothing), and, with a display, drawn by the Raylib UI module in
/// a hidden 1280×720 window against an empty frame. Options: --frames N, --screenshot FILE (a frame
/// of the drawn canvas, written to the working folder).
/// </summary>
public sealed class UiBench : IBenchMode
{
    public string Name => "ui";

    sealed class NullPainter : IUiPainter
    {
        public int Calls;
        public void DrawQuad(in UiQuad quad) => Calls++;
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, Color color, Texture? texture) => Calls++;
        public void DrawText(in UiTextRun run) => Calls++;
        public void PushClip(Smashvale.Engine.UI.Rect screenRect) { }
        public void PopClip() { }
    }

    public void Run(string[] args)
    {
        var screenshot = args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        // A missing, unparsable or non-positive count falls back to 1000, so "--frames 0" also
        // runs 1000.
        int frames = args.SkipWhile(a => a != "--frames").Skip(1).FirstOrDefault() is { } f && int.TryParse(f, out int n) && n > 0 ? n : 1000;

        using var host = new HeadlessHost();
        UiSystem.Of(host.World).ScreenSize = new(1280, 720);
        var canvas = new UiBenchCanvas(host.World);
        var painter = new NullPainter();
        // Widgets change before the frame that lays them out, and the draw walk comes last so it
        // sees that frame's state.
        var (headless, headlessAlloc) = Time(frames, i => { canvas.Animate(i); host.Frame(1f / 60f); UiSystem.Of(host.World).Draw(painter); });
        var line = $"bench ui widgets={canvas.Widgets} headless_frame_ms={headless:F3} headless_alloc_bytes_per_frame={headlessAlloc}";

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine(line + " window=skipped (no display; run under xvfb-run -a for the drawn figures)");
            return;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags act at window creation, so this must come before InitWindow.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(1280, 720, "Smashvale UI bench");
        try
        {
            // The same loop with no canvas gives the baseline cost of clearing and presenting.
            var (empty, _) = Windowed(frames, _ => null);
            var (drawn, drawnAlloc) = Windowed(frames, w => new UiBenchCanvas(w), screenshot);
            Console.WriteLine(line + $" window_frame_ms={drawn:F3} window_empty_frame_ms={empty:F3} window_alloc_bytes_per_frame={drawnAlloc}");
        }
        finally { RL.CloseWindow(); }
    }

    static (double median, long alloc) Windowed(int frames, Func<World, UiBenchCanvas?> build, string? screenshot = null)
    {
        // Disposed on return, while the window is still open, since Run closes it only after both
        // calls.
        using var world = new World();
        RaylibInteraction.Install(world);
        var canvas = build(world);
        void Frame(int i, bool save)
        {
            canvas?.Animate(i);
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            world.Frame(1f / 60f);
            // Raylib batches its draw calls; flushing here puts them in the framebuffer before the
            // screenshot reads it, and EndDrawing then swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            if (save) RL.TakeScreenshot(screenshot!);
            RL.EndDrawing();
        }
        var result = Time(frames, i => Frame(i, false));
        // Taken after the timing, so the capture and file write do not enter the figures.
        if (screenshot != null) Frame(100, true);
        return result;
    }

    static (double median, long allocPerFrame) Time(int frames, Action<int> frame)
    {
        for (int i = 0; i < 60; i++) frame(i);
        // Numbering restarts after the 60 warm-up frames, so the measured frames replay the
        // animation from index 0.
        int n = 0;
        var (times, alloc) = BenchStats.TimeFrames(frames, () => frame(n++));
        return (BenchStats.Median(times), alloc);
    }
}
