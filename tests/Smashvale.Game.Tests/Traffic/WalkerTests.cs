/*
 * Puts walker cars and trains on two-node roads from TrafficFixture, steps them, and reads the
 * outcome from their public fields such as state, speedTarget, following and stop. Cars move only
 * when a test calls UpdateManual after a host frame, while trains are driven by the host's frames
 * alone. A host frame is run before a car's first UpdateManual or Hit. Speeds, positions and the
 * probe counter are set directly so that each case starts from known numbers.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Traffic;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Tests.Traffic;

public sealed class WalkerTests : IDisposable
{
    readonly TrafficFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>A car at the start of a long straight road with another walker car <paramref name="gap"/> metres ahead, its probe due now.</summary>
    (PathWalkerCar behind, PathWalkerCar ahead) Pair(float gap, float aheadSpeed)
    {
        var road = f.Road(2, 300f);
        var behind = f.CarOn(road[0], 10f, 0f);
        var ahead = f.CarOn(road[0], 10f + gap, aheadSpeed);
        behind.speedAcceleration = 0f; // stands still, so only the probe sets its target
        behind.raycast = 0;
        f.Host.Frame();
        return (behind, ahead);
    }

    /// <summary>
    /// Gaps are measured from centre to centre and the boxes are 4 m long, so a gap of 6 leaves 2 m
    /// between the bumpers and a gap of 14 leaves 10 m. The share is taken of the front car's speed
    /// of 10: 0.975 gives a target of 9.75.
    /// </summary>
    [Theory]
    [InlineData(14f, 0.975f, WalkerState.Following)]
    [InlineData(8.4f, 0.75f, WalkerState.Following)]
    [InlineData(7.5f, 0.75f, WalkerState.Following)]
    [InlineData(6f, 0f, WalkerState.Blocked)]
    public void A_car_keeps_its_gap_by_the_speed_of_the_walker_in_front(float gap, float share, WalkerState state)
    {
        var (behind, ahead) = Pair(gap, 10f);
        // Only the rear car is updated, so the one in front keeps the speed it was given.
        behind.UpdateManual();
        Assert.Same(ahead, behind.following);
        Assert.Equal(state, behind.state);
        Assert.Equal(10f * share, behind.speedTarget, 4);
    }

    [Fact]
    public void A_contact_at_exactly_the_stop_force_crashes_the_car_and_a_slower_one_does_not()
    {
        var road = f.Road(2, 100f);
        var car = f.CarOn(road[0], 10f, 5f);
        f.Host.Frame();
        car.Hit(new Vector3(0f, 0f, 4.999f));
        Assert.False(car.stop);
        // The length of (3, 0, 4) is exactly 5, so the limit itself counts as a crash and the
        // whole vector is measured, not one axis.
        car.Hit(new Vector3(3f, 0f, 4f));
        Assert.True(car.stop);
        Assert.Equal(WalkerState.Crashed, car.state);
        // A crash frees the car from its path: it leaves the traffic layer and gravity takes hold
        // of it.
        Assert.Equal(PhysicsLayers.Default, car.Owner.Layer);
        Assert.True(car.rb!.UseGravity);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(1.0f, false)]
    public void A_crashed_car_resting_within_1_m_of_its_crash_is_slid_back_onto_its_path(float pushed, bool resumes)
    {
        var road = f.Road(2, 100f);
        var car = f.CarOn(road[0], 10f, 5f);
        f.Host.Frame();
        car.Hit(new Vector3(0f, 0f, 9f));
        var crashAt = car.collisionPos;
        car.rb!.UseGravity = false; // nothing under it: it rests where it is put
        car.Transform.Position = crashAt + new Vector3(pushed, 0f, 0f);
        for (int i = 0; i < 60 * 6; i++)
        {
            // Holds the car at the pushed spot only while it lies crashed. Once it starts to slide
            // back, its own position is kept, or the test would undo the slide in each frame.
            car.Transform.Position = car.stop && car.state == WalkerState.Crashed ? crashAt + new Vector3(pushed, 0f, 0f) : car.Transform.Position;
            // Keeps the body at rest, since a car that still moves is not resting at its crash.
            car.rb.Velocity = Vector3.Zero;
            f.Host.Frame();
            // In the 1.0 case the car is gone before the loop ends, and a destroyed car must not
            // be updated.
            if (car.IsAlive) car.UpdateManual();
        }
        Assert.Equal(resumes, car.IsAlive);
        if (!resumes) return;
        Assert.False(car.stop);
        Assert.Equal(WalkerState.Driving, car.state);
        // Resuming must undo what the crash changed: layer, frozen body and the component that
        // watched over the crashed car.
        Assert.Equal(PhysicsLayers.Traffic, car.Owner.Layer);
        Assert.Equal(BodyFreeze.All, car.rb.Freeze);
        Assert.False(car.GetComponent<PathWalkerContinueAfterCollision>()!.Enabled);
    }

    [Fact]
    public void A_crashed_car_resumes_again_without_its_own_steps_allocating()
    {
        var road = f.Road(2, 100f);
        var car = f.CarOn(road[0], 10f, 5f);
        f.Host.Frame();
        car.UpdateManual(); // on the road first, as every walker is before it is hit
        car.rb!.UseGravity = false;
        long bytes = 0;
        for (int crash = 0; crash < 2; crash++)
        {
            car.Hit(new Vector3(0f, 0f, 9f));
            // Hit switches gravity on again, so it has to be cleared after each crash and not just
            // once.
            car.rb.UseGravity = false; // nothing under it: it rests where it crashed
            // Ends as soon as the car has resumed; if it never does, the assertion after the loop
            // fails.
            for (int i = 0; i < 60 * 5 && car.stop; i++)
            {
                car.rb.Velocity = Vector3.Zero;
                f.Host.Frame();
                // Read after the host frame, so only what UpdateManual allocates on this thread is
                // counted.
                long before = GC.GetAllocatedBytesForCurrentThread();
                car.UpdateManual();
                if (crash == 1) bytes += GC.GetAllocatedBytesForCurrentThread() - before; // the first gave the world's step lists their room
            }
            Assert.False(car.stop);
            Assert.Equal(WalkerState.Driving, car.state);
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Of_two_cars_that_block_each_other_the_deadlock_check_takes_one_off_the_road()
    {
        var north = f.Road(2, 200f);
        var south = f.Road(2, 200f, new Vector3(0f, 0f, 200f), -Vector3.UnitZ);
        var a = f.CarOn(north[0], 100f, 8f);
        // South starts at z = 200 and runs towards -z, so 95 m along it is z = 105, while a stands
        // at z = 100 facing it. With boxes 4 m long, 1 m is left between the bumpers and neither
        // can pass.
        var b = f.CarOn(south[0], 95f, 8f);
        void Step()
        {
            f.Host.Frame();
            if (a.Owner.ActiveSelf) a.UpdateManual();
            if (b.Owner.ActiveSelf) b.UpdateManual();
        }
        for (int i = 0; i < 60 * 40 && a.Owner.ActiveSelf && b.Owner.ActiveSelf; i++) Step();
        // Exactly one must go: none would leave the road blocked, and both would mean the check
        // fired for each car.
        Assert.Equal(1, new[] { a, b }.Count(c => !c.Owner.ActiveSelf));
        var left = a.Owner.ActiveSelf ? a : b;
        Assert.True((a.Owner.ActiveSelf ? b : a).gaveWay);
        var at = left.Transform.Position;
        for (int i = 0; i < 60 * 4; i++) Step();
        Assert.True(Vector3.Distance(left.Transform.Position, at) > 10f, "the other drives on");
        Assert.True(left.Owner.ActiveSelf);
    }

    [Fact]
    public void A_car_held_and_released_starts_again_from_standstill_and_a_train_ignores_the_hold()
    {
        var road = f.Road(2, 300f);
        var car = f.CarOn(road[0], 10f, 12f);
        f.Host.Frame();
        car.ToggleStop(true);
        // The hold acts in the next update, which takes the speed from 12 to 0 in one step.
        car.UpdateManual();
        Assert.Equal(WalkerState.Blocked, car.state);
        Assert.Equal(0f, car.speedCur);
        car.ToggleStop(false);
        // Releasing does not give back the old speed; the car has to accelerate from 0.
        Assert.Equal(0f, car.speedCur);

        var train = TrafficTemplates.Train.Instantiate<PathWalkerTrain>(f.World, Vector3.Zero, Quaternion.Identity);
        var rail = f.Road(2, 300f, new Vector3(100f, 0f, 0f));
        train.Setup(rail[0]);
        train.ToggleStop(true);
        Assert.False(train.stopped);
        var at = train.Transform.Position;
        // No UpdateManual is needed here, as the train moves with the host's frames.
        f.Host.RunFor(2f);
        Assert.True(Vector3.Distance(at, train.Transform.Position) > 5f);
    }

    [Fact]
    public void A_train_follows_a_train_at_its_speed_and_stands_for_anything_else()
    {
        var rail = f.Road(2, 400f);
        var front = TrafficTemplates.Train.Instantiate<PathWalkerTrain>(f.World, Vector3.Zero, Quaternion.Identity);
        var back = TrafficTemplates.Train.Instantiate<PathWalkerTrain>(f.World, Vector3.Zero, Quaternion.Identity);
        // CarOn only builds the car template, so the same path fields are filled in by hand. Zero
        // speeds keep both trains in place, 20 m apart, until the probe has run.
        foreach (var (t, along) in new[] { (back, 50f), (front, 70f) })
        {
            t.n = rail[0];
            t.tD = rail[0].next[0].connectionLength;
            t.distance = along;
            t.t = along / t.tD;
            t.Transform.Position = rail[0].GetConnectionPoint(0, t.t) + t.pathOffset;
            t.speedCur = t.speedTarget = t.speedMax = 0f;
        }
        front.speedCur = 6f;
        f.Host.Frames(3);
        Assert.Same(front, back.following);
        Assert.Equal(WalkerState.Following, back.state);
        // Compared with the front train's present speed and not with 6, because its own target is
        // 0 and it may already have slowed.
        Assert.Equal(front.speedCur, back.speedTarget);

        // Anything else on its probe layers, such as a car on a crossing, holds the train.
        front.Owner.SetActive(false);
        // The front train is switched off first so that it no longer stands between the probe and
        // this box.
        var onCrossing = new SceneObject("CarOnCrossing") { Layer = PhysicsLayers.Vehicle };
        onCrossing.Transform.Position = back.Transform.Position + new Vector3(0f, 0f, 12f);
        onCrossing.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 4f, 2f));
        f.Host.Frames(3);
        Assert.Null(back.following);
        Assert.Equal(WalkerState.Blocked, back.state);
        Assert.Equal(0f, back.speedTarget);
    }
}
