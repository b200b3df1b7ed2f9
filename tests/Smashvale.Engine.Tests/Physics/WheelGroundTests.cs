/*
 * Settles a TestCar, changes or moves what it stands on, and reads the outcome from the wheels'
 * ground hits and the height of the root. LevelChanges names each change and the height of the
 * surface it leaves, and the switch in the theory carries it out. Settling comes first, because
 * only wheels that already hold ground can show that they let go of it. The lift test asks the
 * same of a kinematic body that moves a little every step.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>
/// Wheels keep what they gathered of the level between steps: whatever changes under a car (scenery
/// added, moved, removed or turned into a trigger, a body moving beneath it) reaches its wheels at once.
/// </summary>
public class WheelGroundTests
{
    /// <summary>
    /// A null height means that no ground is left for the wheels. The names must match the cases of
    /// the switch below, which has no default: a misspelt one would leave the level as it was.
    /// </summary>
    public static TheoryData<string, float?> LevelChanges => new()
    {
        { "a slab laid under it", 0.1f },
        { "the ground lowered", -0.1f },
        { "the ground removed", null },
        { "the ground made a trigger", null },
        { "the ground disabled", null },
    };

    [Theory]
    [MemberData(nameof(LevelChanges))]
    public void A_resting_car_follows_a_change_of_the_level_under_it(string change, float? newTop)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0), Quaternion.Identity);
        f.Seconds(2f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        Collider? expected = ground;
        switch (change)
        {
            case "a slab laid under it":
                var slab = new SceneObject("Slab");
                slab.Transform.Position = new Vector3(0, 0.05f, 0);
                // Centred at 0.05 and 0.1 thick, the slab has its top at 0.1, and 6 by 8 m covers
                // all four wheels. The ground is still there beneath it, so the wheels must name
                // the slab as the nearer surface.
                expected = slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 0.1f, 8f));
                break;
            case "the ground lowered":
                ground.Transform.Position += new Vector3(0, -0.1f, 0);
                break;
            case "the ground removed":
                f.World.Destroy(ground.Owner);
                break;
            case "the ground made a trigger":
                ground.IsTrigger = true;
                break;
            case "the ground disabled":
                ground.Enabled = false;
                break;
        }
        // A single step, so that wheels still holding the old ground are caught by the null cases.
        f.Steps(1);
        if (newTop is not float top)
        {
            Assert.All(car.Wheels, w => Assert.False(w.IsGrounded, change));
            return;
        }
        f.Seconds(2f);
        // RestHeight is 0.575, so the root should settle near 0.675 on the slab and near 0.475 on
        // the lowered ground.
        Assert.InRange(car.Root.Transform.Position.Y, TestCar.RestHeight + top - 0.02f, TestCar.RestHeight + top + 0.02f);
        Assert.All(car.Wheels, w => Assert.True(w.GetGroundHit(out var hit) && hit.Collider == expected, change));
    }

    [Fact]
    public void A_car_on_a_lift_rides_up_with_it_and_drives_off_onto_the_ground()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var lift = f.Box("Lift", new Vector3(0, 0.1f, 0), new Vector3(4f, 0.2f, 6f));
        lift.IsKinematic = true;
        var car = new TestCar(new Vector3(0, 0.2f + TestCar.RestHeight + 0.05f, 0), Quaternion.Identity);
        f.Seconds(2f);
        Assert.All(car.Wheels, w => Assert.True(w.GetGroundHit(out var hit) && hit.Collider.AttachedBody == lift));

        // Up 1.5 m in 3 s, far beyond what the wheels keep of the level around them.
        for (int i = 1; i <= 150; i++)
        {
            // Each step raises the lift by 1 cm. The last one puts its centre at 1.6 and its top
            // at 1.7, the height expected below.
            lift.MovePosition(new Vector3(0, 0.1f + 0.01f * i, 0));
            f.Steps(1);
            Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, $"step {i}"));
        }
        f.Seconds(1f);
        Assert.InRange(car.Root.Transform.Position.Y, 1.7f + TestCar.RestHeight - 0.03f, 1.7f + TestCar.RestHeight + 0.03f);

        // Lowered again and driven off its end, the car lands on the ground.
        for (int i = 149; i >= 0; i--) { lift.MovePosition(new Vector3(0, 0.1f + 0.01f * i, 0)); f.Steps(1); }
        car.Drive(400f);
        f.Seconds(4f);
        // The lift ends at z = 3 and the rear wheels sit 1.3 m behind the root, so they leave it
        // once the root passes 4.3.
        Assert.True(car.Root.Transform.Position.Z > 5f, $"drove off to z {car.Root.Transform.Position.Z:F1}");
        Assert.All(car.Wheels, w => Assert.True(w.GetGroundHit(out var hit) && hit.Collider == ground));
    }
}
