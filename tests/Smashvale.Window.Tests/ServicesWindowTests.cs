/*
 * Walks through one start of the game, from the boot's ad to the quit dialog, and checks after key
 * presses which element has the focus. The steps form a chain: each popup has to be closed before
 * the next is reached, so their order matters. Keys come from a scripted device module, links are
 * caught by a replaced opener, and the network is switched by a flag on the app. What is shown or
 * focused is read from the live scene by object name.
 */
using Smashvale.Engine.Input;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Game;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;
using Smashvale.Game.Services.Consent;

namespace Smashvale.Window.Tests;

/// <summary>The boot's opening ad and the menu's service popups, reached by keyboard as a player reaches them.</summary>
[Collection(WindowCollection.Name)]
public sealed class ServicesWindowTests(WindowFixture window)
{
    /// <summary>
    /// Gives null when nothing is selected, so a lost focus shows up as a plain mismatch in the
    /// assertion.
    /// </summary>
    static string? Focused(World w) => w.FindObjectsOfType<UINavigationElement>().FirstOrDefault(e => e.selected)?.Owner.Name;

    /// <summary>
    /// Holds the key for 3 frames and then lets 23 pass without it, so that popups and focus can
    /// settle. The release also matters for repeats: without it a second Enter would be one long
    /// press.
    /// </summary>
    static void Key(RaylibHost host, ScriptedDevices d, Key k)
    {
        d.Keys.Add(k);
        host.Frames(3);
        d.Keys.Remove(k);
        host.Frames(23);
    }

    /// <summary>
    /// False both for an object that does not exist yet and for one hidden by itself or by a
    /// parent, so it can be polled before the popup is created.
    /// </summary>
    static bool Shown(World w, string name) => w.Find(name, includeInactive: true) is { ActiveInHierarchy: true };

    [WindowFact]
    public void The_opening_ad_the_consent_popup_the_rating_panel_the_no_internet_popup_and_the_quit_dialog()
    {
        window.Run(host =>
        {
            host.Window.Resize(1280, 720);
            host.Frames(2);
            // Added before the game is configured and started, so the scripted keys are there from
            // the first scene on.
            var d = host.World.AddModule(new ScriptedDevices());
            var w = host.World;
            Uri? opened = null;
            // Keeps the address for the check at the end instead of opening a browser; true
            // reports the link as opened.
            w.App.UrlOpener = u => { opened = u; return true; };
            GameBoot.Configure(w);
            Assert.NotNull(GameBoot.StartFirstScene(w));

            // The opening ad covers the loading screen; Enter closes it once its close button works.
            Assert.True(host.FramesUntil(() => Shown(w, "AdCard"), 600));
            host.Frames(30);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("boot-opening-ad.png"));
            var close = w.Find("AdCard")!.Transform.FindDeep("CloseButton")!.Owner.GetComponent<Smashvale.Engine.UI.Button>()!;
            // The limit is 480 frames, eight seconds at 60 a second. An Enter sent before the
            // button is interactable would not close the ad.
            Assert.True(host.FramesUntil(() => close.Interactable, 8 * 60));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            // The menu's instance appears only once the menu scene is up, which makes it the sign
            // that the boot is over.
            Assert.True(host.FramesUntil(() => UIMain.I != null, 600));
            host.Frames(30);

            // A first start: the consent popup over the menu.
            Assert.True(Shown(w, "ConsentPopup"));
            Assert.Equal("Agree", Focused(w));
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("consent-popup.png"));
            // The focus starts on the agreeing button, so one step left is needed to test a
            // refusal.
            Key(host, d, Smashvale.Engine.Input.Key.Left);
            Assert.Equal("NoThanks", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.False(Shown(w, "ConsentPopup"));
            // Both halves are needed: the first shows that the question was answered, the second
            // that the answer was no.
            Assert.True(GDPR.HasSeenPopup && !GDPR.Consent);
            Key(host, d, Smashvale.Engine.Input.Key.Enter); // the controls hint

            // The rating panel, from the settings' last row.
            w.Find("Settings")!.GetComponent<Smashvale.Engine.UI.Button>()!.Click();
            host.Frames(20);
            w.Find("RateUs")!.GetComponent<Smashvale.Engine.UI.Button>()!.Click();
            host.Frames(30);
            Assert.Equal("Star5", Focused(w));
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("rating-panel.png"));
            Key(host, d, Smashvale.Engine.Input.Key.Left);
            Assert.Equal("Star4", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.False(Shown(w, "PanelRate"));
            // The fourth star was chosen, yet the stored value is 1: the key marks that a rating
            // was given and does not hold the number of stars.
            Assert.Equal(1, w.Prefs.GetInt(PanelRate.RatedKey));
            // The steps that follow start from the main page, where Escape is expected to bring up
            // the quit dialog.
            UIMain.I!.BackToMain();
            host.Frames(10);

            // No network: the popup at the next check, gone once the network is back.
            w.App.IsNetworkReachable = false;
            // The popup waits for a periodic check, so up to 240 frames are allowed, both for it
            // to appear and for it to go.
            Assert.True(host.FramesUntil(() => Shown(w, "NoInternetPopup"), 4 * 60));
            host.Frames(40);
            Assert.Equal("WifiSettings", Focused(w));
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("no-internet.png"));
            w.App.IsNetworkReachable = true;
            Assert.True(host.FramesUntil(() => !Shown(w, "NoInternetPopup"), 4 * 60));
            host.Frames(5);

            // Escape: the quit dialog with its promoted game; its link opens the store page.
            Key(host, d, Smashvale.Engine.Input.Key.Escape);
            Assert.True(Shown(w, "QuitDialog"));
            Assert.Equal("Stay", Focused(w));
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("quit-dialog.png"));
            Key(host, d, Smashvale.Engine.Input.Key.Right);
            Assert.Equal("GetGame", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.Equal("https://www.example.com/rubble-rally", opened?.ToString());
            // Following the link leaves the dialog open, so the focus goes back to the staying
            // button and Enter closes it.
            Key(host, d, Smashvale.Engine.Input.Key.Left);
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.False(Shown(w, "QuitDialog"));
            // A closed dialog alone would not show which answer was taken; the app must also not
            // be on its way out.
            Assert.False(w.App.IsQuitting);
        });
    }
}
