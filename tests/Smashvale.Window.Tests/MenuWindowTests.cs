using Smashvale.Engine.Input;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Game;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;

namespace Smashvale.Window.Tests;

/// <summary>
/// Writes scripted keys, pad buttons and pad axes after the window's own devices are read and before the
/// game reads its input, so a test plays the game as a player at the keyboard or the gamepad would.
/// </summary>
public sealed class ScriptedDevices : IWorldModule
{
    public int Order => 500;
    public readonly HashSet<Key> Keys = [];
    public readonly HashSet<GamepadButton> Buttons = [];
    public readonly Dictionary<GamepadAxis, float> Axes = [];
    public bool Pad;
    /// <summary>Where the scripted mouse points (screen pixels, origin bottom left, as the UI's rectangles give them), none to leave the real one.</summary>
    public System.Numerics.Vector2? Mouse;
    public bool MouseDown;
    /// <summary>The mouse wheel's turn this frame (negative scrolls a list down).</summary>
    public float Wheel;
    /// <summary>Runs first every frame: hands on the controls that react to the game (a driver).</summary>
    public Action<ScriptedDevices, World>? EachFrame;

    public void OnInputPoll(World world)
    {
        EachFrame?.Invoke(this, world);
        var d = InputSystem.Of(world).Devices;
        if (Mouse is { } m)
        {
            d.MousePosition = m;
            d.SetMouseButton(0, MouseDown);
            d.Wheel = new System.Numerics.Vector2(0f, Wheel);
        }
        foreach (var k in Keys) d.SetKey(k, true);
        if (!Pad) return;
        d.GamepadConnected = true;
        foreach (var b in Enum.GetValues<GamepadButton>()) d.SetGamepadButton(b, Buttons.Contains(b));
        foreach (var (axis, value) in Axes) d.SetGamepadAxis(axis, value);
    }
}

/// <summary>
/// A player's hands on the keyboard or the pad, driving the player's car round the race: it steers at the
/// look-ahead point the route arrow follows and keeps to a speed the bend ahead allows, writing the arrow
/// keys (steering tapped in proportion, as a player taps them) or the pad's stick and triggers.
/// </summary>
public sealed class RacePilot(bool pad, float topSpeed)
{
    float taps;

    public void Drive(ScriptedDevices d, World world)
    {
        foreach (var k in (Key[])[Key.Up, Key.Down, Key.Left, Key.Right]) d.Keys.Remove(k);
        d.Buttons.Remove(GamepadButton.RightTrigger);
        d.Buttons.Remove(GamepadButton.LeftTrigger);
        d.Axes[GamepadAxis.LeftX] = 0f;
        var race = RaceManager.I;
        if (race is not { raceStarted: true, raceCompleted: false } || race.playerStats?.target is not { } target
            || race.playerCarTransform is not { } car || car.Owner.GetComponent<Smashvale.Game.Vehicles.VCK_CarControllerV3>() is not { } cc) return;
        var local = car.InverseTransformPoint(target.Position);
        float steer = Math.Clamp(MathF.Atan2(local.X, local.Z) * 180f / MathF.PI / 25f, -1f, 1f);
        float bend = OpponentControl.AngleBetween(target.Forward, car.Forward);
        float wanted = OpponentControl.CautiousSpeed(topSpeed, Math.Clamp(bend / 45f, 0f, 1f), 0.45f);
        bool gas = cc.speed < wanted, brake = cc.speed > wanted + 15f;
        if (pad)
        {
            d.Axes[GamepadAxis.LeftX] = steer;
            if (gas) d.Buttons.Add(GamepadButton.RightTrigger);
            if (brake) d.Buttons.Add(GamepadButton.LeftTrigger);
            return;
        }
        if (gas) d.Keys.Add(Key.Up);
        if (brake) d.Keys.Add(Key.Down);
        taps += steer;
        if (taps > 0.5f) { d.Keys.Add(Key.Right); taps -= 1f; }
        else if (taps < -0.5f) { d.Keys.Add(Key.Left); taps += 1f; }
    }
}

