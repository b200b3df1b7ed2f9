using System.Collections;
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The physics controller of every driven car. Drivers write the input fields; the controller runs the
/// gearbox, clutch, wheel poses, sway, nitro and reset every frame, and measures speed, steps the wheels,
/// snapshots the car for the crash step, runs engine, brakes and the stability helpers every physics step.
/// </summary>
public partial class VCK_CarControllerV3 : Component
{
    public enum DriveType { FWD, RWD, AWD }

    public VCK_WheelCollider[] allWheelColliders = [];
    public float engineTorque = 3000f;
    public float brakeTorque = 2500f;
    public float maxEngineRPM = 7000f;
    public float minEngineRPM = 1000f;
    public DriveType driveType = DriveType.AWD;
    public VCK_WheelCollider[] extraWheels = [];
    public bool canControl;
    public bool runEngineAtAwake = true;
    public bool engineRunning;
    public bool canGoReverseNow;
    public AnimationCurve[] engineTorqueCurve = [];
    public float[] gearSpeed = [];
    public float engineInertia = 1f;
    public bool useRevLimiter = true;
    public float steerAngle = 40f;
    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 100f;
    public float antiRollFrontHorizontal = 5000f;
    public float antiRollRearHorizontal = 5000f;
    public float antiRollVertical;
    public float speed;
    public float defMaxSpeed;
    public float maxspeed = 220f;
    public float resetTime;
    public float orgSteerAngle;
    public float fuelInput;
    public int currentGear;
    public int totalGears = 6;
    public float gearShiftingDelay = 0.35f;
    public bool changingGear;
    public int direction = 1;
    public bool autoGenerateGearCurves = true;
    public bool autoGenerateTargetSpeedsForChangingGear = true;
    public bool engineStarting;
    public float gasInput;
    public float brakeInput;
    public float steerInput;
    public float clutchInput;
    public float handbrakeInput;
    public float boostInput = 1f;
    public bool cutGas;
    public float idleInput;
    public float engineRPM;
    public float rawEngineRPM;
    public float oldRotation;
    public Transform? velocityDirection;
    public Transform? steeringDirection;
    public float velocityAngle;
    public float angle;
    public float angularVelo;
    public bool ABS = true;
    public bool TCS = true;
    public bool ESP = true;
    public bool steeringHelper = true;
    public bool tractionHelper = true;
    public float ABSThreshold = 0.35f;
    public float TCSStrength = 1f;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public bool TCSAct;
    public bool overSteering;
    public bool underSteering;
    public float driftAngle;
    public bool driftingNow;
    public bool applyCounterSteering = true;
    public float frontCamber;
    public float rearCamber;
    public float frontSlip;
    public float rearSlip;
    public float turboBoost;

    /// <summary>Engine sound clips, by resource path.</summary>
    public string? engineStartClip, engineClipOn, engineClipOff, engineClipIdle;

    /// <summary>The car's sound sources, made by its sounds when they initialise (none on a silent car).</summary>
    public AudioSource? engineStartSound, engineSoundOn, engineSoundOff, engineSoundIdle, gearShiftingSound, reversingSound,
        windSound, brakeSound, NOSSound, turboSound, blowSound, wheelSound, skidSound;

    public float minEngineSoundPitch = 0.75f;
    public float maxEngineSoundPitch = 1.75f;
    public float minEngineSoundVolume = 0.05f;
    public float maxEngineSoundVolume = 0.85f;
    public float boostMax = 100f;
    public float boostUsageRate = 20f;
    public float boostRechargeRate = 20f;
    public float boostCur;
    public float boostLastUse;
    public float boostRechargeCooldown = 1f;
    public bool useNOS = true;
    public bool useTurbo = true;
    public Transform? chassis;
    public float chassisVerticalLean = 4f;
    public float chassisHorizontalLean = 4f;
    public float chassisMaxPositionNoise = 0.001f;
    public float chassisMaxRotationNoise = 0.001f;
    public Transform? body;
    public float bodyVerticalLean = 4f;
    public float bodyHorizontalLean = 4f;
    public float bodyMaxPositionNoise = 0.001f;
    public float bodyMaxRotationNoise = 0.001f;
    public Transform? smokeParticleSpawn;
    public Transform? fireParticleSpawn;
    public ICarEmitter? psS;
    public ICarEmitter? psF;
    public Transform? steeringWheel;
    public ICarDeformer? meshDeformer;
    public ICarCrashSensor? carCollision;
    public ICarExhaust? exhaust;
    public WheelMeshMerger? wmm;
    public bool isPlayer;
    public float volumeMultiplier;
    public Transform? COM;
    public RigidBody rigid = null!;
    public bool sleepingRigid;
    public Transform? FrontLeftWheelTransform;
    public Transform? FrontRightWheelTransform;
    public Transform? RearLeftWheelTransform;
    public Transform? RearRightWheelTransform;
    public VCK_WheelCollider? FrontLeftWheelCollider;
    public VCK_WheelCollider? FrontRightWheelCollider;
    public VCK_WheelCollider? RearLeftWheelCollider;
    public VCK_WheelCollider? RearRightWheelCollider;
    public Vector3 steeringWheelLeft = new(0f, 0f, 180f);
    public Vector3 steeringWheelRight = new(0f, 0f, -180f);
    public float horizontalLeanC = 3f;
    public float verticalLeanC = 3f;
    public float horizontalLeanB = 3f;
    public float verticalLeanB = 3f;
    public VCK_WheelCollider? highestSlipWC;
    public bool destroyed;
    public float engineFactor = 1f;
    public RayHit hit;
    public ICarMatchManager? gm;

