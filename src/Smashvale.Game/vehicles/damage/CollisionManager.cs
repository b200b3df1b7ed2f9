using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// The scene's crash judge. Cars report their contacts during a physics step; at the start of the next
/// step (before any car's own step) each pair is dealt its damage once, the player is credited for the
/// crashes it won, and crash sounds and sparks play with cool-downs.
/// </summary>
public sealed class CollisionManager : Component
{
    /// <summary>The crash step runs before every other physics step of the world.</summary>
    public const int CrashStepPriority = -10_000;

    const float DamageSpeed = 6f, DamageFactor = 0.01f;

    public float defaultMultiplier = 0.2f;
    public DamageMultiplier[] damageMultipliers = [];
    public Dictionary<CustomCollisionID, CustomCollision> collisions = [];
    public Dictionary<int, float>? dmgMultipliers;
    public float minForceCrashSound = 6f;
    public float minForceCrashParticles = 6f;
    public float crashSoundCooldown;
    public float crashParticleCooldown;
    public float cooldownCrashSound = 0.1f;
    public float cooldownCrashParticles = 0.05f;
    public ObjectTemplate? debugCollision;
    /// <summary>Copies of each crash-particle template, and of the breaking glass, made when the match loads so that its crashes allocate nothing.</summary>
    public int warmCrashParticles = 24, warmGlass = 8;

    // The pairs in report order, and spare records, so a step allocates nothing once warmed up.
    readonly List<CustomCollision> order = [];
    readonly Stack<CustomCollision> spare = new();
    // Crash sound sources are made once and played again at each new crash once their sound has ended.
    readonly ReusedSoundSources crashSources = new(CrashSoundName, 3f, 15f);

    [ThreadStatic] static CollisionManager? cache;

    /// <summary>The scene's manager; none when the scene has none.</summary>
    public static CollisionManager? I => SceneLookup.Find(ref cache);

    public override int PhysicsPriority => CrashStepPriority;

    protected override void OnStart()
    {
        var effects = CarEffects.I;
        if (effects == null) return;
        var pool = ObjectPool.Of(World);
        foreach (var path in effects.crashParticles)
            if (World.Resources.LoadTemplate(path) is { } template) pool.Prewarm(template, warmCrashParticles);
        if (!string.IsNullOrEmpty(effects.glassShatterPrefab) && World.Resources.LoadTemplate(effects.glassShatterPrefab) is { } glass)
            pool.Prewarm(glass, warmGlass);
    }

    /// <summary>Enters a contact report of <paramref name="car"/> into the pair table of this step.</summary>
    public void AddCollision(Contact contact, CarCollision car)
    {
        var other = contact.OtherRoot;
        var key = new CustomCollisionID(ObjectIds.Of(other), ObjectIds.Of(car.Transform.Root.Owner));
        if (!collisions.TryGetValue(key, out var record))
        {
            record = spare.Count > 0 ? spare.Pop() : new CustomCollision();
            record.SetAgainstObject(car, contact.OtherObject, contact.Points);
            collisions.Add(key, record);
            order.Add(record);
            return;
        }
        if (record.cc1 != car) record.SetAgainstCar(car, contact.Points);
    }

    /// <summary>The damage multiplier of contacts with objects on <paramref name="layer"/>.</summary>
    public float GetMultiplier(int layer)
    {
        if (dmgMultipliers == null)
        {
            dmgMultipliers = [];
            foreach (var m in damageMultipliers) dmgMultipliers.TryAdd(m.layer, m.multiplier);
        }
        return dmgMultipliers.TryGetValue(layer, out var v) ? v : defaultMultiplier;
    }

    /// <summary>Sparks from a random crash-particle template of the effects catalogue, back to the pool after 5 s.</summary>
    public void CollisionParticles(Vector3 point)
    {
        var templates = CarEffects.I?.crashParticles;
        if (templates == null || templates.Length == 0) return;
        var template = World.Resources.LoadTemplate(templates[World.Randoms.Cosmetic.Range(0, templates.Length)]);
        if (template == null) return;
        var pool = ObjectPool.Of(World);
        pool.Return(pool.Get(template, point, Quaternion.Identity), 5f);
    }

    /// <summary>An editor aid in the original tools; nothing to draw here.</summary>
    public void CreateCollisionDebug(CarCollision a, CarCollision b, float damageA, float damageB) { }

    protected override void OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        crashSoundCooldown -= dt;
        crashParticleCooldown -= dt;
    }

    protected override void OnPhysicsStep()
    {
        if (order.Count == 0) return;
        try
        {
            for (int i = 0; i < order.Count; i++) Judge(order[i]);
        }
        finally
        {
            foreach (var r in order) { r.Clear(); spare.Push(r); }
            order.Clear();
            collisions.Clear();
        }
    }

    void Judge(CustomCollision r)
    {
        var cc1 = r.cc1;
        if (cc1 == null || !cc1.IsAlive || cc1.lastCollision == null) return;
        var vA = cc1.lastVelocity;
        float rel = cc1.lastCollision.RelativeVelocity.Length();
        if (rel > DamageSpeed)
        {
            if (r.c && r.cc2 != null && r.cc2.IsAlive) CarAgainstCar(r, cc1, r.cc2);
            else if (!r.c)
            {
                float m = r.g1 == null ? 1f : GetMultiplier(r.g1.Layer);
                cc1.Damage(r.Contacts, vA.LengthSquared() * DamageFactor * m);
            }
        }
        if (cc1.lastCollision.PointCount == 0) return;
        var at = cc1.lastCollision.Points[0].Point;
        if (crashSoundCooldown <= 0f && rel > minForceCrashSound)
        {
            crashSoundCooldown = cooldownCrashSound;
            PlayCrashSound(at);
        }
        if (crashParticleCooldown <= 0f && rel > minForceCrashParticles)
        {
            crashParticleCooldown = cooldownCrashParticles;
            CollisionParticles(at);
        }
    }

    void CarAgainstCar(CustomCollision r, CarCollision cc1, CarCollision cc2)
    {
        var vA = cc1.lastVelocity;
        var vB = cc2.lastVelocity;
        float dA = vB.LengthSquared() * DamageFactor;
        float dB = vA.LengthSquared() * DamageFactor;
        cc1.Damage(r.Contacts, dA);
        cc2.Damage(r.Contacts, dB);

        var (wA, wB) = CrashWeights.Weigh(vA, vB, cc1.Transform, cc2.Transform, dA, dB);
        CarCollision? player = null, other = null;
        float credit = 0f;
        if (cc1.isPlayer && wA < wB) { player = cc1; other = cc2; credit = wB; }
        else if (cc2.isPlayer && wA > wB) { player = cc2; other = cc1; credit = wA; }
        if (player == null || other == null) return;
        World.Events.Raise(new CrashJudged(player, other, CrashWeights.PopupText(player.Transform, other.Transform), credit, r));
    }

    void PlayCrashSound(Vector3 at)
    {
        var effects = CarEffects.I;
        if (effects == null || effects.crashAudio.Length == 0) return;
        float volume = World.Randoms.Cosmetic.Range(effects.crashVolume.X, effects.crashVolume.Y) * CarAudio.VolumeMulSounds;
        var clip = CarAudio.Clip(effects.crashAudio[World.Randoms.Cosmetic.Range(0, effects.crashAudio.Length)]);
        crashSources.Play(at, clip, volume);
    }

    public const string CrashSoundName = "Crash Sound AudioSource";

    protected override void OnDestroy() => crashSources.DestroyAll(World);
}
