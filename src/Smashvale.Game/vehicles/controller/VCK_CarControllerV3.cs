using System.Collections;
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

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
    public Component? engineStartSound, engineSoundOn, engineSoundOff, engineSoundIdle, gearShiftingSound, reversingSound,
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

    /// <summary>Stops a running engine; starts a stopped one; does nothing while it starts.</summary>
    public virtual void KillOrStartEngine()
    {
    }

    public void KillEngine()
    {
        engineRunning = false;
        fuelInput = 0f;
    }

    /// <summary>The two-second engine start: fuel after one second, done after two.</summary>
    public virtual IEnumerator StartEngine()
    {
        yield break;
    }

    public bool OverTorque() => speed > maxspeed || !engineRunning;

    public virtual void SoundsInitialize()
    {
    }
}
