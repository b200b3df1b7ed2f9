using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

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
