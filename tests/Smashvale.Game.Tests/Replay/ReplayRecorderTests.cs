/*
 * Tests the replay recorder without a match around it. The constructor builds a recorder and a car
 * with four wheels, whose x position counts physics steps, so the position on show tells which
 * frame is being played. Record captures a number of frames, and the tests then seek, change speed
 * or let playback run on, and read ShownX. The packing of wheel rotations is tested separately at
 * the end.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Match.Replay;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Tests.Replay;

/// <summary>The recorder on its own: a bare car that moves one metre along x per physics step.</summary>
public sealed class ReplayRecorderTests : IDisposable
{
    /// <summary>
    /// At normal speed a host frame of this length gives one physics step, so frames run and frames
    /// recorded can be counted alike.
    /// </summary>
    const float Step = 0.02f;
    readonly HeadlessHost host = new();
    readonly ReplayBase rec;
    readonly SceneObject car;
    readonly Transform[] wheels = new Transform[4];

    public ReplayRecorderTests()
    {
        // The world is made current before the objects below are created, since they are not told
        // which world they belong to.
        host.World.MakeCurrent();
        rec = new SceneObject("Replay").AddComponent<ReplayBase>();
        car = new SceneObject("Car");
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i);
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1f : 1f, 0f, i < 2 ? 1.5f : -1.5f);
            wheels[i] = w.Transform;
        }
        car.AddComponent<Mover>();
        rec.CaptureReset();
        rec.AddCar(car.Transform, wheels);
    }

    /// <summary>Moves its car to x = the number of physics steps so far, before the recorder looks.</summary>
    sealed class Mover : Component
    {
        public int steps;
        /// <summary>
        /// Runs the mover ahead of the recorder within a step. Frame 0 therefore holds x = 1, and
        /// frame n holds x = n + 1, which the expected positions below build on.
        /// </summary>
        public override int PhysicsPriority => -10;
        protected override void OnPhysicsStep() => Transform.Position = new Vector3(++steps, 0f, 0f);
    }

    void Record(int frames)
    {
        rec.CaptureStart();
        host.Frames(frames, Step);
        rec.CaptureEnd();
    }

    float ShownX => car.Transform.Position.X;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_paused_game_records_nothing_and_every_step_at_speed_records_one_frame()
    {
        rec.CaptureStart();
        host.World.Clock.TimeScale = 0f;
        host.Frames(10, Step);
        // A time scale of 0 yields no physics steps, and frames are recorded per step, not per
        // drawn frame.
        Assert.Equal(0, rec.FramesKept);
        host.World.Clock.TimeScale = 1f;
        host.Frames(10, Step);
        rec.CaptureEnd();
        Assert.Equal(10, rec.progressMax);
        Assert.Equal(10, rec.cars[0].wheelRotations.Count);
    }

    /// <summary>
    /// A button sets its speed, replacing another one, as 4 then 2 gives 2. Pressing the speed
    /// already set falls back to its sign: 2 becomes 1, -2 becomes -1, and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2 }, 2)]
    [InlineData(1, new[] { 2, 2 }, 1)]
    [InlineData(1, new[] { -2, -2 }, -1)]
    [InlineData(1, new[] { 4, 2 }, 2)]
    [InlineData(1, new[] { 0 }, 0)]
    [InlineData(0, new[] { 0 }, 0)]
    public void Speed_buttons_set_a_speed_and_pressed_again_return_to_normal_speed_that_way(int start, int[] presses, int expected)
    {
        rec.playbackSpeed = start;
        foreach (var s in presses) rec.AdjustSpeed(s);
        Assert.Equal(expected, rec.playbackSpeed);
    }

    [Theory]
    [InlineData(0.5f, 500)]
    [InlineData(0f, 0)]
    [InlineData(1f, 1000)]
    [InlineData(2f, 1000)]
    [InlineData(-1f, 0)]
    public void Seeking_rounds_halves_to_even_and_stays_on_recorded_frames(float f, int frame)
    {
        // An odd count puts the middle on a half: 0.5 x 1001 = 500.5, which rounds to the even
        // 500. A fraction of 1 gives 1001 and is held at 1000, the last frame.
        Record(1001);
        rec.SetReplayProgress(f);
        Assert.Equal(frame, rec.progress);
    }

    [Fact]
    public void Playback_shows_the_recorded_frames_backwards_and_resumes_forwards_at_the_start()
    {
        Record(100);
        rec.PlaybackRestart();
        Assert.Equal(1f, ShownX);   // frame 0 at once
        host.Frames(10, Step);
        // Ten frames after frame 0 the replay is at frame 10, which holds x = 11.
        Assert.Equal(11f, ShownX);
        // 0.05 of 100 frames is frame 5; one step at speed -2 leads to frame 3, where x is 4.
        rec.SetReplayProgress(0.05f);
        rec.AdjustSpeed(-2);
        host.Frame(Step);
        Assert.Equal(3, rec.progress);
        Assert.Equal(4f, ShownX);
        host.Frames(3, Step);
        Assert.Equal((1, 1), (rec.progress, rec.playbackSpeed));   // 1, then -1 → 0 at speed 1, then 1
        Assert.Equal(2f, ShownX);
    }

    [Fact]
    public void The_end_of_the_replay_starts_it_over_behind_the_fade_cover()
    {
        var screen = UIReplay.Setup(ReplayScreenTemplate.Template, new SceneObject("Canvas").Transform);
        screen.Owner.SetActive(true);
        Record(200);
        rec.PlaybackRestart();
        // 70 frames of 0.02 s are 1.4 s, enough for the opening fade to be over, so that a cover
        // seen later must be a new one.
        host.Frames(70, Step);   // the first fade ends after 1 s
        Assert.Equal(0f, screen.imgFadeIn!.Color.A);
        rec.SetReplayProgress(1f);
        // Forward speed is set explicitly, so that the next step runs past the last frame and
        // brings on the restart.
        rec.playbackSpeed = 1;
        host.Frame(Step);
        Assert.Equal(0, rec.progress);
        Assert.True(screen.imgFadeIn.Color.A > 0.9f, "the cover is opaque again");
    }

    [Fact]
    public void An_empty_recording_is_not_played()
    {
        rec.CaptureStart();
        rec.CaptureEnd();
        // The log capture has to be open before the restart, which is when the message is
        // expected.
        using var log = Smashvale.Engine.Diagnostics.Log.Capture();
        rec.PlaybackRestart();
        host.Frames(3, Step);
        Assert.False(rec.playback);
        Assert.Equal(0, rec.progress);
        Assert.Contains(log.Entries, e => e.Message.Contains("Nothing was recorded"));
    }

    [Fact]
    public void A_long_recording_keeps_only_its_newest_frames()
    {
        // Set before recording, since the limit is applied to the frames as they come in.
        rec.maxFrames = 1500;
        Record(5000);
        Assert.Equal(1500, rec.progressMax);
        rec.PlaybackRestart();
        // 5000 - 1500 = 3500 frames were dropped, so the oldest one left was taken at step 3501.
        // Frame numbers count from the oldest kept frame.
        Assert.Equal(3501f, ShownX);   // the oldest kept frame
        rec.SetReplayProgress(1f);
        host.World.Clock.TimeScale = 1f;
        // At speed 0 the frame below shows the last position without stepping past the end and
        // starting over.
        rec.playbackSpeed = 0;
        host.Frame(Step);
        Assert.Equal(5000f, ShownX);
        // Storage is released in whole chunks, so up to one chunk more than the limit may still be
        // held.
        Assert.True(rec.cars[0].states.BytesHeld <= (1500 + FrameTrack<CarState>.ChunkFrames) * 28L, "old chunks were let go");
    }

    [Fact]
    public void A_car_or_wheel_destroyed_while_recording_keeps_its_last_pose_and_the_frames_stay_in_step()
    {
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(5f, 1f, 2f);
        // A car may lack wheels; the four places are still passed, filled with null.
        rec.AddCar(other.Transform, [null, null, null, null]);
        rec.CaptureStart();
        host.Frames(5, Step);
        host.World.Destroy(other);
        host.World.Destroy(wheels[3].Owner);
        host.Frames(5, Step);
        rec.CaptureEnd();
        // Five frames before the loss and five after it: the lost car goes on receiving frames, so
        // one index means the same moment for all the cars. Frame 9 was taken after the car was
        // gone and repeats its last pose.
        Assert.Equal(10, rec.cars[1].states.Count);
        Assert.Equal(new Vector3(5f, 1f, 2f), rec.cars[1].states.At(9).pos);
        rec.PlaybackRestart();
        // Twelve frames are more than the ten recorded, so playback also passes the end once with
        // the destroyed objects in its lists.
        host.Frames(12, Step);   // loops through the frames of the lost pieces
        Assert.True(rec.playback);
    }
}

public sealed class PackedRotationTests
{
    /// <summary>
    /// Includes both signs of the identity, angles near the ends of their ranges, and a rotation
    /// whose four components are equal, so none of them is the largest.
    /// </summary>
    public static TheoryData<Quaternion> Rotations => new()
    {
        Quaternion.Identity,
        new Quaternion(0f, 0f, 0f, -1f),
        Quaternion.CreateFromYawPitchRoll(2.5f, -0.4f, 1.1f),
        Quaternion.CreateFromYawPitchRoll(-3.1f, 1.5f, -2.9f),
        Quaternion.Normalize(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f)),
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_packed_wheel_rotation_comes_back_within_a_thousandth_of_a_degree_or_so(Quaternion q)
    {
        var back = PackedRotation.Pack(q).Unpack();
        // For nearby unit quaternions |a - b| = 2 sin(angle / 4); either sign is the same rotation.
        float chord = MathF.Min((q - back).Length(), (q + back).Length());
        // Solves the relation above for the angle and turns it into degrees. The limit of 0.01
        // degrees corresponds to a chord of about 0.000087.
        float angle = 4f * MathF.Asin(chord / 2f) * 180f / MathF.PI;
        Assert.True(angle < 0.01f, $"{q} came back as {back}, {angle} degrees off");
    }

    /// <summary>
    /// A quaternion of length zero cannot be normalised, so packing must yield the identity instead
    /// of passing on invalid numbers.
    /// </summary>
    [Fact]
    public void A_broken_rotation_packs_as_none() =>
        Assert.Equal(Quaternion.Identity, PackedRotation.Pack(new Quaternion(0f, 0f, 0f, 0f)).Unpack());
}
