using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>
/// The order of work inside one physics step: the components' physics steps by priority (equal
/// priorities in registration order), the wheels, force application, the world step, then the contact
/// callbacks. Each test breaks if one stage moves.
/// </summary>
public class StepOrderTests
{
    /// <summary>Notes its physics steps and contacts, with the physics step they happened in.</summary>
    sealed class StepProbe : Component
    {
        public List<(long step, string what)> Journal = null!;
        public string Label = "";
        public int Priority;
        public Action<StepProbe>? Act;

        public override int PhysicsPriority => Priority;

        protected internal override void OnPhysicsStep()
        {
            Journal.Add((World.Clock.PhysicsStepCount, Label));
            Act?.Invoke(this);
        }

        protected internal override void OnContactBegin(Contact contact) => Journal.Add((World.Clock.PhysicsStepCount, "contact"));
    }

    sealed class ModuleProbe(List<string> journal, string label, int order) : IWorldModule
    {
        public int Order => order;
        public void OnPhysicsStep(World world, float dt) => journal.Add(label);
    }

    static StepProbe Probe(SceneObject o, List<(long, string)> journal, string label, int priority = 0) =>
        o.AddComponent<StepProbe>(p => { p.Journal = journal; p.Label = label; p.Priority = priority; });

    [Fact]
    public void Components_step_by_priority_in_registration_order_before_the_world_step_and_its_contacts()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var j = new List<(long step, string what)>();
        Probe(new SceneObject("Late"), j, "late", priority: 5);
        var box = f.Box("Box", new Vector3(0, 0.6f, 0), extra: o => Probe(o, j, "box"));
        Probe(new SceneObject("Second"), j, "second");
        Probe(new SceneObject("Crash"), j, "crash", priority: -10_000);
        Probe(new SceneObject("Third"), j, "third");

        for (int i = 0; i < 50 && !j.Exists(e => e.what == "contact"); i++) f.Steps(1);
        long touch = j.Find(e => e.what == "contact").step;
        var thatStep = j.Where(e => e.step == touch).Select(e => e.what);
        Assert.Equal(["crash", "box", "second", "third", "late", "contact"], thatStep);
    }

    [Fact]
    public void Modules_of_equal_order_step_in_the_order_they_were_added()
    {
        using var f = new PhysicsFixture();
        var j = new List<string>();
        f.World.AddModule(new ModuleProbe(j, "a", 0));
        f.World.AddModule(new ModuleProbe(j, "late", 10));
        f.World.AddModule(new ModuleProbe(j, "b", 0));
        f.World.AddModule(new ModuleProbe(j, "early", -200));
        f.World.AddModule(new ModuleProbe(j, "c", 0));
        f.Steps(1);
        Assert.Equal(["early", "a", "b", "c", "late"], j);
    }

    [Fact]
    public void A_push_in_a_components_physics_step_moves_the_body_in_that_same_step()
    {
        using var f = new PhysicsFixture();
        var j = new List<(long, string)>();
        var body = f.Box("Floating", Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.LinearDamping = 0f;
        f.Steps(1);
        bool pushed = false;
        Probe(body.Owner, j, "pusher").Act = _ =>
        {
            if (pushed) return;
            pushed = true;
            body.AddForce(new Vector3(20f, 0, 0)); // 10 m/s² for one step
        };
        f.Steps(1); // the probe starts here and pushes in its first physics step
        Assert.Equal(10f * PhysicsFixture.Step, body.Velocity.X, 4);
    }

    [Fact]
    public void Wheel_forces_act_in_the_step_that_computed_them()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0), Quaternion.Identity);
        f.Seconds(1.5f);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 1e-3f, $"settled at {car.ForwardSpeed} m/s");

        // The springs are told to push the car higher: the step whose wheel step computes the stronger push
        // must already carry the car up (about 0.29 m/s). Were forces applied before the wheel step, the push
        // would wait for the next step and the car would still stand.
        car.Body.WakeUp();
        f.Steps(1); // a resting car spends its first step waking
        Assert.False(car.Body.IsSleeping);
        foreach (var w in car.Wheels) w.TargetPosition = 0f;
        f.Steps(1);
        Assert.True(car.Body.Velocity.Y > 0.2f, $"after one step the car rises at {car.Body.Velocity.Y} m/s");
    }
}

public class ContactOrderTests
{
    sealed class Arrival : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnContactBegin(Contact contact) => Journal.Add(Owner.Name);
    }

    [Fact]
    public void Contacts_of_one_step_arrive_in_the_order_the_colliders_were_made()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var j = new List<string>();
        // Made in an order unlike their places, and all landing in the same step.
        float[] xs = [6f, -9f, 0f, 3f, -3f, 9f, -6f];
        for (int i = 0; i < xs.Length; i++)
            f.Box("Box" + i, new Vector3(xs[i], 0.52f, 0), extra: o => o.AddComponent<Arrival>(a => a.Journal = j));
        for (int i = 0; i < 50 && j.Count == 0; i++) f.Steps(1);
        Assert.Equal(Enumerable.Range(0, xs.Length).Select(i => "Box" + i), j);
    }

    [Fact]
    public void An_overlap_lists_the_nearest_first_and_equals_in_the_order_they_were_made()
    {
        using var f = new PhysicsFixture();
        // Made far, near, then two at the same middle distance.
        f.Box("Far", new Vector3(0, 0, 3f));
        f.Box("Near", new Vector3(1f, 0, 0));
        f.Box("Left", new Vector3(-2f, 0, 0));
        f.Box("Right", new Vector3(2f, 0, 0));
        var found = new List<Collider>();
        Smashvale.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 3f, found);
        Assert.Equal(["Near", "Left", "Right", "Far"], found.Select(c => c.Owner.Name));
    }
}
