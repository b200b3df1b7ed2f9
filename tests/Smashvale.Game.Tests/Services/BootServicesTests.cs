/*
 * Checks three services used around the boot: the loading screen that waits for an opening ad,
 * local notifications kept in a file, and the no-internet popup. The loading screen and the popup
 * are driven by running host frames, the notifications by moving the field now, which the service
 * and its manager read through a callback. Time limits are tested by looking just before and just
 * after them, so the frame length and the chosen seconds belong together.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Services.Ads;
using Smashvale.Game.Services.Boot;
using Smashvale.Game.Services.Network;
using Smashvale.Game.Services.Notifications;
using Smashvale.Platform;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Ads.Sim;
using Smashvale.Platform.Notifications;

namespace Smashvale.Game.Tests.Services;

/// <summary>The boot's loading screen over the game's real ads, with a next scene that loads at once.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly AdManager ads;
    const float Dt = 0.1f;

    public LoadingScreenTests()
    {
        host.World.MakeCurrent();
        PlatformStandIns.Add(host.World.Services);
        host.World.Scenes.Register("BootTest", 0, _ => { });
        host.World.Scenes.Register("Next", 1, _ => new SceneObject("NextScene"));
        ads = AdBoot.Build(host.World);
    }

    public void Dispose() => host.Dispose();

    LoadingScreen Screen(Action<SimAdScript>? script = null)
    {
        // The script is changed before the screen exists, so the answers are waiting when it asks
        // for its opening ad.
        script?.Invoke(ads.Sdk.Plugin.Script);
        var bar = new SceneObject("Bar").AddComponent<Slider>();
        var label = new SceneObject("Label").AddComponent<Text>();
        return new SceneObject("LoadingScreen").AddComponent<LoadingScreen>(l => { l.progressBar = bar; l.progressText = label; });
    }

    /// <summary>Runs until <paramref name="seconds"/> have passed since the screen started, a frame at a time.</summary>
    void RunTo(LoadingScreen screen, float seconds)
    {
        while (screen.IsAlive && !screen.isLoadingCommitted && screen.elapsed + Dt <= seconds + 1e-4f) host.Frame(Dt);
    }

    SimNativeAdInstance? OpeningAdShown() => ads.Sdk.Plugin.Visible.FirstOrDefault(v => v.PlacementName == NativePlacements.InterstitialOpen);

    [Fact]
    public void An_opening_ad_closed_early_still_waits_for_the_shortest_stay()
    {
        var screen = Screen();
        Assert.True(host.RunUntil(() => OpeningAdShown() != null, 1f, Dt));
        Assert.True(screen.elapsed < 1f);
        OpeningAdShown()!.UserClose();
        // The ad is already done with at 1.4 seconds, so what still holds the screen back is the
        // shortest stay, which ends soon after.
        RunTo(screen, 1.4f);
        Assert.True(screen.openReady);
        Assert.False(screen.isLoadingCommitted);
        RunTo(screen, 1.6f);
        // RunTo stops when the screen commits or when another frame would pass the given time; the
        // extra frame takes the clock beyond the limit.
        host.Frame(Dt);
        Assert.True(screen.isLoadingCommitted && LoadingScreen.s_Activated);
        // Committing is not yet the switch, so the next scene gets up to a second to become
        // active.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == "Next", 1f));
    }

    [Fact]
    public void An_opening_ad_still_up_at_twenty_seconds_lets_the_scene_in_and_the_label_shows_the_wait()
    {
        var screen = Screen();
        RunTo(screen, 5f);
        Assert.NotNull(OpeningAdShown());
        // The label shows the elapsed time against the 20 second limit: 5 / 20 = 25%.
        Assert.Equal("25%", screen.progressText!.Value);
        RunTo(screen, 19.9f);
        Assert.False(screen.isLoadingCommitted);
        RunTo(screen, 20.1f);
        host.Frame(Dt);
        Assert.True(screen.isLoadingCommitted);
        Assert.Equal("100%", screen.progressText.Value);
        Assert.NotNull(OpeningAdShown());
    }

    [Fact]
    public void An_opening_ad_failing_for_every_id_goes_on_at_the_shortest_stay_and_a_second_screen_destroys_itself()
    {
        // Each opening id is given a failure after 0.1 seconds, so the screen runs out of ids and
        // sets openExhausted instead of waiting 20 seconds for an ad.
        var screen = Screen(s => { foreach (var id in AdBoot.OpeningAdIds) s.Enqueue(id, new SimAnswer(SimFill.Fail, 0.1)); });
        RunTo(screen, 1.6f);
        host.Frame(Dt);
        Assert.True(screen.openExhausted && screen.isLoadingCommitted);
        Assert.Null(OpeningAdShown());
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == "Next", 1f));

        var second = Screen();
        // No frame runs in between: the second screen is gone as soon as it has been added.
        Assert.False(second.IsAlive);
    }
}

public sealed class LocalNotificationTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("sv-notify").FullName;
    /// <summary>
    /// Moving this field moves the clock of the service and the manager together, so no real time
    /// is waited for.
    /// </summary>
    DateTime now = new(2026, 5, 1, 10, 0, 0);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A new service over the same directory acts like a restart of the game, as its state comes
    /// from the file there.
    /// </summary>
    LocalNotifications Service() => new(dir, () => now);

    (HeadlessHost host, NotificationManager manager) Manager(LocalNotifications service, NotificationData? data)
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        host.World.Services.Add<INotificationService>(service);
        var manager = new SceneObject("NotificationManager").AddComponent<NotificationManager>(m => { m.notificationData = data; m.LocalNow = () => now; });
        host.Frame();
        return (host, manager);
    }

    [Fact]
    public void Items_fire_at_now_plus_their_delay_and_a_repeating_one_comes_back_every_interval()
    {
        var service = Service();
        var data = new NotificationData();
        // Once is due at 10:00:30. Again is due at 10:00:10 and then at second 10 of each
        // following minute.
        data.AddNotification("Once", "one", 30f, false, 60f);
        data.AddNotification("Again", "every minute", 10f, true, 60f);
        var (host, manager) = Manager(service, data);
        using (host)
        {
            manager.ScheduleNotificationsFromData();
            var due = new List<DueNotification>();
            now = now.AddSeconds(9);
            Assert.Equal(0, service.TakeDue(due));
            now = now.AddSeconds(1);
            Assert.Equal(["Again"], Take(service));
            now = now.AddSeconds(20);
            Assert.Equal(["Once"], Take(service));
            now = now.AddSeconds(40);
            Assert.Equal(["Again"], Take(service));
            // Three minutes missed show it once, and it stays on its minute.
            now = now.AddMinutes(3).AddSeconds(5);
            Assert.Equal(["Again"], Take(service));
            // At 10:04:15 the times 10:02:10, 10:03:10 and 10:04:10 have passed, so one notice is
            // delivered and the next is due at 10:05:10. Id 2 is the second item scheduled.
            Assert.Equal(new DateTime(2026, 5, 1, 10, 5, 10), service.FireTimeOf(2));
            manager.ClearAllNotifications();
            Assert.Equal(0, service.ScheduledCount);
        }
    }

    static string[] Take(LocalNotifications service)
    {
        var due = new List<DueNotification>();
        service.TakeDue(due);
        return [.. due.Select(d => d.Title)];
    }

    [Fact]
    public void A_notice_due_while_the_game_was_closed_shows_at_the_next_start_and_a_damaged_file_is_kept_aside()
    {
        Service().Schedule(NotificationManager.ChannelId, new LocalNotification("Bonus", "coins", now.AddHours(1), null));
        now = now.AddDays(1);
        Assert.Equal(["Bonus"], Take(Service()));
        Assert.Empty(Take(Service()));

        File.WriteAllText(Path.Combine(dir, LocalNotifications.FileName), "{ not json");
        // The damaged file must not stop the service: it starts empty and leaves a file under the
        // .bad name.
        Assert.Equal(0, Service().ScheduledCount);
        Assert.True(File.Exists(Path.Combine(dir, LocalNotifications.FileName + ".bad")));
    }

    [Fact]
    public void Without_a_data_asset_scheduling_logs_and_schedules_nothing()
    {
        var service = Service();
        var (host, manager) = Manager(service, null);
        using (host)
        {
            using var log = Smashvale.Engine.Diagnostics.Log.Capture();
            manager.ScheduleNotificationsFromData();
            manager.AddNotificationToData("a", "b", 1, false, 60);
            Assert.True(log.Contains("NotificationData is not assigned in Inspector!", Smashvale.Engine.Diagnostics.LogLevel.Error));
            Assert.True(log.Contains("NotificationData is not assigned!", Smashvale.Engine.Diagnostics.LogLevel.Error));
            Assert.Equal(0, service.ScheduledCount);
        }
    }
}

public sealed class NetworkPopupTests : IDisposable
{
    readonly HeadlessHost host = new();
    bool online = true;
    readonly NetworkPopupManager popup;

    public NetworkPopupTests()
    {
        host.World.MakeCurrent();
        var panel = new SceneObject("NoInternet");
        // Panel and reachability callback are set as the component is added. The callback reads
        // online afresh at each call, so a test switches the network by changing the field.
        popup = new SceneObject("NetworkPopup").AddComponent<NetworkPopupManager>(p => { p.popupPanel = panel; p.IsReachable = () => online; });
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_popup_shows_at_the_first_offline_check_and_hides_when_the_network_returns_and_pauses_with_the_game()
    {
        var panel = popup.popupPanel!;
        Assert.False(panel.ActiveSelf);
        online = false;
        // Going offline is noticed at a check, not at once: none falls within 1.9 seconds and one
        // has come by 2.1.
        host.RunFor(1.9f);
        Assert.False(panel.ActiveSelf);
        host.RunFor(0.2f);
        Assert.True(panel.ActiveSelf);
        host.RunFor(0.5f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 2);

        online = true;
        host.World.Clock.TimeScale = 0f;
        // Five seconds would be enough for a check, but a time scale of 0 holds the timer, so the
        // panel stays although the network is back.
        host.RunFor(5f);
        Assert.True(panel.ActiveSelf);
        host.World.Clock.TimeScale = 1f;
        host.RunFor(2.5f);
        Assert.False(panel.ActiveSelf);
    }
}
