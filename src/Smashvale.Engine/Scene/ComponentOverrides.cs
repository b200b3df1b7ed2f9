using System.Collections.Concurrent;
using System.Reflection;
using Smashvale.Engine.Physics;

namespace Smashvale.Engine.Scene;

/// <summary>The optional steps and physics callbacks a component type overrides.</summary>
[Flags]
internal enum Overrides
{
    None = 0,
    Frame = 1, Late = 2, Physics = 4,
    ContactBegin = 8, ContactStay = 16, ContactEnd = 32,
    TriggerEnter = 64, TriggerStay = 128, TriggerExit = 256,
}

/// <summary>
/// What each component type overrides, read by reflection once per type and kept on every component when it
/// wakes, so that stepping and contact delivery test a bit and never reflect or look a type up mid-game.
/// </summary>
internal static class ComponentOverrides
{
    static readonly ConcurrentDictionary<Type, Overrides> ByType = new();

    public static Overrides Of(Type t) => ByType.GetOrAdd(t, static type =>
    {
        var o = Overrides.None;
        if (Has(type, nameof(Component.OnFrame))) o |= Overrides.Frame;
        if (Has(type, nameof(Component.OnLateFrame))) o |= Overrides.Late;
        if (Has(type, nameof(Component.OnPhysicsStep))) o |= Overrides.Physics;
        if (Has(type, nameof(Component.OnContactBegin), typeof(Contact))) o |= Overrides.ContactBegin;
        if (Has(type, nameof(Component.OnContactStay), typeof(Contact))) o |= Overrides.ContactStay;
        if (Has(type, nameof(Component.OnContactEnd), typeof(Contact))) o |= Overrides.ContactEnd;
        if (Has(type, nameof(Component.OnTriggerEnter), typeof(Collider))) o |= Overrides.TriggerEnter;
        if (Has(type, nameof(Component.OnTriggerStay), typeof(Collider))) o |= Overrides.TriggerStay;
        if (Has(type, nameof(Component.OnTriggerExit), typeof(Collider))) o |= Overrides.TriggerExit;
        return o;
    });

    static bool Has(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, args);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
