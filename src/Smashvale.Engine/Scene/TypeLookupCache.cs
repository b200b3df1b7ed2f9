namespace Smashvale.Engine.Scene;

/// <summary>
/// Remembers the answer of the last by-type lookup of the world, found or not, so a lookup asked every
/// wheel and every step costs a dictionary probe instead of a walk over every object. Only something
/// joining (a component attached, enabled, or on an object that became active) can make an earlier
/// object answer or a missing one appear. Each join bumps <see cref="Generation"/> and is noted with its
/// component's type, so an answer outlives the joins of other types (a police car's flashing lamps do not
/// send every lookup back over the world); a found answer that has since died or been switched off is looked
/// for again.
/// </summary>
internal sealed class TypeLookupCache
{
    readonly record struct Entry(long Generation, Component? Found);

    readonly Dictionary<Type, Entry> active = [];
    readonly Dictionary<Type, Entry> anyState = [];

    /// <summary>The types of the latest joins, by generation; older joins than these count as any type.</summary>
    const int Noted = 256;
    readonly Type?[] joined = new Type?[Noted];

    public long Generation { get; private set; }

    /// <summary>A component of <paramref name="type"/> joined; null when what joined is not known.</summary>
    public void OnJoined(Type? type)
    {
        Generation++;
        joined[Generation % Noted] = type;
    }

    public bool TryGet<T>(bool includeInactive, out T? found) where T : class
    {
        var table = includeInactive ? anyState : active;
        found = null;
        if (!table.TryGetValue(typeof(T), out var e)) return false;
        if (e.Generation != Generation)
        {
            if (JoinedSince(e.Generation, typeof(T))) return false;
            table[typeof(T)] = e with { Generation = Generation };
        }
        if (e.Found == null) return true;
        if (!StillAnswers(e.Found, includeInactive)) return false;
        found = e.Found as T;
        return true;
    }

    /// <summary>True when a join after <paramref name="since"/> may have brought a component that is a <paramref name="t"/>.</summary>
    bool JoinedSince(long since, Type t)
    {
        if (Generation - since >= Noted) return true;
        for (long g = since + 1; g <= Generation; g++)
        {
            var type = joined[g % Noted];
            if (type == null || type == t || t.IsAssignableFrom(type)) return true;
        }
        return false;
    }

    public void Store<T>(bool includeInactive, T? found) where T : class =>
        (includeInactive ? anyState : active)[typeof(T)] = new Entry(Generation, found as Component);

    internal static bool StillAnswers(Component c, bool includeInactive) =>
        c.IsAlive && c.Owner.IsAlive && c.Owner.World != null && (includeInactive || (c.Enabled && c.Owner.ActiveInHierarchy));
}
