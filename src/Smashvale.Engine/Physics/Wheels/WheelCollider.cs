using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>
/// A car wheel on the nearest <see cref="RigidBody"/> above it: a suspension along the object's up axis,
/// found ground by a sphere sweep of <see cref="Radius"/>, and a tyre whose grip follows two friction
/// curves. The object's origin (plus <see cref="Center"/>) is the wheel centre at full compression; the
/// wheel hangs up to <see cref="SuspensionDistance"/> below it. The steer angle turns the wheel about
/// that up axis (degrees, positive to the right).
/// <para>
/// Each physics step, before the world step, the wheel finds its ground, computes the spring and damper
/// force and solves the tyre forces together with the spin of the wheel, implicitly, so the forces act
/// in that same step and the wheel is stable at 50 Hz at any speed. Suspension and tyre forces act at
/// <see cref="ForceAppPointDistance"/> above the base of the wheel at rest; putting that point at the
/// height of the body's centre of mass keeps tyre forces from rolling the body over.
/// </para>
/// Slips are defined on <see cref="WheelHit"/>.
/// </summary>
public sealed class WheelCollider : Component
{
    float radius = 0.5f, mass = 20f, suspensionDistance = 0.3f, spring = 35000f, damper = 4500f, targetPosition = 0.5f;
    internal float omega, spinAngle, extension = -1f, lastBrake;
    internal WheelHit hit;
    internal bool grounded;
    internal BodyHost? host;
    internal bool pending;

    // Solver scratch for the current step.
    internal Vector3 top, up, fwd, right, appPoint, groundVelocity;
    internal float load, lambdaF, lambdaS, lambdaN, startSpeedF, kF, kS, kN;
    /// <summary>Last step's load × step (N·s), with which its tyre impulses warm-start the next step; 0 off the ground.</summary>
    internal float warmLoadDt;
    internal BodyHost? groundHost;

    public float Radius { get => radius; set => radius = MathF.Max(1e-3f, value); }
    /// <summary>Kilograms; with the radius it sets how fast torques spin the wheel up.</summary>
    public float Mass { get => mass; set => mass = MathF.Max(1e-3f, value); }
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = MathF.Max(0f, value); }
    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get => spring; set => spring = MathF.Max(0f, value); }
    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get => damper; set => damper = MathF.Max(0f, value); }
    /// <summary>Where the wheel rests under its share of the body's weight: 0 fully extended .. 1 fully compressed.</summary>
    public float TargetPosition { get => targetPosition; set => targetPosition = Math.Clamp(value, 0f, 1f); }
    /// <summary>Height above the base of the resting wheel where suspension and tyre forces act, metres.</summary>
    public float ForceAppPointDistance { get; set; }
    public Vector3 Center { get; set; }
    public FrictionCurve ForwardFriction { get; set; } = FrictionCurve.Forward;
    public FrictionCurve SidewaysFriction { get; set; } = FrictionCurve.Sideways;
    /// <summary>Drive torque on the axle, N·m (positive drives forward).</summary>
    public float MotorTorque { get; set; }
    /// <summary>Brake torque, N·m (0 and up): holds the wheel still up to this torque.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the wheel's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Axle friction, N·m per rad/s of spin.</summary>
    public float DampingRate { get; set; } = 0.25f;

    /// <summary>The body's weight share this wheel carries at rest (kg), as the physics last computed it.</summary>
    public float SprungMass { get; internal set; }

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => omega * (60f / (2f * MathF.PI));
    /// <summary>Spin in rad/s.</summary>
    public float AngularVelocity => omega;
    public bool IsGrounded => grounded;
    /// <summary>0 at full compression .. 1 fully extended.</summary>
    public float SuspensionTravel => suspensionDistance > 0f ? Math.Clamp(CurrentExtension / suspensionDistance, 0f, 1f) : 1f;
    public RigidBody? AttachedBody => host != null && host.Wheels.Contains(this) ? host.Body : null;

    internal float CurrentExtension => extension < 0f ? RestExtension : extension;
    internal float RestExtension => (1f - targetPosition) * suspensionDistance;

    /// <summary>The last step's ground contact; false (and a default hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where the wheel is: centre on the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        var wheelUp = Vector3.Transform(Vector3.UnitY, rot);
        position = t.TransformPoint(Center) - wheelUp * CurrentExtension;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rotation = Quaternion.Normalize(rot * steer * spin);
    }

    protected internal override void OnEnable()
    {
        host = null;
        PhysicsWorld.For(World).Wheels.Add(this);
    }

    protected internal override void OnDisable()
    {
        Owner.World?.GetModule<PhysicsWorld>()?.Wheels.Remove(this);
        grounded = false;
    }
}
