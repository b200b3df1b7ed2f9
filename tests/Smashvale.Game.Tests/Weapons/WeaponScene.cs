using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Weapons;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Vehicles.Weapons;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Tests.Weapons;

/// <summary>A rewarded-ad service that pays only when told to, and remembers what it was asked.</summary>
sealed class HeldRewards : IAdService
{
    public bool ready = true;
    public readonly List<string> placements = [];
    public Action? pending;

    public bool IsAdReady(AdType type) => ready && type == AdType.Rewarded;
    public void ShowReward(Action onReward, string placement)
    {
        placements.Add(placement);
        pending = onReward;
    }

    public void ShowAd(AdType type, string placement) { }
    public void HideBanner() { }
    public void HideMREC() { }
    public void LoadAdSequentially(AdType type) { }

    public void Pay()
    {
        var p = pending;
        pending = null;
        p?.Invoke();
    }
}

/// <summary>
/// A floating world (no gravity unless a test wants it) with the arena's weapon manager and box "cars"
/// carrying health and a crash sensor, for exact rocket, bomb and shield cases.
/// </summary>
sealed class WeaponScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly WeaponManager Manager;

    public WeaponScene()
    {
        Smashvale.Game.Vehicles.CarEffects.InitializeFromDefault();
        Smashvale.Game.Core.GameSettings.InitializeFromDefault();
        Manager = new SceneObject("WeaponManager").AddComponent<WeaponManager>(m =>
        {
            m.rocket = WeaponTemplates.Rocket;
            m.bomb = WeaponTemplates.Bomb;
            m.shield = WeaponTemplates.Shield;
        });
        Host.Frame(0.02f);
    }

    public World World => Host.World;

    /// <summary>A 1.8 × 1.4 × 4.6 m box car at full health (100), tagged as given.</summary>
    public Health Car(string name, Vector3 at, string tag = "Opponent", Vector3 velocity = default, bool gravity = false)
    {
        var root = new SceneObject(name) { Layer = PhysicsLayers.Vehicle, Tag = tag };
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.4f, 4.6f));
        var rb = root.AddComponent<RigidBody>(r => { r.Mass = 1200f; r.UseGravity = gravity; });
        var health = root.AddComponent<Health>(h => h.maxHealth = 100f);
        root.AddComponent<CarCollision>();
        Host.Frame(0.02f);
        rb.Velocity = velocity;
        return health;
    }

    public void Wall(Vector3 at, Vector3 size, string name = "Wall")
    {
        var o = new SceneObject(name) { Layer = PhysicsLayers.Ground, Position = at };
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>A rocket from the pool at <paramref name="at"/> facing <paramref name="yaw"/>, launched at <paramref name="target"/> (or straight).</summary>
    public Rocket Rocket(Vector3 at, float yaw, SceneObject? target)
    {
        var r = ObjectPool.Of(World).Get(WeaponTemplates.Rocket, at, Rotation.Euler(0f, yaw, 0f)).GetComponent<Rocket>()!;
        Manager.targetObject = target;
        r.Launch(target != null, null);
        return r;
    }

    public Bomb Bomb(Vector3 at, Vector3 direction)
    {
        var b = ObjectPool.Of(World).Get(WeaponTemplates.Bomb, at, Quaternion.Identity).GetComponent<Bomb>()!;
        b.Launch(direction);
        return b;
    }

    /// <summary>Explosions showing now.</summary>
    public int Explosions
    {
        get
        {
            int n = 0;
            foreach (var o in World.SnapshotObjects()) if (o.IsAlive && o.ActiveInHierarchy && o.Name.StartsWith("Explosion", StringComparison.Ordinal)) n++;
            return n;
        }
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public void Steps(int n) { for (int i = 0; i < n; i++) Host.Frame(0.02f); }

    public void Dispose() => Host.Dispose();
}
