/*
 * Tests the popup that covers an app-open ad when the player returns to the game. An interstitial
 * is shown and finished first, because the popup depends on the time since that ad as well as on
 * the network being reachable.
 */
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Ads;
using static Smashvale.Game.Tests.Ads.AdFixture;

namespace Smashvale.Game.Tests.Ads;

public sealed class ResumePopupTests
{
    [Theory]
    [InlineData(20, true, false)]
    [InlineData(31, true, true)]
    [InlineData(31, false, false)]
    public void Coming_back_shows_the_popup_only_after_the_gap_and_with_a_network(int secondsAfterAd, bool online, bool shows)
    {
        using var f = new AdFixture(Unit("i", AdType.Interstitial));
        f.Seconds(3);
        f.Ads.ShowAd(AdType.Interstitial, "pause");
        f.FinishShowing();
        // The clock jumps without running frames, so 20 or 31 seconds pass with nothing else
        // happening in the game.
        f.Clock = f.Clock.AddSeconds(secondsAfterAd);
        f.Net.IsReachable = online;
        var popup = f.World.FindObjectOfType<PanelOpenAds>()!;
        f.Network.RaiseAppState(true);
        Assert.Equal(shows, popup.IsShowing);
        if (!shows) return;
        // The app-open ad loads and shows; its close hides the popup after the 2 s hold and 0.3 s tween.
        f.Seconds(1);
        var appOpen = f.Ads.Sdk.Plugin.Visible.Single();
        Assert.Equal(NativePlacements.AppOpen, appOpen.PlacementName);
        appOpen.UserClose();
        f.Seconds(3);
        Assert.False(popup.IsShowing);
    }
}
