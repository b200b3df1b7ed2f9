/*
 * Holds the local notifications as an editable list loaded from the game's resources;
 * NotificationManager reads the items through their read-only properties and schedules each at the
 * current time plus its delay.
 */
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Game.Services.Notifications;

/// <summary>One local notification of the data asset: its text, when it first fires and how often it repeats.</summary>
public sealed class NotificationItem
{
    public string notificationTitle = "Default Title";
    public string notificationMessage = "Default Message";
    public float delayInSeconds = 10f;
    public bool repeat;
    /// <summary>
    /// Seconds between repeats, used only when repeat is true; otherwise the manager schedules with
    /// no interval.
    /// </summary>
    public float repeatInterval = 60f;

    /// <summary>
    /// JsonIgnore keeps these views of the fields out of the JSON, so a value is not stored twice
    /// under two names.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public string Title => notificationTitle;
    [System.Text.Json.Serialization.JsonIgnore] public string Message => notificationMessage;
    [System.Text.Json.Serialization.JsonIgnore] public float Delay => delayInSeconds;
    [System.Text.Json.Serialization.JsonIgnore] public bool Repeat => repeat;
    [System.Text.Json.Serialization.JsonIgnore] public float RepeatInterval => repeatInterval;
}

/// <summary>The game's list of local notifications (content/data/NotificationData.json).</summary>
public sealed class NotificationData
{
    public const string Path = "NotificationData";

    public List<NotificationItem> notifications = [];

    public static NotificationData? Load() => Engine.Assets.Resources.Load<NotificationData>(Path);

    public void AddNotification(string title, string message, float delay, bool repeat, float repeatInterval)
    {
        // Changes the list in memory and saves no file; the item is scheduled when the manager
        // next goes through the list.
        notifications.Add(new NotificationItem
        {
            notificationTitle = title, notificationMessage = message, delayInSeconds = delay, repeat = repeat, repeatInterval = repeatInterval,
        });
        Log.Info("Added new notification to NotificationData.");
    }

    public void ClearNotifications() => notifications.Clear();
}
