using System.Runtime.InteropServices;

namespace Smashvale.Engine.Raylib.Window;

/// <summary>
/// Whether a window can open, and how large the screen is. Opening one without a reachable X display
/// crashes inside the native library, so this is asked first: on Linux the display named by
/// <c>DISPLAY</c> is opened and closed again through Xlib.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How to run without a display, for messages.</summary>
    public const string XvfbHint = "run it under a virtual X screen, e.g.: xvfb-run -a dotnet run -c Release --project src/Smashvale";

    static readonly object Gate = new();
    static Probe? cached;

    /// <summary>What the display check found: whether a window can open, why not, and the screen's size (0 when unknown).</summary>
    public sealed record Probe(bool Available, string Problem, int ScreenWidth, int ScreenHeight);

    public static bool HasDisplay => Check().Available;

    /// <summary>Asks once per process; later calls answer from the first.</summary>
    public static Probe Check()
    {
        lock (Gate) return cached ??= Ask();
    }

    static Probe Ask()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Probe(true, "", 0, 0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new Probe(false, "DISPLAY is not set", 0, 0);
        try
        {
            IntPtr display = Xlib.XOpenDisplay(null);
            if (display == IntPtr.Zero) return new Probe(false, $"the display '{name}' named by DISPLAY cannot be opened", 0, 0);
            try
            {
                int screen = Xlib.XDefaultScreen(display);
                return new Probe(true, "", Xlib.XDisplayWidth(display, screen), Xlib.XDisplayHeight(display, screen));
            }
            finally { Xlib.XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib the window library cannot reach X either.
            return new Probe(false, $"the X library is missing ({e.Message})", 0, 0);
        }
    }

    static class Xlib
    {
        const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(string? name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern int XDefaultScreen(IntPtr display);
        [DllImport(Lib)] public static extern int XDisplayWidth(IntPtr display, int screen);
        [DllImport(Lib)] public static extern int XDisplayHeight(IntPtr display, int screen);
    }
}

/// <summary>Raised instead of opening a window where none can open.</summary>
public sealed class NoDisplayException(string problem) : InvalidOperationException($"There is no display ({problem}); " + DisplayCheck.XvfbHint);
