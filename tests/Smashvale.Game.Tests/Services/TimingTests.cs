/*
 * Checks the time formatting helpers, the level session tracker and the scene load reports built
 * on them. The tracker tests replace its clock with a plain number, so a session's load, play and
 * ad times come out exact. The scene test installs the interceptor on a world, performs real loads
 * and reads what reached a recording analytics service. LevelSessionTracker.Instance is shared
 * between the interceptor and the test, which is how the last checks see the effect of a load.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Services.Timing;
using Smashvale.Platform.Analytics;
using Kind = Smashvale.Game.Services.Timing.LevelSessionTracker.AdType;

namespace Smashvale.Game.Tests.Services;

public class TimingTests
{
    /// <summary>
    /// 3725.9 s loses its fraction and splits into 1 h, 2 min and 5 s; 90000 s stays 25 h. NaN and
    /// infinity give zero, without a sign.
    /// </summary>
    [Theory]
    [InlineData(-3725.9, true, "-01:02:05")]
    [InlineData(-3725.9, false, "01:02:05")]
    [InlineData(90000.0, true, "25:00:00")]
    [InlineData(2.4, true, "00:00:02")]
    [InlineData(double.NaN, true, "00:00:00")]
    [InlineData(double.NegativeInfinity, true, "00:00:00")]
    public void ToHms_drops_fractions_and_does_not_wrap_hours(double seconds, bool sign, string expected) =>
        Assert.Equal(expected, TimeFormatUtil.ToHms(seconds, sign));

    [Fact]
    public void Millisecond_forms_keep_the_asked_digits_and_wrap_only_when_asked()
    {
        // 61234 ms is 1 min 1.234 s. Two digits cut it to .23, while asking for none still leaves
        // one digit.
        Assert.Equal("00:01:01.23", TimeFormatUtil.ToHmsFromMilliseconds(61234L, true, true, 2));
        Assert.Equal("-00:01:01.2", TimeFormatUtil.ToHmsFromMilliseconds(-61234L, true, true, 0));
        // A fractional count is rounded to whole milliseconds first: 999.5 becomes 1000, hence a
        // full second.
        Assert.Equal("00:00:01.000", TimeFormatUtil.ToHmsFromMilliseconds(999.5, false, true, 3));
        Assert.Equal("00:00:00.000", TimeFormatUtil.ToHmsFromMilliseconds(double.NaN, true, true, 3));
        // 90000 s is 25 h, which wraps to 01:00:00.
        Assert.Equal("01:00:00", TimeFormatUtil.ToHmsWrap24(90000));
        Assert.Equal("01:00:00.250", TimeFormatUtil.Wrap24FromMilliseconds(90000250L, true));
        // long.MinValue has no positive counterpart in a long, so this guards the sign handling at
        // that limit.
        Assert.StartsWith("-", TimeFormatUtil.ToHmsFromMilliseconds(long.MinValue, true, false, 3));
    }

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public double Now;
        public readonly LevelSessionTracker Tracker;

        public Rig()
        {
            Host.World.MakeCurrent();
            Tracker = LevelSessionTracker.Instance;
            // The lambda reads the field at each call, so a test moves time on just by assigning
            // Now.
            Tracker.Now = () => Now;
            Tracker.logToConsole = false;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Ads_during_play_are_timed_by_kind_and_left_out_of_the_net_play_time()
    {
        using var rig = new Rig();
        var t = rig.Tracker;
        t.LoadLevel("Arena");
        rig.Now = 2; t.OnAdOpened(Kind.Interstitial); rig.Now = 3; t.OnAdClosed(Kind.Interstitial); // before play: ignored
        t.StartLevel();
        rig.Now = 5; t.OnAdOpened(Kind.Interstitial);
        rig.Now = 7; t.OnAdOpened(Kind.Rewarded);       // the first closes here, under its own kind
        rig.Now = 10; t.OnAdClosed(Kind.AppOpen);       // counted under the kind given at the close
        rig.Now = 11; t.OnAdClosed(Kind.AppOpen);       // nothing open: ignored
        rig.Now = 13.0004;
        var r = t.EndLevel();
        // Loading runs from 0 to 3. Play runs from 3 to 13.0004, reported as 10.0; the ads take 5
        // to 7 and 7 to 10, so 5 s remain net.
        Assert.Equal(("Arena", 3.0, 10.0, 5.0, 5.0, 2), (r.levelId, r.loadSeconds, r.playSecondsGross, r.adSecondsTotal, r.playSecondsNet, r.adTotalCount));
        // The array is indexed by ad kind. Rewarded stays at zero because its ad was closed as
        // AppOpen, and that kind gets the 3 s.
        Assert.Equal([(1, 2.0), (0, 0.0), (0, 0.0), (1, 3.0), (0, 0.0)], r.ads.Select(a => (a.count, a.seconds)));
        Assert.Equal("", t.LevelId); // reset for the next load
    }

    [Fact]
    public void A_second_tracker_is_destroyed()
    {
        using var rig = new Rig();
        var extra = new SceneObject("extra").AddComponent<LevelSessionTracker>();
        // The duplicate is gone only after a frame has run; the first tracker must remain the
        // shared instance.
        rig.Host.Frame();
        Assert.False(extra.IsAlive);
        Assert.Same(rig.Tracker, LevelSessionTracker.Instance);
    }

    [Fact]
    public void Every_load_reports_scene_load_with_its_id_mode_and_timings()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.MakeCurrent();
        var events = new List<(string, IReadOnlyDictionary<string, object>?)>();
        world.Services.Add<IAnalytics>(new EventsTo(events));
        world.Scenes.Register("Zero", 0, _ => { });
        world.Scenes.Register("One", 1, _ => { });
        // Installed after the analytics service and the scenes are registered and before the first
        // load, so both loads are reported.
        SceneManagerInterceptor.Install(world);

        world.Scenes.Load(1);
        host.Frames(3);
        world.Scenes.LoadAsync("Zero", SceneLoadMode.Additive);
        host.RunFor(0.5f);

        var loads = events.Where(e => e.Item1 == "scene_load").Select(e => e.Item2!).ToList();
        Assert.Equal(2, loads.Count);
        // A scene loaded by index is reported as "#1", one loaded by name under its name.
        Assert.Equal(("#1", "Single", "00:00:00"), ((string)loads[0]["scene_id"], (string)loads[0]["mode"], (string)loads[0]["activation_delay"]));
        Assert.Equal(("Zero", "Additive"), ((string)loads[1]["scene_id"], (string)loads[1]["mode"]));
        Assert.Equal("Zero", LevelSessionTracker.Instance.LevelId);
        Assert.Equal(0, LevelSessionTracker.Instance.EndLevel().playSecondsGross); // an additive load does not start play
    }

    sealed class EventsTo(List<(string, IReadOnlyDictionary<string, object>?)> events) : IAnalytics
    {
        public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) => events.Add((eventName, parameters));
    }
}
