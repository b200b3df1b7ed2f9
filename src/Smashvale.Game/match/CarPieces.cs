using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Match;

/// <summary>A car's hit points as the match and its HUD read them.</summary>
public readonly record struct HealthReading(float Current, float Max)
{
    /// <summary>Current over full; 0 for a car with no full health (never NaN).</summary>
    public float Fraction => Max > 0f ? Current / Max : 0f;
}

/// <summary>
/// How the match reaches the parts of a car and the driving rig: the car's dressing and model name (its
/// car info), its health, the on-screen driving panel and the camera rig of the scene.
/// </summary>
public static class CarPieces
{
    /// <summary>The car model's display name; empty for a car without car info.</summary>
    public static string CarName(SceneObject car) => car.GetComponent<CarInfo>()?.carName ?? "";

    /// <summary>Dresses and names an opponent from its preset (a car without car info only takes the name).</summary>
    public static void SetupAI(SceneObject car, AIRacer racer, int difficulty)
    {
        if (car.GetComponent<CarInfo>() is { } info) info.SetupAI(racer, difficulty);
        else car.Name = racer.name;
    }

    public static void ApplyCustomization(SceneObject car) => car.GetComponent<CarInfo>()?.ApplyCustomization();

    /// <summary>The car's health; null when the car has none.</summary>
    public static Health? Health(SceneObject car) => car.GetComponent<Health>();

    /// <summary>The health's hit points; a car without health (it cannot be damaged) reads as whole, a removed one as empty.</summary>
    public static HealthReading Read(Health? health)
    {
        if (health == null) return new HealthReading(1f, 1f);
        return health.IsAlive ? new HealthReading(health.curHealth, health.maxHealth) : new HealthReading(0f, 0f);
    }

    /// <summary>Binds the scene's driving panel to the car.</summary>
    public static void BindControls(VCK_CarControllerV3 car) => MobileControls.I?.Setup(car);

    public static void HideControls() => MobileControls.I?.Disable();

    /// <summary>Shows the panel's car-part damage indicator.</summary>
    public static void ShowHealthIndicator() => MobileControls.I?.healthIndicator?.SetActive(true);

    public static void SetPlayerCar(Transform car) => PlayerCameraManager.I?.SetPlayerCar(car);

    public static void SetGameOverCamera(Transform car) => PlayerCameraManager.I?.SetGameOverCamera(car);

    /// <summary>The engine camera of the driving camera in use; else the first camera that draws.</summary>
    public static Camera? CurrentCamera()
    {
        var cam = PlayerCameraManager.I?.CurrentCam;
        if (cam != null && cam.IsActiveAndEnabled) return cam;
        var world = World.CurrentOrNull;
        if (world?.GetModule<GraphicsScene>() is not { } g) return null;
        foreach (var c in g.Cameras)
            if (c.IsActiveAndEnabled) return c;
        return null;
    }
}
