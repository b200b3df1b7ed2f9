using Smashvale.Engine.Diagnostics;

namespace Smashvale.Platform.Messaging;

/// <summary>A push message: its data and, when it carries a notification, its title and body.</summary>
public sealed record PushMessage(IReadOnlyDictionary<string, string> Data, string? Title = null, string? Body = null)
{
    public bool HasNotification => Title != null || Body != null;
}

/// <summary>Push messaging: a registration token, received messages (either may arrive on another thread) and topic subscription.</summary>
public interface IMessaging
{
    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;

    /// <summary>Subscribes the device to <paramref name="topic"/>; <paramref name="completed"/> gets whether it succeeded.</summary>
    void Subscribe(string topic, Action<bool> completed);
}

/// <summary>The desktop's messaging: a made-up token once someone listens, subscriptions that succeed unless told to fail, and messages injected by hand.</summary>
public sealed class LocalMessaging : IMessaging
{
    Action<string>? tokenReceived;
    readonly List<string> topics = [];

    public bool FailSubscriptions { get; set; }
    public IReadOnlyList<string> Topics => topics;

    public event Action<string>? TokenReceived
    {
        add { tokenReceived += value; value?.Invoke("local-" + Guid.NewGuid().ToString("N")); }
        remove => tokenReceived -= value;
    }

    public event Action<PushMessage>? MessageReceived;

    public void Subscribe(string topic, Action<bool> completed)
    {
        if (!FailSubscriptions) topics.Add(topic);
        completed(!FailSubscriptions);
    }

    /// <summary>Delivers <paramref name="message"/> as if it had been pushed (the debug key and tests).</summary>
    public void Inject(PushMessage message)
    {
        Log.Info("[Messaging] Injecting a push message.");
        MessageReceived?.Invoke(message);
    }
}
