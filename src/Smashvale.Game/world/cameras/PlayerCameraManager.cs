using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Cameras;

/// <summary>
/// The camera rig: owns the driving cameras (index 0 the chase camera) and the game-over camera, keeps
/// exactly one of them on, hands them the player's car and forwards the car's collisions to the active one.
/// </summary>
public sealed class PlayerCameraManager : Component, IDrivingCameras
{
    /// <summary>Tilt about x added to the car's rotation when the rig is put at a new car.</summary>
    public const float RigTilt = 10f;

    [ThreadStatic] static PlayerCameraManager? instance;

    public PlayerCameraBase[] cameras = [];
    public PlayerCameraGameOver? gameOverCam;
    public int cameraIndex;
    public Transform? playerCar;
    public CarPlayer? playerCarController;
    public RigidBody? playerRigid;
    public bool gameOverCamWasActive;
    EventSubscription playerHits;

    /// <summary>The scene's camera rig, found on first use and cached; none when the scene has no rig.</summary>
    public static PlayerCameraManager? I => SceneLookup.Find(ref instance);

    PlayerCameraBase? Active => (uint)cameraIndex < (uint)cameras.Length ? cameras[cameraIndex] : null;

    /// <summary>The engine camera of the active driving camera.</summary>
    public Camera? CurrentCam => Active?.cam;

    protected override void OnEnable()
    {
        World.Services.Add<IDrivingCameras>(this);
        playerHits = World.Events.Subscribe((in PlayerCarCollided e) => Collision(e.Contact));
    }

    protected override void OnDisable()
    {
        playerHits.Dispose();
        World.Services.Remove<IDrivingCameras>(this);
    }

    protected override void OnStart()
    {
        foreach (var c in cameras) c?.Disable();
        gameOverCam?.Disable();
        if (Utility.GetSceneName() != Utility.MainMenuScene && cameras.Length > 0) cameras[0]?.Enable();
    }

    public void SetPlayerCar(Transform car)
    {
        playerCar = car;
        playerRigid = car.Owner.GetComponent<RigidBody>();
        playerCarController = car.Owner.GetComponent<CarPlayer>();
        Transform.SetPositionAndRotation(car.Position, car.Rotation * Rotation.Euler(RigTilt, 0f, 0f));
        // A camera sitting on the previous car's anchor moves to the new car's.
        if (Active is { } on && on.IsActiveAndEnabled) on.Enable();
    }

    /// <summary>On to the next camera that can show something (a cockpit camera whose car is gone is passed over).</summary>
    public void CycleCameras()
    {
        World.Services.Get<IMenuCameraTransition>()?.CancelCameraTransition();
        if (cameras.Length == 0) return;
        int next = cameraIndex;
        for (int step = 1; step <= cameras.Length; step++)
        {
            int i = (cameraIndex + step) % cameras.Length;
            if (cameras[i]?.CanShow != true) continue;
            next = i;
            break;
        }
        Active?.Disable();
        cameraIndex = next;
        Active?.Enable();
    }

    /// <summary>Whether the driving camera the index names was on at the end of the last frame.</summary>
    bool activeWasOn;

    /// <summary>
    /// A driving camera that was on and went with its car (the cockpit and wheel cameras sit on the car's
    /// anchors) would leave the view black: the rig goes on with the first camera that can still show.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (activeWasOn && Active?.CanShow != true)
        {
            int showable = Array.FindIndex(cameras, c => c?.CanShow == true);
            if (showable >= 0)
            {
                cameraIndex = showable;
                cameras[showable].Enable();
            }
        }
        activeWasOn = Active is { IsAlive: true, IsActiveAndEnabled: true };
    }

    public void Set3rdPersonCam()
    {
        if (cameras.Length == 0) return;
        if (cameraIndex != 0)
            while (cameraIndex != 0) CycleCameras();
        else cameras[0].Enable();
        gameOverCam?.Disable();
    }

    public void SetGameOverCamera(Transform target)
    {
        if (gameOverCam != null)
        {
            gameOverCam.Enable();
            gameOverCam.SetTargetPos(target);
            if (CurrentCam is { } current) gameOverCam.CopyPosition(current.Transform);
        }
        foreach (var c in cameras) c?.Disable();
    }

    /// <summary>Every camera off, for photo mode; remembers whether the game-over camera was on.</summary>
    public void Disable()
    {
        foreach (var c in cameras) c?.Disable();
        gameOverCamWasActive = gameOverCam != null && gameOverCam.IsActiveAndEnabled;
        gameOverCam?.Disable();
    }

    public void Enable()
    {
        if (gameOverCamWasActive) gameOverCam?.Enable();
        else Active?.Enable();
    }

    /// <summary>The garage test drive: on, the chase camera starts at <paramref name="pose"/> behind the car; off, every driving camera goes.</summary>
    public void TestDriveCam(bool on, Camera? garageCam, Transform car, Transform pose)
    {
        if (!on)
        {
            foreach (var c in cameras) c?.Disable();
            return;
        }
        if (cameras.Length == 0) return;
        // Camera 0 is the one on, so it is also the one the index names.
        cameraIndex = 0;
        var chase = cameras[0];
        chase.Enable();
        chase.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        playerCar = car;
        playerCarController = car.Owner.GetComponent<CarPlayer>();
        playerRigid = car.Owner.GetComponent<RigidBody>();
    }

    /// <summary>The player car's collision, passed to the active driving camera.</summary>
    public void Collision(Contact collision) => Active?.Collision(collision);
}
