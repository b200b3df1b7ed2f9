using System.Collections;
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Menu;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

/// <summary>
/// The garage's test drive in the menu scene itself: the car on show is driven, invincible, with the
/// driving controls and cameras, after the garage camera glides down onto the chase camera. "Start" (and
/// the back action) opens the quit-test-drive popup.
/// </summary>
public sealed class MenuTestDrive : Component, IMenuCameraTransition, ITestDriveQuit
{
    /// <summary>The height the chase camera starts at.</summary>
    public const float CameraStartHeight = 3.314574f;

    public SceneObject? pnlTestDrive, pnlMain, pnlQuitTestDrive;
    /// <summary>The garage camera and what moves it round the showroom.</summary>
    public Camera? garageCam;
    public ShowroomOrbit? garageOrbit;
    public PlayerCameraManager? cameras;
    public MobileControls? controls;
    public Transform? testDriveCameraStart;
    public bool testDriveCamTransition = true;
    /// <summary>The box thrower, which runs only during a test drive.</summary>
    public SceneObject? spawnCube;
    public VCK_CarControllerV3? testdriveCar;
    Vector3 garageCamPos;
    Quaternion garageCamRot;
    Routine? glide;

    public bool testDriveActive => pnlTestDrive is { ActiveSelf: true };

    protected override void OnEnable()
    {
        World.Services.Add<IMenuCameraTransition>(this);
        World.Services.Add<ITestDriveQuit>(this);
    }

    protected override void OnDisable()
    {
        World.Services.Remove<IMenuCameraTransition>(this);
        World.Services.Remove<ITestDriveQuit>(this);
    }

    protected override void OnStart()
    {
        controls?.Toggle(false, null);
        if (garageCam != null) { garageCamPos = garageCam.Transform.Position; garageCamRot = garageCam.Transform.Rotation; }
    }

    protected override void OnFrame()
    {
        if (testDriveActive && Input.GetButtonDown("Start")) ShowQuitTestDrivePanel();
    }

    public void ShowQuitTestDrivePanel()
    {
        if (pnlQuitTestDrive is { ActiveSelf: false }) pnlQuitTestDrive.SetActive(true);
    }

    public void CloseQuitTestDrivePanel() => pnlQuitTestDrive?.SetActive(false);

    /// <summary>Starts (true) or ends the test drive of the car on show.</summary>
    public void TestDrive(bool b)
    {
        var garage = CarsGarage.I;
        if (b)
        {
            if (garage == null || testdriveCar != null) return;
            var car = garage.TestDrive(true);
            if (car == null) return;
            pnlMain?.SetActive(false);
            pnlTestDrive?.SetActive(true);
            controls?.Toggle(true, car);
            cameras?.SetPlayerCar(car.Transform);
            testdriveCar = car;
            spawnCube?.SetActive(true);
            if (testDriveCamTransition) glide = StartRoutine(Glide(car));
            else FinishGlide();
            return;
        }
        StopRoutine(glide);
        glide = null;
        pnlQuitTestDrive?.SetActive(false);
        pnlTestDrive?.SetActive(false);
        pnlMain?.SetActive(true);
        garage?.TestDrive(false);
        controls?.Toggle(false, null);
        if (garageCam != null)
        {
            garageCam.Owner.SetActive(true);
            garageCam.Transform.SetPositionAndRotation(garageCamPos, garageCamRot);
        }
        cameras?.TestDriveCam(false, null, null!, null!);
        testdriveCar = null;
        spawnCube?.SetActive(false);
        if (garageOrbit != null) garageOrbit.update = true;
        UIMain.I?.BackToMain();
    }

    Camera? DrivingCam => cameras is { cameras.Length: > 0 } ? cameras.cameras[0].cam : null;

    /// <summary>The garage camera moves straight onto the chase camera, faster every second, then hands over.</summary>
    IEnumerator Glide(VCK_CarControllerV3 car)
    {
        if (garageOrbit != null) garageOrbit.update = false;
        var start = testDriveCameraStart;
        if (start != null) start.Position = new Vector3(start.Position.X, CameraStartHeight, start.Position.Z);
        if (garageCam != null && start != null) cameras?.TestDriveCam(true, garageCam, car.Transform, start);
        var drive = DrivingCam;
        if (garageCam == null || drive == null) { FinishGlide(); yield break; }
        SwitchDrivingCamera(false);
        float v = Vector3.Distance(garageCam.Transform.Position, drive.Transform.Position);
        while (Vector3.Distance(garageCam.Transform.Position, drive.Transform.Position) > 0.1f)
        {
            float dt = World.Clock.FrameDelta;
            v += dt * 5f;
            var from = garageCam.Transform.Position;
            var to = drive.Transform.Position;
            var gap = to - from;
            float step = MathF.Min(gap.Length(), dt * v);
            garageCam.Transform.Position = from + Vector3.Normalize(gap) * step;
            garageCam.Transform.LookAt(to + drive.Transform.Forward * 3f);
            yield return WaitEndOfFrame.Instance;
        }
        FinishGlide();
    }

    void SwitchDrivingCamera(bool on)
    {
        var drive = DrivingCam;
        if (drive == null) return;
        drive.Enabled = on;
        if (drive.GetComponent<AudioListener>() is { } listener) listener.Enabled = on;
    }

    void FinishGlide()
    {
        glide = null;
        SwitchDrivingCamera(true);
        if (DrivingCam is { } drive && garageCam != null) drive.FieldOfView = garageCam.FieldOfView;
        garageCam?.Owner.SetActive(false);
    }

    /// <summary>The player cycles cameras during the glide: it ends at once with the driving camera on.</summary>
    public void CancelCameraTransition()
    {
        if (glide == null) return;
        StopRoutine(glide);
        FinishGlide();
    }
}

/// <summary>Throws a box at the test-drive car every <see cref="cooldown"/> seconds, gone after <see cref="despawnAfter"/>.</summary>
public sealed class TestDriveSpawnCube : Component
{
    public ObjectTemplate? cube;
    public float cooldown = 1f;
    public float despawnAfter = 6f;
    public Vector3 startVelocity;
    public float timer;

    protected override void OnFrame()
    {
        timer += World.Clock.FrameDelta;
        if (timer <= cooldown || cube == null) return;
        timer = 0f;
        var box = cube.Instantiate(World, Transform.Position, Quaternion.Identity);
        Destroy(box, despawnAfter);
        if (box.GetComponent<Engine.Physics.RigidBody>() is { } body) body.Velocity = startVelocity;
    }
}

/// <summary>A test scene's car: the selected car at the spawn point, invincible, driven by the player and followed by the cameras.</summary>
public sealed class TestDrive : Component
{
    public Transform? spawnPoint;
    public VCK_CarControllerV3? car;

    protected override void OnStart()
    {
        var template = Cars.I?.GetPlayerCar(Cars.GetSelectedCarID())?.Template;
        if (template == null) return;
        var at = spawnPoint ?? Transform;
        var obj = template.Instantiate(World, at.Position, at.Rotation);
        CarsGarage.RemoveDrivenParts(obj, alsoPlayer: false);
        car = obj.GetComponent<VCK_CarControllerV3>();
        if (car == null) return;
        car.canControl = true;
        car.runEngineAtAwake = false;
        obj.GetComponent<CarInfo>()?.ApplyCustomization();
        if (obj.GetComponent<Vehicles.Damage.Health>() is { } health) health.invincible = true;
        MobileControls.I?.Setup(car);
        World.FindObjectOfType<PlayerCameraManager>()?.SetPlayerCar(car.Transform);
    }
}
