/*
 * Checks how a wheel's slip becomes skid marks, tyre heat and dust, and how the marks component
 * stores and draws its strips. The car tests step a CarRig after setting the body's velocity, or
 * write one wheel's slip fields and call SkidMarks directly; the ring test calls AddSkidMark by
 * hand in a HeadlessHost. Wheel and marks both use -1 for "no mark": a wheel's lastSkidmark holds
 * it when its strip has ended, and AddSkidMark takes it as the previous index to open a new strip.
 * SegmentCount follows only after a frame has run with HasRenderer set.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

public class WheelAndSkidTests
{
    static readonly Vector2[] Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>
    /// The ring holds just 8 marks here, so the nine accepted calls in the ring test are enough to
    /// wrap it once.
    /// </summary>
    static VCK_Skidmarks Marks(World world)
    {
        var marks = new SceneObject("Skidmarks").AddComponent<VCK_Skidmarks>(m => m.maxMarks = 8);
        return marks;
    }

    [Fact]
    public void A_sliding_car_lays_skid_marks_every_step_and_a_creeping_one_ends_its_strips()
    {
        using var rig = new CarRig(skidmarks: true);
        GraphicsScene.Of(rig.World).HasRenderer = true;       // the marks' mesh is only built for a world that is drawn
        var particles = FakeParticles.Create();
        var car = rig.Spawn(control: false);
        // Lets the car settle first. The zero asserted below shows that spawning and standing lay
        // nothing, so the marks counted later come from the slide.
        rig.Run(2.5f);
        var marks = VCK_Skidmarks.I!;
        Assert.Equal(0, marks.numMarks);

        car.rigid.Velocity = car.Transform.Right * 5.6f;     // 20 km/h straight sideways
        rig.Run(0.1f);
        // Sixteen marks in 0.1 s is an average of four for each of the four wheels, so a slide
        // that left a mark only now and then would fail.
        Assert.True(marks.numMarks >= 4 * 4, $"{marks.numMarks} marks");
        Assert.All(car.allWheelColliders, w => Assert.NotEqual(-1, w.lastSkidmark));
        Assert.True(marks.SegmentCount > 0);
        Assert.True(car.allWheelColliders[0].wheelTemparature > 0f);
        Assert.Contains(particles.emitters, e => e.enabled);   // the wheels kick up dust

        // Waits until the slide has died out before reading the count. Marks from its tail would
        // otherwise blur the next check, that 0.5 m/s sideways adds none and sets lastSkidmark
        // back to -1.
        rig.Run(3f);
        int before = marks.numMarks;
        car.rigid.Velocity = car.Transform.Right * 0.5f;
        rig.Run(0.04f);
        Assert.Equal(before, marks.numMarks);
        Assert.All(car.allWheelColliders, w => Assert.Equal(-1, w.lastSkidmark));
    }

    [Fact]
    public void Forward_spin_marks_only_beyond_twice_the_start_slip()
    {
        using var rig = new CarRig(skidmarks: true);
        var car = rig.Spawn(control: false);
        rig.Run(0.1f);
        var w = car.FrontLeftWheelCollider!;
        car.rigid.Velocity = new Vector3(0f, 0f, 5f);
        // Hit point, normal and ground are written by hand because SkidMarks is called directly.
        // No step runs between here and the checks, so the simulation cannot overwrite these
        // values or the slip.
        w.wheelHit.Point = Vector3.Zero;
        w.wheelHit.Normal = Vector3.UnitY;
        w.gT = GroundTypes.Default;
        (w.wheelSlipAmountSideways, w.wheelSlipAmountForward) = (0f, 0.5f);
        w.SkidMarks();
        Assert.Equal(-1, w.lastSkidmark);
        // A forward slip of exactly 0.5 laid nothing and 0.51 lays mark 0, so the limit itself
        // does not count as skidding. Sideways slip is held at 0 to keep it out of the result.
        w.wheelSlipAmountForward = 0.51f;
        w.SkidMarks();
        Assert.Equal(0, w.lastSkidmark);
        // The slip stays at 0.51, so only the ground's flag can explain why lastSkidmark falls
        // back to -1.
        w.gT.skidmarks = false;                 // ground that takes no marks still heats the tyre
        float heat = w.wheelTemparature;
        w.SkidMarks();
        Assert.Equal(-1, w.lastSkidmark);
        Assert.True(w.wheelTemparature > heat);
    }

    [Fact]
    public void Marks_refuse_negative_intensity_start_strips_with_a_zero_length_segment_ring_round_and_are_built_only_when_drawn()
    {
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        var marks = Marks(host.World);
        host.Frame(0.02f);
        // A refused mark returns -1 and leaves numMarks at 0, so it uses up no index and the next
        // accepted mark is still 0.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1, Uv));
        Assert.Equal(0, marks.numMarks);

        int a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 2f, -1, Uv);
        // Passing a as the previous index joins this mark to the first one; -1 in its place would
        // open a second strip.
        int b = marks.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.5f, a, Uv);
        Assert.Equal((0, 1), (a, b));
        // Read after both calls, because the checks below compare the first mark's edges with
        // those of the mark joined to it.
        var first = marks.skidmarks![0];
        var second = marks.skidmarks[1];
        Assert.Equal(1f, first.intensity);                   // capped at 1
        Assert.Equal(0.02f, second.pos.Y, 5);                // lifted off the ground
        Assert.Equal(second.posl, first.posl);               // the strip's first segment has no length
        Assert.Equal(second.posr, first.posr);
        Assert.Equal(marks.markWidth, Vector3.Distance(second.posl, second.posr), 4);
        host.Frame(0.02f);
        Assert.Equal(0, marks.SegmentCount);                 // nothing draws this world: no mesh is built
        GraphicsScene.Of(host.World).HasRenderer = true;
        host.Frame(0.02f);
        Assert.Equal(1, marks.SegmentCount);                 // a renderer came: the marks laid before it show

        int last = b;
        // Lays marks 2 to 8 at z = 2 to 8, each joined to the one before. Returned indices keep
        // counting past the ring's size, and the slot is the index modulo 8: mark 8 goes to slot 0
        // and overwrites mark 0, hence z = 8 there.
        for (int i = 0; i < 7; i++) last = marks.AddSkidMark(new Vector3(0, 0, 2 + i), Vector3.UnitY, 0.5f, last, Uv);
        Assert.Equal(8, last);                                // mark 8 lives in slot 0 of a ring of 8
        Assert.Equal(new Vector3(0, 0.02f, 8), marks.skidmarks[0].pos);
        host.Frame(0.02f);
        Assert.Equal(6, marks.SegmentCount);                 // mark 1's predecessor (mark 0) is gone, and so is mark 0
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_slip_and_keeps_its_last_ground()
    {
        using var rig = new CarRig();
        var car = rig.Spawn(control: false);
        rig.Run(0.5f);
        var w = car.RearLeftWheelCollider!;
        Assert.True(w.isGrounded);
        var ground = w.gT;
        // From 30 m up, 0.1 s is far too short to fall back to the ground. The sideways 8 m/s is
        // there so that a wheel still working out slip in the air would report something other
        // than 0.
        car.rigid.Teleport(new Vector3(0f, 30f, 0f), car.Transform.Rotation);
        car.rigid.Velocity = new Vector3(8f, 0f, 3f);
        rig.Run(0.1f);
        Assert.False(w.isGrounded);
        Assert.Equal(0f, w.totalSlip);
        Assert.Equal(0f, w.wheelSlipAmountSideways);
        Assert.Equal(ground.physicsMaterial, w.gT.physicsMaterial);
    }

    [Fact]
    public void Wheels_know_their_corner_and_weight_and_a_destroyed_wheel_takes_its_emitter_along()
    {
        using var rig = new CarRig();
        // The fake has to be in place before the car spawns, so that the wheels' emitters are
        // created through it and can be counted.
        var particles = FakeParticles.Create();
        var car = rig.Spawn(control: false);
        rig.Run(0.1f);
        var sides = car.allWheelColliders.Select(w => (w.leftWheel, w.frontWheel)).ToArray();
        // Fixes the order of allWheelColliders as front left, front right, rear left, rear right.
        // Code that picks a wheel by index depends on it.
        Assert.Equal([(true, true), (false, true), (true, false), (false, false)], sides);
        var fl = car.FrontLeftWheelCollider!;
        // Wheel mass is a tenth of the car's mass times the radius: a 1000 kg car with 0.35 m
        // wheels gets 35 kg each. The particle spawn point sits three quarters of a radius down,
        // so at -0.3 for a radius of 0.4.
        Assert.Equal(car.rigid.Mass / 10f * fl.wheelCollider.Radius, fl.wheelCollider.Mass, 3);
        Assert.Equal(-0.75f * fl.wheelCollider.Radius, fl.psSpawn!.LocalPosition.Y, 4);
        Assert.Equal(4, particles.emitters.Count);
        fl.Destroy();
        Assert.Equal(3, particles.emitters.Count);
        Assert.False(fl.Owner.IsAlive);
        rig.Run(1f);   // the car drives on without the wheel
        Assert.False(VCK_CarControllerV3.Has(car.FrontLeftWheelCollider));
    }
}
