/*
 * Plays the garage's loadout screen as a player would, through scripted input, and checks that
 * what was obtained there reaches a match. The test boots the game to the main menu, gets a rocket
 * by keyboard, a bomb by mouse, then roof spikes and nitro by gamepad, and starts a demolition
 * match. The helpers write into ScriptedDevices and then run frames, because the game sees an
 * input only when a frame polls it. The steps depend on each other: each starts from the focus and
 * the panel the one before left, so none can be moved or dropped alone.
 */
using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Core;
using Smashvale.Game.Garage;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;
using Smashvale.Game.Services.Ads;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Window.Tests;

/// <summary>The garage's loadout played from the main menu: weapons and an attachment got for rewarded ads, then carried into a match.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoadoutWindowTests(WindowFixture window)
{
    /// <summary>
    /// Frames an input is held, and frames let pass after its release. The rest gives the focus
    /// time to get over its move cooldown; with less, the next press could be ignored.
    /// </summary>
    const int Held = 3, Rest = 23;

    /// <summary>
    /// Name of the first selected element, or null when nothing has the focus.
    /// </summary>
    static string? Focused(World w) => w.FindObjectsOfType<UINavigationElement>().FirstOrDefault(e => e.selected)?.Owner.Name;

    /// <summary>
    /// ScriptedDevices presses the keys in its set again at every poll, so the key stays down until
    /// it is taken out of the set.
    /// </summary>
    static void Key(RaylibHost host, ScriptedDevices d, Key k)
    {
        d.Keys.Add(k);
        host.Frames(Held);
        d.Keys.Remove(k);
        host.Frames(Rest);
    }

    /// <summary>
    /// Works only while the devices' Pad flag is set; without it the buttons are not written at
    /// all.
    /// </summary>
    static void Pad(RaylibHost host, ScriptedDevices d, GamepadButton b)
    {
        d.Buttons.Add(b);
        host.Frames(Held);
        d.Buttons.Remove(b);
        host.Frames(Rest);
    }

    /// <summary>Moves the scripted mouse onto the named control and clicks it.</summary>
    static void MouseClick(RaylibHost host, ScriptedDevices d, string name)
    {
        // Only an active object counts, as a hidden one may bear the same name; First throws when
        // there is none.
        var rt = host.World.FindObjectsOfType<RectTransform>().First(r => r.Owner.Name == name && r.Owner.ActiveInHierarchy);
        var rect = rt.ScreenRect;
        // The middle of the control: corners (100, 50) and (300, 110) give (200, 80).
        d.Mouse = (rect.Min + rect.Max) / 2f;
        // The pointer rests on the control before the button goes down, so the press finds it
        // already there.
        host.Frames(2);
        d.MouseDown = true;
        host.Frames(2);
        d.MouseDown = false;
        host.Frames(Rest);
    }

    /// <summary>The rewarded card runs its length, then Submit (Enter or the pad's A) claims the reward.</summary>
    static void WatchAd(RaylibHost host, Action claim)
    {
        // The length in seconds at 60 frames each, and 20 frames to spare: 5 seconds would be 320
        // frames. A claim made earlier would come while the ad still runs.
        host.Frames((int)(AdCards.RewardedLength * 60f) + 20);
        claim();
    }

    /// <summary>
    /// False as well when the look is switched on but a parent, such as the panel, is hidden. The
    /// button and the look must exist.
    /// </summary>
    static bool Shows(World w, string button, string look) =>
        w.Find(button)!.Transform.Find(look)!.Owner.ActiveInHierarchy;

    static void Shot(string file) => ScreenCapture.Save(HostTestExtensions.ArtifactPath(file));

    [WindowFact]
    public void Weapons_nitro_and_an_attachment_got_in_the_garage_by_keyboard_mouse_and_gamepad_go_into_the_match()
    {
        window.Run(host =>
        {
            try
            {
                host.Window.Resize(1280, 720);
                host.Frames(2);
                var w = host.World;
                w.Prefs.SetInt("SCB", 1);
                // The pad counts as connected from the start, so keyboard, mouse and gamepad can
                // take turns without a change of set-up.
                var d = w.AddModule(new ScriptedDevices { Pad = true });
                GameBoot.Configure(w);
                Assert.NotNull(w.Scenes.Load(GameBoot.FirstScene));
                // Waits for the menu, at most 400 frames, so that a failed start ends in a failed
                // assertion and not in an endless loop.
                for (int i = 0; i < 400 && UIMain.I == null; i++) host.Frames(1);
                host.Frames(20);
                // The fallback here is 0, so -1 shows that a value was really stored, and that no
                // upgrade is chosen yet.
                Assert.Equal(-1, w.Prefs.GetInt(UpgradeItem.CurrentUpgradeKey, 0));

                // Keyboard: from DEMOLITION to the garage, then along the car screen to WEAPONS.
                Assert.Equal("PlayDemolition", Focused(w));
                // Written out in full because plain Key means this class's own method here.
                Key(host, d, Smashvale.Engine.Input.Key.Left);
                Key(host, d, Smashvale.Engine.Input.Key.Up);
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.Equal("NextCar", Focused(w));
                foreach (var k in new[] { Smashvale.Engine.Input.Key.Right, Smashvale.Engine.Input.Key.Down, Smashvale.Engine.Input.Key.Right, Smashvale.Engine.Input.Key.Down })
                    Key(host, d, k);
                Assert.Equal("Weapons", Focused(w));
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Assert.True(w.Find("LoadoutPanel")!.ActiveInHierarchy);
                Assert.Equal("GetRocket", Focused(w));
                Assert.True(Shows(w, "GetRocket", "Ad") && !Shows(w, "GetRocket", "Owned"));
                Shot("loadout-before.png");

                // A rocket for an ad, by keyboard.
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                // The Enter before this one asked for the ad; this one, passed as the claim, is
                // pressed only after the ad has run.
                WatchAd(host, () => Key(host, d, Smashvale.Engine.Input.Key.Enter));
                Assert.True(Utility.I.isRocket);
                Assert.True(Shows(w, "GetRocket", "Owned") && !Shows(w, "GetRocket", "Ad"));

                // A bomb for an ad, by mouse.
                MouseClick(host, d, "GetBomb");
                WatchAd(host, () => Key(host, d, Smashvale.Engine.Input.Key.Enter));
                // Lets go of the scripted mouse, which would otherwise be written at every poll
                // and keep pointing at the bomb button during the gamepad steps.
                d.Mouse = null;
                Assert.True(Utility.I.isBomb);

                // The roof spikes, unlocked for an ad by gamepad: the entries sit under the buttons.
                w.FindObjectsOfType<UINavigationElement>().First(e => e.Owner.Name == "GetRocket").Select(UINavigationElement.Direction.None);
                host.Frames(Rest);
                Pad(host, d, GamepadButton.DPadRight);
                Assert.Equal("GetBomb", Focused(w));
                Pad(host, d, GamepadButton.DPadDown);
                var entry = w.FindObjectsOfType<UpgradeElement>().First(e => e.Owner.ActiveInHierarchy && e.id == 1);
                Assert.True(entry.GetComponent<UINavigationElement>()!.selected, "focus: " + Focused(w));
                // Checked before the ad as well, so that the unlocking below is a real change.
                Assert.True(entry.locked!.ActiveSelf);
                Pad(host, d, GamepadButton.South);
                WatchAd(host, () => Pad(host, d, GamepadButton.South));
                Assert.False(entry.locked.ActiveSelf);
                Assert.True(entry.borderHighlighted!.ActiveSelf);
                // Two stored values: the chosen upgrade's id, which is 1, and a 1 under the key
                // named after that id.
                Assert.Equal(1, w.Prefs.GetInt(UpgradeItem.CurrentUpgradeKey, 0));
                Assert.Equal(1, w.Prefs.GetInt("1", 0));
                Assert.False(UIMain.I!.popupMessage!.ActiveSelf, "the press that claimed the reward pressed nothing else");
                var shown = w.Services.Get<IGarage>()!.ShownCar!;
                Assert.True(shown.Transform.FindDeep("RoofSpikes")!.Owner.ActiveSelf, "the shown car wears the spikes");

                // Nitro for an ad, by gamepad: up to the bomb, right to nitro.
                Pad(host, d, GamepadButton.DPadUp);
                Pad(host, d, GamepadButton.DPadRight);
                Assert.Equal("GetNitro", Focused(w));
                Pad(host, d, GamepadButton.South);
                WatchAd(host, () => Pad(host, d, GamepadButton.South));
                Assert.True(Utility.I.isBuyNitro);
                Assert.True(Shows(w, "GetNitro", "Caption") && !Shows(w, "GetNitro", "Ad"));
                Assert.False(w.Find("GetNitro")!.GetComponent<Button>()!.IsInteractable(), "nitro is not sold twice");
                host.Frames(30);
                Shot("loadout-after.png");

                // Back to the car screen and the main menu, then into a demolition match by keyboard.
                Key(host, d, Smashvale.Engine.Input.Key.Backspace);
                Assert.True(w.Find("GaragePanel")!.ActiveInHierarchy);
                Key(host, d, Smashvale.Engine.Input.Key.Backspace);
                Assert.Equal("PlayDemolition", Focused(w));
                // The first Enter opens the demolition panel with the focus on its start button,
                // and the second presses that.
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                Key(host, d, Smashvale.Engine.Input.Key.Enter);
                for (int i = 0; i < 600 && w.Scenes.ActiveScene.Name != "TracksDemolition"; i++) host.Frames(1);
                // The scene can be active before the player's car exists, so the car gets a wait
                // of its own.
                for (int i = 0; i < 300 && w.FindObjectOfType<Game.Vehicles.CarPlayer>() == null; i++) host.Frames(1);
                host.Frames(30);
                var player = w.FindObjectOfType<Game.Vehicles.CarPlayer>()!;
                Assert.True(player.Transform.FindDeep("RoofSpikes")!.Owner.ActiveSelf, "the match's car wears the spikes");
                var weapons = WeaponManager.I!;
                Assert.True(weapons.hasRocket && weapons.hasBomb, "the rocket and bomb got in the menu are in the match");
            }
            finally
            {
                // Runs even when an assertion fails: the window belongs to the shared fixture, and
                // other tests count on its usual size.
                host.Window.Resize(WindowFixture.Width, WindowFixture.Height);
                host.Frames(2);
            }
        });
    }
}
