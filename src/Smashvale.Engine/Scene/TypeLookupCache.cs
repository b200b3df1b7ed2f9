namespace Smashvale.Engine.Scene;

/// <summary>
/// Remembers the answer of the last by-type lookup of the world, found or not, so a lookup asked every
/// wheel and every step costs a dictionary probe instead of a walk over every object. Only something
/// joining (an object or component attached, an object activated, a component enabled) can make an
/// earlier object answer or a missing one appear, so those bump <see cref="Generation"/>; a found answer
/// that has since died or been switched off is looked for again.
/// </summary>
internal sealed class TypeLookupCache
{
    readonly record struct Entry(long Generation, Component? Found);

    readonly Dictionary<Type, Entry> active = [];
    readonly Dictionary<Type, Entry> anyState = [];

    public long Generation { get; private set; }

    public void OnJoined() => Generation++;

    public bool TryGet<T>(bool includeInactive, out T? found) where T : class
    {
        var table = includeInactive ? anyState : active;
        found = null;
        if (!table.TryGetValue(typeof(T), out var e) || e.Generation != Generation) return false;
        if (e.Found == null) return true;
        if (!StillAnswers(e.Found, includeInactive)) return false;
        found = e.Found as T;
        return true;
    }

    public void Store<T>(bool includeInactive, T? found) where T : class =>
        (includeInactive ? anyState : active)[typeof(T)] = new Entry(Generation, found as Component);

    internal static bool StillAnswers(Component c, bool includeInactive) =>
        c.IsAlive && c.Owner.IsAlive && c.Owner.World != null && (includeInactive || (c.Enabled && c.Owner.ActiveInHierarchy));
}
