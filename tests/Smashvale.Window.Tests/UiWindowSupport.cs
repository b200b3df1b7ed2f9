using System.Runtime.ExceptionServices;
using Raylib_cs;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib;
using Smashvale.Engine.Scene;
using RL = Raylib_cs.Raylib;

namespace Smashvale.Window.Tests;

// A minimal window fixture for the UI, sound and input window tests, written before the graphics
// branch's window fixture existed here. When that fixture is merged, these tests move onto it and
// this file goes.

/// <summary>Skips a window test outside CI when there is no display, saying how to run it; in CI it always runs.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public const string Hint = "No display: run the window tests under a virtual X screen, e.g. xvfb-run -a dotnet test tests/Smashvale.Window.Tests -c Release";

    public UiWindowFactAttribute()
    {
        bool ci = Environment.GetEnvironmentVariable("CI") is { } v && (v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1");
        bool display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!display && !ci) Skip = Hint;
    }
}

/// <summary>Screen pixels read back from the window, addressed from the bottom-left like UI points.</summary>
public sealed class UiScreenPixels(int width, int height, Color32[] topFirst)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Color32 At(int x, int y) => topFirst[(Height - 1 - y) * Width + x];

    /// <summary>How many pixels of a y-up block satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(At(x, y))) n++;
        return n;
    }
}

/// <summary>Opens a hidden window on a thread of its own, runs a world in it with the backend's input, sound and UI modules, then closes it.</summary>
public static unsafe class UiWindow
{
    public const int Width = 640, Height = 360;
    static readonly object Gate = new();

    public static T Run<T>(Func<UiWindowSession, T> test)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException(UiWindowFactAttribute.Hint); // opening a window without a display crashes the process
        lock (Gate)
        {
            T result = default!;
            ExceptionDispatchInfo? error = null;
            var thread = new Thread(() =>
            {
                try
                {
                    RL.SetTraceLogLevel(TraceLogLevel.Warning);
                    RL.SetConfigFlags(ConfigFlags.HiddenWindow);
                    RL.InitWindow(Width, Height, "Smashvale UI window tests");
                    RL.SetExitKey(KeyboardKey.Null);
                    try
                    {
                        using var world = new World();
                        RaylibInteraction.Install(world);
                        result = test(new UiWindowSession(world));
                    }
                    finally { RL.CloseWindow(); }
                }
                catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            });
            thread.Start();
            thread.Join();
            error?.Throw();
            return result;
        }
    }

    public static string ArtifactPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "window-artifacts");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}

public sealed unsafe class UiWindowSession(World world)
{
    public World World { get; } = world;

    /// <summary>Runs frames; the last one is read back (and saved as a PNG when asked) before it is shown.</summary>
    public UiScreenPixels Frames(int count, string? screenshot = null)
    {
        UiScreenPixels? pixels = null;
        for (int i = 0; i < count; i++)
        {
            World.MakeCurrent();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            World.Frame(1f / 60f);
            if (i == count - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                try
                {
                    var data = new Color32[image.Width * image.Height];
                    new ReadOnlySpan<Color32>(image.Data, data.Length).CopyTo(data);
                    pixels = new UiScreenPixels(image.Width, image.Height, data);
                    if (screenshot != null) RL.ExportImage(image, screenshot);
                }
                finally { RL.UnloadImage(image); }
            }
            RL.EndDrawing();
        }
        return pixels!;
    }
}
