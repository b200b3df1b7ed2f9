using Smashvale.Engine.MathX;

namespace Smashvale.Game.Vehicles;

public sealed partial class Cars
{
    /// <summary>
    /// Applies a handling preset to a car. Every car applies SemiArcade when it wakes: helpers on and at
    /// least moderately strong, firm anti-roll bars, and grippy stored tyre curves. The stored curves reach
    /// the physics wheels when the wheels start and on every change of ground, but a wheel that wakes after
    /// its car (every car template's do) first replaces them with its physics wheel's own road tyre.
    /// </summary>
    public static void ApplyCarBehaviourSetting(VCK_CarControllerV3 cc, CarBehaviourType type)
    {
        if (type != CarBehaviourType.SemiArcade) return;
        cc.steeringHelper = true;
        cc.tractionHelper = true;
        cc.tractionHelperStrength = Mathf.Clamp(cc.tractionHelperStrength, 0.25f, 1f);
        cc.steerHelperLinearVelStrength = Mathf.Clamp(cc.steerHelperLinearVelStrength, 0.2f, 1f);
        cc.steerHelperAngularVelStrength = Mathf.Clamp(cc.steerHelperAngularVelStrength, 0.35f, 1f);
        cc.antiRollFrontHorizontal = MathF.Max(cc.antiRollFrontHorizontal, 5000f);
        cc.antiRollRearHorizontal = MathF.Max(cc.antiRollRearHorizontal, 5000f);
        foreach (var w in cc.allWheelColliders)
        {
            var physics = w.wheelCollider;
            w.forwardFrictionCurve = VCK_WheelCollider.SetFrictionCurves(physics.ForwardFriction, 0.2f, 2f, 2f, 2f);
            w.sidewaysFrictionCurve = VCK_WheelCollider.SetFrictionCurves(physics.SidewaysFriction, 0.25f, 2f, 2f, 2f);
            physics.ForceAppPointDistance = Mathf.Clamp(physics.ForceAppPointDistance, 0.35f, 1f);
        }
    }
}
