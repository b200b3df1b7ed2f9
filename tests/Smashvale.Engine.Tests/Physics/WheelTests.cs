/*
 * Drives a whole TestCar through the wheel simulation and checks resting, braking, rolling,
 * steering and the reported wheel pose. CarOnFlat and CarOnSlope place the car just above its rest
 * height; most tests let it settle, then set torque, steering or velocity and step on. The
 * expected numbers rest on TestCar's own setup, such as its mass, wheel radius and suspension
 * distance, so a change there can shift the ranges here.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// The car starts 5 cm above its rest height and drops onto its springs, so a settle time too
    /// short would leave it still bouncing when the test begins.
    /// </summary>
    static TestCar CarOnFlat(PhysicsFixture f, float settle = 1.5f)
    {
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0), Quaternion.Identity);
        f.Seconds(settle);
        return car;
    }

    [Fact]
    public void The_car_rests_on_its_wheels_at_its_rest_height()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat(f, 3f);
        Assert.InRange(car.Root.Transform.Position.Y, TestCar.RestHeight - 0.02f, TestCar.RestHeight + 0.02f);
        Assert.True(car.Speed < 0.01f, $"speed {car.Speed}");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.Equal(1200f, car.Wheels.Sum(w => w.SprungMass), 1f);
        // Travel is a fraction of the suspension distance, and the car is set up to rest at the
        // target position of 0.5.
        Assert.All(car.Wheels, w => Assert.InRange(w.SuspensionTravel, 0.4f, 0.6f));
    }

    static (Ground g, TestCar car) CarOnSlope(PhysicsFixture f, float degrees)
    {
        var tilt = Rotation.Euler(-degrees, 0, 0); // nose up the slope toward +z
        var ground = new SceneObject("Slope");
        ground.Transform.Rotation = tilt;
        // The slab is 1 m thick, so moving its centre half a metre down along its own tilted axis
        // makes the top surface pass through the world origin. The car is then placed from the
        // origin along the same tilted axis.
        ground.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), tilt);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 200));
        var car = new TestCar(Vector3.Transform(new Vector3(0, TestCar.RestHeight + 0.02f, 0), tilt), tilt);
        return (new Ground(), car);
    }

    readonly struct Ground;

    [Fact]
    public void Braked_it_stands_on_a_five_degree_slope_and_unbraked_it_rolls_down()
    {
        using var f = new PhysicsFixture();
        var (_, car) = CarOnSlope(f, 5f);
        car.Brake(2500f);
        f.Seconds(2f);
        // Taken after two seconds, so that sinking onto the springs does not count as drift. The
        // unbraked roll is measured from the same place.
        var start = car.Root.Transform.Position;
        f.Seconds(10f);
        float drift = Vector3.Distance(start, car.Root.Transform.Position);
        Assert.True(drift < 0.01f, $"drift {drift * 100:F2} cm");

        car.Brake(0f);
        f.Seconds(5f);
        Assert.True(Vector3.Distance(start, car.Root.Transform.Position) > 1f);
        Assert.True(car.Root.Transform.Position.Z < start.Z, "rolls down the slope");
    }

    [Fact]
    public void Rpm_follows_rolling_speed_and_locked_brakes_slide_with_full_forward_slip()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat(f);
        car.Drive(300f);
        f.Seconds(3f);
        car.Drive(0f);
        // Coasting without torque lets the slip from driving fade before rim speed is compared
        // with road speed.
        f.Seconds(0.5f);
        float speed = car.ForwardSpeed;
        Assert.True(speed > 5f, $"speed {speed}");
        foreach (var w in car.Wheels)
        {
            // Turns per minute become metres per second at the rim: with a radius of 0.35 m, about
            // 136 rpm makes 5 m/s.
            float rolling = w.Rpm * 2f * MathF.PI / 60f * TestCar.WheelRadius;
            Assert.InRange(rolling / speed, 0.98f, 1.02f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.ForwardSlip, -0.02f, 0.02f);
        }

        car.Brake(20000f);
        f.Steps(3);
        foreach (var w in car.Wheels)
        {
            Assert.Equal(0f, w.Rpm);
            w.GetGroundHit(out var hit);
            // A slip of -1 belongs to a wheel that stands still while the ground passes under it
            // at the car's full speed.
            Assert.InRange(hit.ForwardSlip, -1.01f, -0.95f);
        }
        Assert.True(car.ForwardSpeed < speed);
    }

    [Fact]
    public void Steering_right_turns_the_car_right()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat(f);
        car.Body.Velocity = new Vector3(0, 0, 10);
        car.Steer(20f);
        f.Seconds(2f);
        float yaw = car.Root.Transform.EulerAngles.Y;
        // Yaw grows to the right. A slight left turn fails whether it reads as -30 or as 330.
        Assert.InRange(yaw, 30f, 180f);
        Assert.True(car.Upright > 0.95f);
    }

    [Fact]
    public void It_stays_upright_in_a_full_lock_turn_at_sixty()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat(f);
        car.Body.Velocity = new Vector3(0, 0, 60f / 3.6f);
        car.Steer(40f);
        float lowest = 1f;
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            // Keeps the worst lean of the whole turn, since a car that tips and recovers would
            // look fine at the end. The limit of 0.9 is a lean of about 26 degrees.
            lowest = MathF.Min(lowest, car.Upright);
        }
        Assert.True(lowest > 0.9f, $"upright {lowest}");
        Assert.True(car.Root.Transform.EulerAngles.Y is > 45f and < 360f);
    }

    [Fact]
    public void Dropped_and_driven_over_a_triangle_mesh_it_settles_and_keeps_its_wheels_on_the_ground()
    {
        using var f = new PhysicsFixture();
        var floor = new SceneObject("Mesh floor");
        const int n = 40;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) verts.Add(new Vector3(x * 2f - 40, 0, z * 2f - 40));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Index of the cell's first corner in rows of n + 1 = 41 vertices; a + n + 1 is
                // the corner one row further in z. Both triangles are wound so that the cross
                // product of their edges points up.
                int a = z * (n + 1) + x;
                tris.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        floor.AddComponent<MeshCollider>(m => m.SetMesh([.. verts], [.. tris]));
        // Wheels start right above grid lines and vertices, where thin rays slip through.
        var car = new TestCar(new Vector3(0.8f, 1.5f, -30f), Quaternion.Identity);
        // With the root at x = 0.8, the left wheels stand at x = 0, right on a grid line, and
        // follow it for the whole drive.
        f.Seconds(3f);
        Assert.InRange(car.Root.Transform.Position.Y, TestCar.RestHeight - 0.02f, TestCar.RestHeight + 0.02f);
        Assert.True(car.Speed < 0.05f);

        car.Drive(400f);
        int airborne = 0;
        for (int i = 0; i < 250; i++)
        {
            f.Steps(1);
            // Sums over wheels and steps, so one wheel losing the ground for one of the 250 steps
            // fails the test.
            airborne += car.Wheels.Count(w => !w.IsGrounded);
        }
        Assert.Equal(0, airborne);
        Assert.True(car.ForwardSpeed > 8f);
        Assert.True(car.Upright > 0.99f);
        Assert.InRange(car.Root.Transform.Position.X, 0.5f, 1.1f); // tracks straight
    }

    [Fact]
    public void The_wheel_pose_follows_the_suspension_steering_and_spin()
    {
        using var f = new PhysicsFixture();
        var car = CarOnFlat(f);
        var w = car.Wheels[0];
        w.GetWorldPose(out var pos, out var rot);
        var top = w.Transform.Position;
        Assert.InRange(top.Y - pos.Y, 0.1f, 0.15f); // hangs about half its travel
        car.Steer(30f);
        // Read again with no step in between: the pose must show the new steering angle at once.
        w.GetWorldPose(out _, out rot);
        var axleForward = Vector3.Transform(Vector3.UnitZ, rot);
        // Dropping Y leaves out the tilt that the wheel's spin gives its forward direction, so
        // only the steering angle is measured.
        Assert.InRange(Mathf.SignedAngle(Vector3.UnitZ, axleForward with { Y = 0 }, Vector3.UnitY), 29f, 31f);
    }
}
