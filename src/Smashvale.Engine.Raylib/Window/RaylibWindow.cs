using Raylib_cs;

namespace Smashvale.Engine.Raylib.Window;

/// <summary>The native window and its OpenGL context (one per process, as raylib allows).</summary>
public sealed class RaylibWindow : IDisposable
{
    static bool open;

    public RaylibWindowOptions Options { get; }

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> where there is no display.</summary>
    public RaylibWindow(RaylibWindowOptions options)
    {
        if (!DisplayCheck.HasDisplay) throw new NoDisplayException();
        if (open) throw new InvalidOperationException("A window is already open; raylib has one per process.");
        Options = options;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (flags != 0) Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window did not open.");
        open = true;
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
