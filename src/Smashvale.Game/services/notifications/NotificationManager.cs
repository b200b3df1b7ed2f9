using System.Globalization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Platform.Notifications;

namespace Smashvale.Game.Services.Notifications;

/// <summary>
/// The game's local notifications: registers the notification channel once a run and schedules the
/// notices of its data asset. One live manager; it survives scene loads.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string ChannelId = "default_channel", ChannelName = "Default Channel", ChannelDescription = "Generic notifications";
    public const int ChannelImportanceHigh = 4;

    [ThreadStatic] static NotificationManager? instance;

    public NotificationData? notificationData;

    /// <summary>The live manager of the current world.</summary>
    public static NotificationManager? Instance => SceneLookup.Find(ref instance, includeInactive: true);

    /// <summary>The local clock the fire times are taken on (a test sets its own).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    INotificationService Service => World.Services.Get<INotificationService>() ?? new SilentNotifications();

    protected override void OnWake()
    {
        var live = World.FindObjectsOfType<NotificationManager>(includeInactive: true).FirstOrDefault(m => m != this && m.IsAlive);
        if (live != null) { Destroy(Owner); return; }
        instance = this;
        World.KeepAcrossScenes(Owner);
    }

    Engine.App.AppServices? app;

    protected override void OnStart()
    {
        Service.RegisterChannel(ChannelId, ChannelName, ChannelDescription);
        Log.Info("Android Notification Channel initialized.");
        app = World.App;
        app.Quitting += OnQuitting;
    }

    protected override void OnDestroy()
    {
        if (app != null) app.Quitting -= OnQuitting;
        app = null;
    }

    /// <summary>The game's own use: when the player leaves, the data asset's reminders replace any earlier ones.</summary>
    void OnQuitting()
    {
        ClearAllNotifications();
        ScheduleNotificationsFromData();
    }

    public void TestNotifications() => ScheduleNotificationsFromData();

    /// <summary>Schedules every item of the data asset at now + its delay.</summary>
    public void ScheduleNotificationsFromData()
    {
        if (notificationData == null) { Log.Error("NotificationData is not assigned in Inspector!"); return; }
        var now = LocalNow();
        foreach (var item in notificationData.notifications)
            ScheduleNotification(item.Title, item.Message, now.AddSeconds(item.Delay), item.Repeat, item.RepeatInterval);
    }

    public int ScheduleNotification(string title, string message, DateTime fireTime, bool repeat, float repeatInterval)
    {
        TimeSpan? interval = repeat ? TimeSpan.FromSeconds(repeatInterval) : null;
        int id = Service.Schedule(ChannelId, new LocalNotification(title, message, fireTime, interval));
        string line = string.Format(CultureInfo.InvariantCulture, "Scheduled Android Notification with ID: {0} at {1}", id, fireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        if (repeat) line += string.Format(CultureInfo.InvariantCulture, " (Repeats every {0}s)", repeatInterval);
        Log.Info(line);
        return id;
    }

    public void AddNotificationToData(string title, string message, float delay, bool repeat, float repeatInterval)
    {
        if (notificationData == null) { Log.Error("NotificationData is not assigned!"); return; }
        notificationData.AddNotification(title, message, delay, repeat, repeatInterval);
    }

    public void ClearAllNotifications()
    {
        Service.CancelAll();
        Log.Info("Cleared all Android notifications.");
    }
}
