using System.Numerics;
using Smashvale.Engine.Diagnostics;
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

/// <summary>
/// The test drive's car: a player car at the spawn point, invincible, driven by the player and followed by the
/// cameras, made each time the component is switched on and gone when it is switched off. It drives the
/// selected car unless given another (the showroom hands it the car on show).
/// </summary>
public sealed class TestDrive : Component
{
    public Transform? spawnPoint;
    /// <summary>The car to drive by its id; the selected car when negative.</summary>
    public int carID = -1;
    public VCK_CarControllerV3? car;

    protected override void OnEnable()
    {
        if (car == null) Spawn();
    }

    protected override void OnDisable()
    {
        if (car != null && car.Owner.IsAlive) Destroy(car.Owner);
        car = null;
    }

    void Spawn()
    {
        int id = carID >= 0 ? carID : Cars.GetSelectedCarID();
        var template = Cars.I?.GetPlayerCar(id)?.Template;
        if (template == null) return;
        var at = spawnPoint ?? Transform;
        var obj = template.Instantiate(World, at.Position, at.Rotation);
        CarsGarage.RemoveDrivenParts(obj, alsoPlayer: false);
        car = obj.GetComponent<VCK_CarControllerV3>();
        if (car == null) { Log.Error("[TestDrive] The car has no controller."); Destroy(obj); return; }
        car.canControl = true;
        car.runEngineAtAwake = false;
        obj.GetComponent<CarInfo>()?.ApplyCustomization();
        if (obj.GetComponent<Vehicles.Damage.Health>() is { } health) health.invincible = true;
        MobileControls.I?.Setup(car);
        World.FindObjectOfType<PlayerCameraManager>()?.SetPlayerCar(car.Transform);
    }
}
