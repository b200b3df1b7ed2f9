using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// The player's rocket, taken from the pool: with a target it homes on it every physics step, without one
/// it flies straight along its facing. Its first contact explodes it; an opponent it hits takes its damage.
/// </summary>
public sealed class Rocket : Component
{
    public const string OpponentTag = "Opponent";

    public bool isReady;
    public RigidBody? rb;
    public SceneObject? target;
    public Transform? targetPosition;
    /// <summary>Metres per second.</summary>
    public float speed = 100f;
    public ObjectTemplate? explosion;
    public bool hasTarget;
    /// <summary>The launch point.</summary>
    public Transform? pos;
    public float damage = 9f;

    /// <summary>Launches the rocket; with a target it homes on the weapon manager's <c>targetObject</c>.</summary>
    public void Launch(bool isTarget, Transform? launchPoint)
    {
        hasTarget = isTarget;
        if (isTarget) target = WeaponManager.I?.targetObject;
        rb ??= GetComponent<RigidBody>();
        pos = launchPoint;
        isReady = true;
    }

    protected override void OnFrame()
    {
        if (hasTarget && isReady) targetPosition = target != null && target.IsAlive ? target.Transform : null;
    }

    protected override void OnPhysicsStep()
    {
        if (!isReady || rb == null) return;
        if (hasTarget && targetPosition != null && targetPosition.Owner.IsAlive)
        {
            var dir = Mathf.SafeNormalize(targetPosition.Position - Transform.Position);
            rb.Velocity = dir * speed;
            if (dir != Vector3.Zero) rb.MoveRotation(Rotation.LookRotation(dir));
        }
        else if (!hasTarget)
        {
            rb.Velocity = Vector3.Zero;
            rb.Teleport(Transform.Position + Transform.Forward * (speed * World.Clock.FixedDelta), Transform.Rotation);
        }
        // A target that is gone leaves the rocket coasting on its last heading.
    }

    protected override void OnContactBegin(Contact contact) => Hit(contact);

    // A pair first reported ahead of the touch (speculative) touches in a later step.
    protected override void OnContactStay(Contact contact) => Hit(contact);

    void Hit(Contact contact)
    {
        if (!isReady || !ProjectileContact.Strikes(contact, World.Clock.FixedDelta)) return;
        var at = contact.PointCount > 0 ? contact.Points[0].Point : Transform.Position;
        if (explosion != null) ObjectPool.Of(World).Get(explosion, at, Quaternion.Identity);
        var other = contact.OtherRoot;
        bool opponent = other.Tag == OpponentTag;
        isReady = false;
        if (opponent)
        {
            if (rb != null)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            other.GetComponent<CarCollision>()?.Damage(contact.Points, damage);
        }
        WeaponManager.I?.tally.Hit(WeaponTally.Kind.Rocket, opponent ? other.Name : null);
        ObjectPool.Of(World).Return(Owner);
    }

    protected override void OnDisable()
    {
        isReady = false;
        hasTarget = false;
        target = null;
        targetPosition = null;
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
    }
}
