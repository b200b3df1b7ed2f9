/*
 * Drives the player camera rig through a simulated world and checks which camera is on, where it
 * sits, how wide it sees and how it reacts to crashes. The fixture supplies the world, cars and
 * input, and CameraRig.Build supplies the rig with its chase, cockpit and wheel cameras at indices
 * 0, 1 and 2 and a separate game-over camera. Tests usually call CruisingCar, which builds a car
 * with camera anchors and hands it to the rig, then let frames or seconds pass so that the
 * smoothed values settle. A rule running through them is that one camera is on during play, and
 * none in the menu or photo mode.
 */
using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Driving;

/// <summary>Keeps its body at one velocity (no gravity, no damping), as a car cruising.</summary>
public sealed class Cruise : Component
{
    public Vector3 velocity;
    /// <summary>
    /// Setting the velocity anew in each physics step wipes out what forces and collisions did to
    /// it. A test that needs a real impact therefore has to switch this component off.
    /// </summary>
    protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.Velocity = velocity;
}

/// <summary>Hands the car's contacts to the camera rig, as the crash filter does.</summary>
public sealed class CrashToCamera : Component
{
    /// <summary>
    /// Lets a test wait for the first contact instead of guessing when it will come.
    /// </summary>
    public int forwarded;
    protected override void OnContactBegin(Contact contact)
    {
        forwarded++;
        PlayerCameraManager.I?.Collision(contact);
    }
}

/// <summary>The main menu's garage camera glide, counting the cancels.</summary>
sealed class MenuGlide : IMenuCameraTransition
{
    public int cancelled;
    public void CancelCameraTransition() => cancelled++;
}

public sealed class DrivingCameraTests : IDisposable
{
    readonly DrivingFixture f = new();
    readonly PlayerCameraManager rig;

    /// <summary>
    /// The fixture is a field initialiser and so runs before this body. The rig needs that order,
    /// since its objects are created in the fixture's world.
    /// </summary>
    public DrivingCameraTests() => rig = CameraRig.Build();

    public void Dispose() => f.Dispose();

    PlayerCamera3rdPerson Chase => (PlayerCamera3rdPerson)rig.cameras[0];

    /// <summary>A car body with anchors, cruising at <paramref name="velocity"/>, given to the rig.</summary>
    VCK_CarControllerV3 CruisingCar(Vector3 velocity, Vector3? position = null)
    {
        var car = f.Car();
        car.Transform.Position = position ?? new Vector3(0f, 1f, 0f);
        var player = car.Owner.GetComponent<CarPlayer>()!;
        // The anchors are set before SetPlayerCar, so the rig has somewhere to put the cockpit and
        // wheel cameras from the moment it knows the car.
        player.cameraFP = Anchor(car, "CameraFP", new Vector3(-0.3f, 1.1f, 0f));
        player.cameraWheelL = Anchor(car, "CameraWheelL", new Vector3(-1f, 0.5f, 0.5f));
        car.Owner.AddComponent<Cruise>(c => c.velocity = velocity);
        rig.SetPlayerCar(car.Transform);
        return car;
    }

    static Transform Anchor(VCK_CarControllerV3 car, string name, Vector3 local)
    {
        var a = new SceneObject(name);
        // Passing false drops the world position, and the local offset is then set relative to the
        // car, so the anchor is right wherever the car stands.
        a.Transform.SetParent(car.Transform, false);
        a.Transform.LocalPosition = local;
        return a.Transform;
    }

    /// <summary>
    /// A driving camera counts only when both its controller and its camera component are active,
    /// so a half switched-off one is not taken as on. The game-over camera is outside the list and
    /// is added by hand.
    /// </summary>
    int CamerasOn() => rig.cameras.Count(c => c.IsActiveAndEnabled && c.cam!.IsActiveAndEnabled) + (rig.gameOverCam!.IsActiveAndEnabled ? 1 : 0);

