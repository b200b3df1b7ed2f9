/*
 * Turns the props, coins, zones and weather of one level's data into scene objects, all in a
 * single call to Build that returns nothing. Each section is handled separately, and one with no
 * entries adds no objects. Snow zones and the map-wide snow share one SnowManager, taken from
 * SnowManager.I or made when that is null. Nothing checks for furniture already built, so a second
 * call with the same data would add a second set of props and coins.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Helpers;
using Smashvale.Game.Props;
using Smashvale.Game.Travel;
using Smashvale.Game.Weather;

namespace Smashvale.Game.Levels;

/// <summary>
/// What a free-drive map carries beyond its streets: loose props in zones near the player, coins, map-travel
/// zones and snow zones, each from the map's level data.
/// </summary>
public static class FreeDriveFurniture
{
    static readonly Color CoinGold = new(1f, 0.8f, 0.15f);
    static readonly Color TravelPad = new(0.16f, 0.42f, 0.58f);

    public static void Build(LevelData level)
    {
        if (level.props.Length > 0) Props(level);
        if (level.coins.Length > 0) Coins(level);
        foreach (var z in level.zones)
        {
            // Kinds are matched with exact case, and a zone of another kind is passed over without
            // a log entry.
            switch (z.kind)
            {
                case "travel": Travel(z); break;
                case "weather": Weather(level, z); break;
            }
        }
        // Runs after the zones and independently of them, so a map marked as snowy gets its own
        // snowfall and haze even without a snow zone.
        if (string.Equals(level.weather, "Snow", StringComparison.OrdinalIgnoreCase))
        {
            var manager = SnowManager.I ?? MakeSnowManager();
            GlobalSnow(manager);
            SnowFog(manager);
        }
    }

    /// <summary>
    /// Entries whose kind is not "loose" are skipped with a warning. A shape other than "drum"
    /// becomes a cube, and a missing colour becomes grey.
    /// </summary>
    static void Props(LevelData level)
    {
        var manager = new SceneObject("DynamicObjects");
        var kit = new ArenaKit(manager.Transform);
        foreach (var p in level.props)
        {
            if (p.kind != "loose") { Log.Warning($"[Level] '{level.name}': prop '{p.name}' is a '{p.kind}'; only loose props break free."); continue; }
            var o = kit.Loose(p.name.Length > 0 ? p.name : "Prop", p.at, p.shape == "drum" ? ArenaKit.Drum : ArenaKit.Cube, p.size,
                p.color ?? Color.Gray, p.mass, p.shape == "drum", p.linearDamping, p.angularDamping);
            // The yaw is set here because Loose is given no rotation.
            o.Transform.Rotation = Rotation.Euler(0f, p.yaw, 0f);
            float force = p.breakForce;
            o.AddComponent<DynamicProp>(d => d.breakForce = force);
        }
        // Added after the loop, so the props already exist when this component arrives.
        manager.AddComponent<DynamicObjects>();
    }

    static void Coins(LevelData level)
    {
        var root = new SceneObject("Coins");
        // One material serves all the coins of the level.
        var material = new Material("Coin", CoinGold, Shading.Unlit);
        foreach (var c in level.coins)
        {
            var coin = new SceneObject("Coin");
            coin.Transform.SetParent(root.Transform, false);
            coin.Transform.Position = c.at;
            coin.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2.5f, 2.5f, 2.5f); });
            int amount = c.amount;
            coin.AddComponent<FreeDriveCoin>(f => f.coinAmount = amount);
            // 120 degrees per second is a full turn every 3 seconds.
            coin.AddComponent<CameraRotator>(r => r.speed = 120f);
            var disc = new SceneObject("Disc");
            disc.Transform.SetParent(coin.Transform, false);
            // The drum is thin along its own y, so tipping it 90 degrees about x stands the coin
            // on edge. The tilt sits on the child, which leaves the parent's y axis upright for
            // the spin.
            disc.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            disc.Transform.LocalScale = new Vector3(1.4f, 0.25f, 1.4f);
            disc.AddComponent<MeshRenderer>(r => { r.SharedMesh = ArenaKit.Drum; r.SharedMaterial = material; });
        }
    }

    static void Travel(LevelZone z)
    {
        // Checked before anything is created, so a rejected zone leaves no empty object behind.
        if (string.IsNullOrEmpty(z.scene)) { Log.Warning($"[Level] Travel zone '{z.name}' names no map; left out."); return; }
        var o = new SceneObject(z.name.Length > 0 ? z.name : "Travel");
        o.Transform.Position = z.at;
        o.Transform.Rotation = Rotation.Euler(0f, z.yaw, 0f);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = z.size; });
        // The shown name falls back to the scene name only when the label is null; an empty label
        // is kept as it is.
        o.AddComponent<SceneTransition>(t => { t.sceneName = z.scene!; t.uiName = z.label ?? z.scene!; t.costCoins = z.cost; });
        var pad = new SceneObject("Pad");
        pad.Transform.SetParent(o.Transform, false);
        // Measured from the zone's centre: half its height down, then 0.05 up. A zone 4 high puts
        // the pad at -1.95, just above the bottom of the trigger.
        pad.Transform.LocalPosition = new Vector3(0f, 0.05f - z.size.Y / 2f, 0f);
        pad.Transform.LocalScale = new Vector3(z.size.X, 0.05f, z.size.Z);
        pad.AddComponent<MeshRenderer>(r => { r.SharedMesh = ArenaKit.Cube; r.SharedMaterial = new Material("TravelPad", TravelPad, Shading.Unlit); });
    }

    static void Weather(LevelData level, LevelZone z)
    {
        if (!string.Equals(z.weather, "Snow", StringComparison.OrdinalIgnoreCase)) return;
        var manager = SnowManager.I ?? MakeSnowManager();
        var o = new SceneObject(z.name.Length > 0 ? z.name : "SnowZone");
        o.Transform.SetParent(manager.Transform, false);
        o.Transform.Position = z.at + new Vector3(0f, z.size.Y, 0f);   // flakes are born at the top of the zone
        // 1600 is the area of the template's 40 by 40 box, so the rate follows the zone's area: 80
        // by 40 gives 2, 20 by 20 gives 0.25. Zones under 160 in area stay at 0.1.
        o.AddComponent<SnowZone>(s => s.particleRateMultiplier = MathF.Max(0.1f, z.size.X * z.size.Z / 1600f));
    }

    /// <summary>A snowy map's own snowfall: flakes round the player's car wherever it drives, on top of the zones' (off at the lowest quality).</summary>
    static void GlobalSnow(SnowManager manager)
    {
        var o = new SceneObject("Snow");
        o.Transform.SetParent(manager.Transform, false);
        // 400 flakes a second living 6 seconds come to about 2400 at once, just under the cap of
        // 2500; raising the rate or lifetime alone would run into it.
        o.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            MaxParticles = 2500, EmissionRate = 400f, Shape = ParticleShape.Box, BoxSize = new Vector3(70f, 1f, 70f),
            Lifetime = new(6f, 6f), StartSpeed = new(0f, 0f), StartSize = new(0.2f, 0.35f), Gravity = 0.3f, Drag = 0.2f, StartColor = Color.White,
        });
        o.AddComponent<SnowFollowsPlayer>();
        manager.snow = o;
    }

    /// <summary>A snowy map's haze: the far slopes fade into a pale grey-blue (off at the low qualities).</summary>
    static void SnowFog(SnowManager manager)
    {
        var o = new SceneObject("Fog");
        o.Transform.SetParent(manager.Transform, false);
        o.AddComponent<Fog>(f => { f.Color = new Color(0.78f, 0.82f, 0.88f); f.Start = 25f; f.End = 220f; });
        manager.fog = o;
    }

    /// <summary>The snow manager with its one flake template: soft white dots drifting down over a 40 m box.</summary>
    static SnowManager MakeSnowManager()
    {
        var o = new SceneObject("SnowManager");
        var flakes = new SceneObject("Flakes");
        flakes.Transform.SetParent(o.Transform, false);
        // Does not play on being enabled, as it serves as a template. At its own rate about 960
        // flakes (120 × 8) are alive at once, which leaves room under 3000 for larger multipliers.
        var ps = flakes.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            PlayOnEnable = false, MaxParticles = 3000, EmissionRate = 120f, Shape = ParticleShape.Box, BoxSize = new Vector3(40f, 1f, 40f),
            Lifetime = new(8f, 8f), StartSpeed = new(0f, 0f), StartSize = new(0.18f, 0.3f), Gravity = 0.12f, Drag = 0.2f, StartColor = Color.White,
        });
        return o.AddComponent<SnowManager>(m => m.particleSystems = [ps]);
    }
}
