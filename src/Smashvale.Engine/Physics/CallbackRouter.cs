using System.Collections.Concurrent;
using System.Reflection;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Delivers contact and trigger callbacks to the enabled components of the receiving collider's body
/// object (its own object for a static collider) and of the collider's own object when that differs.
/// Only types that override a callback are called.
/// </summary>
internal sealed class CallbackRouter
{
    [Flags]
    enum Handlers { None = 0, Begin = 1, Stay = 2, End = 4, Enter = 8, TStay = 16, Exit = 32 }

    static readonly ConcurrentDictionary<Type, Handlers> HandlersByType = new();
    Component[] buffer = new Component[16];

    static Handlers HandlersOf(Type t) => HandlersByType.GetOrAdd(t, static type =>
    {
        var h = Handlers.None;
        if (Overrides(type, nameof(Component.OnContactBegin), typeof(Contact))) h |= Handlers.Begin;
        if (Overrides(type, nameof(Component.OnContactStay), typeof(Contact))) h |= Handlers.Stay;
        if (Overrides(type, nameof(Component.OnContactEnd), typeof(Contact))) h |= Handlers.End;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) h |= Handlers.Enter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) h |= Handlers.TStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) h |= Handlers.Exit;
        return h;
    });

    static bool Overrides(Type type, string name, Type arg)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [arg]);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public void Contact(Collider receiver, ContactEventKind kind, Contact contact)
    {
        var need = kind switch { ContactEventKind.Begin => Handlers.Begin, ContactEventKind.Stay => Handlers.Stay, _ => Handlers.End };
        var bodyObject = receiver.AttachedBody?.Owner ?? receiver.Owner;
        Deliver(bodyObject, need, kind, contact, null, default);
        if (receiver.Owner != bodyObject) Deliver(receiver.Owner, need, kind, contact, null, default);
    }

    public void Trigger(Collider receiver, TriggerEventKind kind, Collider other)
    {
        var need = kind switch { TriggerEventKind.Enter => Handlers.Enter, TriggerEventKind.Stay => Handlers.TStay, _ => Handlers.Exit };
        var bodyObject = receiver.AttachedBody?.Owner ?? receiver.Owner;
        Deliver(bodyObject, need, default, null, other, kind);
        if (receiver.Owner != bodyObject) Deliver(receiver.Owner, need, default, null, other, kind);
    }

    void Deliver(SceneObject obj, Handlers need, ContactEventKind ck, Contact? contact, Collider? other, TriggerEventKind tk)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        int count = 0;
        for (int i = 0; i < n; i++)
            if ((HandlersOf(comps[i].GetType()) & need) != 0) buffer[count++] = comps[i];
        for (int i = 0; i < count; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (contact != null)
                {
                    if (ck == ContactEventKind.Begin) c.OnContactBegin(contact);
                    else if (ck == ContactEventKind.Stay) c.OnContactStay(contact);
                    else c.OnContactEnd(contact);
                }
                else if (tk == TriggerEventKind.Enter) c.OnTriggerEnter(other!);
                else if (tk == TriggerEventKind.Stay) c.OnTriggerStay(other!);
                else c.OnTriggerExit(other!);
            }
            catch (Exception e)
            {
                Log.Error($"[{c.GetType().Name}] physics callback of '{c.Owner.Name}' failed: {e}");
            }
        }
    }
}
