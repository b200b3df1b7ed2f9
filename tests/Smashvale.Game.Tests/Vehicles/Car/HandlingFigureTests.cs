/*
 * Holds the measured driving figures of three cars inside fixed ranges. HandlingProbe does the
 * driving and returns the numbers, spawning a new car for each manoeuvre, so the order of calls
 * here does not matter. The tyre and slope tests build a rig of their own, because they look at
 * friction curves and at a parked car.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>
/// The handling figures of three cars of different classes on asphalt: a tyre of μ = 1 holds about 1 g,
/// slides past its limit, and stops, accelerates and tops out like a road car.
/// </summary>
public class HandlingFigureTests
{
    public const string Hatchback = "Cars/Hatchback/Rookie";
    public const string Muscle = "Cars/Muscle/Bullhorn";
    public const string Truck = "Cars/Truck/Ironside";

    public static TheoryData<string> ThreeClasses => [Hatchback, Muscle, Truck];

    [Theory]
    [MemberData(nameof(ThreeClasses))]
    public void Steady_cornering_stays_near_one_g_and_every_wheel_stays_down(string path)
    {
        foreach (float kmh in new[] { 60f, 120f })
        {
            var c = HandlingProbe.SteadyCornering(path, kmh);
            // SteadyG stays 0 unless the car keeps within 10 % of the speed for a full second, so
            // the lower bound also fails a car that cannot hold its speed in the turn.
            Assert.True(c.SteadyG is >= 0.85f and <= 1.2f, $"{path} at {kmh} km/h holds {c.SteadyG:F2} g steadily");
            Assert.True(c.PeakG <= 1.35f, $"{path} at {kmh} km/h peaks at {c.PeakG:F2} g");
            Assert.False(c.WheelLifted, $"{path} lifted a wheel at {kmh} km/h");
            Assert.True(c.LowestUp > 0.95f, $"{path} leaned to {c.LowestUp:F2} at {kmh} km/h");
        }
    }

    [Theory]
    [MemberData(nameof(ThreeClasses))]
    public void Full_lock_at_120_kmh_slides_without_spinning_and_full_lock_at_60_stays_upright(string path)
    {
        var fast = HandlingProbe.FullLockSlip(path, 120f);
        // Below 12° the car would merely grip round the corner; above 60° it would be close to
        // going sideways or spinning.
        Assert.True(fast.SlipDegrees is >= 12f and <= 60f, $"{path} slips {fast.SlipDegrees:F1}° at full lock from 120 km/h");
        var slow = HandlingProbe.FullLockSlip(path, 60f);
        Assert.True(slow.LowestUp > 0.9f, $"{path} leaned to {slow.LowestUp:F2} at full lock from 60 km/h");
    }

    [Theory]
    [InlineData(Hatchback, 7f, 14f)]
    [InlineData(Muscle, 6f, 12f)]
    [InlineData(Truck, 5.5f, 11f)]
    public void Straight_line_figures_are_a_road_cars(string path, float fastest0To100, float slowest0To100)
    {
        float braking = HandlingProbe.BrakingDistance(path);
        Assert.True(braking is >= 33f and <= 55f, $"{path} stops from 100 km/h in {braking:F1} m");

        var (zeroTo100, top) = HandlingProbe.Acceleration(path);
        // A car that never gets to 100 km/h reports -1, which the lower bound rejects.
        Assert.True(zeroTo100 >= fastest0To100 && zeroTo100 <= slowest0To100, $"{path} reaches 100 km/h in {zeroTo100:F2} s");
        float maxspeed = MaxSpeedOf(path);
        Assert.True(top >= 0.8f * maxspeed && top <= 1.05f * maxspeed, $"{path} tops out at {top:F1} of {maxspeed} km/h");

        float reverse = HandlingProbe.ReverseTopSpeed(path);
        Assert.True(reverse is >= 40f and <= 110f, $"{path} reverses at up to {reverse:F1} km/h");
    }

    [Fact]
    public void The_physics_wheels_roll_on_the_templates_road_tyre_not_the_presets_stored_curves()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(Hatchback);
        rig.Run(0.1f);
        foreach (var w in car.allWheelColliders)
        {
            Assert.Equal(1f, w.wheelCollider.ForwardFriction.Peak, 3);
            Assert.Equal(1f, w.wheelCollider.SidewaysFriction.Peak, 3);
            // The asymptote is the grip of a tyre far past its peak slip; keeping it well under 1
            // is what makes a sliding car hold less than a gripping one.
            Assert.True(w.wheelCollider.SidewaysFriction.AsymptoteValue < 0.8f, "grip falls past the peak");
        }
    }

    [Theory]
    [MemberData(nameof(ThreeClasses))]
    public void On_its_handbrake_the_car_holds_still_on_a_12_degree_slope(string path)
    {
        using var rig = new CarRig();
        var slope = new SceneObject("Slope");
        slope.Transform.SetPositionAndRotation(new Vector3(0f, 20f, 500f), Smashvale.Engine.MathX.Rotation.Euler(-12f, 0f, 0f));
        slope.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 200f));
        // The box is 1 m thick, so local height 0.5 is the middle of its upper face.
        var top = slope.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        // Without control the controller keeps the handbrake on by itself, so no input is written
        // during the run.
        var car = rig.Spawn(path, top + new Vector3(0f, 0.3f, 0f), control: false);
        // Tilted like the slope, the car drops the last 0.3 m evenly onto its wheels.
        car.Transform.Rotation = slope.Transform.Rotation;
        // The drop and the suspension's settling move the car too, so the creep is measured only
        // from 4 s on.
        rig.Run(4f);
        var settled = car.Transform.Position;
        rig.Run(10f);
        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.05f,
            $"{path} crept {Vector3.Distance(settled, car.Transform.Position):F3} m down the slope");
    }

    static float MaxSpeedOf(string path)
    {
        using var rig = new CarRig();
        return rig.Spawn(path).maxspeed;
    }
}
