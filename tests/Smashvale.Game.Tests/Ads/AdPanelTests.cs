/*
 * Tests the two full-screen panels that hold the player for a set time: the ad break with its
 * countdown, and the frame around a native overlay ad. Each test fetches its panel from the
 * world's services after AdFixture has built the ads. Both timers must run while TimeScale is 0,
 * so the tests stop world time and still expect progress.
 */
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Ads;
using static Smashvale.Game.Tests.Ads.AdFixture;

namespace Smashvale.Game.Tests.Ads;

public sealed class AdPanelTests
{
    [Fact]
    public void The_ad_break_counts_5_5_4_3_2_1_then_Close_on_real_time_and_gives_time_back()
    {
        using var f = new AdFixture(Unit("i", AdType.Interstitial));
        f.World.Prefs.SetInt(PanelLoadAds.TutorialKey, 1);
        f.Seconds(3);
        var panel = f.World.Services.Get<PanelLoadAds>()!;
        panel.ShowPanel("menu");
        Assert.True(panel.IsPanelActive());
        Assert.Equal(0f, f.World.Clock.TimeScale);
        f.FinishShowing();
        // FinishShowing has run one 0.1-second frame, so the labels are read at about 0.1, 1.1 and
        // so on up to 6.1 seconds, seven in all.
        var labels = new List<string> { panel.txtCountDown!.Value };
        for (int i = 0; i < 6; i++)
        {
            f.Seconds(1f);
            labels.Add(panel.txtCountDown.Value);
        }
        Assert.Equal(["5", "5", "4", "3", "2", "1", "Close"], labels);
        Assert.True(panel.CanClose);
        panel.ClosePanel();
        Assert.False(panel.IsPanelActive());
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void The_ad_break_does_not_open_when_its_interstitial_is_not_served()
    {
        using var f = new AdFixture(Unit("i", AdType.Interstitial));
        // With 0 here instead of the 1 used above, the interstitial is not served, so the panel
        // must stay shut and leave time running.
        f.World.Prefs.SetInt(PanelLoadAds.TutorialKey, 0);
        f.Seconds(3);
        var panel = f.World.Services.Get<PanelLoadAds>()!;
        panel.ShowPanel("menu");
        Assert.False(panel.IsPanelActive());
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void The_overlay_frame_closes_after_fifteen_real_seconds_while_paused_and_pays_a_pending_reward()
    {
        using var f = new AdFixture(Unit("o", AdType.NativeOverlay));
        f.Ads.LoadAdSequentially(AdType.NativeOverlay); // refused: overlays are never loaded by sequence
        f.Ads.adUnits["o"].LoadAd();
        f.Seconds(1);
        // An overlay does not count as a ready rewarded ad, yet ShowReward falls back to it below.
        Assert.False(f.Ads.IsAdReady(AdType.Rewarded));
        int paid = 0;
        f.Ads.ShowReward(() => paid++, "buy_track");
        var frame = f.World.Services.Get<FullScreenNativeAd>()!;
        Assert.True(frame.IsAdShowing());
        f.World.Clock.TimeScale = 0f;
        f.Seconds(14.5f);
        Assert.True(frame.IsAdShowing());
        // This brings the total to 15.5 seconds, past the limit; hiding the frame is also what
        // pays the reward.
        f.Seconds(1f);
        Assert.False(frame.IsAdShowing());
        Assert.Contains("ad_native_auto_hide", f.Events);
        Assert.Equal(1, paid);
    }
}
