/*
 * Covers TrafficSpawner, which fills numbered slots with cars and hides the distant ones, and
 * TrafficLightGroup, whose StopZones hold cars at red. Spawner builds a closed road of two nodes
 * with the spawner on its root, and Junction builds two light groups of one zone each. The light
 * tests move time on with Host.RunFor, and the times add up over a test, so changing one run
 * shifts the checks after it. The player's position is read from the static
 * UtilityData.playerTransform.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Traffic;
using Quality = Smashvale.Game.Core.Utility.GraphicsQuality;

namespace Smashvale.Game.Tests.Traffic;

public sealed class SpawnerAndLightTests : IDisposable
{
    readonly TrafficFixture f = new();
    public void Dispose() => f.Dispose();

    TrafficSpawner Spawner(int templates, int amount)
    {
        var root = new SceneObject("Roads");
        // The two nodes lead to each other, so a spawned car does not come to a dead end. They
        // hang under the same root that carries the spawner.
        var a = f.Node("A", Vector3.Zero, root.Transform);
        var b = f.Node("B", new Vector3(0f, 0f, 500f), root.Transform);
        TrafficFixture.Link(a, b);
        TrafficFixture.Link(b, a);
        return root.AddComponent<TrafficSpawner>(s =>
        {
            s.templates = [.. Enumerable.Repeat(TrafficFixture.CarTemplate, templates)];
            s.amount = amount;
        });
    }

    [Fact]
    public void Slots_fill_from_one_less_than_the_number_of_templates_and_take_their_numbers_as_names()
    {
        var spawner = Spawner(3, 10);
        spawner.Spawn(Quality.None);
        Assert.Equal(10, spawner.cars.Length);
        // With three templates the first slot filled is 3 - 1 = 2. Slots 0 and 1 stay null in an
        // array of full length, so code that walks over cars has to expect nulls.
        Assert.Null(spawner.cars[0]);
        Assert.Null(spawner.cars[1]);
        for (int i = 2; i < 10; i++) Assert.Equal("TrafficVehicle" + i, spawner.cars[i]!.Owner.Name);
        Assert.All(spawner.cars.Skip(2), c => Assert.Equal(WalkerState.Driving, ((PathWalkerCar)c!).state));
    }

    /// <summary>
    /// UltraLow and None leave the factor out: 10 * 0.1 would give 1, but the count stays 10.
    /// </summary>
    [Theory]
    [InlineData(Quality.Low, 0.25f, 10, 2)]   // 2.5 rounds to 2
    [InlineData(Quality.Medium, 0.35f, 10, 4)] // 3.5 rounds to 4
    [InlineData(Quality.High, 2f, 10, 20)]
    [InlineData(Quality.UltraLow, 0.1f, 10, 10)]
    [InlineData(Quality.None, 0.1f, 10, 10)]
    public void The_slot_count_scales_by_quality_rounding_halves_to_even(Quality quality, float factor, int amount, int slots)
    {
        var spawner = Spawner(1, amount);
        // All three components get the same factor, so a row does not depend on which of them its
        // quality reads.
        spawner.graphicsFactors = new Vector3(factor);
        Assert.Equal(slots, spawner.ScaledAmount(quality));
    }

    [Fact]
    public void A_spawner_without_nodes_or_with_a_template_that_has_no_walker_logs_and_leaves_slots_empty()
    {
        var bare = new SceneObject("NoRoads").AddComponent<TrafficSpawner>(s => { s.templates = [TrafficFixture.CarTemplate]; s.amount = 3; });
        using (var log = Log.Capture())
        {
            bare.Spawn(Quality.None);
            Assert.True(log.Contains("no active node", LogLevel.Error));
        }
        // A failed spawn leaves empty slots behind and throws nothing.
        Assert.All(bare.cars, Assert.Null);

        var spawner = Spawner(1, 2);
        // The template's builder adds no component, so the object made from it has no walker to
        // put in a slot.
        spawner.templates = [new ObjectTemplate("Crate", _ => { })];
        using var log2 = Log.Capture();
        spawner.Spawn(Quality.None);
        Assert.True(log2.Contains("has no walker", LogLevel.Error));
        Assert.All(spawner.cars, Assert.Null);
    }

    [Fact]
    public void A_vehicle_exactly_the_hide_distance_from_the_player_is_hidden_and_one_closer_is_shown()
    {
        // One template means filling starts at slot 1 - 1 = 0, so both slots hold a car.
        var spawner = Spawner(1, 2);
        spawner.Spawn(Quality.None);
        var player = new SceneObject("Player");
        UtilityData.playerTransform = player.Transform;
        var near = spawner.cars[0]!;
        var far = spawner.cars[1]!;
        // The cars are stopped completely, because even one frame of driving would move them off
        // the exact distances set below. Each also gets a renderer, whose Enabled flag shows
        // whether the car is hidden.
        foreach (var c in spawner.cars)
        {
            ((PathWalkerCar)c!).speedMax = ((PathWalkerCar)c).speedTarget = ((PathWalkerCar)c).speedCur = 0f;
            c.meshR = c.Owner.AddComponent<MeshRenderer>();
            ((PathWalkerCar)c).raycast = 1000;
        }
        near.Transform.Position = new Vector3(199.9f, 0f, 0f);
        // The player stands at the origin, so x is the distance; 200 itself already counts as
        // hidden.
        far.Transform.Position = new Vector3(200f, 0f, 0f);
        f.Host.Frame();
        Assert.True(near.meshR!.Enabled);
        Assert.False(far.meshR!.Enabled);
        // The field is static and would otherwise carry this world's transform into later tests.
        UtilityData.playerTransform = null;
    }

    /// <summary>A light group of two stop zones, one per group.</summary>
    (TrafficLightGroup lights, StopZone first, StopZone second) Junction(float activeFor, float switchTime)
    {
        StopZone Zone(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, 2f, 5f); c.IsTrigger = true; });
            var lamp = new SceneObject(name + "Lamp").AddComponent<MeshRenderer>();
            // The zone uses the builder's shared lamp materials, which lets the tests compare a
            // lamp's material by reference.
            return o.AddComponent<StopZone>(z => { z.mesh = lamp; z.red = RoadGraphBuilder.LampRed; z.green = RoadGraphBuilder.LampGreen; });
        }
        var a = Zone("North", new Vector3(0f, 1f, 0f));
        var b = Zone("East", new Vector3(50f, 1f, 0f));
        var lights = new SceneObject("Lights").AddComponent<TrafficLightGroup>(l =>
        {
            l.switchTime = switchTime;
            l.groups = [new() { lights = [a], activeFor = activeFor }, new() { lights = [b], activeFor = activeFor }];
        });
        return (lights, a, b);
    }

    [Fact]
    public void Each_group_is_green_for_its_time_then_all_are_red_for_the_switch_time()
    {
        // One turn takes 10 s of green and 3 s of all red, 13 s together. The runs below stop just
        // before and just after 10 s and 13 s to pin down both changes.
        var (lights, a, b) = Junction(10f, 3f);
        f.Host.Frame();
        (bool, bool) Greens() => (!a.IsRed, !b.IsRed);
        Assert.Equal((true, false), Greens());
        Assert.Same(RoadGraphBuilder.LampRed, b.mesh!.SharedMaterial);
        Assert.Same(RoadGraphBuilder.LampGreen, a.mesh!.SharedMaterial);
        f.Host.RunFor(9.9f);
        Assert.Equal((true, false), Greens());
        f.Host.RunFor(0.2f);
        Assert.Equal((false, false), Greens());
        f.Host.RunFor(2.8f);
        Assert.Equal((false, false), Greens());
        f.Host.RunFor(0.2f);
        Assert.Equal((false, true), Greens());
        Assert.Equal(1, lights.active);
        Assert.Same(RoadGraphBuilder.LampRed, a.mesh!.SharedMaterial);
        // The total is now about 26.1 s, two full turns, so the first group is green again and two
        // cycles are counted.
        f.Host.RunFor(13f);
        Assert.Equal((true, false), Greens());
        Assert.Equal(2, lights.cycles);
    }

    [Fact]
    public void A_car_already_inside_a_zone_when_it_turns_red_is_held_once_and_released_at_green()
    {
        var (_, a, _) = Junction(5f, 1f);
        // The road begins at z = -150 and the car is 150 m along it, so it stands at z = 0, in the
        // middle of the north zone.
        var road = f.Road(2, 300f, new Vector3(0f, 0f, -150f));
        var car = f.CarOn(road[0], 150f, 0f); // standing in the north zone
        f.Host.Frame();
        Assert.False(car.stopped); // the zone starts green
        // Green ends at 5 s and the other group's green begins at 6 s, so 5.5 s falls in the
        // all-red gap.
        f.Host.RunFor(5.5f);       // it turns red around the standing car
        Assert.True(car.stopped);
        Assert.Single(a.inside);
        // The hold is counted when the zone catches the car, not for each frame it waits.
        Assert.Equal(1, a.holds);
        f.Host.RunFor(1f);         // still red: held once, listed once
        Assert.Single(a.inside);
        // Called directly, since the lights would not give this zone green again until about 12 s.
        // It frees the held car and empties the list.
        a.Green();
        Assert.False(car.stopped);
        Assert.Empty(a.inside);
        // The car was made with speed 0; being released lifts the hold but does not set it moving.
        Assert.Equal(0f, car.speedCur);
    }
}
