/*
 * Turns one physics event into component method calls. Contact and Trigger each map the event kind
 * to an override flag, then call Deliver for one or two objects. Deliver first copies the matching
 * components into a buffer shared by all deliveries, then calls them one by one in component
 * order.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Delivers contact and trigger callbacks to the enabled components of the receiving collider's body
/// object (its own object for a static collider) and of the collider's own object when that differs.
/// Only types that override a callback are called (see <see cref="ComponentOverrides"/>).
/// </summary>
internal sealed class CallbackRouter
{
    Component[] buffer = new Component[64];

    public void Contact(Collider receiver, ContactEventKind kind, Contact contact)
    {
        var need = kind switch { ContactEventKind.Begin => Overrides.ContactBegin, ContactEventKind.Stay => Overrides.ContactStay, _ => Overrides.ContactEnd };
        var bodyObject = receiver.AttachedBody?.Owner ?? receiver.Owner;
        Deliver(bodyObject, need, kind, contact, null, default);
        // A collider on the body's own object is already served above; without this test its
        // components would be called twice.
        if (receiver.Owner != bodyObject) Deliver(receiver.Owner, need, kind, contact, null, default);
    }

    public void Trigger(Collider receiver, TriggerEventKind kind, Collider other)
    {
        var need = kind switch { TriggerEventKind.Enter => Overrides.TriggerEnter, TriggerEventKind.Stay => Overrides.TriggerStay, _ => Overrides.TriggerExit };
        var bodyObject = receiver.AttachedBody?.Owner ?? receiver.Owner;
        Deliver(bodyObject, need, default, null, other, kind);
        if (receiver.Owner != bodyObject) Deliver(receiver.Owner, need, default, null, other, kind);
    }

    void Deliver(SceneObject obj, Overrides need, ContactEventKind ck, Contact? contact, Collider? other, TriggerEventKind tk)
    {
        // Checked per object, so a callback on the body object that deactivates the collider's
        // object also stops the second delivery.
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        // Grows to at least double: 65 components give 128 slots, 200 give 200.
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        int count = 0;
        // Matches are gathered before any call, so a callback that adds or removes components
        // cannot shift this loop's indices.
        for (int i = 0; i < n; i++)
            if ((comps[i].Overrides & need) != 0) buffer[count++] = comps[i];
        for (int i = 0; i < count; i++)
        {
            var c = buffer[i];
            // Emptied before the call, so the slot holds no reference even if the component is
            // skipped or throws.
            buffer[i] = null!;
            // An earlier callback in this loop may have disabled it.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                // A non-null contact selects the contact callbacks; otherwise ck is only a default
                // and tk decides.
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
                // Logged and swallowed, so the remaining components still get their call.
                Log.Error($"[{c.GetType().Name}] physics callback of '{c.Owner.Name}' failed: {e}");
            }
        }
    }
}
