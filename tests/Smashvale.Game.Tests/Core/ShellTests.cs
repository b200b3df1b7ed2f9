/*
 * Tests the shell, the persistent Utility object that loads scenes, applies graphics quality,
 * handles Escape and quitting, and serves the menu buttons. The constructor registers a small
 * Menu1 scene and configures the game; most tests then call StartIn to get a started shell.
 * Loading runs over several frames behind a progress bar, so tests step the host until PendingLoad
 * is null. Recording fakes for ads, dialogs and pause note which calls were made and in what
 * order.
 */
using Smashvale.Engine.Audio;
using Smashvale.Engine.Input;
using Smashvale.Engine.App;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Tests.Fakes;
using Smashvale.Game.Vehicles;
using Smashvale.Platform.Prompts;

namespace Smashvale.Game.Tests.Core;

/// <summary>Notes what the map-travel flag read when the scene's objects woke.</summary>
public sealed class TransitionProbe : Component
{
    /// <summary>
    /// Static because the scene load creates the probe, leaving the test no instance to hold. The
    /// ShellTests constructor clears it so readings do not carry over between tests.
    /// </summary>
    public static readonly List<bool> Seen = [];
    protected override void OnWake() => Seen.Add(UtilityData.freeDriveSceneTransition);
}

/// <summary>The main menu's test-drive panel, the promotion dialog and the match's pause, as the shell reaches them.</summary>
sealed class QuitAnswers : ITestDriveQuit, IQuitDialog, IMatchPause
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// Starts true, so a test must switch it off to reach the promotion dialog.
    /// </summary>
    public bool testDriveActive { get; set; } = true;
    public void ShowQuitTestDrivePanel() => Calls.Add("test drive panel");
    /// <summary>
    /// True says the dialog was shown, which keeps the shell from quitting.
    /// </summary>
    public bool Show() { Calls.Add("promotion"); return true; }
    public void PauseGame(bool pause) => Calls.Add("pause " + pause);
}

public sealed class ShellTests : IDisposable
{
    readonly HeadlessHost host = new();
    World World => host.World;