    [Fact]
    public void Cycling_three_cameras_goes_0_1_2_0_with_exactly_one_on_and_cancels_the_menu_glide()
    {
        var menu = new MenuGlide();
        f.World.Services.Add<IMenuCameraTransition>(menu);
        CruisingCar(Vector3.Zero);
        // The car and the rig start in this frame, and camera 0 must be the one that comes on.
        f.Frame();
        var seen = new List<int> { rig.cameraIndex };
        Assert.Equal(1, CamerasOn());
        for (int i = 0; i < 3; i++)
        {
            rig.CycleCameras();
            f.Frame();
            seen.Add(rig.cameraIndex);
            Assert.Equal(1, CamerasOn());
            Assert.True(rig.cameras[rig.cameraIndex].IsActiveAndEnabled);
            Assert.Same(rig.cameras[rig.cameraIndex].cam, rig.CurrentCam);
        }
        Assert.Equal([0, 1, 2, 0], seen);
        // There is one cancel for each of the three cycles, so handing the car to the rig did not
        // cancel anything by itself.
        Assert.Equal(3, menu.cancelled);
    }

    [Fact]
    public void The_menu_scene_starts_with_every_camera_off()
    {
        f.World.Scenes.Load("Menu1");
        f.Frame();
        // Built after the menu scene is loaded, because the rig decides by the scene whether to
        // start with its cameras on. The rig from the constructor belongs to the earlier scene.
        var menuRig = CameraRig.Build();
        f.Frame();
        Assert.All(menuRig.cameras, c => Assert.False(c.IsActiveAndEnabled));
        Assert.False(menuRig.gameOverCam!.IsActiveAndEnabled);
    }

    [Fact]
    public void The_Y_button_cycles_cameras_only_while_time_runs_at_normal_speed()
    {
        var car = CruisingCar(Vector3.Zero);
        // The panel is what turns the key into a camera change. Without it the taps would go
        // unheard and the later checks would pass for the wrong reason.
        f.Panel(car);
        f.Input.Tap(Key.C);
        f.Frames(2);
        Assert.Equal(1, rig.cameraIndex);

        // Both a full stop and slow motion must block the button. The index stays at 1 from the
        // first tap, which has already proved that the key works.
        f.World.Clock.TimeScale = 0f;
        f.Input.Tap(Key.C);
        f.Frames(2);
        Assert.Equal(1, rig.cameraIndex);

        f.World.Clock.TimeScale = 0.5f;
        f.Input.Tap(Key.C);
        f.Frames(2);
        Assert.Equal(1, rig.cameraIndex);
        Assert.Equal(1, CamerasOn());
    }

    /// <summary>
    /// The view is 55 degrees plus up to 15 for speed, full at 150 km/h, plus 5. Standing still
    /// gives 60. At 25 m/s, which is 90 km/h, it is 55 + 9 + 5 = 69. At 60 m/s, or 216 km/h, the
    /// speed part is held at 15 and the view at 75.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(25f, 55f + 15f * 90f / 150f + 5f)]
    [InlineData(60f, 75f)]
    public void The_view_widens_with_speed_and_settles(float metresPerSecond, float fov)
    {
        CruisingCar(new Vector3(0f, 0f, metresPerSecond));
        f.Seconds(4f);
        Assert.Equal(fov, Chase.cam!.FieldOfView, 1);

        rig.CycleCameras();
        // The cockpit view is given far longer to settle than the chase view, but must end at the
        // same angle for the same speed.
        f.Seconds(20f);
        var cockpit = (DrivingCamera)rig.cameras[1];
        Assert.Equal(fov, cockpit.cam!.FieldOfView, 1);
    }

    [Fact]
    public void A_head_on_hit_at_20_m_s_punches_the_view_shakes_for_a_quarter_second_and_settles_back()
    {
        CruisingCar(new Vector3(0f, 0f, 10f));
        f.Seconds(3f);
        float before = Chase.cam!.FieldOfView;
        // The hit is passed in directly, so the numbers below depend only on the 20 m/s and the
        // direction, not on how a collision is solved. The car cruises on at 10 m/s, which is why
        // the view can return to its old angle.
        Chase.Impact(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -1f));
        // The punch narrows the target by 15 degrees. Only the target jumps at once, and the real
        // field of view follows it over the next frames.
        Assert.Equal(before - 15f, Chase.targetFieldOfView, 3);
        Assert.Equal(4f, Chase.index, 3);
        Assert.Equal(0.25f, Chase.shakeTimer);
        Assert.Equal(2.8f, Chase.shakeForce, 4);
        Assert.True(Chase.collisionPos.Z > 1f, "the view is thrown toward the car");

