using System.Numerics;

namespace Smashvale.Engine.Physics;

/// <summary>
/// A wheel's contact with the ground in the last physics step.
/// <see cref="ForwardSlip"/> = (wheel surface speed − ground speed) / |ground speed|, along the tyre's
/// rolling direction: 0 rolling freely, positive when the wheel spins faster than the ground passes
/// (driving), −1 for a locked wheel sliding. <see cref="SidewaysSlip"/> = the contact's sideways
/// sliding speed / |ground speed along the tyre|, positive when the contact slides to the wheel's right
/// (roughly the tangent of the slip angle). Below 1 m/s both divide by 1 m/s so a car at rest does not
/// read as skidding.
/// </summary>
public struct WheelHit
{
    public Vector3 Point;
    /// <summary>The ground's normal at the contact.</summary>
    public Vector3 Normal;
    /// <summary>Rolling direction of the tyre on the ground.</summary>
    public Vector3 ForwardDir;
    /// <summary>The tyre's right, on the ground.</summary>
    public Vector3 SidewaysDir;
    public float ForwardSlip;
    public float SidewaysSlip;
    /// <summary>Suspension force pushing the wheel onto the ground, newtons.</summary>
    public float Force;
    public Collider Collider;
}
