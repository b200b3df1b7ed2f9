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
        var display = DisplayCheck.Check();
        if (!display.Available) throw new NoDisplayException(display.Problem);
        if (open) throw new InvalidOperationException("A window is already open; raylib has one per process.");
        Options = options = FitToScreen(options, display.ScreenWidth, display.ScreenHeight);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (flags != 0) Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window did not open.");
        open = true;
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// A window larger than the screen ends in an X error inside the native library: such a size is
    /// clamped to the screen (0 = unknown, left alone), and the change logged.
    /// </summary>
    public static RaylibWindowOptions FitToScreen(RaylibWindowOptions options, int screenWidth, int screenHeight)
    {
        int w = Math.Max(1, options.Width), h = Math.Max(1, options.Height);
        if (screenWidth > 0) w = Math.Min(w, screenWidth);
        if (screenHeight > 0) h = Math.Min(h, screenHeight);
        if (w == options.Width && h == options.Height) return options;
        Diagnostics.Log.Warning($"[Window] {options.Width}x{options.Height} does not fit the screen ({screenWidth}x{screenHeight}); opening {w}x{h}.");
        return options with { Width = w, Height = h };
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Gives the window another size (tests look at layouts of several screens in one window).</summary>
    public void Resize(int width, int height) => Raylib_cs.Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
