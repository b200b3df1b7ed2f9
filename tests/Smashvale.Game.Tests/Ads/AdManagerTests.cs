/*
 * Tests which ad unit is loaded and shown, when failing units are retried, and when a reward
 * callback is paid. Each test starts an AdFixture with a table of units, lets frames pass so they
 * can load, asks for ads with ShowAd or ShowReward, and checks events, unit state or counters. Two
 * clocks matter: Seconds and Frames drive the world's clock, which TimeScale can stop, while
 * f.Clock is the wall clock and moves only when a test sets it.
 */
using Smashvale.Engine.Time;
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Ads.Sim;
using static Smashvale.Game.Tests.Ads.AdFixture;

namespace Smashvale.Game.Tests.Ads;

public sealed class AdManagerTests
{
    [Fact]
    public void Shows_by_kind_order_then_priority_then_table_order()
    {
        // reward_first stands last in the table but has the lower priority number, so it is picked
        // before reward_late.
        using var f = new AdFixture(Unit("inter_b", AdType.Interstitial, 1), Unit("reward_late", AdType.Rewarded, 2),
            Unit("inter_a", AdType.Interstitial, 1), Unit("reward_first", AdType.Rewarded, 0));
        f.Seconds(3);
        Assert.True(f.Ads.IsAdReady(AdType.Rewarded));

        f.Ads.ShowReward(() => { }, "buy_track");
        Assert.Contains("ad_show{ad_type=Rewarded,ad_name=reward_first,position=buy_track}", f.Events);
        f.FinishShowing();
        // Interstitials are spaced by the wall clock, which frames do not move, so it is pushed
        // past thirty seconds by hand.
        f.Clock = f.Clock.AddSeconds(31);
        f.Ads.ShowAd(AdType.Interstitial, "pause");
        // Equal priorities: the table's order decides.
        Assert.Contains("ad_show{ad_type=Interstitial,ad_name=inter_b,position=pause}", f.Events);
    }

    [Fact]
    public void A_failing_unit_gives_way_to_the_next_and_a_silent_one_after_ten_seconds()
    {
        using var f = new AdFixture(s =>
        {
            s.Enqueue("sim/test/i1", new SimAnswer(SimFill.Fail));
            s.Enqueue("sim/test/i2", new SimAnswer(SimFill.Silent));
        }, Unit("i1", AdType.Interstitial, 0), Unit("i2", AdType.Interstitial, 1), Unit("i3", AdType.Interstitial, 2));
        // i1 fails and i2 takes its turn but stays silent. After 5 seconds the wait on i2 is still
        // running; after 12 it has run out and i3 has loaded.
        f.Seconds(5);
        Assert.False(f.Ads.adUnits["i3"].IsLoaded());
        f.Seconds(7);
        Assert.True(f.Ads.adUnits["i3"].IsLoaded());
    }

    [Fact]
    public void The_ten_second_wait_stands_still_while_time_is_stopped()
    {
        using var f = new AdFixture(s => s.Enqueue("sim/test/i1", new SimAnswer(SimFill.Silent)),
            Unit("i1", AdType.Interstitial, 0), Unit("i2", AdType.Interstitial, 1));
        f.Frames(5);
        // Thirty seconds of frames now pass without world time moving, so the wait on i1 has to
        // run on after the scale returns to 1.
        f.World.Clock.TimeScale = 0f;
        f.Seconds(30);
        Assert.False(f.Ads.adUnits["i2"].IsLoaded());
        f.World.Clock.TimeScale = 1f;
        f.Seconds(11);
        Assert.True(f.Ads.adUnits["i2"].IsLoaded());
    }

    [Fact]
    public void A_unit_that_keeps_failing_is_retried_near_4_8_and_16_seconds_then_not_until_the_network_returns()
    {
        using var f = new AdFixture(s => s.FailChance = 1f, Unit("only", AdType.Interstitial));
        var loads = new List<double>();
        f.Ads.OnAdFailedToLoad += (t, _) => { if (t == AdType.Interstitial) loads.Add(f.World.Clock.Time); };
        f.Seconds(60);
        // The failures come at the start, over 4 seconds later and over 8 seconds after that; the
        // rest of the minute brings no more.
        Assert.Equal(3, loads.Count);
        Assert.InRange(loads[1] - loads[0], 4.0, 5.5);
        Assert.InRange(loads[2] - loads[1], 8.0, 9.5);
        Assert.Equal(3, f.Ads.adUnits["only"].penaltyScore);

        // Offline, then online: penalties reset and the unit loads again.
        f.Script.FailChance = 0f;
        f.Net.IsReachable = false;
        f.Seconds(6);
        f.Net.IsReachable = true;
        f.Seconds(12);
        Assert.True(f.Ads.adUnits["only"].IsLoaded());
        Assert.Equal(0, f.Ads.adUnits["only"].penaltyScore);
    }

