using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;
using Smashvale.Game.Navigation;
using Smashvale.Game.Police;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Police;

public class ChaseTests
{
    /// <summary>Paths from a stand-in that records when it was asked, and answers with a fixed route or none.</summary>
    sealed class FakeNavigation(World world) : INavigation
    {
        public readonly List<double> asked = [];
        public bool nearMesh = true, found = true;

        public bool HasPointNear(Vector3 p, float maxDistance) => nearMesh;

        public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
        {
            asked.Add(world.Clock.Time);
            corners.Clear();
            if (!found) return false;
            corners.Add(from);
            corners.Add((from + to) / 2f + new Vector3(10f, 0f, 0f));
            corners.Add(to);
            return true;
        }
    }

    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly FakeNavigation Nav;
        public readonly PathWalkerCarDynamicPolice Police;
        public readonly SceneObject Player, Bystander;
        public int wrecks;

        public Scene()
        {
            Nav = new FakeNavigation(Host.World);
            Host.World.Services.Add<INavigation>(Nav);
            Host.World.Events.Subscribe((in PoliceWrecked _) => wrecks++);
            var ground = new SceneObject("Ground") { Position = new Vector3(0f, -0.5f, 0f) };
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
            Police = AddPolice("Police", new Vector3(0f, 0.7f, 0f));
            Player = new SceneObject("PlayerCar") { Position = new Vector3(0f, 0.5f, 60f) };
            Player.AddComponent<RigidBody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            Player.AddComponent<SimulatedPlayer>();
            Bystander = new SceneObject("Bystander");
            Host.Frame();
        }

