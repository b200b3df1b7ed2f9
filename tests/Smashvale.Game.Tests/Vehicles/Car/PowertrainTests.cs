/*
 * Checks the engine, clutch, gearbox, pedals, brakes, nitro and steering of the car controller
 * against worked figures. Formula tests use Loose, a controller without a world. Single-step tests
 * spawn a car in a rig, let it run, then overwrite its fields and call one method such as Clutch
 * or ApplyMotorTorque directly; those fields must be written after the run, since a stepping
 * controller replaces them. The remaining tests drive through the rig and read the outcome over
 * time.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

public class PowertrainTests
{
    /// <summary>A controller on a detached object: its fields and pure operations, no world.</summary>
    static VCK_CarControllerV3 Loose() => World.CreateDetached("Car").AddComponent<VCK_CarControllerV3>();

    [Fact]
    public void The_default_car_gets_one_torque_curve_and_shift_speed_per_gear_from_its_top_speed()
    {
        var cc = Loose();
        cc.TorqueCurve();
        // The top speed of 220 is split evenly over six gears: gear index i ends at 220 × (i + 1)
        // / 6, so the first ends at 36.67.
        Assert.Equal([36.67f, 73.33f, 110f, 146.67f, 183.33f, 220f], cc.gearSpeed.Select(s => MathF.Round(s, 2)));
        Assert.Equal(6, cc.engineTorqueCurve.Length);
        Assert.Equal(220f, cc.defMaxSpeed);
        var first = cc.engineTorqueCurve[0];
        Assert.Equal(1f, first.Evaluate(0f), 3);
        // First gear pulls fully up to a third of its range, about 12.2 km/h, and has faded to
        // 0.15 at its end.
        Assert.Equal(1f, first.Evaluate(36.67f / 3f), 3);
        Assert.Equal(0.15f, first.Evaluate(36.67f), 3);
        Assert.Equal(0.15f, first.Evaluate(300f), 3);   // held beyond the last key
        var third = cc.engineTorqueCurve[2];
        // Index 2 is the third gear. It pulls weakly from rest, 0.25 × (1 - 3/6) = 0.125, and
        // reaches 1 - 0.75 × 2/6 = 0.75 at 73.33 km/h, where second gear ends.
        Assert.Equal(0.25f * (1f - 3f / 6f), third.Evaluate(0f), 3);
        Assert.Equal(1f - 0.75f * 2f / 6f, third.Evaluate(220f * 2f / 6f), 3);

        var built = cc.engineTorqueCurve;
        cc.TorqueCurve();
        Assert.Same(built, cc.engineTorqueCurve);   // already fits this top speed
    }

    [Fact]
    public void A_template_with_no_gears_logs_the_error_and_drives_on_one()
    {
        var cc = Loose();
        cc.totalGears = 0;
        using var log = Log.Capture();
        cc.TorqueCurve();
        Assert.True(log.Contains("You are trying to set your vehicle gear to 0 or below! Why you trying to do this???", LogLevel.Error));
        Assert.Equal(1, cc.totalGears);
        // The count is corrected to 1 before the speeds are laid out, so the single gear covers
        // the whole 220 km/h and nothing divides by zero.
        Assert.Equal([220f], cc.gearSpeed);
        Assert.Single(cc.engineTorqueCurve);
    }

    [Theory]
    // direction, gas, brake, fuel, changing, cut  ->  _gas, _brake
    [InlineData(1, 0.8f, 0.3f, 1f, false, false, 0.8f, 0.3f)]
    [InlineData(-1, 0.8f, 0.3f, 1f, false, false, 0.3f, 0.8f)]     // in reverse the pedals swap
    [InlineData(1, 1.5f, -1f, 1f, false, false, 1f, 0f)]           // clamped
    [InlineData(1, 0.8f, 0.3f, 0.25f, false, false, 0f, 0.3f)]     // engine off or starting
    [InlineData(1, 0.8f, 0.3f, 0.26f, false, false, 0.8f, 0.3f)]
    [InlineData(1, 0.8f, 0.3f, 1f, true, false, 0f, 0.3f)]         // during a gear change
    [InlineData(1, 0.8f, 0.3f, 1f, false, true, 0f, 0f)]           // the rev limiter cuts both
    public void The_pedals_the_engine_and_brakes_see(int direction, float gas, float brake, float fuel, bool changing, bool cut, float seenGas, float seenBrake)
    {
        var cc = Loose();
        cc.direction = direction;
        cc.gasInput = gas;
        cc.brakeInput = brake;
        cc.fuelInput = fuel;
        cc.changingGear = changing;
        cc.cutGas = cut;
        // The underscored properties are computed on reading from the raw pedals, direction, fuel,
        // gear change and limiter. In reverse, gas 0.8 and brake 0.3 are read as 0.3 and 0.8.
        Assert.Equal(seenGas, cc._gasInput);
        Assert.Equal(seenBrake, cc._brakeInput);
        // Writing goes straight to the raw pedals, with no swap even in the reverse row.
        cc._gasInput = 0.4f;
        cc._brakeInput = 0.6f;
        Assert.Equal((0.4f, 0.6f), (cc.gasInput, cc.brakeInput));
    }

    [Theory]
    [InlineData(true, 0.5f, 10f, 2.5f)]
    [InlineData(false, 1f, 10f, 1f)]
    [InlineData(true, 0.49f, 10f, 1f)]
    [InlineData(true, 1f, 0f, 1f)]
    public void Nitro_multiplies_only_with_nitro_fitted_half_gas_and_a_tank_not_empty(bool useNOS, float gas, float tank, float multiplier)
    {
        var cc = Loose();
        cc.fuelInput = 1f;
        cc.useNOS = useNOS;
        cc.gasInput = gas;
        cc.boostCur = tank;
        cc.boostInput = 2.5f;
        Assert.Equal(multiplier, cc._boostInput);
        // IsBoosting follows the tank here, not the multiplier: without nitro fitted, or at 0.49
        // gas, it is true while the multiplier stays 1.
        Assert.Equal(tank > 0f, cc.IsBoosting);
    }

    /// <summary>A car whose engine runs, standing on the ground with nothing stepping it until the test does.</summary>
    static VCK_CarControllerV3 Idling(CarRig rig)
    {
        var car = rig.Spawn(control: false);
        rig.Run(2.5f);
        Assert.True(car.engineRunning);
        // An uncontrolled car sits on its handbrake, which would force the clutch open. Stepping
        // the rig again would put it back on, so callers go on with direct method calls.
        car.handbrakeInput = 0f;
        car.brakeInput = 0f;
        return car;
    }

    /// <summary>
    /// Sets only the rolling speed the clutch and engine read from the driven wheels; the car
    /// itself does not move, so wheel speed and car speed can be tested apart.
    /// </summary>
    static void RearRolling(VCK_CarControllerV3 car, float kmh)
    {
        car.RearLeftWheelCollider!.wheelRPMToSpeed = kmh;
        car.RearRightWheelCollider!.wheelRPMToSpeed = kmh;
    }

    [Theory]
    // gas, rear wheels' rolling speed km/h, handbrake -> clutch (0 engaged .. 1 open); the car stands (speed 0)
    [InlineData(1f, 0f, 0f, 0.2f)]      // full gas from standstill slips it to 0.2
    [InlineData(0.5f, 0f, 0f, 0.6f)]
    [InlineData(0f, 0f, 0f, 1f)]        // no gas: open
    [InlineData(1f, 5f, 0f, 0.1f)]      // closing as the wheels roll
    [InlineData(1f, 10f, 0f, 0f)]       // closed by 10 km/h of wheel speed
    [InlineData(1f, 25f, 0f, 0f)]
    [InlineData(1f, -3f, 0f, 0.2f)]     // rolling backward it stays at 0.2
    [InlineData(1f, 0f, 0.1f, 1f)]      // the handbrake opens it
    public void At_standstill_the_clutch_slips_with_the_gas_and_closes_as_the_wheels_roll(float gas, float wheelKmh, float handbrake, float clutch)
    {
        using var rig = new CarRig();
        var car = Idling(rig);
        car.speed = 0f;
        car.gasInput = gas;
        car.handbrakeInput = handbrake;
        RearRolling(car, wheelKmh);
        // No row expects 0.5, so a call that left the clutch alone would fail. At rest the target
        // is 1 - 0.8 × gas, so half gas gives 0.6; at full gas it falls from 0.2 in a straight
        // line to 0 at 10 km/h of wheel speed.
        car.clutchInput = 0.5f;
        car.Clutch();   // a 50 Hz frame moves the clutch all the way to its target
        Assert.Equal(clutch, car.clutchInput, 4);
    }

    [Theory]
    // clutch, gas, idle, rear rolling speed as a share of the gear's top -> engine speed reached, share of 1.02 × maxEngineRPM
    [InlineData(1f, 1f, 0f, 0f, 1f)]          // open clutch, full gas: revs freely to the top
    [InlineData(1f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 1f, 0f, 0.5f, 0.5f)]      // closed clutch: the wheels set the revs
    [InlineData(0f, 0f, 0.3f, 0f, 0.3f)]      // idle throttle alone
    [InlineData(0.5f, 1f, 0f, 1f, 1f)]        // capped at the top
    public void The_engine_speed_follows_the_gas_through_the_clutch_and_the_wheels_through_the_gear(float clutch, float gas, float idle, float wheelShare, float share)
    {
        using var rig = new CarRig();
        var car = Idling(rig);
        car.clutchInput = clutch;
        car.gasInput = gas;
        car.idleInput = idle;
        RearRolling(car, wheelShare * car.gearSpeed[car.currentGear]);
        // The engine is already idling, so both speeds are cleared to make the first step's climb
        // measurable.
        car.rawEngineRPM = car.engineRPM = 0f;
        car.Engine();
        Assert.Equal(100f * car.engineInertia, car.rawEngineRPM, 1);   // at most 100 rpm per step
        // Two hundred more steps allow a climb of 20,000 rpm times the inertia, so the speed has
        // time to settle on its target.
        for (int i = 0; i < 200; i++) car.Engine();
        float target = share * 1.02f * car.maxEngineRPM;
        Assert.Equal(target, car.rawEngineRPM, 1);
        // engineRPM trails the raw value, so it gets a 1 % tolerance where the raw one must match
        // to a decimal.
        Assert.Equal(target, car.engineRPM, target * 0.01f);

        car.KillEngine();
        // A single step is enough: the limit of 100 rpm that slowed the climb does not slow this
        // fall.
        car.Engine();
        Assert.Equal(0f, car.rawEngineRPM);   // no fuel, no revs
    }

    [Theory]
    // nitro fitted, tank, boost wanted -> the wheel's torque against the same step without nitro
    [InlineData(true, 50f, 2.5f, 2.5f)]
    [InlineData(true, 50f, 1f, 1f)]
    [InlineData(false, 50f, 2.5f, 1f)]
    [InlineData(true, 0f, 2.5f, 1f)]
    public void Nitro_multiplies_the_torque_that_reaches_the_driven_wheels(bool fitted, float tank, float boost, float ratio)
    {
        using var rig = new CarRig();
        var car = Idling(rig);
        var w = car.RearLeftWheelCollider!;
        // Traction control could trim the torque, and an open clutch would block it; with both out
        // of the way, only boostInput differs between the two calls.
        car.TCS = false;
        car.clutchInput = 0f;
        car.gasInput = 1f;
        car.speed = 20f;
        w.wheelRPMToSpeed = 20f;
        car.useNOS = fitted;
        car.boostCur = tank;
        car.boostInput = 1f;
        car.ApplyMotorTorque(w, car.engineTorque);
        float plain = w.wheelCollider.MotorTorque;
        // With no plain torque, the ratio check below would pass as 0 = 0.
        Assert.True(plain > 0f);
        car.boostInput = boost;
        car.ApplyMotorTorque(w, car.engineTorque);
        Assert.Equal(ratio * plain, w.wheelCollider.MotorTorque, 1);
    }

    [Fact]
    public void Held_nitro_gets_a_car_up_to_speed_sooner()
    {
        // Each call has its own rig, so both drives start from the same state and differ only in
        // the boost.
        float SpeedAfterTwoSeconds(float boost)
        {
            using var rig = new CarRig();
            var car = rig.Spawn(HandlingFigureTests.Truck);
            rig.Run(8f);   // engine started, tank full
            Assert.Equal(car.boostMax, car.boostCur);
            rig.Run(2f, () => { car.gasInput = 1f; car.boostInput = boost; });
            return car.speed;
        }
        float plain = SpeedAfterTwoSeconds(1f), boosted = SpeedAfterTwoSeconds(2.5f);
        Assert.True(boosted > plain * 1.15f, $"{boosted:F1} km/h with nitro, {plain:F1} without");
    }

    [Fact]
    public void The_rev_limiter_cuts_at_105_percent_and_gives_the_gas_back_below_100()
    {
        var cc = Loose();
        // The rows run in order on one controller, whose default top is 7000 rpm. The cut starts
        // at 1.05 × 7000 = 7350 and holds until the speed is below 7000, so 7100 still counts as
        // cut only because 7350 came before it.
        foreach (var (rpm, cut) in new[] { (7349f, false), (7350f, true), (7100f, true), (7000f, true), (6999f, false) })
        {
            cc.engineRPM = rpm;
            cc.RevLimiter();
            Assert.Equal(cut, cc.cutGas);
        }
    }

    [Fact]
    public void The_highest_slip_goes_to_the_earlier_wheel_on_ties()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(control: false);
        rig.Run(0.1f);
        var w = car.allWheelColliders;
        // In the first case wheels 1 and 2 tie at 0.5 and index 1 wins; with four equal slips
        // index 0 does.
        float[][] cases = [[0.3f, 0.5f, 0.5f, 0.1f], [0.2f, 0.2f, 0.2f, 0.2f], [0f, 0f, 0f, 0.7f]];
        int[] expected = [1, 0, 3];
        for (int c = 0; c < cases.Length; c++)
        {
            for (int i = 0; i < 4; i++) w[i].totalSlip = cases[c][i];
            Assert.Same(w[expected[c]], car.HighestSlip());
        }
        // On equal slips wheel 0 would win, so getting wheel 1 after the removal shows that the
        // lost wheel was skipped.
        foreach (var wheel in w) wheel.totalSlip = 0.2f;
        w[0].Destroy();
        Assert.Same(w[1], car.HighestSlip());   // a wheel that is gone never counts
    }

    [Fact]
    public void Shifts_follow_the_gear_speeds_and_take_the_shift_delay()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(control: false);
        car.maxspeed = 220f;
        car.totalGears = 6;
        // Fixing 220 km/h and six gears puts the end of first gear at 36.67. The shift up then
        // comes at 70 % of that, 25.67, and the shift back down below half of it, 18.33; the
        // speeds below sit just either side of these.
        car.TorqueCurve();
        rig.Run(0.1f);
        var fl = car.FrontLeftWheelCollider!;
        fl.rpm = 50f;
        car.speed = 25.6f;
        car.GearBox();
        Assert.False(car.changingGear);
        car.speed = 25.67f;
        fl.rpm = 0f;
        car.GearBox();
        Assert.False(car.changingGear);   // the front-left wheel must turn forward
        fl.rpm = 50f;
        car.GearBox();
        Assert.True(car.changingGear);
        Assert.Equal(0f, car._gasInput);
        // At 0.3 s the old gear is still in and at 0.36 s the new one is, so the delay lies
        // between the two.
        rig.Run(0.3f);
        Assert.Equal(0, car.currentGear);
        rig.Run(0.06f);
        Assert.Equal(1, car.currentGear);
        Assert.False(car.changingGear);

        car.speed = 18.34f;
        car.GearBox();
        Assert.False(car.changingGear);
        car.speed = 18.3f;
        car.GearBox();
        Assert.True(car.changingGear);
        rig.Run(0.4f);
        Assert.Equal(0, car.currentGear);

        car.currentGear = 5;
        car.speed = 400f;
        car.GearBox();
        Assert.False(car.changingGear);   // never past the top gear
        car.currentGear = 0;
        car.direction = -1;
        car.speed = 0f;
        car.brakeInput = 1f;
        car.GearBox();
        Assert.False(car.changingGear);   // never down while in reverse
    }

    [Fact]
    public void The_handbrake_opens_the_clutch_and_no_torque_reaches_the_wheels_above_top_speed_or_with_the_engine_off()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(control: false);
        rig.Run(2.5f);
        var rr = car.RearRightWheelCollider!;
        car.canControl = true;
        car.gasInput = 1f;
        car.handbrakeInput = 0.1f;
        car.Clutch();
        Assert.Equal(1f, car.clutchInput);
        car.ApplyMotorTorque(rr, car.engineTorque);
        Assert.Equal(0f, rr.wheelCollider.MotorTorque);

        car.handbrakeInput = 0f;
        // Clutch left the clutch open at 1, so it is closed by hand; the handbrake alone being
        // released would not restore the torque.
        car.clutchInput = 0f;
        car.ApplyMotorTorque(rr, car.engineTorque);
        // Torque must flow here first, so that the zeros that follow can be put down to the speed
        // and then to the dead engine.
        Assert.True(rr.wheelCollider.MotorTorque > 0f);
        car.speed = car.maxspeed + 0.1f;
        car.ApplyMotorTorque(rr, car.engineTorque);
        Assert.Equal(0f, rr.wheelCollider.MotorTorque);
        // Back under the top speed, leaving the killed engine as the only reason for no torque.
        car.speed = 10f;
        car.KillEngine();
        car.ApplyMotorTorque(rr, car.engineTorque);
        Assert.Equal(0f, rr.wheelCollider.MotorTorque);
    }

    [Theory]
    // tcs, rpm, forward slip, torque in (share of engineTorque) -> torque before the other factors
    [InlineData(true, 200f, 1.0f, 0.5f, 0.25f)]
    [InlineData(true, 200f, 0.3f, 1.0f, 0.7f)]
    [InlineData(true, 200f, 0.1f, 0.5f, 0.5f)]
    [InlineData(true, 200f, -0.8f, 0.5f, 0.25f)]
    [InlineData(true, 200f, 0.1f, 2.0f, 1.0f)]
    [InlineData(true, 99f, 1.0f, 0.5f, 0.5f)]
    [InlineData(false, 200f, 1.0f, 2.0f, 2.0f)]
    public void Traction_control_keeps_a_spinning_wheel_between_a_quarter_and_all_of_the_engine_torque(bool tcs, float rpm, float slip, float share, float result)
    {
        using var rig = new CarRig();
        var car = rig.Spawn(control: false);
        rig.Run(2.5f);
        var w = car.RearLeftWheelCollider!;
        car.TCS = tcs;
        // A flat curve of 1 in each gear takes speed out of the product, leaving just the share
        // and the traction control.
        car.engineTorqueCurve = [.. Enumerable.Range(0, car.totalGears).Select(_ => AnimationCurve.Constant(0f, 1f, 1f))];
        car.clutchInput = 0f;
        car.handbrakeInput = 0f;
        car.gasInput = 1f;
        car.speed = 10f;
        w.rpm = rpm;
        w.wheelHit.ForwardSlip = slip;
        // Above 100 rpm the slip is taken off the share and the result kept within 0.25 and 1:
        // share 1 at slip 0.3 gives 0.7, while share 0.5 at slip 1 would be -0.5 and becomes 0.25.
        // At 99 rpm, or with TCS off, the torque passes unchanged.
        car.ApplyMotorTorque(w, share * car.engineTorque);
        Assert.Equal(result * car.engineTorque, w.wheelCollider.MotorTorque, 1f);
        // The flag wants forward slip above 0.25, so the row at -0.8 has its torque cut without
        // raising it.
        Assert.Equal(tcs && rpm >= 100f && slip > 0.25f, car.TCSAct);
    }

    [Fact]
    public void ABS_lets_go_of_a_locking_wheel_for_the_step_but_never_of_the_handbrake()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(control: false);
        rig.Run(0.1f);
        var w = car.FrontLeftWheelCollider!;
        // The handbrake overrides ABS, so it must be off before the slip threshold can be seen. At
        // -0.34 the brake holds; -0.35 itself already releases it.
        car.handbrakeInput = 0f;
        w.wheelHit.ForwardSlip = -0.34f;
        car.ApplyBrakeTorque(w, 2500f);
        Assert.Equal(2500f, w.wheelCollider.BrakeTorque);
        w.wheelHit.ForwardSlip = -0.35f;
        car.ApplyBrakeTorque(w, 2500f);
        Assert.Equal(0f, w.wheelCollider.BrakeTorque);
        car.handbrakeInput = 1f;
        car.ApplyBrakeTorque(w, 2500f);
        Assert.Equal(2500f, w.wheelCollider.BrakeTorque);
    }

    [Fact]
    public void The_nitro_tank_starts_empty_refills_a_second_after_use_and_drains_while_boosting()
    {
        using var rig = new CarRig();
        var car = rig.Spawn();
        rig.Run(2.1f);
        Assert.InRange(car.boostCur, 0f, 5f);   // refilling since the engine ran
        rig.Run(5f);
        Assert.Equal(car.boostMax, car.boostCur);
        rig.Run(2f, () => { car.gasInput = 1f; car.boostInput = 2.5f; });
        Assert.Equal(60f, car.boostCur, 2f);
        // Setting the boost back to 1 counts as the release and starts the one-second wait.
        rig.Run(1f, () => { car.gasInput = 1f; car.boostInput = 1f; });
        Assert.Equal(60f, car.boostCur, 2f);    // nothing in the first second after release
        // The next second refills 20 units, from 60 to 80, although the gas is down: the pedal
        // alone does not hold up the refill.
        rig.Run(1f, () => car.gasInput = 1f);
        Assert.Equal(80f, car.boostCur, 2f);
    }

    [Fact]
    public void The_engine_takes_two_seconds_to_start_and_the_gas_pedal_restarts_a_killed_one()
    {
        using var rig = new CarRig();
        var car = rig.Spawn();
        rig.Run(0.1f);
        Assert.True(car.engineStarting);
        Assert.False(car.engineRunning);
        car.KillOrStartEngine();
        Assert.True(car.engineStarting);      // nothing while it starts
        // The two flags overlap: at about 1.1 s the engine runs with full fuel, but it still
        // counts as starting until about 2 s, and the start/stop call is ignored for that long.
        rig.Run(1f);
        Assert.True(car.engineRunning);
        Assert.Equal(1f, car.fuelInput);
        Assert.True(car.engineStarting);
        rig.Run(1f);
        Assert.False(car.engineStarting);
        car.KillOrStartEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
        rig.Run(0.1f, () => car.gasInput = 1f);
        Assert.True(car.engineStarting);
    }

    [Fact]
    public void The_steering_lock_narrows_with_speed()
    {
        using var rig = new CarRig();
        var car = rig.Spawn();
        rig.Run(2.5f);
        rig.Run(0.1f, () => car.steerInput = 1f);
        Assert.Equal(car.orgSteerAngle, car.steerAngle, 1f);
        Assert.Equal(car.steerAngle, car.FrontLeftWheelCollider!.wheelCollider.SteerAngle, 1f);
        rig.RunUntil(() => car.speed > car.highspeedsteerAngleAtspeed, 30f, () => { car.gasInput = 1f; car.steerInput = 0f; });
        // Half lock to the other side, given for only two 0.02 s steps, shows that the wheel angle
        // is the input times the current limit and follows almost at once.
        rig.Run(0.04f, () => { car.gasInput = 1f; car.steerInput = -0.5f; });
        Assert.Equal(car.highspeedsteerAngle, car.steerAngle, 1f);
        Assert.Equal(-0.5f * car.highspeedsteerAngle, car.FrontRightWheelCollider!.wheelCollider.SteerAngle, 1f);
    }
}
