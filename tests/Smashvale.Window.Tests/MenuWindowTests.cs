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
    /// <summary>Where the scripted mouse points (screen pixels, origin bottom left), none to leave the real one.</summary>
    public System.Numerics.Vector2? Mouse;
    public bool MouseDown;

    public void OnInputPoll(World world)
    {
        var d = InputSystem.Of(world).Devices;
        foreach (var k in Keys) d.SetKey(k, true);
        if (Mouse is { } at)
        {
            d.MousePosition = at;
            d.SetMouseButton(0, MouseDown);
        }
        if (!Pad) return;
        d.GamepadConnected = true;
        foreach (var b in Enum.GetValues<GamepadButton>()) d.SetGamepadButton(b, Buttons.Contains(b));
        foreach (var (axis, value) in Axes) d.SetGamepadAxis(axis, value);
    }
}

/// <summary>The game started as a player starts it, and played from its front door by keyboard alone or gamepad alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(WindowFixture window)
{
    static ScriptedDevices Boot(RaylibHost host)
    {
        var devices = host.World.AddModule(new ScriptedDevices());
        GameBoot.Configure(host.World);
        Assert.NotNull(host.World.Scenes.Load(GameBoot.FirstScene));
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
        window.Run(host =>
        {
            var d = Boot(host);
            var w = host.World;
            Assert.Equal("GotIt", Focused(w)); // a first start shows the controls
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
    }

    [WindowFact]
    public void By_gamepad_alone_the_player_reaches_a_race_and_a_demolition_match()
    {
        window.Run(host =>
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
    internal static void ClearOfBanner(RaylibHost host)
    {
        var banner = host.World.Find("AdBanner")?.GetComponent<Smashvale.Engine.UI.RectTransform>();
        Assert.True(banner is { Owner.ActiveInHierarchy: true }, "the banner shows under the menu");
        var strip = banner!.ScreenRect;
        float screen = host.Window.Width * host.Window.Height;
        int seen = 0;
        foreach (var g in host.World.FindObjectsOfType<Smashvale.Engine.UI.Graphic>())
        {
            if (g.Owner.GetComponentInParent<Game.Services.Ads.AdCards>() != null || g.Owner.GetComponent<Smashvale.Engine.UI.RectTransform>() is not { } rt) continue;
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
                host.World.Prefs.SetInt("Coins", 12500);
                GameBoot.Configure(host.World);
                host.World.Scenes.Load(GameBoot.FirstScene);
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
