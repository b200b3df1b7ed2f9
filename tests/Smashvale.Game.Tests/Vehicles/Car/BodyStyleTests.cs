/*
 * Checks the data behind the cars: the body styles in CarBodies, the handling that templates take
 * from them, and the fallback for an unknown style. Each test creates a CarRig first, because its
 * constructor loads the car list and registers the templates, and only then reads CarBodies.I or
 * spawns a car. Cars are spawned without control, as nothing is driven here.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using DriveType = Smashvale.Game.Vehicles.VCK_CarControllerV3.DriveType;

namespace Smashvale.Game.Tests.Vehicles.Car;

public class BodyStyleTests
{
    // The figures the car templates had as code tables, each raised by the car's class: + 6 km/h and
    // × 1.18 × (1 + 0.06 class) torque per class, a Special car counting as class 2.
    [Theory]
    [InlineData("Cars/Hatchback/Rookie", 1200f, 2714f, 175f, 2300f, DriveType.FWD, 5, 40f, 0.40f)]
    [InlineData("Cars/Police/Patrol", 1450f, 3436.16f, 207f, 2500f, DriveType.RWD, 6, 40f, 0.42f)]
    [InlineData("Cars/Truck/Juggernaut", 1800f, 5522.4f, 195f, 3000f, DriveType.AWD, 6, 35f, 0.55f)]
    public void A_car_template_carries_its_body_styles_handling_raised_by_its_class(
        string path, float mass, float torque, float maxSpeed, float brake, DriveType drive, int gears, float steer, float com)
    {
        using var rig = new CarRig();
        var car = rig.Spawn(path, control: false);
        Assert.Equal(mass, car.rigid.Mass);
        // For Patrol, at class 2, a base of 2600 gives 2600 × 1.18 × 1.12 = 3436.16, and a base
        // speed of 195 gives 195 + 12 = 207. Rookie is class 0, so only the 1.18 applies: 2300 ×
        // 1.18 = 2714.
        Assert.Equal(torque, car.engineTorque, 1);
        Assert.Equal(maxSpeed, car.maxspeed, 3);
        Assert.Equal(brake, car.brakeTorque);
        Assert.Equal(drive, car.driveType);
        Assert.Equal(gears, car.totalGears);
        Assert.Equal(steer, car.steerAngle);
        Assert.Equal(com, car.COM!.LocalPosition.Y, 4);
        var wheel = car.FrontLeftWheelCollider!.Owner.GetComponent<WheelCollider>()!;
        Assert.Equal(new FrictionCurve(0.15f, 1f, 1f, 0.75f, 1f), wheel.ForwardFriction);
        Assert.Equal(new FrictionCurve(0.2f, 1f, 0.6f, 0.75f, 1f), wheel.SidewaysFriction);
        Assert.Equal(0.2f, wheel.SuspensionDistance);
        // Each wheel carries a quarter of the mass, so the spring follows the mass: 1200 kg gives
        // 30 000.
        Assert.Equal(mass / 4f * 100f, wheel.Spring, 1);
    }

    [Fact]
    public void Every_body_style_has_a_whole_body_from_bumper_to_bumper()
    {
        using var rig = new CarRig();
        foreach (var style in CarBodies.I!.styles)
        {
            var shape = style.shape!;
            // A style without shapeFrom must have a shape under its own name; one with it borrows
            // the named style's shape.
            Assert.Equal(style.shapeFrom ?? style.name, shape.Style);
            Assert.Equal(0f, shape.Profile[0].T);
            Assert.Equal(1f, shape.Profile[^1].T);
            // A section without width, or with its top at or below its bottom, would leave the
            // body flat or inside out there.
            Assert.All(shape.Profile, s => Assert.True(s.Width > 0f && s.RoofWidth > 0f && s.Top > s.Bottom, $"{style.name}: {s}"));
            Assert.True(shape.FrontAxle < shape.RearAxle && shape.WheelRadius > 0f, style.name);
        }
    }

    [Fact]
    public void The_police_car_borrows_the_sedans_body_and_wears_its_own_paint_and_light_bar()
    {
        using var rig = new CarRig();
        var bodies = CarBodies.I!;
        // Both styles hold the same shape object, so a change to the Sedan's shape also changes
        // the police car.
        Assert.Same(bodies.Style("Sedan").shape, bodies.Style("Police").shape);
        var police = rig.Spawn("Cars/Police/Patrol", control: false);
        Assert.NotNull(police.Transform.Find("Chassis/BodyModel/LightBar"));
        Assert.Equal(bodies.Style("Police").paint, police.GetComponent<CarInfo>()!.bodyMR!.GetMaterial(0)!.GetColor("_Color0"));
        // A sedan has the same shape but no light bar, so the bar must come from the style and not
        // from the shape.
        Assert.Null(rig.Spawn(CarRig.MidRange, control: false).Transform.Find("Chassis/BodyModel/LightBar"));
    }

    [Fact]
    public void An_unknown_body_style_is_built_as_the_fallback_with_a_log_line()
    {
        using var rig = new CarRig();
        // Must be open before Style is called, as that call writes the line looked for.
        using var log = Log.Capture();
        var bodies = CarBodies.I!;
        var style = bodies.Style("Hovercraft");
        Assert.Equal(bodies.fallback, style.name);
        Assert.True(log.Contains("No body style 'Hovercraft'"));
        // Building a template with the unknown style must also succeed, so a wrong name in the car
        // data still gives a car.
        var template = CarTemplates.For(new PlayerCar { carName = "Odd", bodyStyle = "Hovercraft", typeCar = CarType.Class0 }, Color.White);
        Assert.NotNull(template);
    }
}
