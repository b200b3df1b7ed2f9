/*
 * Launch sets the body's velocity and arms the bomb; both contact callbacks then feed Hit, which
 * ignores everything until a contact counts as a strike. That strike disarms the bomb, spawns the
 * blast, records the result and returns the object to its pool. OnDisable clears the flag and the
 * motion, so a reused copy does nothing until Launch is called again.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>The player's bomb, thrown from the pool: its first contact explodes it, and only an opponent it hits is damaged.</summary>
public sealed class Bomb : Component
{
    /// <summary>Metres per second the bomb leaves the car at.</summary>
    public const float ThrowSpeed = 50f;

    public RigidBody? rb;
    public ObjectTemplate? explosion;
    public float damage = 9f;
    public Vector3 originPos;

    bool flying;

    public void Launch(Vector3 direction)
    {
        rb ??= GetComponent<RigidBody>();
        if (rb != null) rb.Velocity = direction * ThrowSpeed;
        flying = true;
    }

    protected override void OnContactBegin(Contact contact) => Hit(contact);

    /// <summary>
    /// A pair may be reported before the surfaces meet, so one rejected at its beginning is tested
    /// again here.
    /// </summary>
    protected override void OnContactStay(Contact contact) => Hit(contact);

    void Hit(Contact contact)
    {
        // The allowed gap grows with closing speed: head-on at 50 m/s with a 0.02 s step it is
        // 0.05 + 50 * 0.02 = 1.05 m.
        if (!flying || !ProjectileContact.Strikes(contact, World.Clock.FixedDelta)) return;
        // Cleared first, so another contact reported for the same flight cannot explode, damage or
        // count again.
        flying = false;
        var at = contact.PointCount > 0 ? contact.Points[0].Point : Transform.Position;
        if (explosion != null) ObjectPool.Of(World).Get(explosion, at, Quaternion.Identity);
        var other = contact.OtherRoot;
        bool opponent = other.Tag == Rocket.OpponentTag;
        if (opponent)
        {
            Log.Info(other.Name);
            other.GetComponent<CarCollision>()?.Damage(contact.Points, damage);
        }
        WeaponManager.I?.tally.Hit(WeaponTally.Kind.Bomb, opponent ? other.Name : null);
        ObjectPool.Of(World).Return(Owner);
    }

    protected override void OnDisable()
    {
        flying = false;
        // Without an assigned body, rb stays null until the first Launch looks it up.
        if (rb != null && rb.IsAlive)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }
}