/// <summary>The game started as a player starts it, and played from its front door by keyboard alone or gamepad alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(WindowFixture window)
{
    /// <param name="askConsent">True plays a first start whole, consent popup included; else the player answered it before.</param>
    static ScriptedDevices Boot(RaylibHost host, string? analyticsFolder = null, bool askConsent = false)
    {
        var devices = host.World.AddModule(new ScriptedDevices());
        if (!askConsent) host.World.Prefs.SetInt(Smashvale.Game.Services.Consent.GDPR.PopupKey, 1);
        GameBoot.Configure(host.World);
        // As the executable does: the analytics stand-in appends to analytics.jsonl in the given folder.
        if (analyticsFolder != null) host.World.Services.Add(Smashvale.Platform.Analytics.AnalyticsBackends.InDataFolder(analyticsFolder));
        Assert.NotNull(host.World.Scenes.Load(GameBoot.FirstScene));
        host.SkipOpeningAd();
        for (int i = 0; i < 400 && UIMain.I == null; i++) host.Frames(1);
        Assert.NotNull(UIMain.I);
        host.Frames(3);
        return devices;
    }

    static string? Focused(World w) => w.FindObjectsOfType<UINavigationElement>().FirstOrDefault(e => e.selected)?.Owner.Name;

    /// <summary>Holds an input for a few frames, then lets go for a few more.</summary>
    static void Press(RaylibHost host, Action down, Action up, int frames = 3)
    {
        down();
        host.Frames(frames);
        up();
        host.Frames(frames);
    }

    // After each press the player waits a moment, as the focus waits out its move cooldown.
    static void Key(RaylibHost host, ScriptedDevices d, Key k) { Press(host, () => d.Keys.Add(k), () => d.Keys.Remove(k)); host.Frames(20); }
    static void Button(RaylibHost host, ScriptedDevices d, GamepadButton b) { Press(host, () => d.Buttons.Add(b), () => d.Buttons.Remove(b)); host.Frames(20); }
    static void Stick(RaylibHost host, ScriptedDevices d, float y) => Press(host, () => d.Axes[GamepadAxis.LeftY] = y, () => d.Axes[GamepadAxis.LeftY] = 0f, 12);

    static void WaitForScene(RaylibHost host, string scene)
    {
        for (int i = 0; i < 400 && host.World.Scenes.ActiveScene.Name != scene; i++) host.Frames(1);
        Assert.Equal(scene, host.World.Scenes.ActiveScene.Name);
        host.Frames(3);
    }

    [WindowFact]
    public void By_keyboard_alone_the_player_goes_from_the_front_door_to_a_demolition_match_and_to_a_race()
    {
        string analytics = Directory.CreateTempSubdirectory("sv-analytics").FullName;
        window.Run(host =>
        {
            var d = Boot(host, analytics, askConsent: true);
            var w = host.World;
            // A first start asks for consent over the controls hint, then shows the controls.
            Assert.Equal("Agree", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.True(Smashvale.Game.Services.Consent.GDPR.HasSeenPopup && Smashvale.Game.Services.Consent.GDPR.Consent);
            Assert.Equal("GotIt", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            host.Frames(20);
            Assert.Equal("PlayDemolition", Focused(w));

            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.True(w.Find("DemolitionPanel")!.ActiveInHierarchy);
            Assert.Equal("Start", Focused(w));
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("menu-keyboard-demolition.png"));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            WaitForScene(host, "TracksDemolition");
            Assert.Equal(UtilityData.SceneMode.Demolition, UtilityData.sceneMode);
            Assert.NotNull(GameManager.I);

            // The ad START asked for holds the countdown until Enter closes it.
            CloseTheAd(host, () => Key(host, d, Smashvale.Engine.Input.Key.Enter));
            // Back to the menu through the pause screen: P pauses, down the column to Main Menu, Enter.
            var match = GameManager.I!;
            for (int i = 0; i < 600 && !match.playing; i++) host.Frames(1);
            Assert.True(match.playing, "the countdown ended");
            Key(host, d, Smashvale.Engine.Input.Key.P);
            Assert.Equal(0f, w.Clock.TimeScale);
            Assert.Equal("Resume", Focused(w));
            for (int i = 0; i < 6 && Focused(w) != "MainMenu"; i++) Key(host, d, Smashvale.Engine.Input.Key.Down);
            Assert.Equal("MainMenu", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            WaitForScene(host, "Menu1");
            Assert.Equal("PlayDemolition", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Down);
            host.Frames(20);
            Assert.Equal("PlayRace", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.True(w.Find("RacePanel")!.ActiveInHierarchy);
            // Up from Start reaches the track list; down walks its tracks and leaves it below the last for Start.
            Key(host, d, Smashvale.Engine.Input.Key.Up);
            Assert.Equal("TrackList", Focused(w));
            var list = w.FindObjectOfType<UINavigationTrackSelection>()!;
            Assert.Equal(0, list.currentTrack);
            for (int t = 1; t < list.btnsTrack.Length; t++)
            {
                Key(host, d, Smashvale.Engine.Input.Key.Down);
                Assert.Equal(t, list.currentTrack);
            }
            Key(host, d, Smashvale.Engine.Input.Key.Down);
            Assert.Equal("Start", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            WaitForScene(host, "TracksRacing");
            Assert.Equal(UtilityData.SceneMode.Racing, UtilityData.sceneMode);
        });
        // analytics.jsonl holds the start's events and the match's, every name as the cloud accepts it.
        var lines = File.ReadAllLines(Path.Combine(analytics, Smashvale.Platform.Analytics.JsonLinesAnalytics.FileName));
        Directory.Delete(analytics, true);
        var events = lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _)).ToList();
        Assert.All(events, e => Assert.True(Smashvale.Platform.Analytics.JsonLinesAnalytics.IsValidName(e.GetProperty("event").GetString())));
        string[] names = [.. events.Select(e => e.GetProperty("event").GetString()!)];
        Assert.Contains("D0_Retention", names);
        string[] loaded = [.. events.Where(e => e.GetProperty("event").GetString() == "scene_load").Select(e => e.GetProperty("params").GetProperty("scene_id").GetString()!)];
        Assert.Equal(["#1", "Menu1", "TracksDemolition", "Menu1", "TracksRacing"], loaded.SkipWhile(n => n == "#0"));
    }

    /// <summary>The focused element with its parent's name ("Laps/Plus"), for the rows that share their buttons' names.</summary>
    static string? FocusedPath(World w) =>
        w.FindObjectsOfType<UINavigationElement>().FirstOrDefault(e => e.selected) is { } e ? e.Transform.Parent?.Owner.Name + "/" + e.Owner.Name : null;

    /// <summary>Presses <paramref name="k"/> until <paramref name="target"/> (a name or a parent/name path) has the focus, a few times at most.</summary>
    static void KeyTo(RaylibHost host, ScriptedDevices d, Key k, string target, int most = 8)
    {
        var w = host.World;
        bool There() => target.Contains('/') ? FocusedPath(w) == target : Focused(w) == target;
        for (int i = 0; i < most && !There(); i++) Key(host, d, k);
        Assert.True(There(), $"{target} has the focus (it is on {FocusedPath(w)})");
    }

    /// <summary>Boots with the pad, past the controls hint and down to RACE, and opens the race settings (the focus on START).</summary>
    static ScriptedDevices OpenTheRaceByPad(RaylibHost host)
    {
        var d = Boot(host);
        d.Pad = true;
        var w = host.World;
        Button(host, d, GamepadButton.South); // the controls hint
        host.Frames(20);
        Stick(host, d, -1f);
        Assert.Equal("PlayRace", Focused(w));
        Button(host, d, GamepadButton.South);
        Assert.Equal("Start", Focused(w));
        return d;
    }

    static UIRaceSettings RaceSettings(World w) => w.Find("RacePanel")!.GetComponent<UIRaceSettings>()!;

    /// <summary>The player closes the full-screen ad card that START asked for, as soon as it lets them.</summary>
    static void CloseTheAd(RaylibHost host, Action close)
    {
        var cards = host.World.FindObjectOfType<Smashvale.Game.Services.Ads.AdCards>();
        if (cards == null || !cards.card.ActiveInHierarchy) return;
        Assert.True(host.FramesUntil(() => cards.closeButton.Interactable, 60 * 5), "the ad can be closed within its few seconds");
        close();
        Assert.False(cards.card.ActiveInHierarchy, "the ad card closed");
    }

    /// <summary>A click of the scripted mouse in the middle of the named element.</summary>
    static void Click(RaylibHost host, ScriptedDevices d, SceneObject target)
    {
        var r = target.GetComponent<Smashvale.Engine.UI.RectTransform>()!.ScreenRect;
        d.Mouse = new System.Numerics.Vector2(r.XMin + r.Width / 2f, r.YMin + r.Height / 2f);
        host.Frames(2);
        Press(host, () => d.MouseDown = true, () => d.MouseDown = false);
        host.Frames(10);
    }

    /// <summary>The object at the end of a chain of names, each found somewhere under the one before.</summary>
    static SceneObject Under(World w, string top, params string[] names)
    {
        var t = w.Find(top, includeInactive: true)!.Transform;
        foreach (var n in names) t = t.FindDeep(n) ?? throw new InvalidOperationException($"no {n} under {t.Owner.Name}");
        return t.Owner;
    }

    /// <summary>
    /// Drives the race to the player's finish with the pilot at the controls, saving the start, the race and
    /// the results; with <paramref name="shotSize"/> the window is that big for each of the three (and small
    /// between them, which draws faster).
    /// </summary>
    static RaceManager DriveToTheResults(RaylibHost host, ScriptedDevices d, RacePilot pilot, string shots, Action closeAd, (int w, int h)? shotSize = null)
    {
        void Shot(string name)
        {
            void Save() => ScreenCapture.Save(HostTestExtensions.ArtifactPath(shots + name));
            if (shotSize is { } size) host.AtSize(size.w, size.h, Save);
            else Save();
        }
        WaitForScene(host, "TracksRacing");
        var race = RaceManager.I!;
        Assert.Null(host.World.FindObjectOfType<RaceSimulation>()); // a person at the controls
        CloseTheAd(host, closeAd);
        d.EachFrame = pilot.Drive;
        Assert.True(host.FramesUntil(() => race.ui!.txtCountdown!.Value == "3", 900), "the countdown shows 3");
        Shot("-start.png");
        Assert.True(host.FramesUntil(() => race.raceStarted, 600), "the race starts");
        host.Frames(900);
        Shot("-mid.png");
        Assert.True(race.playerPT!.progressDistance > 150f, "the player's car is on its way round");
        Assert.True(host.FramesUntil(() => race.raceCompleted, 60 * 150), $"the player's race ends (lap {race.playerStats!.lap}, {race.playerStats.totalRaceTime})");
        d.EachFrame = null;
        d.Keys.Clear();
        d.Buttons.Clear();
        d.Axes.Clear();
        host.Frames(120);
        Shot("-results.png");
        Assert.NotNull(race.uiGO);
        Assert.True(race.uiGO!.Owner.ActiveInHierarchy, "the results screen is up");
        return race;
    }

    [WindowFact]
    public void By_keyboard_the_player_sets_up_a_race_drives_it_to_the_finish_and_goes_back_to_the_menu()
    {
        window.Run(host =>
        {
            host.World.Prefs.SetInt("Race_1", 1); // Canyon Twist, unlocked in an earlier run
            ScriptedDevices d = null!;
            var w = host.World;
            host.AtSize(1280, 720, () =>
            {
                d = Boot(host);
                Key(host, d, Smashvale.Engine.Input.Key.Enter); // the controls card
                KeyTo(host, d, Smashvale.Engine.Input.Key.Down, "PlayRace");
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("Start", Focused(w));
                var settings = RaceSettings(w);

                // The track: down the list to Canyon Twist and Enter, then back up to Harbour Ring.
                KeyTo(host, d, Smashvale.Engine.Input.Key.Up, "TrackList");
                Key(host, d, Smashvale.Engine.Input.Key.Down);
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("Canyon Twist", UtilityData.raceTrackName);
                Key(host, d, Smashvale.Engine.Input.Key.Up);
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("Harbour Ring", UtilityData.raceTrackName);

                // The race type: one step on and one back; the laps: one up and one down.
                KeyTo(host, d, Smashvale.Engine.Input.Key.Up, "RaceType/Minus");
                Key(host, d, Smashvale.Engine.Input.Key.Right);
                Assert.Equal("RaceType/Plus", FocusedPath(w));
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("Lap Knockout", settings.txtRaceType!.Value);
                Key(host, d, Smashvale.Engine.Input.Key.Left);
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("Circuit", settings.txtRaceType.Value);
                KeyTo(host, d, Smashvale.Engine.Input.Key.Up, "Laps/Minus");
                Key(host, d, Smashvale.Engine.Input.Key.Right);
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("2", settings.txtLaps!.Value);
                Key(host, d, Smashvale.Engine.Input.Key.Left);
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("1", settings.txtLaps.Value);
                ScreenCapture.Save(HostTestExtensions.ArtifactPath("menu-race-keyboard-1280x720.png"));
                KeyTo(host, d, Smashvale.Engine.Input.Key.Down, "Start");
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
            });

            // Driven in the small window, which draws faster; the three pictures are taken at 1280x720.
            var race = DriveToTheResults(host, d, new RacePilot(pad: false, topSpeed: 120f), "race-keyboard-1280x720",
                () => Key(host, d, Smashvale.Engine.Input.Key.Enter), (1280, 720));
            Assert.Equal("Circuit Race\nHarbour Ring", race.uiGO!.txtGameModeTrack!.Value);
            Assert.True(race.playerStats!.finishedRace);

            // From the results back to the menu, which keeps the choices for the next run.
            KeyTo(host, d, Smashvale.Engine.Input.Key.Right, "Menu");
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            WaitForScene(host, "Menu1");
            Assert.Equal((1, 0, 0), (w.Prefs.GetInt("Laps"), w.Prefs.GetInt("RaceType"), w.Prefs.GetInt("TrackIndex")));
        });
    }

    [WindowFact]
    public void By_gamepad_the_player_sets_up_a_race_on_the_twisty_track_drives_it_and_goes_back_to_the_menu()
    {
        window.Run(host =>
        {
            host.World.Prefs.SetInt("Race_1", 1); // Canyon Twist, unlocked in an earlier run
            var d = OpenTheRaceByPad(host);
            var w = host.World;
            void Side(float x) => Press(host, () => d.Axes[GamepadAxis.LeftX] = x, () => d.Axes[GamepadAxis.LeftX] = 0f, 12);
            var settings = RaceSettings(w);

            Stick(host, d, 1f);
            Assert.Equal("TrackList", Focused(w));
            Stick(host, d, -1f);
            Button(host, d, GamepadButton.South);
            Assert.Equal("Canyon Twist", UtilityData.raceTrackName);
            for (int i = 0; i < 4 && FocusedPath(w) != "RaceType/Minus"; i++) Stick(host, d, 1f);
            Assert.Equal("RaceType/Minus", FocusedPath(w));
            Button(host, d, GamepadButton.South); // down from Circuit wraps round to Elimination, then back up
            Assert.Equal("Elimination", settings.txtRaceType!.Value);
            Side(1f);
            Assert.Equal("RaceType/Plus", FocusedPath(w));
            Button(host, d, GamepadButton.South);
            Assert.Equal("Circuit", settings.txtRaceType.Value);
            Stick(host, d, 1f);
            Assert.Equal("Laps/Plus", FocusedPath(w));
            Button(host, d, GamepadButton.South);
            Side(-1f);
            Button(host, d, GamepadButton.South);
            Assert.Equal("1", settings.txtLaps!.Value);
            for (int i = 0; i < 8 && Focused(w) != "Start"; i++) Stick(host, d, -1f);
            Assert.Equal("Start", Focused(w));
            Button(host, d, GamepadButton.South);

            var race = DriveToTheResults(host, d, new RacePilot(pad: true, topSpeed: 100f), "race-gamepad", () => Button(host, d, GamepadButton.South));
            Assert.Equal("Circuit Race\nCanyon Twist", race.uiGO!.txtGameModeTrack!.Value);
            Assert.True(race.playerStats!.finishedRace);
            Side(1f);
            Assert.Equal("Menu", Focused(w));
            Button(host, d, GamepadButton.South);
            WaitForScene(host, "Menu1");
            Assert.Equal((1, 0, 1), (w.Prefs.GetInt("Laps"), w.Prefs.GetInt("RaceType"), w.Prefs.GetInt("TrackIndex")));
        });
    }

    [WindowFact]
    public void With_the_mouse_the_player_sets_up_a_checkpoint_race_on_the_dirt_track_and_clicks_back_to_the_menu()
    {
        window.Run(host =>
        {
            host.World.Prefs.SetInt("SCB", 1);
            host.World.Prefs.SetInt("Race_2", 1); // Quarry Run, unlocked in an earlier run
            var d = Boot(host);
            var w = host.World;
            Click(host, d, w.Find("PlayRace")!);
            Assert.True(w.Find("RacePanel")!.ActiveInHierarchy);
            var settings = RaceSettings(w);
            for (int i = 0; i < 3; i++) Click(host, d, Under(w, "RacePanel", "RaceType", "Plus"));
            Assert.Equal("Checkpoints", settings.txtRaceType!.Value);
            Click(host, d, Under(w, "RacePanel", "Laps", "Plus"));
            Assert.Equal("2", settings.txtLaps!.Value);
            Click(host, d, Under(w, "RacePanel", "Laps", "Minus"));
            Assert.Equal("1", settings.txtLaps.Value);
            var list = w.Find("RacePanel")!.GetComponentInChildren<UITrackSelection>()!;
            // The third track is below the list's view: the wheel over the list brings it up.
            var view = list.Elements[0].Owner.GetComponentInParent<Smashvale.Engine.UI.ScrollRect>()!.Owner.GetComponent<Smashvale.Engine.UI.RectTransform>()!.ScreenRect;
            d.Mouse = new System.Numerics.Vector2(view.XMin + view.Width / 2f, view.YMin + view.Height / 2f);
            var quarryRect = list.Elements[2].Owner.GetComponent<Smashvale.Engine.UI.RectTransform>()!;
            for (int i = 0; i < 10 && quarryRect.ScreenRect.YMin < view.YMin - 1f; i++) Press(host, () => d.Wheel = -1f, () => d.Wheel = 0f, 2);
            var quarry = quarryRect.ScreenRect;
            Assert.True(quarry.YMin >= view.YMin - 1f, $"Quarry Run {quarry} scrolled into the list's view {view}");
            Click(host, d, list.Elements[2].Owner);
            Assert.Equal("Quarry Run", UtilityData.raceTrackName);
            Click(host, d, Under(w, "RacePanel", "Start"));

            // Driven from the keyboard: the mouse is one finger, and a car wants gas and steering at once.
            var cards = w.FindObjectOfType<Smashvale.Game.Services.Ads.AdCards>();
            var race = DriveToTheResults(host, d, new RacePilot(pad: false, topSpeed: 100f), "race-mouse", () => Click(host, d, cards!.closeButton.Owner));
            Assert.Equal("Checkpoints Race\nQuarry Run", race.uiGO!.txtGameModeTrack!.Value);
            Assert.True(race.playerStats!.finishedRace || race.raceKO, "the player finished or ran out of time");
            Click(host, d, Under(w, race.uiGO.Owner.Name, "Menu"));
            WaitForScene(host, "Menu1");
            Assert.Equal((1, 3, 2), (w.Prefs.GetInt("Laps"), w.Prefs.GetInt("RaceType"), w.Prefs.GetInt("TrackIndex")));
        });
    }

    [WindowFact]
    public void By_gamepad_alone_the_player_reaches_a_race_and_a_demolition_match()
    {
        window.Run(host =>
        {
            var d = OpenTheRaceByPad(host);
            var w = host.World;
            Button(host, d, GamepadButton.South);
            WaitForScene(host, "TracksRacing");
            Assert.Equal(UtilityData.SceneMode.Racing, UtilityData.sceneMode);

            Utility.I.LoadLevel(Utility.MainMenuScene);
            WaitForScene(host, "Menu1");
            Button(host, d, GamepadButton.South);
            Assert.True(w.Find("DemolitionPanel")!.ActiveInHierarchy);
            // The back button answers the pad's B from anywhere on the panel; A then opens it again.
            Button(host, d, GamepadButton.East);
            Assert.True(w.Find("MainPanel")!.ActiveInHierarchy);
            host.Frames(20);
            Button(host, d, GamepadButton.South);
            Button(host, d, GamepadButton.South);
            WaitForScene(host, "TracksDemolition");
            Assert.NotNull(GameManager.I);
        });
    }
}

/// <summary>The menu's screens at the sizes players use, saved for looking at.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuScreenshotTests(WindowFixture window)
{
    static bool IsFlame(Smashvale.Engine.Graphics.Color32 c) => c.R > 200 && c.G > 90 && c.G < 190 && c.B < 80;

    /// <summary>
    /// The ad banner strip is up and nothing drawn on screen but the ads' own reaches under it (the
    /// full-screen backdrops and large cards aside, which are judged by what they hold).
    /// </summary>
    /// <param name="follows">Marks that follow things in the world (the bars over a match's opponents), which go wherever those are.</param>
    internal static void ClearOfBanner(RaylibHost host, Func<Smashvale.Engine.UI.Graphic, bool>? follows = null)
    {
        var banner = host.World.Find("AdBanner")?.GetComponent<Smashvale.Engine.UI.RectTransform>();
        Assert.True(banner is { Owner.ActiveInHierarchy: true }, "the banner shows");
        var strip = banner!.ScreenRect;
        float screen = host.Window.Width * host.Window.Height;
        int seen = 0;
        foreach (var g in host.World.FindObjectsOfType<Smashvale.Engine.UI.Graphic>())
        {
            if (g.Owner.GetComponentInParent<Game.Services.Ads.AdCards>() != null || g.Owner.GetComponent<Smashvale.Engine.UI.RectTransform>() is not { } rt) continue;
            if (follows?.Invoke(g) == true) continue;
            var r = rt.ScreenRect;
            if (r.Width * r.Height > screen / 4f || r.Width * r.Height <= 0f) continue;
            seen++;
            bool overlaps = r.XMin < strip.XMax && r.XMax > strip.XMin && r.YMin < strip.YMax && r.YMax > strip.YMin;
            Assert.False(overlaps, $"{g.Owner.Name} ({r}) is under the banner ({strip})");
        }
        Assert.True(seen > 3, "the screen's controls were looked at");
    }

    [WindowFact]
    public void The_menu_screens_at_1280x720_and_the_main_menu_at_1920x1080()
    {
        window.Run(host =>
        {
            try
            {
                host.Window.Resize(1280, 720);
                host.Frames(2);
                host.World.Prefs.SetInt("SCB", 1);
                host.World.Prefs.SetInt(Smashvale.Game.Services.Consent.GDPR.PopupKey, 1); // a returning player: consent answered
                host.World.Prefs.SetInt("Coins", 12500);
                GameBoot.Configure(host.World);
                host.World.Scenes.Load(GameBoot.FirstScene);
                host.SkipOpeningAd();
                for (int i = 0; i < 400 && UIMain.I == null; i++) host.Frames(1);
                var main = UIMain.I!;
                var shot = host.Frames(90);
                ScreenCapture.Save(HostTestExtensions.ArtifactPath("menu-main-1280x720.png"));
                // The demolition button, beside its caption, is the game's orange.
                var demolition = host.World.Find("PlayDemolition")!.GetComponent<Smashvale.Engine.UI.RectTransform>()!.ScreenRect;
                var (px, py) = ((int)demolition.XMax - 20, (int)((demolition.YMin + demolition.YMax) / 2f));
                Assert.True(IsFlame(shot.At(px, py)), $"demolition button: {shot.At(px, py)}");
                ClearOfBanner(host);

                void Open(string button, string file)
                {
                    host.World.Find(button, includeInactive: true)!.GetComponent<Smashvale.Engine.UI.Button>()!.Click();
                    host.Frames(30);
                    ScreenCapture.Save(HostTestExtensions.ArtifactPath(file));
                    ClearOfBanner(host);
                    main.BackToMain();
                    host.Frames(2);
                }
                Open("PlayDemolition", "menu-demolition-1280x720.png");
                Open("PlayRace", "menu-race-1280x720.png");
                Open("Settings", "menu-settings-1280x720.png");
                Open("NameButton", "menu-name-1280x720.png");
                Open("Garage", "menu-garage-1280x720.png");
                host.World.Find("NamePopup", includeInactive: true)!.SetActive(false);

                main.TestDrive(true);
                host.Frames(150);
                ScreenCapture.Save(HostTestExtensions.ArtifactPath("menu-testdrive-1280x720.png"));
                ClearOfBanner(host);
                Assert.False(main.garageCam!.Owner.ActiveSelf, "the glide handed the view to the driving camera");
                main.TestDrive(false);
                host.Frames(2);

                host.Window.Resize(1920, 1080);
                host.Frames(30);
                ScreenCapture.Save(HostTestExtensions.ArtifactPath("menu-main-1920x1080.png"));
                ClearOfBanner(host);
                Open("Garage", "menu-garage-1920x1080.png");
            }
            finally
            {
                host.Window.Resize(WindowFixture.Width, WindowFixture.Height);
                host.Frames(2);
            }
        });
    }
}
