/*
 * Tests single car parts on small hand-built cars: how a part takes over its collider's box, how
 * hits lower its health, and what engine and wheel parts do to the car. MakePart hangs a part two
 * levels below the car root, and a frame must run before the part is used. WheelRig builds on it
 * to join a wheel, its model, the car's health and a wheel part. Hits are then dealt directly
 * through Hit, without any collision.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Damage;

public class CarPartTests
{
    /// <summary>
    /// The group between root and part has its own offset, so a part that read only its local
    /// position would get a wrong box. The init callback sets fields such as strength before the
    /// first frame.
    /// </summary>
    static T MakePart<T>(SceneObject root, Vector3 groupAt, Vector3 partAt, Vector3 centre, Action<T>? init = null) where T : CarPart, new()
    {
        var group = new SceneObject("Parts");
        group.Transform.SetParent(root.Transform, false);
        group.Transform.LocalPosition = groupAt;
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(group.Transform, false);
        o.Transform.LocalPosition = partAt;
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 1, 1.5f); b.Center = centre; b.IsTrigger = true; });
        return o.AddComponent<T>(init);
    }

    [Fact]
    public void A_part_takes_its_box_relative_to_the_car_root_and_drops_the_collider()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Car") { Position = new Vector3(50, 0, 50) };
        var part = MakePart<CarPart>(root, new Vector3(0, 0.5f, 0), new Vector3(0, 0.2f, 1.5f), new Vector3(0, 0.1f, 0.3f));
        host.Frame();
        // Group, part and collider centre add up: 0.5 + 0.2 + 0.1 = 0.8 in y and 1.5 + 0.3 = 1.8
        // in z. The car's position at (50, 0, 50) leaves no trace.
        Assert.Equal(new Vector3(0, 0.8f, 1.8f), part.relCarCenterOffset);
        Assert.Equal(new Vector3(1, 0.5f, 0.75f), part.boxSizeHalf);
        Assert.Equal(100f, part.currentHealth);
        host.Frame();
        Assert.Null(part.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// Health falls by damage / strength: 30 / 2 takes 15 and leaves 85. A hit of 250 stops at 0
    /// and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, 70f, 0.7f)]
    [InlineData(2f, 30f, 85f, 0.85f)]
    [InlineData(1f, 250f, 0f, 0f)]
    public void A_hit_is_divided_by_the_part_strength(float strength, float damage, float left, float g)
    {
        using var host = new HeadlessHost();
        var part = MakePart<CarPart>(new SceneObject("Car"), Vector3.Zero, Vector3.Zero, Vector3.Zero, p => p.strength = strength);
        host.Frame();
        int raised = 0;
        using var heard = host.World.Events.Subscribe((in CarPartHealthChanged e) => { if (e.Part == part) raised++; });
        part.Hit(damage, false);
        Assert.Equal(left, part.currentHealth, 3);
        Assert.Equal(1, raised);
        var colour = part.GetColor();
        // Green and blue follow the health fraction but stay at 0.2 or above while the part has
        // health; at zero the colour is pure red.
        Assert.Equal(left <= 0f ? new Color(1, 0, 0, 1) : new Color(1, MathF.Max(g, 0.2f), MathF.Max(g, 0.2f), 1), colour);
    }

    [Fact]
    public void The_engine_part_weakens_the_engine_to_no_less_than_eight_tenths_outside_races()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Car");
        root.AddComponent<RigidBody>(r => r.UseGravity = false);
        var car = root.AddComponent<VCK_CarControllerV3>();
        // The controller is switched off because only its engineFactor field is needed here.
        car.Enabled = false;
        var engine = MakePart<CarPartEngine>(root, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        host.Frame();
        engine.Hit(10f, false);
        Assert.Equal(0.9f, car.engineFactor, 4);
        // Health drops from 90 to 40, which would give a factor of 0.4, but the factor is held at
        // 0.8.
        engine.Hit(50f, false);
        Assert.Equal(0.8f, car.engineFactor, 4);
        // Registering race rules is what makes this a race. The factor is put back to 1 first, so
        // an untouched value can be told from the 0.8 limit; the part's own health still falls
        // from 40 to 30.
        host.World.Services.Add<ICarRaceRules>(new NoRespawn());
        car.engineFactor = 1f;
        engine.Hit(10f, false);
        Assert.Equal(1f, car.engineFactor);
        Assert.Equal(30f, engine.currentHealth, 3);
    }

    /// <summary>A race runs; nobody falls off in these tests.</summary>
    sealed class NoRespawn : ICarRaceRules
    {
        public void RespawnRacer(VCK_CarControllerV3 car) { }
    }

    sealed class WheelRig
    {
        public readonly Health Health;
        public readonly CarPartWheel Part;
        public readonly VCK_WheelCollider Wheel;
        public readonly SceneObject Model;

        public WheelRig(HeadlessHost host, float healthFraction, bool player)
        {
            var root = new SceneObject("Car");
            if (player) root.AddComponent<PlayerMark>();
            Health = root.AddComponent<Health>(h => h.maxHealth = 100f);
            var wheelObject = new SceneObject("FL");
            wheelObject.Transform.SetParent(root.Transform, false);
            Model = new SceneObject("Model");
            // The model hangs from the car root beside the wheel, not under it.
            Model.Transform.SetParent(root.Transform, false);
            Wheel = wheelObject.AddComponent<VCK_WheelCollider>(w => w.wheelModel = Model.Transform);
            Part = MakePart<CarPartWheel>(root, Vector3.Zero, Vector3.Zero, Vector3.Zero, p => p.part = Smashvale.Game.Vehicles.Damage.Part.Wheel_FL);
            Part.wheel = Wheel;
            host.Frame();
            // Set after the first frame, so nothing done at start-up can overwrite it.
            Health.curHealth = 100f * healthFraction;
        }
    }

    sealed class PlayerMark : Component, IPlayerCarDriver { }

    /// <summary>
    /// The car's health fraction decides whether a wheel may fall. For other cars the limit lies
    /// between 0.04 and 0.06, for the player's car between 0.015 and 0.04.
    /// </summary>
    [Theory]
    [InlineData(0.04f, false, 0.3f)]
    [InlineData(0.06f, false, 0f)]
    [InlineData(0.04f, true, 0f)]
    [InlineData(0.015f, true, 0.3f)]
    public void A_dead_wheel_of_a_nearly_dead_car_falls_off_three_times_in_ten(float health, bool player, float chance)
    {
        using var host = new HeadlessHost();
        GameSettings.InitializeFromDefault();
        const int trials = 400;
        int fell = 0;
        for (int i = 0; i < trials; i++)
        {
            var rig = new WheelRig(host, health, player);
            // The hit is far above the part's 100 health, so the wheel part is dead in each trial
            // and only the car's health and chance decide the rest.
            rig.Part.Hit(500f, player);
            if (!rig.Wheel.IsAlive)
            {
                fell++;
                // A fallen wheel leaves its model behind as a free body on a layer of its own,
                // while the wheel and its part are gone.
                Assert.Null(rig.Model.Transform.Parent);
                Assert.NotNull(rig.Model.GetComponent<RigidBody>());
                Assert.Equal(PhysicsLayers.NoDamage, rig.Model.Layer);
                Assert.False(rig.Part.IsAlive);
            }
            // Removes the whole car, so 400 of them do not pile up in one world.
            host.World.Destroy(rig.Health.Owner);
        }
        // For a chance of 0.3 this accepts 92 to 148 falls in 400, about three standard deviations
        // to either side.
        Assert.InRange(fell / (float)trials, chance - 0.07f, chance + 0.07f);
    }

    [Fact]
    public void A_damaged_wheel_wobbles_within_its_angles_and_the_part_goes_with_its_wheel()
    {
        using var host = new HeadlessHost();
        var rig = new WheelRig(host, 1f, false);
        rig.Wheel.rpm = 600f;
        // The hit takes half of the 100 health, which gives a factor of 0.5.
        rig.Part.Hit(50f, false);
        Assert.Equal(0.5f, rig.Part.wobbleFactor, 4);
        float most = 0f;
        for (int i = 0; i < 240; i++)
        {
            rig.Model.Transform.LocalRotation = Quaternion.Identity;   // the wheel puts its model back every frame
            host.Frame(1f / 60f);
            // The largest angle is kept so the test can show that the wheel really moves, as well
            // as that it stays within 5.
            most = MathF.Max(most, MathF.Abs(rig.Part.wobble.X));
            Assert.InRange(MathF.Abs(rig.Part.wobble.X), 0f, 5f + 1e-3f);
        }
        Assert.True(most > 0.5f);
        // The part sits under the Parts group and not under the wheel, so it has to notice the
        // loss by itself.
        host.World.Destroy(rig.Wheel.Owner);
        host.Frames(2);
        Assert.False(rig.Part.IsAlive);
    }
}
