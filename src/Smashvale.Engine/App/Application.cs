/*
 * Forwards static calls to the AppServices of whichever world is current, so game code needs no
 * reference to a world. It stores nothing itself: quitting, link opening, frame pacing, quality
 * and screen calls all go through one private property, and results and setter effects are those
 * of the service behind it.
 */
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.App;

/// <summary>The current world's <see cref="AppServices"/>, for game code that calls them statically.</summary>
public static class Application
{
    /// <summary>
    /// Looked up again on every access, so a call made after World.Current changes reaches the new
    /// world's services rather than a stale reference.
    /// </summary>
    static AppServices App => World.Current.App;

    public static string ProductName => App.ProductName;
    public static bool IsQuitting => App.IsQuitting;
    public static void Quit() => App.Quit();

    public static bool OpenUrl(string? url) => App.OpenUrl(url);
    public static bool IsNetworkReachable => App.IsNetworkReachable;

    public static int TargetFrameRate { get => App.TargetFrameRate; set => App.TargetFrameRate = value; }
    public static bool VSync { get => App.VSync; set => App.VSync = value; }
    public static int SleepTimeout { get => App.SleepTimeout; set => App.SleepTimeout = value; }

    /// <summary>
    /// Read from the AppServices type, not an instance, so this one does not go through
    /// World.Current.
    /// </summary>
    public static IReadOnlyList<string> QualityNames => AppServices.QualityNames;
    public static int QualityLevel => App.QualityLevel;
    public static string QualityName => App.QualityName;
    public static bool SetQualityLevel(int level, bool applyExpensiveChanges = true) => App.SetQualityLevel(level, applyExpensiveChanges);
    public static bool SetQualityLevel(string name, bool applyExpensiveChanges = true) => App.SetQualityLevel(name, applyExpensiveChanges);

    public static int ScreenWidth => App.ScreenWidth;
    public static int ScreenHeight => App.ScreenHeight;
    public static bool FullScreen { get => App.FullScreen; set => App.FullScreen = value; }
    public static int DisplayWidth => App.DisplayWidth;
    public static int DisplayHeight => App.DisplayHeight;
    public static void SetResolution(int width, int height, bool fullScreen) => App.SetResolution(width, height, fullScreen);
}