    /// <summary>The car's sounds (none until <see cref="SoundsInitialize"/>, none on a silent car).</summary>
    public ICarSounds? sounds;

    // ---------- properties ----------

    /// <summary>The gas that reaches the engine: the brake pedal in reverse; nothing while the engine is off or starting, shifting or cut.</summary>
    public float _gasInput
    {
        get
        {
            if (fuelInput <= 0.25f || changingGear || cutGas) return 0f;
            return Mathf.Clamp01(direction == 1 ? gasInput : brakeInput);
        }
        set => gasInput = value;
    }

    /// <summary>The brake that reaches the wheels: the gas pedal in reverse; nothing while the rev limiter cuts.</summary>
    public float _brakeInput
    {
        get
        {
            if (cutGas) return 0f;
            return Mathf.Clamp01(direction == 1 ? brakeInput : gasInput);
        }
        set => brakeInput = value;
    }

    /// <summary>The nitro multiplier in use: the driver's while nitro is fitted, the gas is at least half down and the tank is not empty; else 1.</summary>
    public float _boostInput
    {
        get => useNOS && _gasInput >= 0.5f && boostCur > 0f ? boostInput : 1f;
        set => boostInput = value;
    }

    public bool IsBoosting => boostCur > 0f && boostInput >= 1.5f;
    public bool Reversing => direction == -1;
    public bool autoReverse => true;
    public bool automaticGear => true;

    // ---------- operations ----------

    static readonly WaitSeconds OneSecond = new(1f);

    /// <summary>Stops a running engine; starts a stopped one; does nothing while it starts.</summary>
    public virtual void KillOrStartEngine()
    {
        if (engineStarting) return;
        if (engineRunning) KillEngine();
        else StartRoutine(StartEngine());
    }

    public void KillEngine()
    {
        engineRunning = false;
        fuelInput = 0f;
    }

    /// <summary>The two-second engine start: fuel after one second, done after two.</summary>
    public virtual IEnumerator StartEngine()
    {
        engineRunning = false;
        engineStarting = true;
        sounds?.EngineStart();
        yield return OneSecond;
        engineRunning = true;
        fuelInput = 1f;
        yield return OneSecond;
        engineStarting = false;
    }

    public bool OverTorque() => speed > maxspeed || !engineRunning;

    /// <summary>Makes the car's sounds (a car without a sound piece stays silent).</summary>
    public virtual void SoundsInitialize() => sounds ??= World.Services.Get<ICarSoundFactory>()?.CreateSounds(this);

    // ---------- life ----------

    /// <summary>Creation: the body's limits, the wheels and their models, gear curves, handling preset, crash pieces, centre of mass.</summary>
    protected override void OnWake()
    {
        WakeBodyAndWheels();
        if (autoGenerateGearCurves) TorqueCurve();
        Cars.ApplyCarBehaviourSetting(this, CarBehaviourType.SemiArcade);
        meshDeformer = GetComponent<ICarDeformer>();
        carCollision = GetComponent<ICarCrashSensor>();
        if (COM != null) rigid.CenterOfMass = Transform.InverseTransformPoint(COM.Position);
    }

