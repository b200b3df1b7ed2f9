using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Content.Menu;

/// <summary>
/// The showroom's own answer for a test drive until the garage screen takes the stage: the car on show is put
/// away and the selected car is made, in control and invincible, on the display spot.
/// </summary>
public sealed class ShowroomGarage : Component, IGarageTestDrive
{
    public VCK_CarControllerV3? displayCar;
    VCK_CarControllerV3? driven;

    protected override void OnEnable() => World.Services.Add<IGarageTestDrive>(this);
    protected override void OnDisable() => World.Services.Remove<IGarageTestDrive>(this);

    public VCK_CarControllerV3? TestDrive(bool on)
    {
        if (!on)
        {
            if (driven != null && driven.IsAlive) World.Destroy(driven.Owner);
            driven = null;
            displayCar?.Owner.SetActive(true);
            return null;
        }
        if (driven is { IsAlive: true }) return driven;
        var pose = displayCar?.Transform;
        displayCar?.Owner.SetActive(false);
        driven = DrivingScenes.SpawnPlayerCar(pose?.Position ?? MenuScene.DisplaySpot, pose?.Rotation ?? System.Numerics.Quaternion.Identity);
        if (driven == null) { displayCar?.Owner.SetActive(true); return null; }
        driven.Name = "TestDriveCar";
        driven.canControl = true;
        if (driven.GetComponent<Health>() is { } health) health.invincible = true;
        UtilityData.freeDriveCar = Vehicles.Cars.GetSelectedCarID();
        return driven;
    }
}
