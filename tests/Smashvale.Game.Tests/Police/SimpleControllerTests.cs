/*
 * Takes one police car from its traffic template through three states in a headless world: moved
 * by PathWalkerCar with its controller off, driven by VCK_CarControllerSimple, then destroyed as a
 * wreck. The single test runs them in order on the same car, so each block builds on the last; the
 * wreck's speed reading needs the speed gained while driving.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Traffic;
using Smashvale.Game.Police;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Police;

/// <summary>The traffic's police car on its simple controller: a walker until the chase, then a car of its own.</summary>
public class SimpleControllerTests
{
    [Fact]
    public void The_police_car_drives_as_soon_as_its_controller_is_enabled_and_a_wreck_keeps_measuring_but_has_no_wheels()
    {
        using var host = new HeadlessHost(new World(3));
        GameBoot.Configure(host.World);
        var ground = new SceneObject("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
        // The box is 1 m thick and centred at y = −0.5, so its top lies at y = 0, just under the
        // car's starting height of 0.6.
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(600f, 1f, 600f));
        var template = TrafficTemplates.PoliceCar();
        Assert.NotNull(template);
        var car = template!.Instantiate(host.World, new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        var cc = car.GetComponent<VCK_CarControllerSimple>()!;
        Assert.False(cc.Enabled);
        Assert.NotNull(car.GetComponent<PathWalkerCar>());
        Assert.Equal(VCK_CarControllerSimple.GearChangeSeconds, cc.gearShiftingDelay);
        Assert.All(cc.allWheelColliders, w => Assert.IsType<VCK_WheelColliderSimple>(w));

        // The chase's start without a player: the walker off, the body free, the controller on. No control switch is set.
        World.Current.Destroy(car.GetComponent<PathWalkerCar>()!);
        var rb = car.GetComponent<RigidBody>()!;
        rb.Freeze = BodyFreeze.None;
        rb.UseGravity = true;
        cc.Enabled = true;
        Assert.False(cc.canControl);
        cc.gasInput = 1f;
        host.RunFor(5f);
        Assert.True(cc.speed > 20f, $"the police car drives: {cc.speed:0} km/h");
        // The raw engine speed may pass its maximum by a tenth plus 1 rpm: a maximum of 7000 would
        // allow 7701.
        Assert.True(cc.rawEngineRPM <= 1.1f * cc.maxEngineRPM + 1f);

        cc.Destroy();
        cc.Destroy();   // once
        host.Frames(2);
        Assert.True(cc.destroyed);
        Assert.Empty(car.GetComponentsInChildren<VCK_WheelColliderSimple>());
        Assert.Equal(0f, cc.fuelInput);
        // Runs only 0.1 s, so the car is still rolling when its speed is read.
        host.RunFor(0.1f);
        Assert.True(cc.speed > 0f, "a wreck still measures its speed");
    }
}
