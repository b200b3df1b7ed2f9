/*
 * Plays through the ads in a real window as one long path: boot, menu with banner, a rewarded card
 * that unlocks a track, then the ad break. The steps depend on one another, because they share one
 * host and the break is closed with the same button that was found on the rewarded card. Waiting
 * is counted in frames, at 60 to the second, and screenshots are saved at the main stages.
 */
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Game;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Ads;

namespace Smashvale.Window.Tests;

/// <summary>The ads as a desktop player meets them: a banner under the menu, a rewarded card that unlocks a track, the ad break.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests(WindowFixture window)
{
    [WindowFact]
    public void A_rewarded_card_unlocks_a_track_and_the_ad_break_counts_down()
    {
        window.Run(host =>
        {
            var w = host.World;
            GameBoot.Configure(w);
            Assert.NotNull(w.Scenes.Load(GameBoot.FirstScene));
            host.SkipOpeningAd();
            // Stops as soon as the menu exists, or after 400 frames; the 60 frames that follow
            // give the banner time to appear.
            for (int i = 0; i < 400 && UIMain.I == null; i++) host.Frames(1);
            host.Frames(60);
            var ads = AdManager.Of(w)!;
            Assert.True(ads.IsServiceAdInitialized());
            Assert.True(w.Find("AdBanner")!.ActiveInHierarchy, "a banner under the menu");
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("ads-menu-banner.png"));

            // The notice may be absent, so its click is optional, while the play button on the
            // next lines must exist and accept the click.
            w.Find("GotIt")?.GetComponent<Smashvale.Engine.UI.Button>()?.Click();
            host.Frames(20);
            Assert.True(w.Find("PlayDemolition")!.GetComponent<Smashvale.Engine.UI.Button>()!.Click());
            host.Frames(20);
            // First throws if no entry shows its lock, so the test needs a track that is still
            // locked at this point.
            var locked = w.FindObjectsOfType<UITrackSelectionElement>().First(e => e.locked is { ActiveSelf: true });
            var list = w.FindObjectOfType<UITrackSelection>()!;
            Assert.True(ads.IsAdReady(AdType.Rewarded));
            list.SelectOrUnlockTrack(locked);
            host.Frames(30);
            var card = w.Find("AdCard")!;
            Assert.True(card.ActiveInHierarchy);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("ads-rewarded-card.png"));
            var close = card.Transform.FindDeep("CloseButton")!.Owner.GetComponent<Smashvale.Engine.UI.Button>()!;
            Assert.False(close.Interactable, "the reward needs the whole video");
            // Runs the whole length of the video at 60 frames a second, plus ten spare frames,
            // before the close button is expected to work.
            host.Frames((int)(AdCards.RewardedLength * 60) + 10);
            Assert.True(close.Click());
            host.Frames(10);
            Assert.False(card.ActiveInHierarchy);
            Assert.False(locked.locked!.ActiveSelf, "the track is unlocked");
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("ads-rewarded-unlocked.png"));

            // The ad break: its interstitial, then the countdown on a stopped game.
            w.Prefs.SetInt(PanelLoadAds.TutorialKey, 1);
            // The tutorial key and a game clock five minutes ahead are both in place before
            // ShowPanel, which must then open the panel.
            GameDate.Now = () => DateTime.Now.AddMinutes(5);
            host.Frames(60);
            var panel = w.Services.Get<PanelLoadAds>()!;
            panel.ShowPanel("menu");
            Assert.True(panel.IsPanelActive());
            // The break's interstitial may be the native one (loaded when the opening ad found no fill), whose close waits longer.
            host.Frames(2);
            Assert.True(host.FramesUntil(() => close.Interactable, 7 * 60));
            Assert.True(close.Click());
            host.Frames(150);
            // Game time stands still here, so the countdown has to finish without it; the wait
            // below is counted in frames, up to six seconds' worth. Closing the panel must set the
            // scale back to 1.
            Assert.Equal(0f, w.Clock.TimeScale);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("ads-break-countdown.png"));
            Assert.True(host.FramesUntil(() => panel.CanClose, 6 * 60));
            panel.btnCountDown!.Click();
            Assert.False(panel.IsPanelActive());
            Assert.Equal(1f, w.Clock.TimeScale);
        });
    }
}
