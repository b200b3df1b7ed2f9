using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>Sits in every map scene: when the scene starts it creates the object group of the chosen mode (free drive, demolition or race); in free drive it also brings the player's car.</summary>
public sealed class SceneLoader : Component
{
    public ObjectTemplate? objectsFreeDrive;
    public ObjectTemplate? objectsRacing;
    public ObjectTemplate? objectsDemolition;
    public Transform? freeDriveSpawn;

    /// <summary>The group made for this scene's mode; null when the scene has none for it.</summary>
    public SceneObject? group;

    protected override void OnWake()
    {
        var mode = UtilityData.sceneMode;
        var template = mode switch
        {
            UtilityData.SceneMode.Demolition => objectsDemolition,
            UtilityData.SceneMode.Racing => objectsRacing,
            _ => objectsFreeDrive,
        };
        if (template == null)
        {
            Log.Error($"[SceneLoader] '{Owner.Scene?.Name}' has no object group for {mode}.");
            return;
        }
        group = template.Instantiate(World);
        if (mode == UtilityData.SceneMode.FreeDrive) SpawnFreeDriveCar();
    }

    /// <summary>The free-drive car (the map-travel car, else the selected one) at the start pose: in control, dressed, invincible, driven through the panel and followed by the cameras; no minimap.</summary>
    void SpawnFreeDriveCar()
    {
        int id = UtilityData.freeDriveCar != 0 ? UtilityData.freeDriveCar : Cars.GetSelectedCarID();
        var template = Cars.I?.GetPlayerCar(id)?.Template;
        if (template == null) { Log.Error($"[SceneLoader] No template for the free-drive car {id}."); return; }
        var at = freeDriveSpawn;
        var car = template.Instantiate(World, at?.Position ?? Vector3.Zero, at?.Rotation ?? Quaternion.Identity);
        var cc = car.GetComponent<VCK_CarControllerV3>();
        if (cc != null)
        {
            cc.canControl = true;
            cc.runEngineAtAwake = false;
            CarPieces.BindControls(cc);
        }
        CarPieces.ApplyCustomization(car);
        if (CarPieces.Health(car) is { } health) health.invincible = true;
        CarPieces.SetPlayerCar(car.Transform);
        // Traffic, props and weather follow the player's car, whoever drives it.
        UtilityData.playerTransform = car.Transform;
        Hud.UIMinimap.I?.Toggle(false);
    }
}
