using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Props;

/// <summary>A prop that stands still (kinematic and asleep) until a contact at <see cref="breakForce"/> or more frees it.</summary>
public sealed class DynamicProp : Component
{
    public float breakForce = 20f;
    public RigidBody? rigid;
    public SceneObject?[] disableOnCollision = [];
    public SceneObject?[] enableOnCollision = [];

    /// <summary>The mark of a prop broken loose, made switched off when the prop starts so that breaking loose allocates nothing.</summary>
    DynamicPropMoved? moved;

    protected override void OnStart()
    {
        if (DynamicObjects.I != null) moved = GetComponent<DynamicPropMoved>() ?? Owner.AddComponent<DynamicPropMoved>(m => m.Enabled = false);
        rigid ??= GetComponent<RigidBody>();
        if (rigid == null) return;
        if (breakForce > 0f) rigid.IsKinematic = true;
        rigid.Sleep();
    }

    protected override void OnContactBegin(Contact contact) => Hit(contact.RelativeVelocity, contact.OtherRoot);

    /// <summary>A contact at <paramref name="relativeVelocity"/> with <paramref name="otherRoot"/>: frees the prop when hard enough.</summary>
    public bool Hit(Vector3 relativeVelocity, SceneObject otherRoot)
    {
        if (rigid == null || !rigid.IsKinematic || relativeVelocity.Length() < breakForce) return false;
        var v = relativeVelocity * 0.9f;
        rigid.IsKinematic = false;
        rigid.Velocity = v;
        if (otherRoot.GetComponent<RigidBody>() is { } other) other.Velocity = v;
        if (DynamicObjects.I != null) (moved ??= GetComponent<DynamicPropMoved>() ?? Owner.AddComponent<DynamicPropMoved>()).Enabled = true;
        foreach (var o in disableOnCollision) o?.SetActive(false);
        foreach (var o in enableOnCollision) o?.SetActive(true);
        Destroy(this);
        return true;
    }
}
