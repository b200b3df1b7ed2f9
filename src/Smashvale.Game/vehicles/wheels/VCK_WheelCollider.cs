using System.Numerics;
using Smashvale.Engine.MathX;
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

    int appliedDustKind = -1;

    /// <summary>A plain wheel (the chasing police car's) has no ground types, dust, skid marks or camber, and its rear models only turn.</summary>
    protected virtual bool Plain => false;

    /// <summary>Creation: finds its car and physics wheel, sizes the wheel's mass, copies its friction, makes the dust marker and emitter.</summary>
    protected override void OnWake() => Create(sizeMass: true);

    /// <summary>The creation step; <paramref name="sizeMass"/> false leaves the physics wheel's mass as the template set it.</summary>
    protected void Create(bool sizeMass)
    {
        carController = GetComponentInParent<VCK_CarControllerV3>(includeInactive: true)
            ?? throw new InvalidOperationException($"Wheel '{Name}' is not under a car controller.");
        rigid = carController.rigid ?? GetComponentInParent<RigidBody>(includeInactive: true)
            ?? throw new InvalidOperationException($"Wheel '{Name}' has no rigid body above it.");
        _wheelCollider = GetComponent<WheelCollider>();
        var wc = wheelCollider;
        if (sizeMass) wc.Mass = rigid.Mass / 10f * wc.Radius;
        forwardFrictionCurve = wc.ForwardFriction;
        sidewaysFrictionCurve = wc.SidewaysFriction;
        orgForwardStiffness = forwardFrictionCurve.Stiffness;
        orgSidewaysStiffness = sidewaysFrictionCurve.Stiffness;
        wc.ForwardFriction = forwardFrictionCurve;
        wc.SidewaysFriction = sidewaysFrictionCurve;
        psSpawn = Transform.Find("psSpawn") ?? new SceneObject("psSpawn").Transform;
        psSpawn.SetParent(Transform, false);
        psSpawn.SetLocalPositionAndRotation(new Vector3(0f, -0.75f * wc.Radius, 0f), Quaternion.Identity);
        var particles = Plain ? null : World.ParticlesOrCreate();
        if (particles != null)
        {
            psS = particles.AddCustomPS(particles.IdSkid, false, new Vector2(0.5f, 0.75f));
            appliedDustKind = psS.psId;
        }
        var local = Transform.LocalPosition;
        leftWheel = local.X < 0f;
        frontWheel = local.Z > 0f;
    }

    /// <summary>Start: camber, the stored friction and a damping rate of 1 reach the physics wheel.</summary>
    protected override void OnStart()
    {
        camber = Plain ? 0f : frontWheel ? carController.frontCamber : carController.rearCamber;
        var e = Transform.LocalEulerAngles;
        wheelLocalEuler = new Vector3(e.X, e.Y, leftWheel ? -camber : camber);
        Transform.LocalEulerAngles = wheelLocalEuler;
        forwardFrictionCurve.Stiffness = orgForwardStiffness;
        sidewaysFrictionCurve.Stiffness = orgSidewaysStiffness * tractionHelpedSidewaysStiffness;
        var wc = wheelCollider;
        wc.ForwardFriction = forwardFrictionCurve;
        wc.SidewaysFriction = sidewaysFrictionCurve;
        wc.DampingRate = 1f;
    }

    protected override void OnDisable()
    {
        if (psS != null) psS.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (psS != null) Owner.World?.ParticlesIfAny()?.RemoveCustomPS(psS);
        psS = null;
    }

    /// <summary>Once per frame: the wheel model follows the physics wheel; the dust emitter follows the wheel.</summary>
    public void UpdateWC()
    {
        wheelCollider.GetWorldPose(out wheelWorldPosition, out wheelWorldRotation);
        if (Plain && !frontWheel) { if (wheelModel != null) wheelModel.Rotation = wheelWorldRotation; }
        else wheelModel?.SetPositionAndRotation(wheelWorldPosition, wheelWorldRotation);
        if (psS == null || psSpawn == null) return;
        if (!carController.isPlayer && CurrentQuality == Utility.GraphicsQuality.Low) psS.particlesPS = 0f;
        // The emitter reads its place only while it emits, and the physics step switches it on before this frame step.
        if (!psS.enabled) return;
        psS.pos = psSpawn.Position;
        psS.vel = -psSpawn.Forward * psS.startSpeed;
    }

    /// <summary>Once per physics step: contact, ground type, slip, skid marks and dust.</summary>
    public void FixedUpdateWC()
    {
        var wc = wheelCollider;
        isGrounded = wc.GetGroundHit(out wheelHit);
        steerAngle = wc.SteerAngle;
        rpm = wc.Rpm;
        float fs = wheelHit.ForwardSlip;
        float f = fs < 0f ? 1f : 1f - 0.25f * MathF.Min(fs, 1f);
        wheelRPMToSpeed = rpm * wc.Radius / 2.8f * f;
        if (Plain)
        {
            wheelSlipAmountSideways = isGrounded ? MathF.Abs(wheelHit.SidewaysSlip) : 0f;
            wheelSlipAmountForward = isGrounded ? MathF.Abs(wheelHit.ForwardSlip) : 0f;
            totalSlip = wheelSlipAmountSideways + wheelSlipAmountForward / 5f;
            return;
        }
        if (isGrounded)
        {
            gT = GroundUnder(wheelHit.Collider);
            if (appliedDustKind != gT.skidParticlesIndex) ApplyGround(wc);
            wheelSlipAmountSideways = MathF.Abs(wheelHit.SidewaysSlip);
            wheelSlipAmountForward = MathF.Abs(wheelHit.ForwardSlip);
        }
        else
        {
            wheelSlipAmountSideways = 0f;
            wheelSlipAmountForward = 0f;
            if (gT.uvCoordinates == null) gT = GroundTypes.Default;
        }
        totalSlip = wheelSlipAmountSideways + wheelSlipAmountForward / 5f;
        SkidMarks();
        if (psS != null)
        {
            bool shows = carController.isPlayer || CurrentQuality != Utility.GraphicsQuality.Low;
            psS.enabled = shows && (wheelSlipAmountSideways > gT.slip || wheelSlipAmountForward > gT.slip);
        }
    }

    // The ground last looked up and what it was looked up by: a wheel rolls on one collider for many steps.
    Collider? groundCollider;
    PhysicsMaterial? groundMaterial;
    string? groundName;
    GroundType groundType;

    /// <summary>The ground type of <paramref name="collider"/>, looked up again only when the collider, its material or the material's name changed.</summary>
    GroundType GroundUnder(Collider? collider)
    {
        var material = collider?.Material;
        var name = material?.Name;
        if (groundType.uvCoordinates == null || collider != groundCollider || material != groundMaterial || !ReferenceEquals(name, groundName))
        {
            groundType = GroundTypes.Of(collider);
            (groundCollider, groundMaterial, groundName) = (collider, material, name);
        }
        return groundType;
    }

    /// <summary>The wheel rolled onto ground of another dust kind: the emitter, friction, traction help and damping follow it.</summary>
    void ApplyGround(WheelCollider wc)
    {
        appliedDustKind = gT.skidParticlesIndex;
        if (psS != null) psS = Owner.World?.ParticlesIfAny()?.ChangeTo(psS, gT.skidParticlesIndex) ?? psS;
        forwardFrictionCurve.Stiffness = gT.forwardStiffness;
        sidewaysFrictionCurve.Stiffness = gT.sidewaysStiffness * tractionHelpedSidewaysStiffness;
        wc.ForwardFriction = forwardFrictionCurve;
        wc.SidewaysFriction = sidewaysFrictionCurve;
        wc.DampingRate = gT.damp;
    }

    /// <summary>The scene's skid marks, found through the world's services (a look-up, not a scene search) and kept.</summary>
    ISkidmarks? skidLayer;

    /// <summary>Lays skid marks while the wheel slides above 1 m/s and heats the tyre; otherwise ends the strip and cools it.</summary>
    public void SkidMarks()
    {
        if (skidLayer is not Component { IsAlive: true }) skidLayer = World.Services.Get<ISkidmarks>();
        var marks = skidLayer;
        if (marks == null) return;
        float dt = World.Clock.DeltaTime;
        bool slipping = wheelSlipAmountSideways > startSlipValue || wheelSlipAmountForward > 2f * startSlipValue;
        var velocity = rigid.Velocity;
        if (slipping && velocity.LengthSquared() > 1f)
        {
            skidPoint = wheelHit.Point + 2f * velocity * dt;
            float slip = wheelSlipAmountSideways + wheelSlipAmountForward;
            lastSkidmark = gT.skidmarks
                ? marks.AddSkidMark(skidPoint, wheelHit.Normal, 0.5f * slip, lastSkidmark, gT.uvCoordinates)
                : -1;
            wheelTemparature += 0.5f * slip / (100f * dt * (1f + 4f * Mathf.Clamp01(wheelTemparature / 150f)));
        }
        else
        {
            if (slipping) skidPoint = wheelHit.Point + 2f * velocity * dt;
            lastSkidmark = -1;
            wheelTemparature -= 5f * dt;
        }
        wheelTemparature = Mathf.Clamp(wheelTemparature, 0f, 150f);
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
        if (psS != null) Owner.World?.ParticlesIfAny()?.RemoveCustomPS(psS);
        psS = null;
        World.Destroy(Owner);
    }

    Utility? utility;

    /// <summary>The graphics setting in force; the settings object is kept between frames and found again when gone.</summary>
    Utility.GraphicsQuality CurrentQuality
    {
        get
        {
            if (utility is not { IsAlive: true }) utility = World.FindObjectOfType<Utility>(includeInactive: true);
            return utility?.graphicsQuality ?? Utility.GraphicsQuality.None;
        }
    }
}
