namespace Smashvale.Platform.Notifications;

/// <summary>A local notification to schedule: shown at <see cref="FireTime"/>, again every <see cref="RepeatInterval"/> when one is given.</summary>
public readonly record struct LocalNotification(
    string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval,
    string SmallIcon = "icon_small", string LargeIcon = "icon_large");

/// <summary>The phone's local notifications: one channel, scheduled notices, cancel them all.</summary>
public interface INotificationService
{
    void RegisterChannel(string id, string name, string description);

    /// <summary>Schedules <paramref name="notification"/> on channel <paramref name="channelId"/>; answers its id.</summary>
    int Schedule(string channelId, in LocalNotification notification);

    void CancelAll();
}

/// <summary>Accepts every notification and shows none.</summary>
public sealed class SilentNotifications : INotificationService
{
    int nextId;

    public void RegisterChannel(string id, string name, string description) { }
    public int Schedule(string channelId, in LocalNotification notification) => ++nextId;
    public void CancelAll() { }
}
