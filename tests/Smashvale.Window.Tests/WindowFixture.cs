using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;

namespace Smashvale.Window.Tests;

/// <summary>
/// Whether window tests run. Outside CI without a display they are skipped with a hint; in CI
/// (CI=true) they run regardless, so a missing display fails them instead of hiding them.
/// </summary>
public static class WindowEnvironment
{
    public const string Hint = "No display: run the window tests under a virtual X screen, e.g. xvfb-run -a dotnet test tests/Smashvale.Window.Tests -c Release";

    public static bool InCi => Environment.GetEnvironmentVariable("CI") is { } ci && (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    public static string? SkipReason => DisplayCheck.HasDisplay || InCi ? null : Hint;
}

/// <summary>A test that needs the window; skipped (with how to run it) where none can open outside CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowEnvironment.SkipReason;
}

/// <summary>A table of cases that needs the window; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowEnvironment.SkipReason;
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// One hidden window for the whole run, owned by a thread of its own (the OpenGL context belongs to
/// the thread that made it). Each test runs there with a fresh world and host.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640, Height = 360;

    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    RaylibWindow? window;

    public WindowFixture()
    {
        thread = new Thread(() => { foreach (var job in work.GetConsumingEnumerable()) job(); }) { IsBackground = true, Name = "window" };
        thread.Start();
    }

    /// <summary>Runs <paramref name="test"/> on the window thread with a new world in the window.</summary>
    public T Run<T>(Func<RaylibHost, T> test)
    {
        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                window ??= new RaylibWindow(new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, TargetFps = 0, Title = "Smashvale window tests" });
                // Every test starts at the fixture's size, whatever size the one before it left.
                window.Resize(Width, Height);
                using var host = new RaylibHost(new World(), window);
                result = test(host);
            }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        // A test that hangs on the window thread fails here instead of holding up the whole run.
        if (!done.Wait(TimeSpan.FromMinutes(3))) throw new TimeoutException("The window test did not finish within 3 minutes.");
        error?.Throw();
        return result;
    }

    public void Run(Action<RaylibHost> test) => Run(h => { test(h); return 0; });

    public void Dispose()
    {
        work.Add(() => window?.Dispose());
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }
}

public static class HostTestExtensions
{
    /// <summary>Right after the boot scene is asked for: its first frame runs and the opening ad will answer with no fill, so the boot goes on to the menu by itself.</summary>
    public static void SkipOpeningAd(this RaylibHost host)
    {
        host.Frames(1);
        Smashvale.Game.Services.Ads.AdBoot.AnswerOpeningAdWithNoFill(host.World);
    }

    /// <summary>Runs frames and reads the last one back after everything drew.</summary>
    public static ScreenPixels Frames(this RaylibHost host, int count = 2)
    {
        ScreenPixels? pixels = null;
        for (int i = 0; i < count; i++) host.RunFrame(1f / 60f, i == count - 1 ? () => pixels = ScreenCapture.Read() : null);
        return pixels!;
    }

    /// <summary>Runs frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>, so a test fails instead of hanging.</summary>
    public static bool FramesUntil(this RaylibHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            host.RunFrame(1f / 60f);
        }
        return done();
    }

    /// <summary>Runs <paramref name="work"/> with the window at another size, then gives it back the fixture's size.</summary>
    public static void AtSize(this RaylibHost host, int width, int height, Action work)
    {
        try
        {
            host.Window.Resize(width, height);
            host.Frames(2);
            work();
        }
        finally
        {
            host.Window.Resize(WindowFixture.Width, WindowFixture.Height);
            host.Frames(1);
        }
    }

    /// <summary>Where the screenshots of a test run go (kept for looking at).</summary>
    public static string ArtifactPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "window-artifacts");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
