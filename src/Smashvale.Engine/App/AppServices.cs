using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.App;

/// <summary>A change of quality level; expensive changes (shadows, anti-aliasing) may be applied with it.</summary>
public readonly record struct QualityChange(int Level, string Name, bool ApplyExpensiveChanges);

/// <summary>A resolution the game asked for; the window backend applies it and reports the result back.</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);

/// <summary>
/// The application services the game calls: quitting, links, network reachability, product name,
/// frame-rate target, quality levels, screen size and sleep timeout. The window backend reads the
/// requests and reports the device's state; headless, the requests simply take effect.
/// </summary>
public sealed class AppServices
{
    public const string DefaultProductName = "Smashvale";
    /// <summary>The screen never dims.</summary>
    public const int SleepTimeoutNever = -1;
    /// <summary>The screen dims as the system is set to.</summary>
    public const int SleepTimeoutSystemSetting = -2;

    static readonly string[] qualityNames = ["Low", "Medium", "High"];
    static readonly IReadOnlyList<string> qualityNamesView = Array.AsReadOnly(qualityNames);

    readonly LinkOpener links = new();

    public string ProductName => DefaultProductName;

    // ---------- quitting ----------

    /// <summary>True once <see cref="Quit"/> has been called; the host ends its loop when it sees it.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Raised once, when the application starts to quit.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Log.Info("[Application] Quitting.");
        var handlers = Quitting;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error($"[Application] A quit handler failed: {e}"); }
        }
    }

    // ---------- links ----------

    /// <summary>Opens an absolute http or https link in the desktop's browser; anything else is refused. Both are logged.</summary>
    public bool OpenUrl(string? url) => links.Open(url);

    /// <summary>What actually opens a checked link (the desktop opener by default; tests record instead).</summary>
    public Func<Uri, bool> UrlOpener { get => links.Opener; set => links.Opener = value ?? LinkOpener.OpenWithDesktop; }

    // ---------- device state ----------

    /// <summary>Whether the network can be reached; the window lets the player toggle it to try the offline paths.</summary>
    public bool IsNetworkReachable { get; set; } = true;

    /// <summary>Frames per second the backend aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Wait for the display's vertical blank before presenting.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Seconds without input before the screen dims, or <see cref="SleepTimeoutNever"/> / <see cref="SleepTimeoutSystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SleepTimeoutSystemSetting;

    // ---------- quality ----------

    public static IReadOnlyList<string> QualityNames => qualityNamesView;

    public int QualityLevel { get; private set; } = 2;
    public string QualityName => qualityNames[QualityLevel];

    public event Action<QualityChange>? QualityChanged;

    /// <summary>Switches to a quality level by index; an unknown index is logged and ignored.</summary>
    public bool SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        if ((uint)level >= (uint)qualityNames.Length)
        {
            Log.Warning($"[Application] There is no quality level {level}; it stays \"{QualityName}\".");
            return false;
        }
        if (level == QualityLevel) return true;
        QualityLevel = level;
        Log.Info($"[Application] Quality level \"{QualityName}\".");
        try { QualityChanged?.Invoke(new QualityChange(level, QualityName, applyExpensiveChanges)); }
        catch (Exception e) { Log.Error($"[Application] A quality handler failed: {e}"); }
        return true;
    }

    /// <summary>Switches to the quality level of that name ("Low", "Medium", "High"); an unknown name is logged and ignored.</summary>
    public bool SetQualityLevel(string name, bool applyExpensiveChanges = true)
    {
        int level = Array.IndexOf(qualityNames, name);
        if (level < 0)
        {
            Log.Warning($"[Application] There is no quality level named \"{name}\"; it stays \"{QualityName}\".");
            return false;
        }
        return SetQualityLevel(level, applyExpensiveChanges);
    }

    // ---------- screen ----------

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public bool FullScreen { get => fullScreen; set => SetResolution(ScreenWidth, ScreenHeight, value); }
    bool fullScreen;

    /// <summary>The monitor's own resolution (the backend reports it; the game keeps it to scale from).</summary>
    public int DisplayWidth { get; private set; } = 1920;
    public int DisplayHeight { get; private set; } = 1080;

    /// <summary>Raised when the game asks for a resolution; without a listener (headless) the request takes effect at once.</summary>
    public event Action<ResolutionRequest>? ResolutionChangeRequested;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"[Application] Ignored the resolution {width} x {height}.");
            return;
        }
        var request = new ResolutionRequest(width, height, fullScreen);
        var handler = ResolutionChangeRequested;
        if (handler == null) { ReportScreen(width, height, fullScreen); return; }
        try { handler(request); }
        catch (Exception e) { Log.Error($"[Application] The resolution change failed: {e}"); }
    }

    /// <summary>The backend tells the size and mode the window really has.</summary>
    public void ReportScreen(int width, int height, bool fullScreen)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        this.fullScreen = fullScreen;
    }

    /// <summary>The backend tells the monitor's resolution.</summary>
    public void ReportDisplay(int width, int height)
    {
        DisplayWidth = Math.Max(1, width);
        DisplayHeight = Math.Max(1, height);
    }
}
