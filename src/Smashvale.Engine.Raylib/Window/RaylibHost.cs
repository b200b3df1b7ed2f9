using System.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Raylib.Window;

/// <summary>
/// Runs a world in the window: each frame measures real time, opens raylib's drawing, runs
/// <see cref="World.Frame"/> (every module draws in its draw stage, 3-D first, UI on top) and shows the
/// result. The host owns the world: disposing it disposes the world, then closes the window it opened.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>Longest real delta handed to one frame; a longer stall (loading, a debugger) is not replayed.</summary>
    public const float MaxFrameDelta = 0.25f;

    readonly RaylibWindow window;
    readonly bool ownsWindow;
    readonly Stopwatch stopwatch = new();
    readonly GraphicsScene graphics;
    double lastTime;
    bool disposed;

    public World World { get; }
    public RaylibWindow Window => window;
    public long FrameCount { get; private set; }

    /// <summary>Opens the window (throws <see cref="NoDisplayException"/> without a display) and installs the backend modules.</summary>
    public RaylibHost(World world, RaylibWindowOptions options) : this(world, new RaylibWindow(options), ownsWindow: true) { }

    /// <summary>Runs a world in a window that is already open (tests keep one window for many worlds).</summary>
    public RaylibHost(World world, RaylibWindow window, bool ownsWindow = false)
    {
        this.window = window;
        this.ownsWindow = ownsWindow;
        World = world;
        World.MakeCurrent();
        graphics = GraphicsScene.Of(world);
        UpdateScreenSize();
        RaylibBackend.Install(world, window.Options);
    }

    /// <summary>
    /// One frame. <paramref name="beforePresent"/> runs after every module has drawn, while the frame can
    /// still be read back (whole-frame screenshots, test checks).
    /// </summary>
    public void RunFrame(Action? beforePresent = null)
    {
        if (!stopwatch.IsRunning) stopwatch.Start();
        double now = stopwatch.Elapsed.TotalSeconds;
        float dt = FrameCount == 0 ? 1f / 60f : (float)Math.Min(now - lastTime, MaxFrameDelta);
        lastTime = now;
        RunFrame(dt, beforePresent);
    }

    /// <summary>One frame of a given real delta (tests and benchmarks step time exactly). The renderer clears the screen.</summary>
    public void RunFrame(float realDelta, Action? beforePresent = null)
    {
        UpdateScreenSize();
        Raylib_cs.Raylib.BeginDrawing();
        World.Frame(realDelta);
        beforePresent?.Invoke();
        Raylib_cs.Raylib.EndDrawing();
        FrameCount++;
    }

    // Camera conversions read the screen size, even before the first frame.
    void UpdateScreenSize()
    {
        graphics.ScreenWidth = window.Width;
        graphics.ScreenHeight = window.Height;
    }

    /// <summary>
    /// Runs until the window is closed, the game quits or <paramref name="maxFrames"/> frames have run (0: no limit); with
    /// <paramref name="screenshotPath"/> the last frame is saved there. Tells whether the screenshot was saved.
    /// </summary>
    public bool Run(int maxFrames = 0, string? screenshotPath = null)
    {
        bool saved = false;
        void Save()
        {
            var (ok, error) = ScreenCapture.Save(screenshotPath!);
            if (!ok) Diagnostics.Log.Error($"[Host] screenshot to '{screenshotPath}' failed: {error}");
            saved = ok;
        }
        while (!window.CloseRequested && !World.App.IsQuitting && (maxFrames <= 0 || FrameCount < maxFrames))
        {
            bool last = screenshotPath != null && maxFrames > 0 && FrameCount == maxFrames - 1;
            RunFrame(last ? Save : null);
        }
        // Closed by the player (or the game quit) before the frame limit: the screenshot is of one more frame.
        if (screenshotPath != null && !saved && (maxFrames <= 0 || FrameCount < maxFrames)) RunFrame(Save);
        // However the loop ended, the game hears that it quits (saves, databases unloading) while the world still runs.
        World.App.Quit();
        return saved;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.Dispose();
        RaylibTextures.UnloadAll();
        if (ownsWindow) window.Dispose();
    }
}
