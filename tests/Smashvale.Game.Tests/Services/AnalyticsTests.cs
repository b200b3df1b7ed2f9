/*
 * Checks how the analytics manager queues events, counts days since the first start, counts ads
 * and applies remote settings. The constructor registers the local backends before Start first
 * reads FirebaseManager.Instance, which creates the manager in the current world. The SDK becomes
 * ready during the first host frame; until then, and while the network is unreachable, events wait
 * in a queue. Tests therefore arrange the stored date, the clock and the served values before that
 * frame, and read what went out from the records of sdk.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game.Services.Analytics;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Messaging;
using Smashvale.Platform.RemoteConfig;

namespace Smashvale.Game.Tests.Services;

public class AnalyticsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly JsonLinesAnalytics sdk = new(null);
    readonly LocalFileRemoteConfig remote = new(null);
    readonly LocalMessaging messaging = new();

    public AnalyticsTests()
    {
        host.World.MakeCurrent();
        host.World.Services.Add(new AnalyticsBackends(sdk, remote, messaging));
    }

    public void Dispose() => host.Dispose();

    FirebaseManager Start(DateTime? today = null)
    {
        var manager = FirebaseManager.Instance!;
        // Set before the first frame, because the retention day is worked out while the SDK starts
        // in that frame.
        if (today != null) manager.LocalNow = () => today.Value;
        return manager;
    }

    string[] Sent => [.. sdk.Records.Where(r => !r.IsUserProperty).Select(r => r.Name)];

    [Fact]
    public void Events_logged_before_the_sdk_is_ready_go_out_in_order_before_retention()
    {
        var manager = Start();
        manager.LogEvent("first");
        manager.LogEvent("second", new Dictionary<string, object> { ["n"] = 2.5f });
        Assert.Empty(Sent);
        host.Frame();
        Assert.Equal(["first", "second", "D0_Retention"], Sent);
        Assert.Equal("2.5", sdk.Records[1].Parameters.Single().Value);
        Assert.Same(manager, host.World.Services.Get<IAnalytics>());
        Assert.Contains(FirebaseManager.Topic, messaging.Topics);
    }

    [Fact]
    public void An_offline_event_goes_out_at_the_first_five_second_tick_after_the_network_returns()
    {
        var manager = Start();
        host.Frame();
        host.World.App.IsNetworkReachable = false;
        manager.LogEvent("offline");
        host.World.App.IsNetworkReachable = true;
        // Being back online sends nothing by itself: after 4.5 seconds the timer has not ticked,
        // after 5.5 it has.
        host.RunFor(4.5f);
        Assert.DoesNotContain("offline", Sent);
        host.RunFor(1f);
        Assert.Contains("offline", Sent);
        Assert.Equal(0, manager.QueuedEvents);

        // With the game paused the timer does not tick.
        host.World.App.IsNetworkReachable = false;
        manager.LogEvent("paused");
        host.World.App.IsNetworkReachable = true;
        host.World.Clock.TimeScale = 0f;
        host.RunFor(11f);
        Assert.DoesNotContain("paused", Sent);
    }

    [Fact]
    public void The_queue_is_capped_and_keeps_the_newest_events()
    {
        var manager = Start();
        // Offline before the first frame, so the retention event is queued as well and becomes the
        // oldest entry.
        host.World.App.IsNetworkReachable = false;
        host.Frame();
        // With the cap at N, N + 5 events plus the retention event make N + 6 entries, so six must
        // be dropped.
        for (int i = 0; i < FirebaseManager.MaxQueuedEvents + 5; i++) manager.LogEvent("e" + i);
        Assert.Equal(FirebaseManager.MaxQueuedEvents, manager.QueuedEvents);
        host.World.App.IsNetworkReachable = true;
        manager.CheckInternetAndProcessEvents();
        // The six oldest (the retention event queued offline, e0 to e4) made room for the newest.
        Assert.Equal(["e5", "e6"], Sent[..2]);
        Assert.Equal("e" + (FirebaseManager.MaxQueuedEvents + 4), Sent[^1]);
    }

    [Fact]
    public void An_unavailable_sdk_keeps_every_event_queued()
    {
        sdk.Available = false;
        var manager = Start();
        host.Frame();
        manager.LogEvent("kept");
        // Six seconds include a timer tick, which must neither send nor drop the event. The count
        // of 1 also shows that no retention event is queued while the SDK is unavailable.
        host.RunFor(6f);
        Assert.Empty(Sent);
        Assert.Equal(1, manager.QueuedEvents);
    }

    /// <summary>
    /// A row gives the stored first-open date, a day count and the expected event for a start on
    /// 2026-12-23. From the 20th to the 23rd is 3 days; a negative difference or an unreadable date
    /// sends nothing.
    /// </summary>
    public static TheoryData<string?, int, string?> Retention => new()
    {
        { null, 0, "D0_Retention" },
        { "2026-12-20", 3, "D3_Retention" },
        { "2026-12-23", 0, "D0_Retention" },
        { "2026-12-24", 0, null },      // the clock was set back a day
        { "not a date", 0, null },
    };

    [Theory, MemberData(nameof(Retention))]
    public void Retention_counts_whole_days_from_the_first_start(string? stored, int _, string? expected)
    {
        if (stored != null) host.World.Prefs.SetString(FirebaseManager.FirstOpenKey, stored);
        // One minute before midnight, so nearly 4 full days have passed since the start of the
        // 20th and the result must still be 3.
        Start(new DateTime(2026, 12, 23, 23, 59, 0));
        host.Frame();
        Assert.Equal(expected == null ? [] : [expected], Sent);
        if (stored == null) Assert.Equal("2026-12-23", host.World.Prefs.GetString(FirebaseManager.FirstOpenKey));
    }

    [Fact]
    public void Ads_count_rises_for_full_screen_kinds_only_also_offline()
    {
        var manager = Start();
        host.Frame();
        host.World.App.IsNetworkReachable = false;
        // Interstitial, rewarded, app open and interstitial open raise the count to 4; banner and
        // native overlay do not. The native overlay also sends no event, so six shows give five
        // names.
        foreach (var kind in new[] { AdType.Banner, AdType.Interstitial, AdType.Rewarded, AdType.NativeOverlay, AdType.AppOpen, AdType.InterstitialOpen })
            manager.ShowAd(kind, "unit");
        Assert.Equal(4, host.World.Prefs.GetInt(FirebaseManager.AdsCountKey));
        // The properties are on record before the network returns, so unlike the events they do
        // not wait in the queue.
        Assert.Equal(["1", "2", "3", "4"], sdk.Records.Where(r => r.IsUserProperty).Select(r => r.Parameters[0].Value));
        host.World.App.IsNetworkReachable = true;
        manager.ProcessQueuedEvents();
        Assert.Equal(["D0_Retention", "ad_banner_show", "ad_inter_show", "ad_reward_show", "ad_open_show", "ad_inter_open_show"], Sent);
    }

    [Fact]
    public void The_singleton_answers_nothing_once_destroyed()
    {
        var manager = Start();
        Assert.Same(manager, FirebaseManager.Instance);
        host.World.Destroy(manager.Owner);
        host.Frame();
        Assert.Null(FirebaseManager.Instance);
    }

    [Fact]
    public void Push_messages_are_logged_by_their_keys_only()
    {
        Start();
        host.Frame();
        using var log = Log.Capture();
        messaging.Inject(new PushMessage(new Dictionary<string, string> { ["coupon"] = "SECRET-123" }, "Hi", "There"));
        Assert.Contains(log.Entries, e => e.Message.Contains("coupon"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("SECRET-123"));
    }

    /// <summary>
    /// The two long names have 40 and 41 characters, which puts the limit at 40. A hyphen, a space
    /// or a leading digit is refused.
    /// </summary>
    [Theory]
    [InlineData("rate_game", true)]
    [InlineData("D-1_Retention", false)]
    [InlineData("1st", false)]
    [InlineData("has space", false)]
    [InlineData("a234567890123456789012345678901234567890", true)]
    [InlineData("a2345678901234567890123456789012345678901", false)]
    public void Event_names_are_checked_as_the_cloud_checks_them(string name, bool valid)
    {
        sdk.LogEvent(name, null);
        Assert.Equal(valid, sdk.Records.Count == 1);
    }

    [Fact]
    public void Remote_values_reach_the_game_settings_and_bad_ones_keep_the_current_value()
    {
        // GameConfig is static and outlives a test, so the value that must be kept is set here
        // first.
        Smashvale.Game.Services.Ads.GameConfig.MaxRetryLoadAd = 3;
        // Capitals are accepted for a boolean, while a word that is no boolean and a negative
        // retry count are ignored.
        remote.Served = new Dictionary<string, object> { ["InReview"] = "TRUE", ["UseBannerNative"] = "maybe", ["MaxRetryLoadAd"] = "-2" };
        var manager = Start();
        host.Frame();
        Assert.True(manager.isRemoteConfigFetched);
        Assert.True(Smashvale.Game.Services.Ads.GameConfig.InReview);
        Assert.False(Smashvale.Game.Services.Ads.GameConfig.UseBannerNative);
        Assert.Equal(3, Smashvale.Game.Services.Ads.GameConfig.MaxRetryLoadAd);
    }

    [Fact]
    public void A_failed_fetch_keeps_the_game_settings_and_reads_nothing()
    {
        Smashvale.Game.Services.Ads.GameConfig.InReview = false;
        Smashvale.Game.Services.Ads.GameConfig.MaxRetryLoadAd = 7;
        // No file and nothing served: the fetch fails.
        var manager = Start();
        host.Frame();
        Assert.False(manager.isRemoteConfigFetched);
        Assert.False(Smashvale.Game.Services.Ads.GameConfig.InReview);
        Assert.Equal(7, Smashvale.Game.Services.Ads.GameConfig.MaxRetryLoadAd);
        Assert.Null(manager.GetRemoteConfigString("InReview"));
    }

    [Fact]
    public void The_remote_config_file_is_read_when_present()
    {
        string dir = Directory.CreateTempSubdirectory("sv-remote").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, LocalFileRemoteConfig.FileName), "{ \"InReview\": true, \"MaxRetryLoadAd\": 5 }");
            var fromFile = new LocalFileRemoteConfig(dir);
            bool ok = false;
            // The callback runs before Fetch returns, so ok can be checked without running frames.
            fromFile.Fetch(TimeSpan.Zero, r => ok = r);
            fromFile.Activate(_ => { });
            Assert.True(ok);
            Assert.True(fromFile.GetBool("InReview"));
            Assert.Equal(5, fromFile.GetLong("MaxRetryLoadAd"));
            // Broken JSON must end in a false result and not in an exception.
            File.WriteAllText(Path.Combine(dir, LocalFileRemoteConfig.FileName), "[1, 2");
            fromFile.Fetch(TimeSpan.Zero, r => ok = r);
            Assert.False(ok);
        }
        finally { Directory.Delete(dir, true); }
    }
}
