using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// One wheel of a car: mirrors its physics wheel onto the wheel model, reads the ground contact and its
/// ground type, measures slip, drives the wheel's dust emitter, lays skid marks and keeps a tyre temperature.
/// The controller steps it once per frame and once per physics step.
/// </summary>
public class VCK_WheelCollider : Component
{
    public VCK_CarControllerV3 carController = null!;
    public RigidBody rigid = null!;
    public WheelCollider? _wheelCollider;
    public Transform? wheelModel;
    public bool leftWheel;
    public bool frontWheel;
    public float camber;
    public float steerAngle;
    public bool isGrounded;
    public float totalSlip;
    public float rpm;
    public float wheelRPMToSpeed;
    public float wheelTemparature;
    /// <summary>The wheel's car part, set by that part; the wheel does not use it.</summary>
    public Component? carPart;
    public float startSlipValue = 0.25f;
    public int lastSkidmark = -1;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;
    public float orgSidewaysStiffness = 1f;
    public float orgForwardStiffness = 1f;
    public FrictionCurve forwardFrictionCurve;
    public FrictionCurve sidewaysFrictionCurve;
    public Transform? psSpawn;
    public ICarEmitter? psS;
    public float tractionHelpedSidewaysStiffness = 1f;
    public Vector3 wheelWorldPosition;
    public Quaternion wheelWorldRotation = Quaternion.Identity;
    public Vector3 ColliderCenterPoint;
    public Vector3 wheelLocalEuler;
    public WheelHit wheelHit;
    public GroundType gT;
    public Vector3 skidPoint;

    /// <summary>The physics wheel on this object, fetched when missing.</summary>
    public WheelCollider wheelCollider => _wheelCollider ??= GetComponent<WheelCollider>()
        ?? throw new InvalidOperationException($"'{Name}' has no physics wheel.");

    /// <summary>Once per frame: the wheel model follows the physics wheel; the dust emitter follows the wheel.</summary>
    public void UpdateWC()
    {
    }

    /// <summary>Once per physics step: contact, ground type, slip, skid marks and dust.</summary>
    public void FixedUpdateWC()
    {
    }

    /// <summary>Lays skid marks while the wheel slides and heats or cools the tyre.</summary>
    public void SkidMarks()
    {
    }

    /// <summary>A copy of <paramref name="curve"/> with these four values (stiffness unchanged).</summary>
    public static FrictionCurve SetFrictionCurves(FrictionCurve curve, float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        curve.ExtremumSlip = extremumSlip;
        curve.ExtremumValue = extremumValue;
        curve.AsymptoteSlip = asymptoteSlip;
        curve.AsymptoteValue = asymptoteValue;
        return curve;
    }

    /// <summary>Removes the wheel: its dust emitter and its whole object, physics wheel included.</summary>
    public void Destroy()
    {
    }
}