    public ShellTests()
    {
        TransitionProbe.Seen.Clear();
        // Registered before Configure under the real menu's name and build index 2, so loading
        // Menu1 wakes a probe instead of building the full menu.
        World.Scenes.Register("Menu1", 2, _ => new SceneObject("Menu").AddComponent<TransitionProbe>());
        GameBoot.Configure(World);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>Starts in <paramref name="scene"/> with a started shell.</summary>
    Utility StartIn(string scene)
    {
        World.Scenes.Load(scene);
        host.Frame();
        var shell = Utility.I;
        // The shell is fetched after the first frame, so it needs one more to run its start step.
        host.Frame();
        return shell;
    }

    /// <summary>
    /// Waits only for the pending load to clear, so a test that cares where it ended up checks the
    /// scene name itself. The 2 second limit turns a stuck load into a failure.
    /// </summary>
    void LoadThrough(Utility shell, string scene)
    {
        shell.LoadLevel(scene);
        Assert.True(host.RunUntil(() => shell.PendingLoad == null, 2f), "the load finished");
    }

    [Fact]
    public void The_shell_comes_from_its_template_and_starts_the_databases()
    {
        // The saved value 2 stands for High, which must reach both the shell's own setting and the
        // app's quality level.
        World.Prefs.SetInt("Graphics", 2);
        var shell = StartIn("Loader");
        Assert.Equal("Utility", shell.Owner.Name);
        Assert.True(shell.Owner.Persistent);
        Assert.Same(shell, Utility.I);
        Assert.NotNull(shell.data);
        Assert.False(shell.loadingScreen!.ActiveSelf);
        // With no upgrade saved, waking writes -1. A saved value is left alone, as a later test
        // checks.
        Assert.Equal(-1, World.Prefs.GetInt("currentUpgrade"));
        Assert.NotNull(Cars.I);
        Assert.NotNull(CarCustomization.I);
        Assert.NotNull(CarEffects.I);
        Assert.NotNull(GameSettings.I);
        Assert.Equal(Utility.GraphicsQuality.High, shell.graphicsQuality);
        Assert.Equal("High", World.App.QualityName);

        shell.BuyRocket(); shell.BuyBomb(); shell.BuyNitro(); shell.BuyShield();
        // Init clears the rocket, bomb and nitro but keeps the shield, which goes only when
        // UseShield is called.
        shell.Init();
        Assert.False(shell.isRocket || shell.isBomb || shell.isBuyNitro);
        Assert.True(shell.isShield);
        shell.UseShield();
        Assert.False(shell.isShield);

        LoadThrough(shell, "TracksRacing");
        Assert.Same(shell, Utility.I); // it survives scene loads
    }

    [Fact]
    public void The_game_boots_through_the_loading_bar_into_the_main_menu()
    {
        World.Scenes.Load(GameBoot.FirstScene);
        host.Frame();
        // The loading screen also waits on the opening ad. Answering with no fill lets it carry
        // on, and openExhausted below confirms that path was taken.
        Smashvale.Game.Services.Ads.AdBoot.AnswerOpeningAdWithNoFill(World);
        var screen = World.FindObjectOfType<Smashvale.Game.Services.Boot.LoadingScreen>()!;
        var seen = new List<string>();
        // The condition also records: each time it runs it adds the scene name if it changed, so
        // seen lists every scene once in order.
        Assert.True(host.RunUntil(() =>
        {
            string name = Utility.GetSceneName();
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
            return name == "Menu1";
        }, 3f));
        Assert.Equal(["Boot", "Loader", "Menu1"], seen);
        Assert.True(screen.isLoadingCommitted && screen.openExhausted);
        Assert.Equal("100%", screen.progressText!.Value);
        Assert.Equal(2, Utility.GetSceneIndex());
        // The game's build order; the driving and tuning scenes follow it at their own indices.
        Assert.Equal(["Boot", "Loader", "Menu1", "TracksRacing", "TracksDemolition", "MapCity", "MapCoast", "MapSnow"],
            World.Scenes.Definitions.Take(8).Select(d => d.Name));
        Assert.Equal(Enumerable.Range(0, 8), World.Scenes.Definitions.Take(8).Select(d => d.BuildIndex));
    }

    [Fact]
    public void A_saved_upgrade_is_kept_when_the_shell_wakes()
    {
        World.Prefs.SetInt("currentUpgrade", 3);
        StartIn("Loader");
        Assert.Equal(3, World.Prefs.GetInt("currentUpgrade"));
    }

    [Fact]
    public void The_bar_lets_even_an_instant_load_in_only_at_ninety_percent()
    {
        var shell = StartIn("Loader");
        // Time scale and volume are put at odd values so the checks below prove that LoadLevel
        // resets both to 1.
        World.Clock.TimeScale = 0.25f;
        AudioListener.Volume = 0f;
        var ads = RecordingPlatform.On(World).Log;

        shell.LoadLevel("TracksDemolition");
        // Starting a load makes exactly one ad call, the one that hides.
        Assert.Equal(["hide"], ads);
        Assert.Equal(1f, World.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(shell.loadingScreen!.ActiveSelf);

        var fills = new List<float>();
        double started = World.Clock.RealTime;
        // Steps at 60 frames a second and samples the bar while a load is pending. The check at
        // the end of the loop stops it after 2 seconds if the scene never arrives.
        while (Utility.GetSceneName() != "TracksDemolition")
        {
            host.Frame(1f / 60f);
            if (shell.PendingLoad is { } op)
            {
                fills.Add(shell.LoadingBarFill);
                // AllowActivation holds the finished scene back, and it must turn true on the same
                // frame the bar reaches 0.9, neither before nor after.
                Assert.Equal(shell.LoadingBarFill >= 0.9f, op.AllowActivation);
            }
            Assert.True(World.Clock.RealTime - started < 2, "the scene came in");
        }
        // Even an instant load keeps the bar up for at least 0.18 seconds.
        Assert.True(World.Clock.RealTime - started >= 0.18, $"the bar showed for {World.Clock.RealTime - started:0.000} s");
        Assert.Equal(fills.OrderBy(f => f), fills); // it only fills up
        // Only the last sample is at 0.9 or more, so the scene came in on the frame right after
        // activation was allowed.
        Assert.True(fills[^1] >= 0.9f && fills[^2] < 0.9f);
        Assert.False(shell.loadingScreen.ActiveSelf);
        Assert.Equal(0f, shell.LoadingBarFill); // full at the load, empty again once nothing is pending
    }

    [Fact]
    public void A_second_load_while_one_is_pending_is_ignored_and_logged()
    {
        var shell = StartIn("Loader");
        shell.LoadLevel("TracksRacing");
        using var log = Log.Capture();
        shell.LoadLevel("MapCity");
        Assert.True(log.Contains("LoadLevel(\"MapCity\") ignored", LogLevel.Warning));
        Assert.True(host.RunUntil(() => shell.PendingLoad == null, 2f));
        Assert.Equal("TracksRacing", Utility.GetSceneName());
        // Thirty more frames show that the second request was dropped, not queued to run after the
        // first.
        host.Frames(30);
        Assert.Equal("TracksRacing", Utility.GetSceneName());
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays()
    {
        var shell = StartIn("Loader");
        using var log = Log.Capture();
        shell.LoadLevel("Nowhere");
        Assert.True(log.Contains("no scene \"Nowhere\"", LogLevel.Error));
        // The name is checked before anything starts, so there is neither a pending load nor a
        // loading screen left to clean up.
        Assert.Null(shell.PendingLoad);
        Assert.False(shell.loadingScreen!.ActiveSelf);
        host.Frames(20);
        Assert.Equal("Loader", Utility.GetSceneName());
        LoadThrough(shell, "Menu1"); // and the shell still loads
        Assert.Equal("Menu1", Utility.GetSceneName());
    }

    [Fact]
    public void The_map_travel_flag_is_seen_by_the_next_scene_and_cleared_after()
    {
        var shell = StartIn("MapCity");
        // The flag is set while in a map, as when travelling between maps in free drive, and must
        // last until the next scene's objects have woken.
        UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
        UtilityData.freeDriveSceneTransition = true;
        LoadThrough(shell, "Menu1");
        Assert.Equal([true], TransitionProbe.Seen);
        Assert.False(UtilityData.freeDriveSceneTransition);

        LoadThrough(shell, "TracksRacing");
        LoadThrough(shell, "Menu1");
        // TracksRacing has no probe, so the second visit to Menu1 adds the only new reading, and
        // it is false.
        Assert.Equal([true, false], TransitionProbe.Seen);
    }

    [Fact]
    public void Ultra_low_renders_at_sixty_percent_on_the_low_level()
    {
        var app = World.App;
        // Ultra low takes 60 percent of this display: 1920 * 0.6 = 1152 and 1080 * 0.6 = 648.
        app.ReportDisplay(1920, 1080);
        // Set to 30 so the later check shows that applying the quality raises it to 60.
        app.TargetFrameRate = 30;
        World.Prefs.SetInt("Graphics", 3);
        var shell = StartIn("Loader");
        Assert.Equal((1152, 648, true), (app.ScreenWidth, app.ScreenHeight, app.FullScreen));
        Assert.Equal("Low", app.QualityName);
        Assert.False(app.VSync);
        Assert.Equal(60, app.TargetFrameRate);

        // Without a change of the saved value nothing is applied again.
        app.SetResolution(800, 600, false);
        app.SetQualityLevel("High");
        shell.ApplyGraphicsQuality();
        Assert.Equal((800, 600, false), (app.ScreenWidth, app.ScreenHeight, app.FullScreen));
        Assert.Equal("High", app.QualityName);

        // Medium returns to the reported 1920 x 1080 display, not to 60 percent of it or to the
        // 800 x 600 set by hand.
        World.Prefs.SetInt("Graphics", 1);
        shell.ApplyGraphicsQuality();
        Assert.Equal((1920, 1080, true), (app.ScreenWidth, app.ScreenHeight, app.FullScreen));
        Assert.Equal("Medium", app.QualityName);
    }

    [Fact]
    public void A_saved_graphics_level_out_of_range_keeps_the_quality_and_is_logged()
    {
        World.Prefs.SetInt("Graphics", 9);
        using var log = Log.Capture();
        StartIn("Loader");
        Assert.True(log.Contains("\"Graphics\" holds 9", LogLevel.Warning));
        // The value 9 names no level, so quality and resolution keep what the app already had.
        Assert.Equal("High", World.App.QualityName);
        Assert.Equal((1920, 1080, true), (World.App.ScreenWidth, World.App.ScreenHeight, World.App.FullScreen));
    }

    [Theory]
    [InlineData(Utility.GraphicsQuality.Low, "Low")]
    [InlineData(Utility.GraphicsQuality.Medium, "Medium")]
    [InlineData(Utility.GraphicsQuality.High, "High")]
    [InlineData(Utility.GraphicsQuality.UltraLow, "Low")]
    [InlineData(Utility.GraphicsQuality.None, null)]
    public void Quality_level_names(Utility.GraphicsQuality q, string? name) => Assert.Equal(name, Utility.QualityLevelName(q));

    /// <summary>
    /// The scripted input lasts only for this call, so each press is separate and no key stays down
    /// for the next one. Two frames give the shell time to see the tap.
    /// </summary>
    void PressEscape()
    {
        using var keys = new ScriptedInputSource(World);
        keys.Tap(Key.Escape);
        host.Frames(2);
    }

    [Fact]
    public void Escape_asks_to_quit_only_in_the_main_menu_and_not_during_a_load()
    {
        var shell = StartIn("TracksRacing");
        PressEscape();
        Assert.False(World.App.IsQuitting);

        shell.LoadLevel("Menu1");
        PressEscape(); // the load is still showing its bar
        Assert.False(World.App.IsQuitting);
        // The load has to finish before the next press, since Escape is ignored while one is
        // pending.
        Assert.True(host.RunUntil(() => shell.PendingLoad == null, 2f));

        PressEscape();
        Assert.True(World.App.IsQuitting);
        Assert.True(Utility.quitting);
        Assert.Null(GameSettings.I); // the databases went with the quit
    }

    [Fact]
    public void The_quit_dialog_prefers_the_test_drive_panel_then_the_promotion()
    {
        var shell = StartIn("Menu1");
        var menu = new QuitAnswers();
        World.Services.Add<ITestDriveQuit>(menu);
        World.Services.Add<IQuitDialog>(menu);

        // The menu is registered for both services. The test-drive panel wins while a drive is
        // active; once it is off, the promotion is asked instead.
        shell.QuitDialog();
        menu.testDriveActive = false;
        shell.QuitDialog();
        Assert.Equal(["test drive panel", "promotion"], menu.Calls);
        Assert.False(World.App.IsQuitting);

        World.Services.Remove<IQuitDialog>(menu); // no promotion dialog in this scene
        shell.QuitDialog();
        Assert.True(World.App.IsQuitting);
    }

    [Fact]
    public void Menu_buttons_load_through_the_shell_and_ask_for_their_ads()
    {
        var shell = StartIn("TracksRacing");
        // The recording ad service goes in before any button is pressed, so the log holds the
        // calls from the start.
        var asked = RecordingPlatform.On(World).Log;
        var match = new QuitAnswers();
        World.Services.Add<IMatchPause>(match);
        var ui = new SceneObject("Buttons").AddComponent<UtilityUI>();
        host.Frame();

        ui.PauseGame(true);
        Assert.Equal(["pause True"], match.Calls);
        using (var log = Log.Capture())
        {
            // The overload that takes an index only logs a message and must not start a load.
            ui.LoadLevel(3);
            Assert.True(log.Contains("Replace LoadLevel(int) with LoadLevel(string)"));
            Assert.Null(shell.PendingLoad);
        }
        ui.LoadMainMenu();
        Assert.False(ui.Owner.ActiveSelf);
        // The order matters: pausing asks for its interstitial first, the menu button then asks
        // for its own, and the load that follows hides the ads.
        Assert.Equal(["interstitial:pause", "interstitial:load_menu", "hide"], asked);
        Assert.True(host.RunUntil(() => shell.PendingLoad == null, 2f));
        Assert.Equal("Menu1", Utility.GetSceneName());
    }

    [Theory]
    [InlineData(Utility.Store.GooglePlay, null)]
    [InlineData(Utility.Store.Amazon, "https://apps.example/gp/mas/dl/android?p=com.smashvale.game")]
    [InlineData(Utility.Store.Other, "https://smashvale.example")]
    public void Rate_link_by_store(Utility.Store store, string? url)
    {
        var shell = StartIn("Menu1");
        shell.store = store;
        shell.config = new ShellConfig { amazonStoreHost = "apps.example", applicationId = "com.smashvale.game", webSite = "https://smashvale.example" };
        var opened = new List<string>();
        // Replaces the real browser call and keeps the text as it was given. OriginalString is
        // used because a Uri's normalized form would add a slash after a bare host.
        World.App.UrlOpener = uri => { opened.Add(uri.OriginalString); return true; };
        var ui = new SceneObject("Buttons").AddComponent<UtilityUI>();
        host.Frame();
        ui.LinkRate();
        // Google Play opens no link here, so the list must stay empty. Amazon's link is built from
        // the configured host and application id, and any other store gets the web site.
        Assert.Equal(url == null ? [] : [url], opened);
    }
}
