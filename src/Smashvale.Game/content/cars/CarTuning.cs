using Smashvale.Engine.Physics;
using DriveType = Smashvale.Game.Vehicles.VCK_CarControllerV3.DriveType;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// The physics numbers a car template gives its controller, body and wheels: mass, engine, gearing,
/// brakes, steering, suspension, the height of the centre of mass and the tyres. Each body style's
/// figures are data (<see cref="CarBodies"/>).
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
    /// <summary>The physics wheels' forward curve; the wheels copy it when they wake, after the handling preset ran.</summary>
    public FrictionCurve ForwardTyre { get; init; }
    /// <summary>The physics wheels' sideways curve.</summary>
    public FrictionCurve SidewaysTyre { get; init; }
}