    /// <summary>The creation steps every controller shares: the body's limits, the wheel components and their models, the steering lock.</summary>
    protected void WakeBodyAndWheels()
    {
        rigid = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"Car '{Name}' has no rigid body.");
        rigid.MaxAngularVelocity = 8f;
        rigid.LinearDamping = 0.05f;
        rigid.AngularDamping = 0.25f;
        allWheelColliders = [.. GetComponentsInChildren<VCK_WheelCollider>(includeInactive: true)];
        if (FrontLeftWheelCollider != null) FrontLeftWheelCollider.wheelModel = FrontLeftWheelTransform;
        if (FrontRightWheelCollider != null) FrontRightWheelCollider.wheelModel = FrontRightWheelTransform;
        if (RearLeftWheelCollider != null) RearLeftWheelCollider.wheelModel = RearLeftWheelTransform;
        if (RearRightWheelCollider != null) RearRightWheelCollider.wheelModel = RearRightWheelTransform;
        orgSteerAngle = steerAngle;
    }

    protected override void OnStart()
    {
        if (runEngineAtAwake) KillOrStartEngine();
        isPlayer = GetComponent<IPlayerCarDriver>() != null;
        volumeMultiplier = isPlayer ? 1f : 0.6f;
        SoundsInitialize();
        gm = World.Services.Get<ICarMatchManager>();
    }

    /// <summary>A gear change cut off by disabling ends.</summary>
    protected override void OnEnable() => changingGear = false;

    protected override void OnDestroy()
    {
        var particles = Owner.World?.ParticlesIfAny();
        if (particles == null) return;
        if (psS != null) particles.RemoveCustomPS(psS);
        if (psF != null) particles.RemoveCustomPS(psF);
    }

    /// <summary>The frame step, in its fixed order.</summary>
    protected override void OnFrame()
    {
        FinishGearChange();
        if (destroyed)
        {
            FollowWreckEmitters();
            return;
        }
        if (canControl)
        {
            if (!engineRunning && !engineStarting && gasInput != 0f) StartRoutine(StartEngine());
            if (steeringWheel != null)
            {
                float t = Mathf.Clamp01((steerInput + 1f) * 0.5f);
                steeringWheel.LocalEulerAngles = steeringWheelLeft + (steeringWheelRight - steeringWheelLeft) * t;
            }
            GearBox();
            Clutch();
        }
        else
        {
            gasInput = brakeInput = steerInput = 0f;
            clutchInput = 1f;
            handbrakeInput = 1f;
            boostInput = 1f;
        }
        if (Enabled) UpdateWheels();
        highestSlipWC = HighestSlip();
        sounds?.SkidAndRoad(highestSlipWC);
        if (World.Clock.TimeScale != 0f) Sway();
        Turbo();
        NOS();
        if (isPlayer) sounds?.Wind();
        sounds?.Brake();
        ResetCar();
        exhaust?.UpdateE();
    }

    /// <summary>The physics step, in its fixed order.</summary>
    protected override void OnPhysicsStep()
    {
        speed = rigid.Velocity.Length() * 3.6f;
        if (destroyed) return;
        StepWheels();
        if (Enabled && !sleepingRigid)
        {
            meshDeformer?.FixedUpdateMD();
            carCollision?.FixedUpdateCC();
        }
        DriveStep();
    }

    /// <summary>The frame step of the wheels: the four that exist and every extra one.</summary>
    protected void UpdateWheels()
    {
        UpdateWheel(FrontLeftWheelCollider);
        UpdateWheel(FrontRightWheelCollider);
        UpdateWheel(RearLeftWheelCollider);
        UpdateWheel(RearRightWheelCollider);
        foreach (var w in extraWheels) UpdateWheel(w);
    }

    /// <summary>The physics step of the four wheels that exist; the extra wheels get their frame step.</summary>
    protected void StepWheels()
    {
        StepWheel(FrontLeftWheelCollider);
        StepWheel(FrontRightWheelCollider);
        StepWheel(RearLeftWheelCollider);
        StepWheel(RearRightWheelCollider);
        foreach (var w in extraWheels) UpdateWheel(w);
    }

    /// <summary>Engine, brakes, anti-roll bars, drift, rev limiter, steering and the stability helpers, in that order (physics step).</summary>
    protected void DriveStep()
    {
        Engine();
        Braking();
        AntiRollBars();
        DriftVariables();
        RevLimiter();
        SteerFrontWheels();
        if (steeringHelper) SteerHelper();
        if (tractionHelper) TractionHelper();
        if (ESP) ESPCheck(rigid.Velocity, steerInput);
    }

    /// <summary>A wreck's wheels come off: each of the four that exists is destroyed.</summary>
    protected void RemoveWheels()
    {
        if (Has(FrontLeftWheelCollider)) FrontLeftWheelCollider!.Destroy();
        if (Has(FrontRightWheelCollider)) FrontRightWheelCollider!.Destroy();
        if (Has(RearLeftWheelCollider)) RearLeftWheelCollider!.Destroy();
        if (Has(RearRightWheelCollider)) RearRightWheelCollider!.Destroy();
    }

    void FollowWreckEmitters()
    {
        if (psS != null && smokeParticleSpawn != null) psS.pos = smokeParticleSpawn.Position;
        if (psF != null)
        {
            if (fireParticleSpawn != null) psF.pos = fireParticleSpawn.Position;
            psF.vel = rigid.Velocity;
        }
    }

    /// <summary>The front wheels turn by the lock times the input, plus the counter-steer except in first gear and reverse.</summary>
    protected void SteerFrontWheels()
    {
        float s = applyCounterSteering && currentGear != 0 ? steerInput + driftAngle : steerInput;
        float a = Mathf.Clamp(steerAngle * s, -steerAngle, steerAngle);
        if (Has(FrontLeftWheelCollider)) FrontLeftWheelCollider!.wheelCollider.SteerAngle = a;
        if (Has(FrontRightWheelCollider)) FrontRightWheelCollider!.wheelCollider.SteerAngle = a;
    }

    /// <summary>The wheel that slips most; the first in the list on ties.</summary>
    public VCK_WheelCollider? HighestSlip()
    {
        VCK_WheelCollider? best = null;
        foreach (var w in allWheelColliders)
        {
            if (!Has(w)) continue;
            if (best == null || w.totalSlip > best.totalSlip) best = w;
        }
        return best;
    }

    /// <summary>The visual chassis and body lean with the car's turning and pitching and shake with the engine and speed.</summary>
    void Sway()
    {
        float fixedStep = World.Clock.FixedDelta;
        float t5 = Mathf.Clamp01(fixedStep * 5f);
        float t2 = Mathf.Clamp01(fixedStep * 2f);
        var w = rigid.AngularVelocity;
        var toLocal = Quaternion.Inverse(Transform.Rotation); // what InverseTransformDirection turns by, worked out once
        var wl = Vector3.Transform(w, toLocal);
        var vl = Vector3.Transform(rigid.Velocity, toLocal);
        float h = vl.Z < 0f ? -wl.Y : wl.Y;
        float qy = Transform.LocalRotation.Y;
        if (chassis != null)
        {
            verticalLeanC = Mathf.Clamp(Mathf.Lerp(verticalLeanC, w.X * chassisVerticalLean, t5), -3f, 3f);
            horizontalLeanC = Mathf.Clamp(Mathf.Lerp(horizontalLeanC, h * chassisHorizontalLean, t5), -3f, 3f);
            float n = chassisMaxRotationNoise;
            chassis.LocalRotation = Rotation.Euler(verticalLeanC + Noise() * n, qy + w.Z + Noise() * n, horizontalLeanC + Noise() * n);
            chassis.LocalPosition = new Vector3(Noise(), Noise(), Noise()) * (chassisMaxPositionNoise * engineRPM / (1.1f * maxEngineRPM));
        }
        if (body != null)
        {
            verticalLeanB = Mathf.Clamp(Mathf.Lerp(verticalLeanB, w.X * bodyVerticalLean, t2), -3f, 3f);
            horizontalLeanB = Mathf.Clamp(Mathf.Lerp(horizontalLeanB, h * bodyHorizontalLean, t5), -3f, 3f);
            var p = body.LocalPosition;
            float m = bodyMaxRotationNoise;
            body.LocalRotation = Rotation.Euler(verticalLeanB + p.X * m, qy + w.Z + p.Z * m, horizontalLeanB + p.Z * m);
            float k = maxspeed != 0f ? bodyMaxPositionNoise * speed / maxspeed : 0f;
            body.LocalPosition = new Vector3(Noise(), Noise(), Noise()) * k;
        }
    }

    float Noise() => 2f * World.Randoms.Cosmetic.Value - 1f;

    protected static void UpdateWheel(VCK_WheelCollider? w)
    {
        if (Has(w)) w!.UpdateWC();
    }

    protected static void StepWheel(VCK_WheelCollider? w)
    {
        if (Has(w)) w!.FixedUpdateWC();
    }

    /// <summary>A wheel that is there: one that fell off or was destroyed counts as missing.</summary>
    public static bool Has(VCK_WheelCollider? w) => w != null && w.IsAlive;

    // Values of single wheels; a missing wheel reads 0.
    static float RpmOf(VCK_WheelCollider? w) => Has(w) ? w!.rpm : 0f;
    protected static float RollingSpeedOf(VCK_WheelCollider? w) => Has(w) ? w!.wheelRPMToSpeed : 0f;
    static float SidewaysSlipOf(VCK_WheelCollider? w) => Has(w) ? w!.wheelHit.SidewaysSlip : 0f;
    static float ForwardSlipOf(VCK_WheelCollider? w) => Has(w) ? w!.wheelHit.ForwardSlip : 0f;
}
