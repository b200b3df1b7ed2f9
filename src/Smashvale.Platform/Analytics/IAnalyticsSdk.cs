namespace Smashvale.Platform.Analytics;

/// <summary>
/// The cloud analytics SDK as the analytics service uses it: a start-up check that completes later
/// (possibly on another thread), data collection, events with text parameters and user properties.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks the SDK's dependencies; <paramref name="completed"/> gets true when the SDK is available.</summary>
    void CheckDependencies(Action<bool> completed);

    void SetCollectionEnabled(bool enabled);

    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters);

    void SetUserProperty(string key, string value);
}

/// <summary>What the analytics service hands the SDKs it starts; registered at boot, a test registers its own.</summary>
public sealed record AnalyticsBackends(IAnalyticsSdk Analytics, RemoteConfig.IRemoteConfig RemoteConfig, Messaging.IMessaging Messaging)
{
    /// <summary>The desktop's stand-ins over the player's data folder (analytics.jsonl, remote_config.json); memory only when it is null.</summary>
    public static AnalyticsBackends InDataFolder(string? directory) =>
        new(new JsonLinesAnalytics(directory), new RemoteConfig.LocalFileRemoteConfig(directory), new Messaging.LocalMessaging());
}
