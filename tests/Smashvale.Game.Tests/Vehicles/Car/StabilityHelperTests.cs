using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>The helpers that keep a car on its wheels and pointing where it is steered, each on its own.</summary>
public class StabilityHelperTests
{
    /// <summary>A car standing on flat ground long enough for its wheels to report their contacts and the steer helper to make its markers.</summary>
    static VCK_CarControllerV3 Standing(CarRig rig)
    {
        var car = rig.Spawn(control: false);
        rig.Run(1f);
        Assert.NotNull(car.steeringDirection);
        Assert.NotNull(car.velocityDirection);
        return car;
    }

    static float TravelGap(VCK_WheelCollider a, VCK_WheelCollider b) =>
        MathF.Abs(a.wheelCollider.SuspensionTravel - b.wheelCollider.SuspensionTravel);

    [Theory]
    // A steady push down beside the car rolls it, one ahead of it pitches it: the bars across the axles
    // resist the roll, the bars along the sides the pitch, and the gap between the travels they join narrows.
    [InlineData(true)]
    [InlineData(false)]
    public void Anti_roll_bars_narrow_the_travel_gap_a_push_makes_between_the_wheels_they_join(bool acrossTheAxles)
    {
        float Gap(float stiffness)
        {
            using var rig = new CarRig();
            var car = rig.Spawn(control: false);
            car.antiRollFrontHorizontal = car.antiRollRearHorizontal = acrossTheAxles ? stiffness : 0f;
            car.antiRollVertical = acrossTheAxles ? 0f : stiffness;
            var at = acrossTheAxles ? new Vector3(-1f, 0f, 0f) : new Vector3(0f, 0f, 1.5f);
            rig.Run(3f, () => car.rigid.AddForceAtPosition(new Vector3(0f, -4000f, 0f), car.rigid.WorldCenterOfMass + car.Transform.TransformDirection(at)));
            Assert.All(car.allWheelColliders, w => Assert.True(w.isGrounded, $"{w.Name} left the ground under a bar of {stiffness}"));
            var fl = car.FrontLeftWheelCollider!;
            return TravelGap(fl, acrossTheAxles ? car.FrontRightWheelCollider! : car.RearLeftWheelCollider!);
        }

        float free = Gap(0f), barred = Gap(20000f);
        Assert.True(free > 0.05f, $"the push leans the car ({free:F3})");
        Assert.True(barred < 0.8f * free, $"with the bars the gap is {barred:F3}, without {free:F3}");
    }

