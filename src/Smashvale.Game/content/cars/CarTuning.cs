using Smashvale.Engine.Physics;
using Smashvale.Game.Core;
using DriveType = Smashvale.Game.Vehicles.VCK_CarControllerV3.DriveType;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// The physics numbers a car template gives its controller, body and wheels: mass, engine, gearing,
/// brakes, steering, suspension, the height of the centre of mass and the tyres.
/// </summary>
public sealed record CarTuning(
    float Mass,
    float EngineTorque,
    float MaxSpeed,
    float BrakeTorque,
    DriveType Drive,
    int Gears,
    float SteerAngle,
    float ComHeight,
    float SuspensionDistance = 0.2f,
    float SpringPerKg = 100f,
    float DamperPerKg = 12f)
{
    /// <summary>
    /// A road tyre along its rolling direction: full grip (μ = 1) from 0.3 slip, easing to three quarters
    /// when the wheel spins or locks, so a spinning or locked wheel loses some of its bite.
    /// </summary>
    public static readonly FrictionCurve RoadForward = new(0.15f, 1f, 1f, 0.75f, 1f);

    /// <summary>
    /// A road tyre across its rolling direction: full grip at about 11° of slip, falling to three quarters
    /// by about 31°, so a car pushed past the limit slides instead of holding on rails.
    /// </summary>
    public static readonly FrictionCurve RoadSideways = new(0.2f, 1f, 0.6f, 0.75f, 1f);

    /// <summary>The physics wheels' forward curve; the wheels copy it when they wake, after the handling preset ran.</summary>
    public FrictionCurve ForwardTyre { get; init; } = RoadForward;
    /// <summary>The physics wheels' sideways curve.</summary>
    public FrictionCurve SidewaysTyre { get; init; } = RoadSideways;

    /// <summary>The tuning of a body style, raised by the car's catalogue class (faster, stronger up the classes).</summary>
    public static CarTuning For(string style, CarType type)
    {
        var t = style switch
        {
            "Hatchback" => new CarTuning(1200f, 2300f, 175f, 2300f, DriveType.FWD, 5, 40f, 0.40f),
            "Sedan" or "Police" => new CarTuning(1450f, 2600f, 195f, 2500f, DriveType.RWD, 6, 40f, 0.42f),
            "Coupe" => new CarTuning(1350f, 2600f, 215f, 2500f, DriveType.RWD, 6, 38f, 0.38f),
            "Muscle" => new CarTuning(1600f, 3200f, 220f, 2600f, DriveType.RWD, 6, 38f, 0.40f),
            "Pickup" => new CarTuning(1750f, 3000f, 185f, 2800f, DriveType.AWD, 5, 38f, 0.50f),
            "Van" => new CarTuning(1700f, 2800f, 170f, 2800f, DriveType.FWD, 5, 38f, 0.52f),
            "Truck" => new CarTuning(1800f, 3600f, 165f, 3000f, DriveType.AWD, 6, 35f, 0.55f),
            "Tank" => new CarTuning(1800f, 3800f, 90f, 3500f, DriveType.AWD, 4, 30f, 0.50f),
            _ => new CarTuning(1450f, 2600f, 195f, 2500f, DriveType.RWD, 6, 40f, 0.42f),
        };
        int level = type == CarType.Special ? 2 : (int)type;
        return t with { MaxSpeed = t.MaxSpeed + 6f * level, EngineTorque = t.EngineTorque * 1.18f * (1f + 0.06f * level) };
    }
}