        f.Frames(5);
        // After five frames the quarter second is not yet over, so both the shake offset and the
        // pivot must be away from rest.
        Assert.NotEqual(Vector3.Zero, Chase.curOffset);
        Assert.NotEqual(Vector3.Zero, Chase.pivot!.LocalPosition);
        f.Seconds(4f);
        // The shake offset is set back to exactly zero when the timer ends, while the pivot eases
        // home and is only asked to be within a centimetre.
        Assert.Equal(Vector3.Zero, Chase.curOffset);
        Assert.True(Chase.index <= 0f);
        Assert.True(Chase.pivot.LocalPosition.Length() < 0.01f);
        Assert.Equal(before, Chase.cam.FieldOfView, 1);
    }

    [Fact]
    public void A_hit_along_the_camera_up_axis_only_shakes()
    {
        CruisingCar(Vector3.Zero);
        f.Frame();
        float target = Chase.targetFieldOfView;
        // The normal is the camera's own up axis, not the world's, because the throw is judged in
        // relation to the view. Such a hit starts the shake timer but gives no zoom and no throw.
        Chase.Impact(new Vector3(0f, -20f, 0f), Chase.cam!.Transform.Up);
        Assert.Equal(0.25f, Chase.shakeTimer);
        Assert.Equal(target, Chase.targetFieldOfView);
        Assert.Equal(0f, Chase.index);
        Assert.Equal(Vector3.Zero, Chase.collisionPos);
    }

    [Fact]
    public void A_real_crash_into_a_wall_reaches_the_active_camera()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 12f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 4f, 1f));
        var car = CruisingCar(new Vector3(0f, 0f, 20f));
        // Cruise would restore 20 m/s in each step and push the car on through the impact, so it
        // is switched off and the speed is given once by hand.
        car.Owner.GetComponent<Cruise>()!.Enabled = false;
        car.Owner.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 20f);
        var crash = car.Owner.AddComponent<CrashToCamera>();
        // The wall's near face is at 12 - 0.5 = 11.5 m, so at 20 m/s the car arrives in less than
        // 0.6 seconds, well inside the limit of 2.
        Assert.True(f.Host.RunUntil(() => crash.forwarded > 0, 2f, DrivingFixture.Dt));
        // The range lies around the 2.8 that an exact 20 m/s hit gives, with room for the small
        // differences of a solved collision.
        Assert.InRange(Chase.shakeForce, 2.6f, 2.9f);
        Assert.True(Chase.index > 3.5f);
    }

    [Fact]
    public void Reversing_faster_than_10_km_h_swings_the_chase_camera_to_the_front()
    {
        // 15 km/h backwards is beyond the 10 km/h limit. The speed the camera keeps is signed and
        // in km/h, so reversing shows as a value below -10.
        var car = CruisingCar(new Vector3(0f, 0f, -15f / 3.6f));
        f.Seconds(6f);
        Assert.True(Chase.speed < -10f);
        Assert.True(Chase.Transform.Position.Z > car.Transform.Position.Z + 3f, "the camera is ahead of the car's nose");
        Assert.True(Vector3.Dot(Chase.Transform.Forward, -Vector3.UnitZ) > 0.8f, "looking back at it");
    }

    [Fact]
    public void The_chase_camera_sits_behind_at_its_distance_and_height()
    {
        var car = CruisingCar(new Vector3(0f, 0f, 20f));
        f.Seconds(5f);
        var offset = Chase.Transform.Position - car.Transform.Position;
        // Rounded to whole metres, so anything from about 5.5 to 6.5 passes, as the camera trails
        // a moving car. The sign of Z below makes sure that the distance is behind the car and not
        // in front.
        Assert.Equal(6f, new Vector2(offset.X, offset.Z).Length(), 0);
        Assert.True(offset.Z < -5f);
        Assert.Equal(3f, offset.Y, 1);
        // A rotation built from a zero-length direction would turn into NaN and stay so, which the
        // position checks alone would not show.
        Assert.True(float.IsFinite(Chase.Transform.Rotation.W));
    }

    [Fact]
    public void The_cockpit_and_wheel_cameras_ride_their_anchors_while_on()
    {
        var car = CruisingCar(Vector3.Zero);
        var player = car.Owner.GetComponent<CarPlayer>()!;
        f.Frame();
        rig.CycleCameras();
        // The change of parent is read straight after the cycle, with no frame between, so it must
        // happen inside CycleCameras. On being switched off a camera lets go of its anchor again.
        Assert.Same(player.cameraFP, rig.cameras[1].Transform.Parent);
        Assert.Equal(Vector3.Zero, rig.cameras[1].Transform.LocalPosition);
        rig.CycleCameras();
        Assert.Null(rig.cameras[1].Transform.Parent);
        Assert.Same(player.cameraWheelL, rig.cameras[2].Transform.Parent);
        rig.CycleCameras();
        Assert.Null(rig.cameras[2].Transform.Parent);
    }

    [Fact]
    public void The_tank_camera_orbits_by_the_aim_stick_within_its_pitch_limits()
    {
        var car = CruisingCar(Vector3.Zero);
        f.Frame(); // the car starts and sets the chase camera for an ordinary car
        // This has to follow the first frame, or the start of the car would set the camera back to
        // the ordinary mode.
        Chase.useTankCam = true;
        Chase.tankInput = new Vector2(1f, -1f);
        f.Seconds(2f);
        Assert.Equal(8f, Chase.distance);
        Assert.Equal(4f, Chase.height);
        // Pitch stops at its upper limit of 40 degrees, although the stick is held down for the
        // whole two seconds. The turn has no such limit and runs on to 100.
        Assert.Equal(40f, Chase.y);
        Assert.Equal(100f, Chase.x, 0);   // 50 degrees a second for two seconds
        // The camera's actual angle is used here instead of a round 100, so the small error of the
        // frame steps does not matter and the position can be checked to a millimetre.
        var expected = car.Transform.Position + Vector3.Transform(new Vector3(0f, 4f, -8f), Rotation.Euler(40f, Chase.x, 0f));
        Assert.True(Vector3.Distance(expected, Chase.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_game_over_camera_circles_the_wreck_at_10_m_and_5_m_up()
    {
        var car = CruisingCar(Vector3.Zero, new Vector3(20f, 0.5f, -10f));
        f.Seconds(1f);
        rig.SetGameOverCamera(car.Transform);
        // Checked without a frame in between, so the switch must turn the driving camera off in
        // the same call that turns this one on.
        Assert.Equal(1, CamerasOn());
        Assert.True(rig.gameOverCam!.IsActiveAndEnabled);
        var camT = rig.gameOverCam.cam!.Transform;
        var target = rig.gameOverCam.cT!;
        Assert.Equal(PlayerCameraGameOver.TargetName, target.Owner.Name);

        // Time for the camera to ease from where it starts on to its circle. The offset is
        // measured from the camera's own target object and not from the car.
        f.Seconds(20f);
        var offset = camT.Position - target.Position;
        Assert.Equal(10f, new Vector2(offset.X, offset.Z).Length(), 1);
        Assert.Equal(5f, offset.Y, 1);
        float bearing = MathF.Atan2(offset.X, offset.Z);
        f.Seconds(2f);
        offset = camT.Position - target.Position;
        // The bearing must have changed after two more seconds, which tells a camera that circles
        // from one that merely stands at the right distance.
        Assert.NotEqual(bearing, MathF.Atan2(offset.X, offset.Z), 2);
        Assert.True(Vector3.Dot(camT.Forward, Mathf.SafeNormalize(target.Position - camT.Position)) > 0.999f, "it looks at the wreck");
    }

    [Fact]
    public void Photo_mode_switches_every_camera_off_and_back_on_as_it_was()
    {
        var car = CruisingCar(Vector3.Zero);
        f.Frame();
        rig.CycleCameras();
        // Disable has to remember what was on, since Enable must bring back the cockpit camera and
        // not the first in the list. The same is then asked with the game-over camera on.
        rig.Disable();
        Assert.Equal(0, CamerasOn());
        rig.Enable();
        Assert.True(rig.cameras[1].IsActiveAndEnabled);
        Assert.Equal(1, CamerasOn());

        rig.SetGameOverCamera(car.Transform);
        rig.Disable();
        Assert.Equal(0, CamerasOn());
        rig.Enable();
        Assert.True(rig.gameOverCam!.IsActiveAndEnabled);
        Assert.Equal(1, CamerasOn());

        // Leaving the game-over view this way must turn that camera off as well, or two would be
        // on at once.
        rig.Set3rdPersonCam();
        Assert.Equal(0, rig.cameraIndex);
        Assert.Equal(1, CamerasOn());
        Assert.True(Chase.IsActiveAndEnabled);
    }

    [Fact]
    public void The_garage_test_drive_puts_the_chase_camera_at_the_pose_and_off_again()
    {
        f.World.Scenes.Load("Menu1");
        f.Frame();
        var menuRig = CameraRig.Build();
        var car = f.Car();
        var pose = new SceneObject("Pose");
        pose.Transform.SetPositionAndRotation(new Vector3(3f, 2f, -7f), Rotation.Euler(10f, 20f, 0f));
        f.Frame();
        menuRig.TestDriveCam(true, null, car.Transform, pose.Transform);
        Assert.True(menuRig.cameras[0].IsActiveAndEnabled);
        // Exact equality holds because no frame has run since the call. After that the camera is
        // free to start following the car.
        Assert.Equal(new Vector3(3f, 2f, -7f), menuRig.cameras[0].Transform.Position);
        Assert.Same(car.Transform, menuRig.playerCar);
        menuRig.TestDriveCam(false, null, car.Transform, pose.Transform);
        Assert.All(menuRig.cameras, c => Assert.False(c.IsActiveAndEnabled));
    }

    [Fact]
    public void The_rig_follows_the_new_car()
    {
        var car = CruisingCar(Vector3.Zero, new Vector3(5f, 0f, 5f));
        car.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        // CruisingCar has already given the car to the rig, but before it was turned. Handing it
        // over again is what makes the rig take the new heading.
        rig.SetPlayerCar(car.Transform);
        Assert.Equal(new Vector3(5f, 0f, 5f), rig.Transform.Position);
        var e = rig.Transform.EulerAngles;
        // The pitch of 10 degrees is the rig's own, as the car is level, while the yaw of 90 comes
        // from the car.
        Assert.Equal(10f, e.X, 3);
        Assert.Equal(90f, e.Y, 3);
        Assert.Same(car.Owner.GetComponent<RigidBody>(), rig.playerRigid);
        Assert.Same(car.Owner.GetComponent<CarPlayer>(), rig.playerCarController);
    }

    [Fact]
    public void A_car_destroyed_under_the_cockpit_camera_takes_it_and_the_rig_goes_on_with_the_chase_camera()
    {
        using var log = Smashvale.Engine.Diagnostics.Log.Capture();
        var car = CruisingCar(Vector3.Zero);
        f.Frame();
        rig.CycleCameras();
        Assert.True(rig.cameras[1].IsActiveAndEnabled);
        // The cockpit camera is a child of the car at this point, so it is destroyed along with it
        // and leaves a dead entry in the rig's list.
        f.World.Destroy(car.Owner);
        f.Frames(2);
        Assert.False(rig.cameras[1].IsAlive);
        // Never a black view: the chase camera, which does not ride on the car, takes over.
        Assert.True(Chase.IsActiveAndEnabled);
        Assert.Equal((0, 1), (rig.cameraIndex, CamerasOn()));
        // With the car gone the cockpit and wheel cameras have nothing to sit on: cycling stays on the chase camera.
        for (int i = 0; i < 3; i++)
        {
            rig.CycleCameras();
            f.Frame();
            Assert.Equal((0, 1), (rig.cameraIndex, CamerasOn()));
        }
        // The capture was begun before the car was made, so an error raised by the dead camera in
        // any of these frames or cycles would be found here.
        Assert.DoesNotContain(log.Entries, e => e.Level == Smashvale.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void Photo_mode_turning_every_camera_off_is_not_taken_for_a_lost_camera()
    {
        CruisingCar(Vector3.Zero);
        f.Frame();
        rig.CycleCameras();
        rig.Disable();
        // These frames give the rig's check for a lost camera time to run. If it took photo mode
        // for a loss it would switch the chase camera on, and the count would no longer be zero.
        f.Frames(3);
        Assert.Equal(0, CamerasOn());
        rig.Enable();
        f.Frame();
        // The cockpit camera comes back, which also shows that the index was not reset to the
        // chase camera in the meantime.
        Assert.True(rig.cameras[1].IsActiveAndEnabled);
    }
}
