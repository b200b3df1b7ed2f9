/*
 * Checks how Health turns damage into lost points, death, glass stages, body damage and player
 * events. The nested Rig owns a headless world and builds small cars in it, each with a painted
 * body, a tinted window and a Health of 100 points. A test makes a Rig first, because its
 * constructor registers the effects and settings, and then asks it for cars, which are handed back
 * after one frame has run. Most tests then drive ChangeHealth and read the outcome from Health's
 * fields or from the materials on the two renderers. The effects are reached through the static
 * CarEffects.I, so the tests share that state.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Damage;

public class HealthTests
{
    static readonly Color Tint = new(0.2f, 0.3f, 0.4f, 0.9f);

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// The stage count sets where the glass changes, since a stage is the lost share of health
        /// times (glassStages - 1), rounded. Stage 0 is intact, stage 1 cracked and the rest
        /// shattered, so with 4 stages the last two have the same material name and only glassI
        /// tells them apart.
        /// </summary>
        public Rig(int glassStages = 4)
        {
            EffectTemplates.Register(Host.World);
            GameSettings.InitializeFromDefault();
            var fx = new CarEffects
            {
                glassMaterials = [.. Enumerable.Range(0, glassStages).Select(i => i == 0 ? GlassMaterials.Intact : i == 1 ? GlassMaterials.Cracked : GlassMaterials.Shattered)],
                glassShatterPrefab = EffectTemplates.GlassShatter,
            };
            CarEffects.Use(fx);
        }

        /// <summary>
        /// Health looks for its renderers and strength on CarInfo and for the player mark on the
        /// same object, so those are added before it. The init callback runs after maxHealth is set
        /// and can override it.
        /// </summary>
        public Health Car(string name = "Car", bool player = false, Action<Health>? init = null, float strength = 1f)
        {
            var root = new SceneObject(name);
            var body = new SceneObject("BodyModel");
            body.Transform.SetParent(root.Transform, false);
            var bodyMR = body.AddComponent<MeshRenderer>(r => { r.SharedMesh = MeshShapes.Cube(); r.SharedMaterial = new Material("Paint"); });
            var glass = new SceneObject("Glass");
            glass.Transform.SetParent(body.Transform, false);
            var windowMR = glass.AddComponent<MeshRenderer>(r => { r.SharedMesh = MeshShapes.Cube(); r.SharedMaterial = new Material("Tinted") { Color = Tint }; });
            root.AddComponent<CarInfo>(i => { i.bodyMR = bodyMR; i.windowMR = windowMR; i.carStrength = strength; });
            if (player) root.AddComponent<PlayerDriverMark>();
            var h = root.AddComponent<Health>(h => { h.maxHealth = 100f; init?.Invoke(h); });
            // One frame lets the components start, so the tests see a car with full health and its
            // first glass stage already applied.
            Host.Frame();
            return h;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// An empty component is enough to make a car the player's: Health recognises the
    /// IPlayerCarDriver interface, as the isPlayer assertion further down shows.
    /// </summary>
    sealed class PlayerDriverMark : Component, IPlayerCarDriver { }

    static MeshRenderer Window(Health h) => h.Transform.FindDeep("Glass")!.Owner.GetComponent<MeshRenderer>()!;
    static MeshRenderer BodyOf(Health h) => h.Transform.FindDeep("BodyModel")!.Owner.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// The cap is 100 / 3 = 33.3, truncated to 33, so a limited hit of 50 leaves 67. Truncation
    /// also turns 0.9 into no damage and 20.7 into 20. Without the limit 20.7 is taken whole, and
    /// 150 stops at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 67f)]     // a limited hit takes at most a third of full health
    [InlineData(0.9f, true, 100f)]   // and never a fraction of a point
    [InlineData(20.7f, true, 80f)]
    [InlineData(20.7f, false, 79.3f)]
    [InlineData(150f, false, 0f)]
    public void Hits_are_capped_and_truncated_when_limited(float damage, bool limited, float left)
    {
        using var rig = new Rig();
        var h = rig.Car();
        h.ChangeHealth(-damage, limited);
        Assert.Equal(left, h.curHealth, 3);
    }

    /// <summary>
    /// With strength 2 the cap is 100 / 3 / 2 = 16.7, cut to 16, which leaves 84. Strength 0 must
    /// not reach the division, so it gives the same 67 as strength 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 50f, 84f)]    // a stronger car: the cap is 100 / 3 / 2, truncated
    [InlineData(0f, 50f, 67f)]    // no strength counts as 1
    public void The_cap_of_a_limited_hit_divides_by_the_car_strength(float strength, float damage, float left)
    {
        using var rig = new Rig();
        var h = rig.Car(strength: strength);
        h.ChangeHealth(-damage, true);
        Assert.Equal(left, h.curHealth, 3);
    }

    [Fact]
    public void Destroy_takes_everything_and_a_car_dies_once_flinging_its_loose_parts()
    {
        using var rig = new Rig();
        var h = rig.Car();
        var kit = new SceneObject("Kit");
        kit.Transform.SetParent(h.Transform, false);
        kit.Transform.LocalPosition = new Vector3(0, 1.2f, -2f);
        // The list is set after the car has started, so it is read at the moment of death. Each
        // piece in it is then unparented and given a body, a collider and the no-damage layer.
        h.disconnectOnDeath = [kit];
        h.Destroy();
        Assert.Equal(0f, h.curHealth);
        Assert.False(h.alive);
        Assert.Null(kit.Transform.Parent);
        Assert.NotNull(kit.GetComponent<RigidBody>());
        Assert.Equal(LooseParts.ColliderSize, kit.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(PhysicsLayers.NoDamage, kit.Layer);
        // A second Die and a further hit must do nothing. If death ran again the kit would be
        // given another RigidBody, which the Assert.Single below would catch.
        h.Die();
        h.ChangeHealth(-10f, false);
        Assert.Single(kit.GetComponents<RigidBody>());
        rig.Host.RunFor(0.5f);
        // Either condition proves that the piece is simulated: it is still in the air, or it is
        // moving. The exact path of the throw is left open.
        Assert.True(kit.Position.Y > 1f || kit.GetComponent<RigidBody>()!.Velocity.Length() > 0.01f);
    }

    [Fact]
    public void An_invincible_car_at_zero_lives_until_the_switch_is_off()
    {
        using var rig = new Rig();
        var h = rig.Car(init: x => x.invincible = true);
        h.ChangeHealth(-500f, false);
        Assert.Equal(0f, h.curHealth);
        Assert.True(h.alive);
        h.invincible = false;
        // A change of zero still runs the death check. Health was already 0 from the earlier hit,
        // so this call only lets the car die now that the switch is off.
        h.ChangeHealth(0f, true);
        Assert.False(h.alive);
    }

    /// <summary>
    /// The stage is (1 - health / 100) x 3, rounded to the nearest whole number. At 83.4 that is
    /// 0.498, so stage 0, and at 83.2 it is 0.504, so stage 1. The next borders are at 50 and about
    /// 16.7.
    /// </summary>
    [Fact]
    public void Glass_stages_follow_the_health_before_each_change_and_keep_the_tint()
    {
        using var rig = new Rig(glassStages: 4);
        var h = rig.Car();
        Assert.Equal(0, h.glassI);
        Assert.Equal(Tint, Window(h).GetSharedMaterial(0)!.Color);
        (float health, int stage)[] cases = [(100f, 0), (83.4f, 0), (83.2f, 1), (50.1f, 1), (50f, 2), (16.8f, 2), (16.6f, 3), (0.5f, 3)];
        foreach (var (health, stage) in cases)
        {
            // Writing curHealth directly and then changing it by zero makes the health before and
            // after the change equal, so the one-hit lag plays no part in these cases.
            h.curHealth = health;
            h.ChangeHealth(0f, false);
            Assert.Equal(stage, h.glassI);
            Assert.Equal(1f - health / 100f, BodyOf(h).GetSharedMaterial(0)!.GetFloat(Health.DamageProperty), 4);
        }
        Assert.Equal(Tint, Window(h).GetSharedMaterial(0)!.Color);
        // The window must hold its own copy of the material, because the car's tint is written
        // into it and a shared one would colour other cars too.
        Assert.True(Window(h).OwnsMaterial(0));
    }

    [Fact]
    public void Once_the_car_has_started_its_glass_breaks_stage_by_stage_without_making_a_material()
    {
        using var rig = new Rig(glassStages: 4);
        var h = rig.Car();
        CarEffects.I!.glassShatterPrefab = ""; // the bursts come from the pool the collision manager fills; only the panes are measured here
        // The count is taken after the car has started, so materials prepared at start are not
        // measured. The loop runs over a span for the same reason: a heap array would add its own
        // bytes to the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each value moves the glass on by one stage: 60 gives 0.4 x 3 = 1.2, 40 gives 1.8 and 10
        // gives 2.7, which round to 1, 2 and 3.
        foreach (float health in (ReadOnlySpan<float>)[60f, 40f, 10f])
        {
            h.curHealth = health;
            h.ChangeHealth(0f, false);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3, h.glassI);
        Assert.Equal(0, bytes);
        Assert.Equal(Tint, Window(h).GetSharedMaterial(0)!.Color);
        Assert.Equal(GlassMaterials.Shattered, Window(h).GetSharedMaterial(0)!.Name);
    }

    [Fact]
    public void The_stage_shown_lags_one_hit_behind_and_breaking_glass_bursts_for_two_seconds()
    {
        using var rig = new Rig(glassStages: 3);
        var h = rig.Car();
        // The stage is worked out from the 100 points the car had before this hit, so the glass
        // stays whole although health is now 40. The next hit, however small, sees the 40 and
        // breaks it.
        h.ChangeHealth(-60f, false);
        Assert.Equal(0, h.glassI);
        Assert.Null(rig.Host.World.Find("GlassShatter"));
        h.ChangeHealth(-1f, false);
        Assert.Equal(1, h.glassI);   // (1 - 0.4) x 2 = 1.2
        Assert.NotNull(rig.Host.World.Find("GlassShatter"));
        rig.Host.RunFor(2.1f);
        Assert.Null(rig.Host.World.Find("GlassShatter"));
    }

    [Fact]
    public void A_glass_stage_never_shows_on_another_car()
    {
        using var rig = new Rig();
        var a = rig.Car("A");
        var b = rig.Car("B");
        // At 10 points the first car reaches the last stage. The second car's glass name, damage
        // value and texture must all stay as they were at the start.
        a.curHealth = 10f;
        a.ChangeHealth(0f, false);
        Assert.NotSame(Window(a).GetSharedMaterial(0), Window(b).GetSharedMaterial(0));
        Assert.Equal(GlassMaterials.Intact, Window(b).GetSharedMaterial(0)!.Name);
        Assert.Equal(0f, BodyOf(b).GetSharedMaterial(0)!.GetFloat(Health.DamageProperty));
        Assert.Null(BodyOf(b).GetSharedMaterial(0)!.GetTexture(Material.MainTex));
    }

    [Fact]
    public void The_player_car_tells_its_body_icon_and_health_bar()
    {
        using var rig = new Rig();
        var colours = new List<Color>();
        var bars = new List<(float, float)>();
        // The subscription is made before the car exists, so the exact lists below also prove that
        // starting a player car raises no event.
        using var heard = rig.Host.World.Events.Subscribe((in PlayerHealthChanged e) => { colours.Add(e.BodyColor); bars.Add((e.Current, e.Max)); });
        var h = rig.Car(player: true);
        Assert.True(h.isPlayer);
        h.ChangeHealth(-25f, false);
        h.ChangeHealth(-100f, false);
        // Green and blue follow the health share, so 75 of 100 gives 0.75, while zero health gives
        // black rather than full red. The second hit of 100 exceeds the 75 left, and the bar is
        // told 0.
        Assert.Equal([new Color(1f, 0.75f, 0.75f, 1f), new Color(0f, 0f, 0f, 1f)], colours);
        Assert.Equal([(75f, 100f), (0f, 100f)], bars);
        rig.Car("Opponent").ChangeHealth(-10f, false);
        Assert.Equal(2, colours.Count);
    }
}
