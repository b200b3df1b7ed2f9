using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using P = Smashvale.Engine.Physics.Physics;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>
/// A body switched off keeps its physics for when it is switched on again, a collider its shapes across a rebuild
/// that does not change them, a body made mid-drive has room for its first contacts and a pile-up for all its bodies.
/// </summary>
[Collection(Support.AllocationCollection.Name)]
public class KeptBodyTests
{
    static void Wall(string name, Vector3 at)
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(12f, 1.5f, 0.5f));
    }

    [Fact]
    public void Switching_a_body_off_and_on_or_between_kinematic_and_moving_allocates_nothing_once_done()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Wall("Wall", new Vector3(0f, 0.75f, 6f));
        Assert.True(f.Physics.Reserve(2));
        // A pooled shot fired at the wall again and again, and a prop knocked loose and put back.
        var shot = f.Box("Shot", new Vector3(0f, 0.5f, 0f), new Vector3(0.3f));
        var hits = shot.Owner.AddComponent<WallHits>();
        var prop = f.Box("Prop", new Vector3(3f, 0.5f, 0f));
        prop.IsKinematic = true;
        f.Steps(5);
        float reached = 0f;
        void Cycle()
        {
            shot.Owner.SetActive(false);
            f.Steps(2);
            shot.Transform.Position = new Vector3(0f, 0.5f, 0f);
            shot.Velocity = new Vector3(0f, 0f, 12f);
            shot.Owner.SetActive(true);
            prop.IsKinematic = false;
            prop.Velocity = new Vector3(0f, 0f, 8f);
            f.Steps(40);
            reached = prop.Transform.Position.Z;
            prop.IsKinematic = true;
            prop.Transform.SetPositionAndRotation(new Vector3(3f, 0.5f, 0f), Quaternion.Identity);
            f.Steps(2);
        }
        Cycle(); // the first time makes the shapes and bodies kept after
        hits.Count = 0;
        Assert.Equal(0, Allocations.Fewest(Cycle));
        Assert.True(hits.Count > 0, "the shot switched on again hit the wall");
        Assert.True(reached > 4.5f, $"the freed prop reached the wall: {reached}");
    }

    /// <summary>Where a box ends up 1.2 s after it is put at a height with a velocity and a spin: on the ground, slid and turned.</summary>
    static (Vector3 position, Quaternion rotation) Throw(RigidBody box, PhysicsFixture f)
    {
        box.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f));
        box.Velocity = new Vector3(3f, 1f, 0f);
        box.AngularVelocity = new Vector3(0f, 2f, 1f);
        f.Seconds(1.2f);
        return (box.Transform.Position, box.Transform.Rotation);
    }

    public static TheoryData<string> StatesWhenSwitchedOff => ["moving fast", "kinematic, made moving while off", "asleep", "heavier while off"];

    [Theory]
    [MemberData(nameof(StatesWhenSwitchedOff))]
    public void A_body_switched_on_again_moves_as_a_new_one(string state)
    {
        (Vector3, Quaternion) fresh;
        using (var f = new PhysicsFixture())
        {
            f.Ground();
            var box = f.Box("Box", new Vector3(0f, 0.5f, 0f), mass: state == "heavier while off" ? 5f : 1f);
            f.Steps(1);
            fresh = Throw(box, f);
        }
        using (var f = new PhysicsFixture())
        {
            f.Ground();
            var box = f.Box("Box", new Vector3(0f, 0.5f, 0f));
            f.Steps(1);
            if (state == "kinematic, made moving while off") box.IsKinematic = true;
            if (state == "moving fast") { box.Velocity = new Vector3(20f, 5f, 0f); box.AngularVelocity = new Vector3(5f, 0f, 0f); }
            f.Seconds(state == "asleep" ? 4f : 0.1f);
            if (state == "asleep") Assert.True(box.IsSleeping);
            box.Owner.SetActive(false);
            f.Steps(1);
            box.Velocity = Vector3.Zero;
            box.AngularVelocity = Vector3.Zero;
            box.IsKinematic = false;
            if (state == "heavier while off") box.Mass = 5f;
            box.Owner.SetActive(true);
            var (position, rotation) = Throw(box, f);
            Assert.True(Vector3.Distance(fresh.Item1, position) < 1e-3f, $"{state}: at {position}, a new box at {fresh.Item1}");
            Assert.True(MathF.Abs(Quaternion.Dot(fresh.Item2, rotation)) > 1f - 1e-5f, $"{state}: turned {rotation}, a new box {fresh.Item2}");
        }
    }

    [Fact]
    public void A_copy_of_a_switched_off_body_gets_its_own_and_a_destroyed_one_leaves_the_library()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var original = f.Box("Original", new Vector3(0f, 0.5f, 0f));
        f.Steps(2);
        original.Owner.SetActive(false);
        f.Steps(1);
        int bodies = f.Physics.Jitter.RigidBodies.Count;

        var copy = f.World.Instantiate(original.Owner, new Vector3(4f, 3f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        copy.Owner.SetActive(true);
        original.Owner.SetActive(true);
        original.Velocity = new Vector3(0f, 0f, 2f);
        f.Seconds(1f);
        Assert.NotSame(original.Host!.J, copy.Host!.J);
        Assert.Equal(bodies + 1, f.Physics.Jitter.RigidBodies.Count);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f); // fell on its own
        Assert.InRange(copy.Transform.Position.X, 3.9f, 4.1f);
        Assert.True(original.Transform.Position.Z > 0.2f, "the original slid on its own");

        copy.Owner.SetActive(false);
        f.Steps(1);
        f.World.Destroy(copy.Owner);
        f.Steps(1);
        Assert.Equal(bodies, f.Physics.Jitter.RigidBodies.Count);
    }

    /// <summary>
    /// Six boxes slide into a row of walls and into each other, then are destroyed; six new ones do the same into a
    /// second row that a query built into the physics before its storage was made. Answers the bytes of the second
    /// round: the library's pools have grown in the first, so only what is new to the second can allocate.
    /// </summary>
    static long SecondRoundOfFirstTouches()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Wall("Later wall", new Vector3(0f, 0.75f, -4f));
        P.Raycast(new Vector3(0f, 5f, -4f), -Vector3.UnitY, out _, 10f); // as a level's ground snapping does
        Wall("Wall", new Vector3(0f, 0.75f, 4f));
        Assert.True(f.Physics.Reserve(6));
        long Round(float towards)
        {
            var boxes = new List<RigidBody>();
            for (int i = 0; i < 6; i++) boxes.Add(f.Box("Mover" + i, new Vector3(-2.5f + i, 0.5f, 0f)));
            f.Steps(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < boxes.Count; i++) boxes[i].Velocity = new Vector3((i & 1) == 0 ? 3f : -3f, 0f, 6f * towards);
            f.Seconds(1.5f);
            foreach (var b in boxes) b.Velocity = (new Vector3(0f, 0.5f, 3f * towards) - b.Transform.Position) * 2f;
            f.Seconds(1.5f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var b in boxes) f.World.Destroy(b.Owner);
            f.Steps(1);
            return bytes;
        }
        Round(1f);
        return Round(-1f);
    }

    [Fact]
    public void Bodies_made_after_the_storage_meet_their_first_touches_without_allocating()
    {
        SecondRoundOfFirstTouches(); // a rehearsal: the code of every path is compiled
        // The fewest of a few: a one-off of the runtime does not fail it, a body's sets grown on its first touch do.
        Assert.Equal(0, Allocations.Fewest(SecondRoundOfFirstTouches));
    }

    /// <summary>Twenty boxes, more than a pile of the storage, pushed together into one heap; answers the bytes from the push on.</summary>
    static long PileUp()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 20; i++) boxes.Add(f.Box("Box" + i, new Vector3(-10f + (i % 10) * 2.2f, 0.5f, (i / 10) * 2.2f)));
        Assert.True(f.Physics.Reserve(20));
        f.Steps(2);
        int inOnePile = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 150; k++)
        {
            foreach (var b in boxes) b.Velocity = (new Vector3(0f, 0.5f, 1f) - b.Transform.Position) * 1.5f;
            f.Steps(1);
            foreach (var b in boxes) inOnePile = Math.Max(inOnePile, b.Host!.J.Island.Bodies.Count);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(inOnePile > 16, $"the heap held more boxes than a pile: {inOnePile}");
        return bytes;
    }

    [Fact]
    public void A_pile_up_of_more_bodies_than_a_pile_gathers_without_allocating()
    {
        PileUp(); // a rehearsal: the code of every path is compiled
        Assert.Equal(0, Allocations.Fewest(PileUp));
    }

    sealed class WallHits : Component
    {
        public int Count;
        protected internal override void OnContactBegin(Contact contact) { if (contact.OtherObject.Name == "Wall") Count++; }
    }
}
