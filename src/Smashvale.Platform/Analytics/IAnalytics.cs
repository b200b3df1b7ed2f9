namespace Smashvale.Platform.Analytics;

/// <summary>The analytics service: every piece of the game reports its events here.</summary>
public interface IAnalytics
{
    /// <summary>Sends, or queues until it can be sent, the event <paramref name="eventName"/>; parameter values are sent as text.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null);
}

/// <summary>Drops every event: the stand-in until the analytics service is registered.</summary>
public sealed class SilentAnalytics : IAnalytics
{
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) { }
}
