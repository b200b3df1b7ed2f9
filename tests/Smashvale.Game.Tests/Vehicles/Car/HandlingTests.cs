/*
 * Drives the mid-range car, and a van and a truck in the turning test, through whole manoeuvres
 * and checks speed, distance, attitude and gears. Most tests take a settled car with a running
 * engine from Ready, then write the pedals and steering in a callback as the rig steps, because
 * the controller acts on inputs during the run. Each test owns its rig, so nothing carries over
 * between them.
 */
using System.Numerics;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>The handling figures of the mid-range car on flat ground.</summary>
public class HandlingTests
{
    /// <summary>
    /// The 2.5 s let the car settle on its wheels and outlast the engine's start of about two
    /// seconds; gas given earlier would distort the timed figures.
    /// </summary>
    static VCK_CarControllerV3 Ready(CarRig rig, string path = CarRig.MidRange)
    {
        var car = rig.Spawn(path);
        rig.Run(2.5f);
        Assert.True(car.engineRunning);
        return car;
    }

    [Fact]
    public void Full_gas_reaches_100_kmh_in_5_to_12_seconds_and_tops_out_within_10_percent_of_maxspeed()
    {
        using var rig = new CarRig();
        var car = Ready(rig);
        float start = rig.Time, reached = -1f, top = 0f;
        rig.Run(60f, () =>
        {
            car.gasInput = 1f;
            if (reached < 0f && car.speed >= 100f) reached = rig.Time - start;
            top = MathF.Max(top, car.speed);
        });
        // The value is still -1 if 100 km/h was never reached, and so falls outside the range.
        Assert.InRange(reached, 5f, 12f);
        Assert.InRange(top, 0.9f * car.maxspeed, 1.1f * car.maxspeed);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Full_brake_from_100_kmh_stops_within_50_metres()
    {
        using var rig = new CarRig();
        var car = Ready(rig);
        Assert.True(rig.RunUntil(() => car.speed >= 100f, 20f, () => car.gasInput = 1f));
        var from = car.Transform.Position;
        Assert.True(rig.RunUntil(() => car.speed < 0.5f, 10f, () => { car.gasInput = 0f; car.brakeInput = 1f; }));
        float distance = Vector3.Distance(from, car.Transform.Position);
        Assert.InRange(distance, 10f, 50f);
        Assert.True(MathF.Abs(car.Transform.Position.X - from.X) < 1f, "the car brakes straight");
    }

    [Fact]
    public void Without_control_the_car_stands_on_its_handbrake_whatever_a_driver_writes()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(control: false);
        rig.Run(3f);
        var rest = car.Transform.Position;
        // The callback writes these inputs throughout the run, yet the controller puts its own
        // values back: pedals and steering 0, handbrake and clutch 1, boost at its neutral 1. The
        // checks below read what is left after the last step.
        rig.Run(10f, () => { car.gasInput = 1f; car.brakeInput = 0.5f; car.steerInput = -1f; car.boostInput = 2.5f; car.handbrakeInput = 0f; });
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.02f);
        Assert.Equal(0f, car.gasInput);
        Assert.Equal(0f, car.brakeInput);
        Assert.Equal(0f, car.steerInput);
        Assert.Equal(1f, car.handbrakeInput);
        Assert.Equal(1f, car.clutchInput);
        Assert.Equal(1f, car.boostInput);
    }

    [Theory]
    [InlineData(CarRig.MidRange)]
    [InlineData("Cars/Van/Brick")]
    [InlineData("Cars/Truck/Juggernaut")]
    public void A_full_lock_turn_at_60_kmh_keeps_the_car_on_its_wheels(string path)
    {
        using var rig = new CarRig();
        var car = Ready(rig, path);
        Assert.True(rig.RunUntil(() => car.speed >= 60f, 20f, () => car.gasInput = 1f));
        float lowestUp = 1f, turned = 0f, lastYaw = car.Transform.EulerAngles.Y;
        rig.Run(6f, () =>
        {
            car.gasInput = car.speed < 60f ? 1f : 0f;
            car.steerInput = 1f;
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
            float yaw = car.Transform.EulerAngles.Y;
            // Summing the short way round keeps the total right across the wrap: from 359° to 1°
            // adds 2, not -358. At about 34° a second, 6 s give some 204°, which leaves a margin
            // over the 180 asked for.
            turned += Smashvale.Engine.MathX.Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
        });
        Assert.True(lowestUp > 0.9f, $"lowest up {lowestUp}");
        // About 1 g at 60 km/h turns a car some 34° a second.
        Assert.True(turned > 180f, $"turned {turned} degrees to the right");
    }

    [Fact]
    public void The_gearbox_shifts_up_through_every_gear_then_into_reverse_and_back()
    {
        using var rig = new CarRig();
        var car = Ready(rig);
        // Starts with the current gear and grows only on a change, so matching 0, 1, 2 and so on
        // up to the top gear rules out skipped gears and hunting back and forth.
        var gears = new List<int> { car.currentGear };
        rig.Run(40f, () =>
        {
            car.gasInput = 1f;
            if (car.currentGear != gears[^1]) gears.Add(car.currentGear);
        });
        Assert.Equal(Enumerable.Range(0, car.totalGears), gears);

        Assert.True(rig.RunUntil(() => car.speed < 0.5f, 20f, () => { car.gasInput = 0f; car.brakeInput = 1f; }));
        // Still holding the brake after the stop is what selects reverse, which uses gear index 0.
        Assert.True(rig.RunUntil(() => car.direction == -1, 2f, () => car.brakeInput = 1f));
        Assert.Equal(0, car.currentGear);
        rig.Run(2f, () => car.brakeInput = 1f);
        // Speed does not tell forward from backward, so the sign comes from the velocity along the
        // car's own Z axis.
        Assert.True(car.Transform.InverseTransformDirection(car.rigid.Velocity).Z < -2f, "the brake pedal drives it backward");

        Assert.True(rig.RunUntil(() => car.speed < 0.5f, 10f, () => { car.brakeInput = 0f; car.gasInput = 1f; }), "the gas pedal brakes in reverse");
        // Both pedals are released until the direction turns forward again; only then does gas
        // mean driving off rather than braking.
        Assert.True(rig.RunUntil(() => car.direction == 1, 3f, () => { car.brakeInput = 0f; car.gasInput = 0f; }));
        rig.Run(2f, () => car.gasInput = 1f);
        Assert.True(car.Transform.InverseTransformDirection(car.rigid.Velocity).Z > 2f);
    }
}