    /// <summary>
    /// The gap must exceed thirty seconds: exactly 30.0 is refused and 30.001 passes.
    /// </summary>
    [Theory]
    [InlineData(30.0, false)]
    [InlineData(30.001, true)]
    public void Interstitials_keep_thirty_seconds_apart_on_the_wall_clock(double after, bool shows)
    {
        using var f = new AdFixture(Unit("i1", AdType.Interstitial, 0), Unit("i2", AdType.Interstitial, 1));
        f.Seconds(15);
        f.Ads.ShowAd(AdType.Interstitial, "pause");
        f.FinishShowing();
        f.Seconds(2);
        f.Events.Clear();
        f.Clock = f.Clock.AddSeconds(after);
        f.Ads.ShowAd(AdType.Interstitial, "load_menu");
        Assert.Equal(shows, f.Network.Showing.Count == 1);
        // A request held back by the spacing is not reported as a failure. Events was cleared
        // beforehand, so earlier requests cannot affect this check.
        Assert.DoesNotContain(f.Events, e => e.StartsWith("ad_show_failed"));
    }

    [Fact]
    public void A_reward_is_paid_exactly_once_and_a_skipped_rewarded_ad_pays_nothing_later()
    {
        using var f = new AdFixture(Unit("r", AdType.Rewarded));
        f.Seconds(3);
        int paid = 0, skipped = 0, later = 0;
        f.Ads.ShowReward(() => paid++, "buy_track");
        f.FinishShowing(completed: true);
        f.Seconds(3);
        Assert.Equal(1, paid);

        f.Ads.ShowReward(() => skipped++, "unlock_car");
        f.FinishShowing(completed: false);
        // The skipped ad's callback is dropped at its close; if it stayed pending, the next
        // completed ad could pay it.
        Assert.False(f.Ads.HasPendingReward);
        f.Seconds(3);
        f.Ads.ShowReward(() => later++, "upgrade");
        f.FinishShowing(completed: true);
        f.Seconds(1);
        Assert.Equal((1, 0, 1), (paid, skipped, later));
    }

    [Fact]
    public void A_reward_served_by_an_interstitial_pays_at_its_close_and_a_throwing_callback_is_cleared_first()
    {
        using var f = new AdFixture(Unit("i", AdType.Interstitial));
        f.Seconds(3);
        int calls = 0;
        // The table has no rewarded unit, so the interstitial serves the request and its close
        // pays. The exception does not reach the test, and no reward stays pending although the
        // callback threw.
        f.Ads.ShowReward(() => { calls++; throw new InvalidOperationException("boom"); }, "replay");
        f.FinishShowing();
        Assert.Equal(1, calls);
        Assert.False(f.Ads.HasPendingReward);
        Assert.Contains("ad_rewarded_backup{ad_type=Interstitial,position=replay}", f.Events);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_ready_drops_its_reward_and_reports_it()
    {
        using var f = new AdFixture(s => s.FailChance = 1f, Unit("r", AdType.Rewarded));
        f.Seconds(3);
        int paid = 0;
        f.Ads.ShowReward(() => paid++, "buy_track");
        // The reward is dropped within the call itself, before another frame runs, so an ad that
        // loads in the later 40 seconds has nothing to pay.
        Assert.False(f.Ads.HasPendingReward);
        Assert.Contains("ad_show_failed{ad_type=Rewarded,position=buy_track}", f.Events);
        f.Script.FailChance = 0;
        f.Seconds(40);
        f.FinishShowing();
        Assert.Equal(0, paid);
    }

    [Fact]
    public void The_native_interstitial_comes_first_and_its_close_pays_and_reads_as_an_interstitial_close()
    {
        using var f = new AdFixture(Unit("r", AdType.Rewarded));
        f.Seconds(3);
        var native = f.Ads.NativeAds!;
        native.LoadNativeInterstitial();
        f.Seconds(1);
        Assert.True(native.IsInterstitialReady());
        var closed = new List<AdType>();
        f.Ads.OnAdClosed += closed.Add;
        int paid = 0;
        f.Ads.ShowReward(() => paid++, "buy_weapon");
        Assert.Contains("ad_native_inter_show", f.Events);
        // The native ad appears in Plugin.Visible and not in Network.Showing, so FinishShowing
        // would not close it; the test calls UserClose instead.
        Assert.Empty(f.Network.Showing);
        var shown = f.Ads.Sdk.Plugin.Visible.Single();
        shown.UserClose();
        f.Frames(2);
        Assert.Equal(1, paid);
        Assert.Contains(AdType.Interstitial, closed);
    }
}
