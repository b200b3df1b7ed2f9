using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The reduced controller of a police car once it chases: the car's gearbox, clutch, engine, brakes, rev
/// limiter and stability helpers with fixed choices (all-wheel drive, traction control, ABS and ESP always
/// on, 0.3 s gear changes, no torque curves), and no sounds, nitro, sway, resets or match links. It obeys its
/// inputs whenever it is enabled: there is no control switch.
/// </summary>
public sealed class VCK_CarControllerSimple : VCK_CarControllerV3
{
    /// <summary>Fixed stiffness of both axles' anti-roll bars.</summary>
    public const float AntiRoll = 5000f;
    public const float GearChangeSeconds = 0.3f;

    protected override void OnWake()
    {
        driveType = DriveType.AWD;
        ABS = TCS = ESP = true;
        useNOS = useTurbo = false;
        applyCounterSteering = true;
        gearShiftingDelay = GearChangeSeconds;
        antiRollFrontHorizontal = antiRollRearHorizontal = AntiRoll;
        frontCamber = rearCamber = 0f;
        autoGenerateGearCurves = autoGenerateTargetSpeedsForChangingGear = true;
        WakeBodyAndWheels();
        // Only the shift speeds matter here: the motor torque reads no curve. No handling preset is applied.
        TorqueCurve();
        if (COM != null) rigid.CenterOfMass = Transform.InverseTransformPoint(COM.Position);
    }

    protected override void OnStart()
    {
        if (runEngineAtAwake) KillOrStartEngine();
        volumeMultiplier = 0f;
    }

    /// <summary>Silent: the chase is heard by its siren lights only.</summary>
    public override void SoundsInitialize() { }

    /// <summary>Does nothing; the chaser calls it before it drives.</summary>
    public void Init() { }

    protected override void OnFrame()
    {
        FinishGearChange();
        if (destroyed) return;
        if (!engineRunning && !engineStarting && gasInput != 0f) StartRoutine(StartEngine());
        GearBox();
        Clutch();
        UpdateWheels();
        highestSlipWC = HighestSlip();
        TurboPressure();
    }

    protected override void OnPhysicsStep()
    {
        speed = rigid.Velocity.Length() * 3.6f;
        if (destroyed) return;
        StepWheels();
        DriveStep();
    }

    /// <summary>The turbo's pressure only (nothing hears it).</summary>
    void TurboPressure()
    {
        float gas = _gasInput;
        float ratio = maxEngineRPM != 0f ? engineRPM / maxEngineRPM : 0f;
        float target = Mathf.Clamp(30f * MathF.Pow(gas, 10f) + 30f * MathF.Pow(ratio, 10f), 0f, 30f);
        turboBoost = Mathf.Lerp(turboBoost, target, Mathf.Clamp01(10f * World.Clock.DeltaTime));
    }

    /// <summary>As the car's engine, but its speed may reach 1.1 × the top engine speed, and all four wheels get half the torque.</summary>
    public override void Engine()
    {
        EngineSpeed(1.1f);
        float half = 0.5f * engineTorque;
        ApplyMotorTorque(FrontLeftWheelCollider, half);
        ApplyMotorTorque(FrontRightWheelCollider, half);
        ApplyMotorTorque(RearLeftWheelCollider, half);
        ApplyMotorTorque(RearRightWheelCollider, half);
    }

    /// <summary>Traction control, the top-speed and engine-off cut, clutch, gas and direction; no curve and no nitro.</summary>
    public override void ApplyMotorTorque(VCK_WheelCollider? wc, float torque)
    {
        if (!Has(wc)) return;
        torque = TractionControl(wc!, torque);
        if (OverTorque()) torque = 0f;
        wc!.wheelCollider.MotorTorque = engineFactor * _gasInput * torque * (1f - clutchInput) * direction;
    }

    /// <summary>The wreck, once: inputs and engine off, one last frame and physics step, the wheels gone. Nothing is reported and no effects start.</summary>
    public override void Destroy()
    {
        if (destroyed) return;
        steerInput = 0f;
        handbrakeInput = 0f;
        engineRunning = false;
        gasInput = 0f;
        brakeInput = 0.1f;
        fuelInput = 0f;
        OnFrame();
        OnPhysicsStep();
        RemoveWheels();
        destroyed = true;
    }
}