    [Fact]
    public void A_bar_across_one_axle_shares_a_bump_under_one_of_its_wheels_with_the_other()
    {
        float FrontGap(float front)
        {
            using var rig = new CarRig();
            var car = rig.Spawn(control: false);
            var fl = car.FrontLeftWheelCollider!.wheelCollider.Transform.Position;
            var bump = new SceneObject("Bump");
            bump.Transform.Position = new Vector3(fl.X, 0.04f, fl.Z);
            bump.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.08f, 0.6f));
            car.antiRollFrontHorizontal = front;
            car.antiRollRearHorizontal = car.antiRollVertical = 0f;
            rig.Run(4f);
            return TravelGap(car.FrontLeftWheelCollider!, car.FrontRightWheelCollider!);
        }

        float free = FrontGap(0f), barred = FrontGap(20000f);
        Assert.True(free > 0.1f, $"the bump twists the car ({free:F3})");
        Assert.True(barred < 0.5f * free, $"with the front bar the front gap is {barred:F3}, without {free:F3}");
    }

    [Theory]
    // gear, counter-steer on -> the front wheels take the counter-steer
    [InlineData(2, true, true)]
    [InlineData(0, true, false)]      // never in first gear (nor in reverse, which is gear 0)
    [InlineData(2, false, false)]
    public void A_sliding_rear_wheel_counter_steers_the_front_wheels_except_in_first_gear(int gear, bool counterSteer, bool steers)
    {
        using var rig = new CarRig();
        var car = Standing(rig);
        car.applyCounterSteering = counterSteer;
        car.currentGear = gear;
        // Thrown sideways at 4 m/s, the rear wheels slide; the steering input stays 0.
        rig.Run(0.1f, () => car.rigid.Velocity = car.Transform.Right * 4f);
        Assert.True(MathF.Abs(car.driftAngle) > 0.2f, $"drift angle {car.driftAngle}");
        Assert.True(car.driftingNow);
        float expected = steers ? Mathf.Clamp(car.steerAngle * car.driftAngle, -car.steerAngle, car.steerAngle) : 0f;
        Assert.Equal(expected, car.FrontLeftWheelCollider!.wheelCollider.SteerAngle, 2);
        Assert.Equal(expected, car.FrontRightWheelCollider!.wheelCollider.SteerAngle, 2);
    }

    [Fact]
    public void Counter_steer_needs_the_slide_of_the_step_before_and_some_speed()
    {
        using var rig = new CarRig();
        var car = Standing(rig);
        var rr = car.RearRightWheelCollider!;
        car.speed = 20f;
        rr.wheelHit.SidewaysSlip = 0.4f;
        car.driftingNow = false;
        car.DriftVariables();
        Assert.Equal(0f, car.driftAngle);     // the first sliding step only raises the flag
        Assert.True(car.driftingNow);
        car.DriftVariables();
        Assert.Equal(0.3f, car.driftAngle, 4);
        car.speed = 1f;
        car.DriftVariables();
        Assert.Equal(0f, car.driftAngle);
        rr.wheelHit.SidewaysSlip = -0.25f;
        car.DriftVariables();
        Assert.False(car.driftingNow);
    }

    [Theory]
    // forward speed m/s, front steer degrees -> yaw velocity added (rad/s about the car's up)
    [InlineData(15f, 20f, 0.14f)]
    [InlineData(15f, -20f, -0.14f)]
    [InlineData(5f, 20f, 0.07f)]       // below 10 m/s the push scales with speed
    [InlineData(-15f, 20f, -0.14f)]    // backing up fast it turns the other way
    [InlineData(15f, 0f, 0f)]
    public void The_steer_helper_turns_the_car_toward_its_front_wheels(float forward, float steer, float yawAdded)
    {
        using var rig = new CarRig();
        var car = Standing(rig);
        Assert.Equal(0.35f, car.steerHelperAngularVelStrength);   // raised by the handling preset
        car.rigid.Velocity = car.Transform.Forward * forward;
        car.rigid.AngularVelocity = Vector3.Zero;
        car.velocityDirection!.LocalRotation = Quaternion.Identity;
        car.FrontLeftWheelCollider!.steerAngle = steer;
        car.oldRotation = car.Transform.EulerAngles.Y;
        car.SteerHelper();
        float yaw = Vector3.Dot(car.rigid.AngularVelocity, car.Transform.Up);
        Assert.Equal(yawAdded, yaw, 3);
    }

    [Fact]
    public void The_steer_helper_lets_the_velocity_follow_the_cars_turn_but_not_a_jump_of_10_degrees()
    {
        using var rig = new CarRig();
        var car = Standing(rig);
        float yaw = car.Transform.EulerAngles.Y;
        var v = car.Transform.Forward * 20f;
        float HeadingChange(float turnedBy)
        {
            car.rigid.Velocity = v;
            car.rigid.AngularVelocity = Vector3.Zero;
            car.FrontLeftWheelCollider!.steerAngle = 0f;
            car.velocityDirection!.LocalRotation = Quaternion.Identity;
            car.oldRotation = yaw - turnedBy;
            car.SteerHelper();
            var after = car.rigid.Velocity;
            float angle = MathF.Atan2(after.X, after.Z) - MathF.Atan2(v.X, v.Z);
            Assert.Equal(yaw, car.oldRotation, 3);
            return angle * 180f / MathF.PI;
        }
        // A 4° turn since the last step carries the velocity 4 × 0.2 × 0.5 = 0.4° along (strength raised to 0.2).
        Assert.Equal(0.4f, MathF.Abs(HeadingChange(4f)), 2);
        Assert.Equal(0f, HeadingChange(12f), 3);
    }

    [Fact]
    public void The_steer_helper_does_nothing_while_a_wheel_is_in_the_air()
    {
        using var rig = new CarRig();
        var car = Standing(rig);
        car.rigid.Teleport(car.Transform.Position + new Vector3(0f, 30f, 0f), car.Transform.Rotation);
        rig.Run(0.1f);
        Assert.False(car.FrontLeftWheelCollider!.isGrounded);
        var spin = new Vector3(0f, 0.5f, 0f);
        var v = car.Transform.Forward * 15f;
        car.rigid.AngularVelocity = spin;
        car.rigid.Velocity = v;
        car.FrontLeftWheelCollider.steerAngle = 20f;
        car.SteerHelper();
        Assert.Equal(spin, car.rigid.AngularVelocity);
        Assert.Equal(v, car.rigid.Velocity);
    }

    [Theory]
    // sideways velocity (m/s, to the right +), front steer degrees, yaw rate rad/s -> front sideways stiffness factor
    [InlineData(3f, 15f, 2f, 0.5f)]
    [InlineData(-3f, -15f, 2f, 0.5f)]
    [InlineData(3f, -15f, 2f, 1f)]
    [InlineData(3f, 0f, 2f, 1f)]        // not steered
    [InlineData(3f, 15f, 6f, 0f)]      // softened at most to nothing
    public void The_traction_helper_softens_the_front_tyres_while_the_car_slides_against_the_steering(float sideways, float steer, float yawRate, float factor)
    {
        using var rig = new CarRig();
        var car = Standing(rig);
        Assert.Equal(0.25f, car.tractionHelperStrength);         // raised by the handling preset
        car.rigid.Velocity = car.Transform.Forward * 10f + car.Transform.Right * sideways;
        car.rigid.AngularVelocity = new Vector3(0f, yawRate, 0f);
        car.FrontLeftWheelCollider!.steerAngle = steer;
        car.FrontRightWheelCollider!.steerAngle = steer;
        car.RearLeftWheelCollider!.tractionHelpedSidewaysStiffness = 0.7f;
        car.TractionHelper();
        Assert.Equal(factor, car.FrontLeftWheelCollider.tractionHelpedSidewaysStiffness, 4);
        Assert.Equal(factor, car.FrontRightWheelCollider.tractionHelpedSidewaysStiffness, 4);
        Assert.Equal(0.7f, car.RearLeftWheelCollider.tractionHelpedSidewaysStiffness);   // rear tyres are left alone
    }

    [Theory]
    // front-left, front-right, rear-left, rear-right sideways slip -> oversteer, understeer,
    // FL and FR brake in units of brakeTorque × ESPStrength (-1: not braked)
    [InlineData(0.2f, 0.2f, 0.3f, 0.3f, true, false, 0f, 0.6f)]
    [InlineData(-0.2f, -0.2f, -0.3f, -0.3f, true, false, 0.6f, 0f)]
    [InlineData(0.1f, 0.1f, 0.3f, 0.3f, false, true, -1f, -1f)]     // only the rear slides: nothing braked
    [InlineData(0.2f, 0.2f, 0.05f, 0.05f, true, false, -1f, -1f)]   // only the front slides: nothing braked
    [InlineData(0.3f, -0.3f, 0.3f, 0.3f, false, true, -1f, -1f)]    // the two front slips cancel
    public void Stability_control_brakes_a_front_wheel_against_the_rears_slide_when_both_axles_slide(
        float fl, float fr, float rl, float rr, bool over, bool under, float brakeFL, float brakeFR)
    {
        using var rig = new CarRig();
        var car = Standing(rig);
        car.handbrakeInput = 0f;
        var wheels = new[] { car.FrontLeftWheelCollider!, car.FrontRightWheelCollider!, car.RearLeftWheelCollider!, car.RearRightWheelCollider! };
        float[] slips = [fl, fr, rl, rr];
        for (int i = 0; i < 4; i++)
        {
            wheels[i].wheelHit.SidewaysSlip = slips[i];
            wheels[i].wheelHit.ForwardSlip = 0f;
            wheels[i].wheelCollider.BrakeTorque = -1f;   // marks a wheel the step leaves alone
        }
        car.ESPCheck(Vector3.Zero, 0f);
        Assert.Equal(over, car.overSteering);
        Assert.Equal(under, car.underSteering);
        float Expected(float share) => share < 0f ? -1f : share * car.brakeTorque * car.ESPStrength;
        Assert.Equal(Expected(brakeFL), wheels[0].wheelCollider.BrakeTorque, 1);
        Assert.Equal(Expected(brakeFR), wheels[1].wheelCollider.BrakeTorque, 1);
        Assert.Equal(-1f, wheels[2].wheelCollider.BrakeTorque);
        Assert.Equal(-1f, wheels[3].wheelCollider.BrakeTorque);
    }
}
