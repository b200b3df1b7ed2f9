using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Scene;

/// <summary>A listener of a world event; the payload is passed by reference so raising copies nothing.</summary>
public delegate void WorldEventListener<T>(in T e) where T : struct;

/// <summary>Ends a subscription; disposing twice, or a default token, does nothing.</summary>
public readonly struct EventSubscription : IDisposable
{
    readonly WorldEvents.IChannel? channel;
    readonly int id;

    internal EventSubscription(WorldEvents.IChannel channel, int id) { this.channel = channel; this.id = id; }

    public bool IsEmpty => channel == null;
    public void Dispose() => channel?.Unsubscribe(id);
}

/// <summary>
/// Notices with several listeners (a car wrecked, a crash judged, health or coins changed), by payload
/// type. Listeners run in subscription order; one that throws is logged and the others still run.
/// Raising allocates nothing: each channel keeps an array that is copied only when listeners change.
/// </summary>
public sealed class WorldEvents
{
    internal interface IChannel { void Unsubscribe(int id); }

    sealed class Channel<T> : IChannel where T : struct
    {
        (int id, WorldEventListener<T> listener)[] listeners = [];
        int nextId;

        public EventSubscription Subscribe(WorldEventListener<T> listener)
        {
            int id = ++nextId;
            var grown = new (int, WorldEventListener<T>)[listeners.Length + 1];
            listeners.CopyTo(grown, 0);
            grown[^1] = (id, listener);
            listeners = grown;
            return new EventSubscription(this, id);
        }

        public void Unsubscribe(int id)
        {
            int at = listeners.Length - 1;
            while (at >= 0 && listeners[at].id != id) at--;
            if (at < 0) return;
            var shrunk = new (int, WorldEventListener<T>)[listeners.Length - 1];
            Array.Copy(listeners, 0, shrunk, 0, at);
            Array.Copy(listeners, at + 1, shrunk, at, listeners.Length - at - 1);
            listeners = shrunk;
        }

        public int Count => listeners.Length;

        public void Raise(in T e)
        {
            // A listener may subscribe or unsubscribe while we walk: the array we hold does not change.
            var current = listeners;
            for (int i = 0; i < current.Length; i++)
            {
                try { current[i].listener(in e); }
                catch (Exception ex) { Log.Error($"[Events] A listener of {typeof(T).Name} failed: {ex}"); }
            }
        }
    }

    readonly Dictionary<Type, IChannel> channels = [];

    Channel<T> ChannelOf<T>() where T : struct
    {
        if (!channels.TryGetValue(typeof(T), out var c)) channels[typeof(T)] = c = new Channel<T>();
        return (Channel<T>)c;
    }

    public EventSubscription Subscribe<T>(WorldEventListener<T> listener) where T : struct
    {
        ArgumentNullException.ThrowIfNull(listener);
        return ChannelOf<T>().Subscribe(listener);
    }

    public void Raise<T>(in T e) where T : struct
    {
        if (channels.TryGetValue(typeof(T), out var c)) ((Channel<T>)c).Raise(in e);
    }

    public int ListenerCount<T>() where T : struct =>
        channels.TryGetValue(typeof(T), out var c) ? ((Channel<T>)c).Count : 0;
}
