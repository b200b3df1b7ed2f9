using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Match;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// The demolition arena's weapon buttons: fires the player's rocket (homing on the car in view), throws
/// the bomb and raises the shield. A rocket or bomb the player does not own is granted by a rewarded ad;
/// the shield is granted free by its first press. Ownership lives in the shell for the run; this match
/// keeps its copies.
/// </summary>
public sealed class WeaponManager : Component
{
    public const int RocketCode = 1, ShieldCode = 2, BombCode = 3;

    [ThreadStatic] static WeaponManager? instance;

    public ObjectTemplate? rocket, shield, bomb;
    /// <summary>The blast the rockets and bombs leave; only kept ready here, the weapons show it themselves.</summary>
    public ObjectTemplate? explosion;
    /// <summary>Copies of each weapon and of its blast made when the match loads, so that firing allocates nothing.</summary>
    public int warmWeapons = 2, warmExplosions = 4;
    public bool hasRocket, hasShield, hasBomb;
    /// <summary>What the next rocket homes on.</summary>
    public SceneObject? targetObject;
    /// <summary>What the player's weapons did in this match.</summary>
    public readonly WeaponTally tally = new();
    // The rewarded ads' payouts, made once: asking for an ad again allocates no new callback.
    Action? rocketReward, bombReward;

    public static WeaponManager? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        GetStatus();
        var pool = ObjectPool.Of(World);
        foreach (var t in (ReadOnlySpan<ObjectTemplate?>)[rocket, bomb, shield])
            if (t != null) pool.Prewarm(t, t == shield ? 1 : warmWeapons);
        if (explosion != null) pool.Prewarm(explosion, warmExplosions);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public SceneObject? GetTarget() => targetObject;

    /// <summary>Copies the run's ownership flags of the shell.</summary>
    public void GetStatus()
    {
        var shell = Utility.I;
        hasRocket = shell.isRocket;
        hasShield = shell.isShield;
        hasBomb = shell.isBomb;
    }

    /// <summary>The weapon buttons' handler: 1 rocket, 2 shield, 3 bomb; other codes do nothing.</summary>
    public void Use(int code)
    {
        switch (code)
        {
            case RocketCode: UseRocket(); break;
            case ShieldCode: UseShieldButton(); break;
            case BombCode: UseBomb(); break;
        }
    }

    void UseRocket()
    {
        if (!hasRocket)
        {
            WeaponServices.ShowReward(World, "buy_weapon", rocketReward ??= RocketRewarded);
            return;
        }
        if (!PlayerLaunch(out var player, out var spawn)) return;
        var sp = spawn!;
        if (rocket != null)
        {
            var obj = ObjectPool.Of(World).Get(rocket, sp.Position, Rotation.Euler(0f, sp.EulerAngles.Y, 0f));
            if (obj.GetComponent<Rocket>() is { } r)
            {
                var found = player!.GetComponent<FOV>()?.FindVisibleTargets();
                var com = found?.GetComponent<VCK_CarControllerV3>()?.COM;
                if (found != null) targetObject = com != null ? com.Owner : found;
                r.Launch(found != null, sp);
            }
        }
        Utility.I.UseRocket();
        hasRocket = false;
        tally.rockets++;
        MobileControls.I?.ReloadWeaponUI(0);
    }

    void RocketRewarded()
    {
        Utility.I.BuyRocket();
        hasRocket = true;
        MobileControls.I?.ReloadWeaponUI(0);
        WeaponServices.LogEvent(World, "ad_reward_rocket");
    }

    void BombRewarded()
    {
        Utility.I.BuyBomb();
        hasBomb = true;
        MobileControls.I?.ReloadWeaponUI(1);
        WeaponServices.LogEvent(World, "ad_reward_bomb");
    }

    void UseBomb()
    {
        if (!hasBomb)
        {
            Log.Info("Buy Bomb...........");
            WeaponServices.ShowReward(World, "buy_boom", bombReward ??= BombRewarded);
            return;
        }
        if (!PlayerLaunch(out _, out var spawn)) return;
        var sp = spawn!;
        if (bomb != null)
        {
            var obj = ObjectPool.Of(World).Get(bomb, sp.Position, sp.Rotation);
            obj.GetComponent<Bomb>()?.Launch(sp.Forward);
        }
        Utility.I.UseBomb();
        hasBomb = false;
        tally.bombs++;
        MobileControls.I?.ReloadWeaponUI(1);
    }

    void UseShieldButton()
    {
        if (!hasShield)
        {
            Utility.I.BuyShield();
            GetStatus();
            MobileControls.I?.ReloadWeaponUI(2);
            return;
        }
        var player = GameManager.I?.Player;
        if (player == null || !player.IsAlive) { Log.Warning("[WeaponManager] No player's car to shield."); return; }
        if (shield != null)
        {
            var obj = ObjectPool.Of(World).Get(shield, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            obj.GetComponent<Shield>()?.UseShield(player);
        }
        Utility.I.UseShield();
        tally.shields++;
    }

    bool PlayerLaunch(out SceneObject? player, out Smashvale.Engine.Scene.Transform? spawn)
    {
        player = GameManager.I?.Player;
        spawn = player != null && player.IsAlive ? player.GetComponent<Weapon>()?.projectileSpawnPoint : null;
        if (spawn != null) return true;
        Log.Warning("[WeaponManager] The player's car has no launch point; nothing is fired.");
        return false;
    }
}
