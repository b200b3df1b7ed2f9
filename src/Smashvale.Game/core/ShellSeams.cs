namespace Smashvale.Game.Core;

/// <summary>
/// Where the shell calls into the ads, the main menu, the match managers and the quit dialog. Each is
/// empty until the piece that answers it sets it (at boot or when it wakes); an empty one does nothing.
/// </summary>
public static class ShellSeams
{
    /// <summary>The ad manager hides the medium-rectangle ad.</summary>
    public static Action? HideRectangleAd { get; set; }

    /// <summary>The ad manager is asked for an interstitial at the named placement ("load_menu", "pause"...).</summary>
    public static Action<string>? ShowInterstitial { get; set; }

    /// <summary>Pauses (true) or resumes (false) the running match: the demolition manager when there is one, else the race manager.</summary>
    public static Action<bool>? PauseMatch { get; set; }

    /// <summary>The main menu tells whether a test drive is running.</summary>
    public static Func<bool>? IsTestDriveRunning { get; set; }

    /// <summary>The main menu shows its quit-test-drive panel unless it already shows it.</summary>
    public static Action? ShowQuitTestDrivePanel { get; set; }

    /// <summary>Shows the cross-promotion quit dialog; answers false when there is none (the shell then quits).</summary>
    public static Func<bool>? ShowQuitDialog { get; set; }
}
