using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The tank's shell: its first contact blasts everything within 5 m, pushing every body and taking 10
/// hit points once from each car there (the firing tank's too); the player is credited for each other
/// live car. A shell that meets nothing goes after its life time.
/// </summary>
public sealed class VCK_Projectile : Component
{
    public const float BlastRadius = 5f, BlastDamage = 10f, DealtCredit = 5f, ExplosionSeconds = 5f;

    public ObjectTemplate? explosionPrefab;
    public float explosionForce = 300000f;
    public float explosionRadius = 5f;
    public float lifeTime = 5f;
    /// <summary>The tank that fired it.</summary>
    public SceneObject? shooter;

    bool exploded;
    readonly List<Collider> found = [];
    readonly HashSet<RigidBody> pushed = [];
    readonly HashSet<Health> hurt = [];

    protected override void OnFrame()
    {
        lifeTime -= World.Clock.FrameDelta;
        if (lifeTime <= 0f && !exploded) World.Destroy(Owner);
    }

    protected override void OnContactBegin(Contact contact) => Blast(contact);

    protected override void OnContactStay(Contact contact) => Blast(contact);

    void Blast(Contact contact)
    {
        if (exploded || !Weapons.ProjectileContact.Strikes(contact, World.Clock.FixedDelta)) return;
        exploded = true;
        var at = Transform.Position;
        found.Clear();
        Physics.OverlapSphere(at, BlastRadius, found);
        var match = GameManager.I;
        foreach (var c in found)
        {
            if (c.AttachedBody is { } body && body != GetComponent<RigidBody>() && pushed.Add(body))
            {
                body.IsKinematic = false;
                body.AddExplosionForce(explosionForce, at, explosionRadius, 0.5f);
            }
            var root = c.Transform.Root.Owner;
            if (root == Owner || root.GetComponent<Health>() is not { } health || !hurt.Add(health)) continue;
            bool live = health.alive;
            health.ChangeHealth(-BlastDamage, false);
            if (match != null && match.playing && live && root != shooter) match.AddPlayerDealtDamage(DealtCredit);
        }
        if (explosionPrefab != null) World.Destroy(explosionPrefab.Instantiate(World, at, Transform.Rotation), ExplosionSeconds);
        World.Destroy(Owner);
    }
}
