/*
 * Runs CarAI on simulated cars in a headless world and checks what it decides and where it drives.
 * The constructor lays a flat ground and an inactive GameManager, whose activeCars and waypoints
 * are the opponents' view of the match. A test places obstacles, other cars or a roaming point,
 * adds an opponent, then steps the host in 0.02 s frames and reads state, inputs or position. The
 * last two theories need no car and pass plain vectors to the static AimPoint and Steer.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Match;

public sealed class CarAITests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameManager match;

    public CarAITests()
    {
        Cars.InitializeFromDefault();
        CarTemplates.Register();
        var ground = new SceneObject("Ground");
        // Half the box's height of 1 m, so that its top face lies at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));
        // A manager that is never started: the opponents read its cars and roaming points.
        var holder = new SceneObject("Match");
        // Must come before AddComponent, since a component added to an active object can wake at
        // once.
        holder.SetActive(false);
        match = holder.AddComponent<GameManager>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a sedan that is driven by CarAI. With no running match to hand over control,
    /// canControl is set here, and the car is listed in activeCars so that opponents can see it.
    /// The AI goes on last, when both are in place.
    /// </summary>
    CarAI Opponent(Vector3 at, float yaw = 0f)
    {
        var template = host.World.Resources.LoadTemplate("Cars/Sedan/Boulevard")!;
        var car = template.Instantiate<VCK_CarControllerV3>(host.World, at, Rotation.Euler(0f, yaw, 0f));
        car.canControl = true;
        match.activeCars.Add(car.Transform);
        return car.Owner.AddComponent<CarAI>();
    }

    [Fact]
    public void Nose_against_a_wall_at_a_standstill_it_brakes_into_reverse_for_two_to_three_seconds()
    {
        // The wall is 1 m thick, so its near face stands at z = 4.5, ahead of a car that faces +Z
        // from the origin.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 5f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 2f, 1f));
        var ai = Opponent(new Vector3(0f, 0.6f, 0f));
        host.Frames(3, 0.02f);
        Assert.Equal(CarAI.State.Reversing, ai.state);
        Assert.InRange(ai.actionTimerNew, 2f, 3f);
        // Reversing is done with the brake: no gas, full brake and straight wheels, until the car
        // shifts and its direction turns negative.
        Assert.Equal((0f, 1f, 0f), (ai.car!.gasInput, ai.car.brakeInput, ai.car.steerInput));
        Assert.True(host.RunUntil(() => ai.car.direction < 0, 3f, 0.02f), "the full brake shifts it into reverse");
        // The timer is at most 3 s, and the rest of the limit is slack for frame steps.
        Assert.True(host.RunUntil(() => ai.state != CarAI.State.Reversing, 3.2f, 0.02f), "a new action after the reverse");
    }

    // A post before one front corner (off the centre line) blocks the car as a wall ahead does; with a post
    // close behind as well the car has no room to back off and drives on instead of pushing into it.
    [Theory]
    [InlineData(0.75f, false, CarAI.State.Reversing)]
    [InlineData(-0.75f, false, CarAI.State.Reversing)]
    [InlineData(2.5f, false, null)]
    [InlineData(0.75f, true, null)]
    public void A_post_before_either_corner_backs_the_car_off_when_there_is_room_behind(float side, bool postBehind, CarAI.State? expected)
    {
        // At 0.75 m the post's inner edge is 0.6 m off the centre line, so looking straight ahead
        // from the middle of the nose would miss it. At 2.5 m it stands clear of the car's path.
        Post(new Vector3(side, 1f, 4.2f));
        if (postBehind) Post(new Vector3(0f, 1f, -3.2f));
        var ai = Opponent(new Vector3(0f, 0.6f, 0f));
        host.Frames(3, 0.02f);
        // A null expectation rules out reversing only; which other action the car picks is left
        // open.
        if (expected is { } state) Assert.Equal(state, ai.state);
        else Assert.NotEqual(CarAI.State.Reversing, ai.state);
    }

    static void Post(Vector3 at)
    {
        var post = new SceneObject("Post");
        post.Transform.Position = at;
        post.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 2f, 0.3f));
    }

    [Fact]
    public void Alone_a_chasing_opponent_has_no_target_and_with_no_roaming_points_it_idles()
    {
        using var log = Log.Capture();
        var ai = Opponent(new Vector3(0f, 0.6f, 0f));
        host.Frame(0.02f);
        for (int i = 0; i < 200; i++)
        {
            host.Frame(0.02f);
            // The opponent is itself in activeCars, so a null target also shows that it does not
            // chase itself.
            Assert.Null(ai.target);
            if (ai.state == CarAI.State.Idle) Assert.Equal(0f, ai.car!.gasInput);
        }
        // The 201 frames cover about 4 s, yet the complaint may appear only once and not on each
        // frame or choice.
        Assert.Equal(1, log.Count("no roaming points"));
    }

    /// <summary>
    /// Ignores height, as the cars ride above the ground on which a roaming point lies.
    /// </summary>
    static float FlatDistance(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });

    [Fact]
    public void With_no_roaming_points_only_the_chase_moves_it_and_it_drives_up_to_the_car_it_chases()
    {
        using var log = Log.Capture();
        var a = Opponent(new Vector3(0f, 0.6f, 0f));
        // Built without the Opponent helper, so it has no CarAI and stays put; being listed in
        // activeCars is what makes it a target.
        var parked = host.World.Resources.LoadTemplate("Cars/Sedan/Boulevard")!
            .Instantiate<VCK_CarControllerV3>(host.World, new Vector3(-30f, 0.6f, 25f), Quaternion.Identity);
        match.activeCars.Add(parked.Transform);
        var seen = new HashSet<CarAI.State>();
        bool reached = host.RunUntil(() =>
        {
            // The condition runs repeatedly during the drive, so it also collects the states seen
            // and fails at once if a chase has the wrong target.
            seen.Add(a.state);
            if (a.state == CarAI.State.Chase) Assert.Same(parked.Transform, a.target);
            // Measured between the cars' origins, which start about 39 m apart.
            return FlatDistance(a.Transform.Position, parked.Transform.Position) < 7f;
        }, 20f, 0.02f);
        Assert.True(reached, $"still {FlatDistance(a.Transform.Position, parked.Transform.Position):F1} m from the chased car");
        Assert.Contains(CarAI.State.Chase, seen);
        Assert.InRange(a.maxGas, 0.8f, 1f);
        Assert.InRange(a.maxSteer, 0.9f, 1f);
    }

    [Fact]
    public void Alone_only_roaming_moves_it_and_it_drives_to_the_arenas_roaming_point()
    {
        var points = new SceneObject("Waypoints");
        var p = new SceneObject("P");
        p.Transform.SetParent(points.Transform, false);
        // Behind the car and about 60 m away, so it has to turn round to get there. As the only
        // car it has nothing to chase.
        p.Transform.LocalPosition = new Vector3(40f, 0f, -45f);
        match.waypoints = [p.Transform];
        var a = Opponent(new Vector3(0f, 0.6f, 0f));
        // Uses the opponent's own arrival distance plus a metre, so the test follows a change of
        // that setting.
        bool reached = host.RunUntil(() => FlatDistance(a.Transform.Position, p.Transform.Position) < a.minDistanceToWP + 1f, 20f, 0.02f);
        Assert.True(reached, $"still {FlatDistance(a.Transform.Position, p.Transform.Position):F1} m from the roaming point");
    }

    /// <summary>
    /// The lead time is distance / 100 in seconds, capped at 2, times the target's speed. At 50 m
    /// that is 0.5 s x 20 = 10 m; at 250 m the 2.5 s are cut to 2, giving 40 m.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, 10f)]
    [InlineData(100f, 20f, 20f)]
    [InlineData(250f, 20f, 40f)]
    [InlineData(0f, 20f, 0f)]
    public void A_chased_car_is_led_by_a_second_per_hundred_metres_at_most_two(float distance, float speed, float ahead)
    {
        var aim = CarAI.AimPoint(Vector3.Zero, new Vector3(distance, 0f, 0f), new Vector3(0f, 0f, speed));
        Assert.Equal(ahead, aim.Z, 3);
    }

    /// <summary>
    /// The sideways share is x over the vector's length. For (-5, 8.66) the length is 10 and the
    /// share -0.5, so 2 x 0.9 x -0.5 = -0.9; reversing flips the sign. The result may exceed the
    /// limit, as 1.8 does, and a zero vector gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0f)]
    [InlineData(10f, 0f, false, 1.8f)]
    [InlineData(-5f, 8.66f, false, -0.9f)]
    [InlineData(5f, 8.66f, true, -0.9f)]
    [InlineData(0f, 0f, false, 0f)]
    public void Steering_is_twice_the_limit_times_the_sideways_share(float x, float z, bool reversing, float steer) =>
        Assert.Equal(steer, CarAI.Steer(new Vector3(x, 0f, z), 0.9f, reversing), 2);
}
