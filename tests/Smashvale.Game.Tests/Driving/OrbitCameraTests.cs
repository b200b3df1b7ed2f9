/*
 * Steps the follow camera, the spinner, the showroom swipe control and the photo-mode camera
 * through simulated frames and checks where they end up. Each test builds its objects, feeds
 * fingers, stick axes or a time scale through the fixture f, advances with Frame, Frames or
 * Seconds, and reads fields and transforms as the last step left them. Showroom and Photo assemble
 * the component groups that several tests share. Input has to be set before the frame that is
 * meant to see it, and many expected values depend on the exact number of frames run.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;

namespace Smashvale.Game.Tests.Driving;

public sealed class OrbitCameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own fixture and
    /// Dispose ends it afterwards.
    /// </summary>
    readonly DrivingFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Plain settable properties stand behind the view interface, so a test can start a capture or
    /// hand over a lens without building a screen.
    /// </summary>
    sealed class PhotoScreen : IPhotoModeView
    {
        public Transform? target { get; set; }
        public bool takingScreenshot { get; set; }
        public Camera? photoCamCurrent { get; set; }
    }

    static Transform Target(Vector3 at, float yaw = 0f)
    {
        var t = new SceneObject("Target").Transform;
        t.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
        return t;
    }

    /// <summary>
    /// Heading in degrees in the XZ plane, 0 along +Z and growing towards +X; height is ignored.
    /// From the origin to (1, 0, 0) it is Atan2(1, 0), which is 90 degrees.
    /// </summary>
    static float Yaw(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;

    [Fact]
    public void The_follow_camera_settles_behind_its_target_and_snaps_at_start_when_asked()
    {
        var target = Target(new Vector3(4f, 1f, 4f), yaw: 90f);
        var cam = new SceneObject("Follow").AddComponent<SmoothFollow>(s => { s.target = target; s.moveToTargetAtStart = true; });
        f.Frame();
        // A target turned by 90 degrees faces +X, so behind it means 10 along -X and 5 up: (4, 1,
        // 4) becomes (-6, 6, 4). The test sets neither distance nor height, so 10 and 5 are the
        // component's own starting values.
        var behind = target.Position - new Vector3(10f, 0f, 0f) + new Vector3(0f, 5f, 0f);
        Assert.True(Vector3.Distance(behind, cam.Transform.Position) < 0.05f, $"snapped to {cam.Transform.Position}");

        cam.camOffset = 30f;
        // The offset adds to the target's heading, 90 + 30 = 120. Six seconds leave the easing
        // time to settle before the check.
        f.Seconds(6f);
        Assert.Equal(120f, Yaw(cam.Transform.Position, target.Position), 0);

        cam.playerControlledRotation = true;
        // Exactly one frame is run: under player control the offset is added to the heading the
        // camera already has, 120 + 30 = 150, and not to the target's 90.
        f.Frame();
        Assert.Equal(150f, Yaw(cam.Transform.Position, target.Position), 1);
    }

    [Fact]
    public void The_spinner_turns_its_object_at_its_rate()
    {
        var spin = new SceneObject("Spin").AddComponent<RotateAround>(r => { r.rotateAround = Vector3.UnitY; r.rotationSpeed = 0.2f; });
        f.Seconds(2f);
        // rot accumulates in radians: 0.2 a second over 2 s gives 0.4, which the transform shows
        // as about 22.9 degrees.
        Assert.Equal(0.4f, spin.rot.Y, 3);
        Assert.Equal(0.4f * Mathf.Rad2Deg, spin.Transform.LocalEulerAngles.Y, 1);
    }

    (MenuCameraControl control, SmoothFollow follow, RotateAround spin) Showroom()
    {
        var car = new SceneObject("ShownCar");
        var spin = car.AddComponent<RotateAround>(r => { r.rotateAround = Vector3.UnitY; r.rotationSpeed = 0.3f; });
        var cam = new SceneObject("ShowroomCamera");
        var follow = cam.AddComponent<SmoothFollow>(s => { s.target = car.Transform; s.distance = 8f; s.height = 2f; });
        // The control is handed the spinner by reference but not the follower, which sits on the
        // same object as itself.
        var control = cam.AddComponent<MenuCameraControl>(c =>
        {
            c.camTargetRotation = spin;
            c.swipeSensitivity = new Vector2(1f, 0.5f);
            c.pinchSensitivity = 1f;
            c.minMaxDistance = new Vector2(4f, 12f);
            c.minMaxHeight = new Vector2(0.5f, 6f);
            c.resetTime = 2f;
        });
        // One frame runs before the parts are handed out, so the control has already run with
        // distance 8, height 2 and spin 0.3, the values the swipe test expects back after the
        // pause.
        f.Frame();
        return (control, follow, spin);
    }

    [Fact]
    public void A_swipe_takes_the_showroom_camera_over_and_it_goes_back_to_its_own_motion_after_a_pause()
    {
        var (control, follow, spin) = Showroom();
        var p = new Vector2(600f, 300f);
        f.Devices.SetFinger(1, p);
        f.Frame();
        f.Frame();
        Assert.Equal(0f, follow.camOffset);   // a gesture counts from its second frame
        for (int i = 0; i < 10; i++)
        {
            p += new Vector2(20f, 0f);
            f.Devices.SetFinger(1, p);
            f.Frame();
        }
        Assert.Equal(10 * 20f * DrivingFixture.Dt, follow.camOffset, 3);
        Assert.True(follow.playerControlledRotation);
        // The spinner is halted by zeroing its rate, so the 0.3 has to be kept somewhere else for
        // the restore checked below.
        Assert.Equal(0f, spin.rotationSpeed);

        f.Devices.LiftFinger(1);
        // resetTime is 2 s. At 1.5 s after the lift the player still has control and at 2.5 s it
        // has been given back, so both checks stay half a second clear of the limit.
        f.Seconds(1.5f);
        Assert.True(follow.playerControlledRotation);
        f.Seconds(1f);
        Assert.False(follow.playerControlledRotation);
        Assert.Equal(0.3f, spin.rotationSpeed);
        Assert.Equal(8f, follow.distance);
        Assert.Equal(2f, follow.height);
    }

    [Fact]
    public void A_pinch_zooms_and_lifting_one_finger_starts_every_gesture_again()
    {
        var (control, follow, _) = Showroom();
        Vector2 a = new(500f, 300f), b = new(700f, 300f);
        f.Devices.SetFinger(1, a);
        f.Devices.SetFinger(2, b);
        // Two frames with still fingers fix the starting gap of 200 px, against which the first
        // pinch step is then measured.
        f.Frames(2);
        Assert.Equal(8f, follow.distance);
        for (int i = 0; i < 5; i++)
        {
            a.X += 10f;
            b.X -= 10f;
            f.Devices.SetFinger(1, a);
            f.Devices.SetFinger(2, b);
            f.Frame();
        }
        // Fingers closing by 20 px a frame zoom out by 20 × dt each frame.
        Assert.Equal(8f + 5 * 20f * DrivingFixture.Dt, follow.distance, 3);

        f.Devices.LiftFinger(2);
        f.Frame();
        // Both flags are up after the frame that sees a finger leave. The next frame lowers
        // resetS, and only then does movement of the remaining finger count as a swipe.
        Assert.True(control.resetS && control.resetZ);
        f.Frame();
        Assert.False(control.resetS);
        float offset = follow.camOffset;
        f.Devices.SetFinger(1, a + new Vector2(30f, 0f));
        f.Frame();
        Assert.True(follow.camOffset > offset, "the remaining finger swipes from its next frame");
    }

    [Fact]
    public void Touches_outside_the_input_area_do_not_count()
    {
        var (control, follow, _) = Showroom();
        // The area ends at x = 400 while the finger runs from 820 to 1000, so all ten moves fall
        // outside it.
        control.inputRect = new Engine.UI.Rect(0f, 0f, 400f, 720f);
        var p = new Vector2(800f, 300f);
        for (int i = 0; i < 10; i++)
        {
            p.X += 20f;
            f.Devices.SetFinger(1, p);
            f.Frame();
        }
        Assert.Equal(0f, follow.camOffset);
    }

    (PhotoModeCameraControls photo, PhotoScreen screen, Camera lens) Photo(Transform target)
    {
        var lens = new SceneObject("PhotoLens");
        var screen = new PhotoScreen { target = target };
        var photo = new SceneObject("PhotoCamera").AddComponent<PhotoModeCameraControls>(p =>
        {
            p.pm = screen;
            p.swipeSensitivity = new Vector2(2f, 1f);
            p.pinchSensitivity = 3f;
            p.minMaxDistance = new Vector2(3f, 20f);
            p.minMaxHeight = new Vector2(0f, 8f);
        });
        // The lens is a child of the rig, so a test can read its roll as a local angle, apart from
        // the way the rig is aimed.
        lens.Transform.SetParent(photo.Transform, false);
        screen.photoCamCurrent = lens.AddComponent<Camera>();
        return (photo, screen, screen.photoCamCurrent);
    }

    [Fact]
    public void The_photo_camera_runs_on_real_time_at_time_scale_zero_and_its_step_never_grows()
    {
        var target = Target(new Vector3(0f, 0.5f, 0f));
        var (photo, _, _) = Photo(target);
        f.World.Clock.TimeScale = 0f;
        f.Seconds(1f, 0.05f);
        Assert.Equal(0.05f, photo.dT, 4);
        // A longer run repeats the check because a step measured from a fixed starting moment
        // would pass early on and then grow with the elapsed time.
        f.Seconds(30f, 0.05f);
        Assert.Equal(0.05f, photo.dT, 4);

        var offset = photo.Transform.Position - target.Position;
        // Photo sets only the limits, so distance 10 and height 5 are the component's starting
        // values, which lie inside 3..20 and 0..8.
        Assert.Equal(10f, new Vector2(offset.X, offset.Z).Length(), 1);
        Assert.Equal(5f, offset.Y, 1);
    }

    [Fact]
    public void Without_a_touch_the_right_stick_turns_and_zooms_the_photo_camera()
    {
        var target = Target(Vector3.Zero);
        var (photo, _, _) = Photo(target);
        f.World.Clock.TimeScale = 0f;
        f.Frames(3, 0.05f);
        f.Input.Axis("Horizontal2", 0.5f);
        f.Input.Axis("Vertical2", -1f);
        f.Frame(0.05f);
        // The values are taken with the stick already held, so the differences below cover exactly
        // one frame: a turn of 0.045 and a zoom of -0.01125, which brings the camera nearer.
        float turn = photo.camOffsetRotation, distance = photo.distance;
        f.Frame(0.05f);
        Assert.Equal(0.5f * 0.045f * 2f, photo.camOffsetRotation - turn, 5);
        Assert.Equal(-1f * 0.075f * 3f * 0.05f, photo.distance - distance, 5);
    }

    [Fact]
    public void The_sliders_raise_the_pivot_and_roll_the_lens_and_nothing_moves_while_capturing()
    {
        var target = Target(new Vector3(2f, 0f, 2f));
        var (photo, screen, lens) = Photo(target);
        photo.OffsetHeightChanged(0.5f);
        photo.OffsetRotationChanged(2f);
        // The handlers convert the slider value before storing it: 0.5 becomes a pivot height of
        // 2.5 and 2 becomes a roll of 90 degrees.
        Assert.Equal(2.5f, photo.offsetHeight);
        Assert.Equal(90f, photo.offsetRotation);
        f.Seconds(3f);
        Assert.Equal(90f, lens.Transform.LocalEulerAngles.Z, 2);
        // Target height 0, plus the raised pivot 2.5, plus the starting camera height 5, gives
        // 7.5.
        Assert.Equal(7.5f, photo.Transform.Position.Y, 1);

        screen.takingScreenshot = true;
        var at = photo.Transform.Position;
        // The target moves away during the capture, so a camera that still followed would fail the
        // exact comparison below.
        target.Position += new Vector3(5f, 0f, 0f);
        f.Seconds(2f);
        Assert.Equal(at, photo.Transform.Position);

        // After a two-second capture the next step is one frame long: the easing and the stick do not leap.
        screen.takingScreenshot = false;
        f.Frame();
        Assert.Equal(f.World.Clock.UnscaledDelta, photo.dT, 4);
    }

    [Fact]
    public void A_photo_camera_on_top_of_its_pivot_stays_finite()
    {
        var target = Target(Vector3.Zero);
        var (photo, _, _) = Photo(target);
        // The limits go to zero as well, because the range of 3..20 set in Photo would hold the
        // distance away from zero.
        photo.minMaxDistance = Vector2.Zero;
        photo.minMaxHeight = Vector2.Zero;
        photo.distance = 0f;
        photo.height = 0f;
        f.Seconds(2f);
        var p = photo.Transform.Position;
        var q = photo.Transform.Rotation;
        // One NaN or infinite component carries through the sum, so checking the sums covers all
        // seven. With the camera on its pivot the look direction has zero length, and normalising
        // that would yield NaN.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W));
    }
}
