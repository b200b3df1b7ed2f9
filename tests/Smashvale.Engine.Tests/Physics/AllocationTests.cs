using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Physics;
using P = Smashvale.Engine.Physics.Physics;

namespace Smashvale.Engine.Tests.Physics;

[Collection(Support.AllocationCollection.Name)]
public class AllocationTests
{
    [Fact]
    public void Steps_contacts_wheels_and_queries_do_not_allocate_once_running()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0), Quaternion.Identity);
        var crate = f.Box("Crate", new Vector3(5, 0.5f, 0));
        crate.Owner.AddComponent<ContactLogCounter>();
        f.Box("Second crate", new Vector3(-5, 0.5f, 0)); // two pairs and two hits of the ray, so their sorting runs too
        var zone = new Smashvale.Engine.Scene.SceneObject("Zone");
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20, 4, 20); c.IsTrigger = true; });
        car.Drive(200f);
        car.Steer(10f);
        var hits = new List<RayHit>(8);
        var found = new List<Collider>(8);
        var region = new RayRegion();
        void Frame()
        {
            f.Steps(1);
            P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            P.RaycastAll(new Vector3(-10, 0.5f, 0), Vector3.UnitX, hits, 30f);
            P.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 10f);
            P.OverlapSphere(car.Root.Transform.Position, 3f, found);
            region.Gather(Smashvale.Engine.MathX.Bounds.FromCenterExtents(car.Root.Transform.Position, new Vector3(8)), new QueryFilter(ignoreHierarchy: car.Root.Transform));
            region.Raycast(car.Root.Transform.Position, Vector3.UnitX, out _, 7f);
        }
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 100; i++) Frame(); }));
    }

    [Fact]
    public void A_component_type_delivered_its_first_contact_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.6f, 0));
        f.Steps(10); // landed and still awake: its contact with the ground is reported every step
        var touch = box.Owner.AddComponent<FirstTouch>();

        // Measured once: the first delivery is the one that must not allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(touch.Stays > 0);
    }

    /// <summary>
    /// A small level: a ground and a row of wall pieces, then <paramref name="movers"/> boxes that slide into the
    /// walls and into each other, each meeting the others for the first time. Answers the bytes allocated from the
    /// first step on.
    /// </summary>
    static long FirstTouches(bool reserve, int movers = 6)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        for (int i = 0; i < 12; i++)
        {
            var wall = new Smashvale.Engine.Scene.SceneObject("Wall" + i);
            wall.Transform.Position = new Vector3(-6f + i, 0.75f, 4f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1.5f, 0.5f));
        }
        if (reserve) Assert.True(f.Physics.Reserve(movers));
        var boxes = new List<RigidBody>();
        for (int i = 0; i < movers; i++) boxes.Add(f.Box("Mover" + i, new Vector3(-2.5f + i, 0.5f, 0f)));
        f.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Into the walls, and the neighbours into each other, then all into one pile.
        for (int i = 0; i < movers; i++) boxes[i].Velocity = new Vector3((i & 1) == 0 ? 3f : -3f, 0f, 6f);
        f.Seconds(1.5f);
        foreach (var b in boxes) b.Velocity = (new Vector3(0f, 0.5f, 3f) - b.Transform.Position) * 2f;
        f.Seconds(1.5f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_level_whose_physics_storage_was_made_at_load_meets_its_first_touches_without_allocating()
    {
        FirstTouches(reserve: true); // a rehearsal: the code of every path is compiled
        Assert.True(FirstTouches(reserve: false) > 0, "without the storage made up front, first touches grow the library's pools");
        Assert.Equal(0, FirstTouches(reserve: true));
    }

    /// <summary>
    /// A car drives from flat ground onto a low static mound ahead of it; answers whether any wheel stood on the
    /// mound, and the bytes allocated from the moment the car sets off.
    /// </summary>
    static (bool onMound, long bytes) DriveOntoMound()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var mound = new Smashvale.Engine.Scene.SceneObject("Mound");
        mound.Transform.Position = new Vector3(0f, 0f, 10f);
        var hull = mound.AddComponent<ConvexHullCollider>(c => c.Points =
        [
            new(-4, 0, -4), new(4, 0, -4), new(4, 0, 4), new(-4, 0, 4),
            new(-2, 0.4f, -2), new(2, 0.4f, -2), new(2, 0.4f, 2), new(-2, 0.4f, 2),
        ]);
        f.Steps(1);
        Assert.True(f.Physics.Reserve(1)); // as a level does at load: the library's first touches grow nothing
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0), Quaternion.Identity);
        f.Steps(10);
        bool onMound = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        car.Drive(300f);
        for (int i = 0; i < 200 && !onMound; i++)
        {
            f.Steps(1);
            foreach (var w in car.Wheels) onMound |= w.GetGroundHit(out var hit) && hit.Collider == hull;
        }
        return (onMound, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_wheel_first_meeting_a_static_hull_mid_drive_allocates_nothing()
    {
        DriveOntoMound(); // a rehearsal: the code of every path is compiled
        // The fewest of a few drives: a one-off of the runtime does not fail it, a hull's faces made mid-drive do.
        long fewest = long.MaxValue;
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            var (onMound, bytes) = DriveOntoMound();
            Assert.True(onMound, "the car reaches the mound");
            fewest = Math.Min(fewest, bytes);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Making_the_storage_leaves_nothing_the_game_can_see_and_is_refused_once_bodies_have_shapes()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var early = f.Box("Early", new Vector3(0, 3f, 0)); // made before, not yet built into the physics
        Assert.True(f.Physics.Reserve(4));
        var (statics, moving) = f.Physics.ReservedBodiesWaiting;
        Assert.Equal(1, statics);
        Assert.Equal(4, moving);
        Assert.Equal(0, f.Physics.Jitter.RawData.Contacts.Length);
        foreach (var b in f.Physics.Jitter.RigidBodies)
            Assert.True(b.Tag is BodyHost || (b.Shapes.Count == 0 && b.MotionType == Jitter2.Dynamics.MotionType.Static), "only the game's bodies and shapeless waiting ones");
        Assert.Equal(Vector3.Zero, early.Velocity);
        Assert.Equal(new Vector3(0, 3f, 0), early.Transform.Position);

        var log = early.Owner.AddComponent<ContactLog>();
        var late = f.Box("Late", new Vector3(5, 0.5f, 0));
        f.Steps(1);
        Assert.Equal((0, 3), f.Physics.ReservedBodiesWaiting);
        Assert.Empty(log.Contacts);
        f.Seconds(1.5f);
        Assert.Equal(1, log.Count("begin")); // the ground, once it lands
        Assert.InRange(late.Transform.Position.Y, 0.45f, 0.52f);
        Assert.False(f.Physics.Reserve(4), "built bodies may touch: a step of the library's own would move them");
    }

    /// <summary>Used by one test only, so that its type meets its first contact there.</summary>
    sealed class FirstTouch : Smashvale.Engine.Scene.Component
    {
        public int Stays;
        protected internal override void OnContactStay(Contact contact) => Stays++;
    }

    sealed class ContactLogCounter : Smashvale.Engine.Scene.Component
    {
        public int Count;
        protected internal override void OnContactStay(Contact contact) => Count += contact.PointCount;
        protected internal override void OnTriggerStay(Collider other) => Count++;
    }
}