        public static PathWalkerCarDynamicPolice AddPolice(string name, Vector3 at)
        {
            var car = new SceneObject(name) { Position = at };
            car.AddComponent<RigidBody>();
            car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.4f, 4.5f));
            car.AddComponent<VCK_CarControllerSimple>(c => { c.Enabled = false; c.runEngineAtAwake = false; });
            car.AddComponent<DrivingAI>(d => d.Enabled = false);
            car.AddComponent<PathWalkerCar>();
            return car.AddComponent<PathWalkerCarDynamicPolice>();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Only_the_players_car_starts_a_chase_at_no_cost_and_then_every_contact_costs_a_tenth_of_its_speed()
    {
        using var s = new Scene();
        s.Police.Touched(s.Bystander, 40f);
        Assert.Null(s.Police.target);
        Assert.NotNull(s.Police.GetComponent<PathWalkerCar>());

        s.Police.Touched(s.Player, 40f);
        s.Host.Frame();
        Assert.Same(s.Player.Transform, s.Police.target);
        Assert.Equal(100f, s.Police.health);
        Assert.Null(s.Police.GetComponent<PathWalkerCar>());
        Assert.True(s.Police.car!.Enabled);
        Assert.True(s.Police.drivingAI!.Enabled);
        Assert.Same(s.Police.targetPath, s.Police.drivingAI.target);
        Assert.Equal(PathWalkerCarDynamicPolice.MarkerName, s.Police.targetPath!.Owner.Name);
        Assert.Equal(PhysicsLayers.Vehicle, s.Police.Owner.Layer);
        Assert.Equal(BodyFreeze.None, s.Police.GetComponent<RigidBody>()!.Freeze);

        s.Police.Touched(s.Bystander, 30f);
        s.Police.Touched(s.Player, 12.5f);
        Assert.Equal(100f - 3f - 1.25f, s.Police.health, 4);
    }

    [Fact]
    public void A_police_car_at_exactly_zero_health_is_wrecked_once_and_loses_its_chase_pieces()
    {
        using var s = new Scene();
        var police = s.Police;
        var owner = police.Owner;
        police.Touched(s.Player, 5f);
        police.Touched(s.Bystander, 600f);
        police.Touched(s.Bystander, 400f);   // exactly 100 in all
        police.Touched(s.Bystander, 50f);    // the same step's later contact
        Assert.Equal(0f, police.health, 4);
        Assert.Equal(1, s.wrecks);
        Assert.True(police.Wrecked);
        s.Host.Frame();
        Assert.Null(owner.GetComponent<PathWalkerCarDynamicPolice>());
        Assert.Null(owner.GetComponent<VCK_CarControllerSimple>());
        Assert.Null(owner.GetComponent<DrivingAI>());
        Assert.Null(s.Host.World.Find(PathWalkerCarDynamicPolice.MarkerName));
    }

    [Fact]
    public void The_path_is_first_recalculated_2_s_after_the_chase_begins_then_every_0_2_s()
    {
        using var s = new Scene();
        double began = s.Host.World.Clock.Time;
        s.Police.Touched(s.Player, 5f);
        s.Host.RunFor(1.9f);
        Assert.Empty(s.Nav.asked);
        s.Host.RunFor(1.15f);   // to 3.05 s
        var at = s.Nav.asked.Select(t => Math.Round(t - began, 2)).ToArray();
        Assert.Equal([2.0, 2.2, 2.4, 2.6, 2.8, 3.0], at);
        // The first corner (where the car stood) is passed at once: the car heads for the next.
        Assert.Equal(2, s.Police.path!.Count);
        Assert.Equal(s.Player.Transform.Position, s.Police.path[^1]);
    }

    [Fact]
    public void Chases_begun_in_one_frame_search_in_different_frames_each_still_every_0_2_s()
    {
        using var s = new Scene();
        var second = Scene.AddPolice("Police2", new Vector3(30f, 0.7f, 0f));
        var third = Scene.AddPolice("Police3", new Vector3(-30f, 0.7f, 0f));
        s.Host.Frame();
        double began = s.Host.World.Clock.Time;
        foreach (var p in new[] { s.Police, second, third }) p.Touched(s.Player, 5f);
        s.Host.RunFor(2.95f);
        var at = s.Nav.asked.Select(t => Math.Round(t - began, 3)).ToArray();
        // No two searches share a frame, and together they come three times as often as one chase's.
        Assert.Equal(at.Length, at.Distinct().Count());
        Assert.Equal(15, at.Length);
        Assert.Equal(2.0, at[0]);
        // The last two chasers wait one and two steps of the period, then keep it.
        double slot = PathWalkerCarDynamicPolice.RecalcEvery / PathWalkerCarDynamicPolice.SearchSlots;
        Assert.Equal([2.0, 2.0 + slot, 2.0 + 2 * slot, 2.2, 2.2 + slot, 2.2 + 2 * slot], at.Take(6).ToArray(), new Tolerance(0.017));
    }

    [Fact]
    public void More_chases_than_steps_share_them_evenly()
    {
        using var s = new Scene();
        var police = new List<PathWalkerCarDynamicPolice> { s.Police };
        for (int i = 1; i < 2 * PathWalkerCarDynamicPolice.SearchSlots; i++)
            police.Add(Scene.AddPolice("Police" + i, new Vector3(12f * i, 0.7f, -20f)));
        s.Host.Frame();
        foreach (var p in police) p.Touched(s.Player, 5f);
        s.Host.RunFor(2.17f);
        // One period of searches: each step of it holds two, in as many frames as there are steps.
        var frames = s.Nav.asked.GroupBy(t => t).Select(g => g.Count()).ToArray();
        Assert.Equal(Enumerable.Repeat(2, PathWalkerCarDynamicPolice.SearchSlots), frames);
    }

    sealed class Tolerance(double within) : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) <= within;
        public int GetHashCode(double d) => 0;
    }

    [Fact]
    public void Without_a_path_the_marker_leads_toward_where_the_player_is_heading()
    {
        using var s = new Scene();
        s.Nav.nearMesh = false;   // the player's car more than 100 m from the ground the police can drive
        s.Police.Touched(s.Player, 5f);
        s.Host.RunFor(2.1f);
        Assert.Null(s.Police.path);
        Assert.Single(s.Police.targetPath!.Owner.World!.FindObjectsOfType<PathWalkerCarDynamicPolice>());
        // The car stands on the zero point it heads for, so the marker goes straight to where the player will be.
        Assert.True(Vector3.Distance(s.Police.targetPath.Position, s.Player.Transform.Position) < 0.01f);

        s.Nav.nearMesh = true;
        s.Nav.found = false;
        s.Host.RunFor(0.25f);
        Assert.NotNull(s.Police.path);
        Assert.Empty(s.Police.path!);
    }

    [Fact]
    public void A_chaser_stuck_3_s_with_something_in_front_backs_off_3_s_and_again_at_once_while_still_stuck()
    {
        using var s = new Scene();
        var ai = s.Police.GetComponent<DrivingAI>()!;
        ai.car_controller!.speed = 2f;
        ai.somethingFront = true;
        for (int i = 0; i < 11; i++) ai.StuckCheck(0.25f);
        Assert.False(ai.reverse);
        ai.StuckCheck(0.25f);   // 3 s
        Assert.True(ai.reverse);
        for (int i = 0; i < 10; i++) ai.StuckCheck(0.25f);
        Assert.True(ai.reverse);
        ai.StuckCheck(0.25f);   // 3 s backing off
        Assert.False(ai.reverse);
        ai.StuckCheck(0.25f);   // still creeping with the timer past 3 s: straight back into reverse
        Assert.True(ai.reverse);

        ai.car_controller.speed = 20f;
        ai.StuckCheck(0.25f);
        Assert.Equal(0f, ai.stuckTimer);
    }
    [Theory]
    [InlineData(new float[0], false, 0f)]
    [InlineData(new[] { 0f, 10f }, true, 0f)]                       // ahead, in reach of the forward rays only
    [InlineData(new[] { 1.8f, 2.5f }, true, -0.05f)]                // ahead and to the right (+30°): steer left
    [InlineData(new[] { -1.8f, 2.5f }, true, 0.05f)]                // ahead and to the left (−30°): steer right
    [InlineData(new[] { 1.8f, 2.5f, -2.2f, 0f }, true, 0.05f)]      // right ahead, but beside on the left (−90°) is cast last and wins
    [InlineData(new[] { -1.8f, 2.5f, 2.2f, 0f }, true, -0.05f)]     // left ahead, beside on the right (+90°)
    [InlineData(new[] { -2.2f, 0f, 2.2f, 0f }, false, 0.05f)]       // hemmed in on both sides: the left ray is the last
    public void The_last_sensor_ray_that_hits_sets_the_avoidance(float[] boxes, bool front, float steer)
    {
        using var s = new Scene();
        s.Host.Frame();
        var ai = s.Police.GetComponent<DrivingAI>()!;
        ai.Enabled = true;
        // Posts of 0.6 m a side at (x, z) about the car, standing at its sensors' height.
        for (int i = 0; i < boxes.Length; i += 2)
        {
            var post = new SceneObject("Post" + i) { Position = new Vector3(boxes[i], 1.5f, boxes[i + 1]) };
            post.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 1.2f, 0.6f));
        }
        s.Host.Frame();
        ai.Sensors();
        Assert.Equal(front, ai.somethingFront);
        Assert.Equal(steer, ai.avoidanceSteer, 1e-5f);
    }
}
