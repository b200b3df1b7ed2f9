namespace Smashvale.Engine.Raylib.Window;

/// <summary>
/// Whether a window can open. Opening one without an X display crashes inside the native library, so
/// this is asked first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How to run without a display, for messages.</summary>
    public const string XvfbHint = "run it under a virtual X screen, e.g.: xvfb-run -a dotnet run -c Release --project src/Smashvale";

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>Raised instead of opening a window where none can open.</summary>
public sealed class NoDisplayException() : InvalidOperationException("There is no display (DISPLAY is not set); " + DisplayCheck.XvfbHint);
