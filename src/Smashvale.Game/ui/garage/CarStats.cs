using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

/// <summary>The four stat bars of a car (speed, durability, handling, weight), each 0..1, for its fitted upgrade level.</summary>
public readonly record struct CarStats(float speed, float durability, float handling, float weight)
{
    public const float MIN_SPEED = 2500f, MAX_SPEED = 5000f;
    public const float MIN_STRENGTH = 0.5f, MAX_STRENGTH = 1.7f;
    public const float MIN_HANDLING = 20f, MAX_HANDLING = 45f;
    public const float MIN_WEIGHT = 1000f, MAX_WEIGHT = 4700f;

    /// <summary>
    /// Each value is divided by its maximum, not by the span; handling is taken down by the speed and up by
    /// the weight, both as clamped bar values.
    /// </summary>
    public static CarStats Of(float engineTorque, float steerAngle, float mass, float carStrength, Upgrade u)
    {
        float speed = Clamp(MathF.Max(engineTorque * u.accelerationMultiplier - MIN_SPEED - (mass - 2300f), 200f) / MAX_SPEED);
        float durability = Clamp((carStrength - MIN_STRENGTH) / MAX_STRENGTH);
        float weight = Clamp((mass * u.wheightMultiplier - MIN_WEIGHT) / MAX_WEIGHT);
        float handling = Clamp((steerAngle - MIN_HANDLING - speed * 5f + weight * 5f) / MAX_HANDLING);
        return new CarStats(speed, durability, handling, weight);
    }

    /// <summary>The shown car's bars; none when there is no car or no upgrade table.</summary>
    public static CarStats? Of(CarInfo? car)
    {
        var db = CarCustomization.I;
        if (car == null || db == null || db.upgrades.Length == 0) return null;
        var cc = car.cc ?? car.GetComponent<VCK_CarControllerV3>();
        var u = db.UpgradeAt(car.GetCurrentUpgradeLevel())!;
        return Of(cc?.engineTorque ?? 0f, cc?.steerAngle ?? 0f, cc?.rigid?.Mass ?? 0f, car.carStrength, u);
    }

    public void Show(ImageSmoothFill? speedBar, ImageSmoothFill? durabilityBar, ImageSmoothFill? handlingBar, ImageSmoothFill? weightBar)
    {
        speedBar?.SetTarget(speed);
        durabilityBar?.SetTarget(durability);
        handlingBar?.SetTarget(handling);
        weightBar?.SetTarget(weight);
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
