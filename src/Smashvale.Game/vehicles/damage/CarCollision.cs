using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// A car's crash sensor: filters its contacts, dents the body at once, shakes the player's camera and
/// reports each contact to the scene's collision manager, which deals the damage in the next physics
/// step from the velocity and pose this component snapshotted before the contact.
/// </summary>
public sealed class CarCollision : Component, ICarCrashSensor
{
    public CarPart[] carParts = [];
    /// <summary>Contacts slower than this (m/s) are ignored.</summary>
    public float minCollisionForce;
    public float maxImpactStrength = 0.5f;
    public MeshDeform? meshDeformer;
    public RigidBody? m_rigidbody;
    public CarInfo? car;
    public Health? health;
    public bool isPlayer;
    /// <summary>The last contact that passed the filter (this car's own copy).</summary>
    public Contact? lastCollision;
    // Made with the car, so that its first crash in the race allocates nothing; lastCollision stays empty until then.
    readonly Contact lastCollisionCopy = new();
    public Vector3 lastVelocity;
    public Vector3 lastPosition;
    public Quaternion lastRotation = Quaternion.Identity;
    public int groundLayer;
    public float damage;

    protected override void OnWake()
    {
        m_rigidbody = GetComponent<RigidBody>();
        car = GetComponent<CarInfo>();
        health = GetComponent<Health>();
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
    }

    protected override void OnStart() => isPlayer = GetComponent<IPlayerCarDriver>() != null;

    /// <summary>The snapshot the next crash step judges by; the car's controller calls it every physics step.</summary>
    public void FixedUpdateCC()
    {
        lastVelocity = m_rigidbody != null && m_rigidbody.IsAlive ? m_rigidbody.Velocity : Vector3.Zero;
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.PointCount == 0 || contact.RelativeVelocity.Length() < minCollisionForce) return;
        (lastCollision = lastCollisionCopy).CopyFrom(contact);
        CollisionManager.I?.AddCollision(contact, this);
        if (isPlayer) World.Events.Raise(new PlayerCarCollided(this, contact));
        if (meshDeformer != null && meshDeformer.IsAlive && !(health?.invincible ?? false))
            meshDeformer.Deform(contact.Points, contact.RelativeVelocity.LengthSquared());
    }

    /// <summary>Deals <paramref name="d"/> to the car's hit points and to each car part whose box holds one of the points.</summary>
    public void Damage(ReadOnlySpan<ContactPoint> points, float d)
    {
        if (health == null || !health.IsAlive || health.invincible) return;
        health.ChangeHealth(-d, true);
        float partDamage = d / CarStrength.Of(car);
        if (!(partDamage > 0f)) return;
        foreach (var part in carParts)
        {
            if (part == null || !part.IsAlive) continue;
            foreach (var p in points)
            {
                if (!PointInOABB(p.Point, part.boxSizeHalf, part.relCarCenterOffset)) continue;
                part.Hit(partDamage * 10f, isPlayer);
                break;
            }
        }
    }

    /// <summary>Whether a world point lies strictly inside a box given in the car's frame, at the snapshot pose.</summary>
    public bool PointInOABB(Vector3 point, Vector3 halfSize, Vector3 offset)
    {
        var local = Vector3.Transform(point - lastPosition, Quaternion.Inverse(lastRotation)) - offset;
        return MathF.Abs(local.X) < halfSize.X && MathF.Abs(local.Y) < halfSize.Y && MathF.Abs(local.Z) < halfSize.Z;
    }
}
