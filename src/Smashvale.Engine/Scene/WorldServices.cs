using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Scene;

/// <summary>
/// The questions one piece of a world asks of another ("the match rules", "the particle manager"), by
/// interface type. An owner adds itself when it is enabled and removes itself when it is disabled, so a
/// missing answer always means "no such piece in this world", never "not wired yet". A fallback (a
/// stand-in registered at boot) answers only while no owner is registered, and owners never displace it.
/// </summary>
public sealed class WorldServices
{
    readonly Dictionary<Type, object> services = [];
    readonly Dictionary<Type, object> fallbacks = [];

    /// <summary>Registers <paramref name="service"/> as the world's <typeparamref name="T"/>; a second owner replaces the first with a log line.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.TryGetValue(typeof(T), out var old) && !ReferenceEquals(old, service))
            Log.Warning($"[Services] {typeof(T).Name}: {Describe(service)} replaces {Describe(old)}.");
        services[typeof(T)] = service;
    }

    /// <summary>Removes <paramref name="service"/> if it is still the registered <typeparamref name="T"/> (a later owner stays).</summary>
    public bool Remove<T>(T service) where T : class
    {
        if (!services.TryGetValue(typeof(T), out var current) || !ReferenceEquals(current, service)) return false;
        services.Remove(typeof(T));
        return true;
    }

    /// <summary>Registers the answer to <typeparamref name="T"/> while no owner is registered; a later fallback replaces it.</summary>
    public void AddFallback<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        fallbacks[typeof(T)] = service;
    }

    public bool TryGet<T>(out T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) || fallbacks.TryGetValue(typeof(T), out s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    /// <summary>The registered <typeparamref name="T"/> (else its fallback), or null when this world has none.</summary>
    public T? Get<T>() where T : class => TryGet<T>(out var s) ? s : null;

    public bool Has<T>() where T : class => services.ContainsKey(typeof(T)) || fallbacks.ContainsKey(typeof(T));

    static string Describe(object o) => o is Component c ? $"{c.GetType().Name} on '{c.Owner?.Name}'" : o.GetType().Name;
}
