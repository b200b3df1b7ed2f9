using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;

namespace Smashvale.Game.Vehicles;

public partial class VCK_CarControllerV3
{
    /// <summary>
    /// Builds one torque curve and one shift speed per gear from the top speed; nothing when they already
    /// fit it. A template with no gears gets one.
    /// </summary>
    public void TorqueCurve()
    {
        if (defMaxSpeed == maxspeed) return;
        if (totalGears <= 0)
        {
            Log.Error("You are trying to set your vehicle gear to 0 or below! Why you trying to do this???");
            totalGears = 1;
        }
        int n = totalGears;
        engineTorqueCurve = new AnimationCurve[n];
        for (int i = 0; i < n; i++) engineTorqueCurve[i] = new AnimationCurve(new Keyframe(0f, 1f));
        currentGear = 0;
        if (autoGenerateTargetSpeedsForChangingGear) gearSpeed = new float[n];
        else if (gearSpeed.Length < n)
        {
            Log.Warning($"[Car] '{Name}' has {gearSpeed.Length} shift speeds for {n} gears; the missing ones are made from the top speed.");
            var given = gearSpeed;
            gearSpeed = new float[n];
            for (int i = 0; i < n; i++) gearSpeed[i] = i < given.Length ? given[i] : Mathf.Clamp01((i + 1) / (float)n) * maxspeed;
        }
        for (int i = 0; i < n; i++)
        {
            if (autoGenerateTargetSpeedsForChangingGear) gearSpeed[i] = Mathf.Clamp01((i + 1) / (float)n) * maxspeed;
            var curve = engineTorqueCurve[i];
            if (i == 0)
            {
                curve.MoveKey(0, new Keyframe(0f, 1f));
                curve.AddKey(gearSpeed[0] / 3f, 1f);
                curve.AddKey(gearSpeed[0], 0.15f);
            }
            else
            {
                float share = Mathf.Clamp01(i / (float)n);
                curve.MoveKey(0, new Keyframe(0f, 0.25f * (1f - Mathf.Clamp01((i + 1) / (float)n))));
                curve.AddKey(maxspeed * share, 1f - 0.75f * share);
                curve.AddKey(gearSpeed[i], 0.15f);
            }
        }
        defMaxSpeed = maxspeed;
    }

    /// <summary>The automatic gearbox: reverse, up and down shifts (frame step, under control). At most one change starts per frame.</summary>
    public void GearBox()
    {
        float v = Transform.InverseTransformDirection(rigid.Velocity).Z;
        if (brakeInput > 0.9f && v < 1f && canGoReverseNow && !changingGear && direction != -1)
            StartGearChange(-1);
        else if (brakeInput < 0.1f && v > -1f && direction == -1 && !changingGear)
            StartGearChange(0);
        if (currentGear < totalGears - 1 && !changingGear && speed >= 0.7f * gearSpeed[currentGear] && RpmOf(FrontLeftWheelCollider) > 0f)
            StartGearChange(currentGear + 1);
        if (currentGear > 0 && !changingGear && speed < 0.5f * gearSpeed[currentGear - 1] && direction != -1)
            StartGearChange(currentGear - 1);
        sounds?.Reversing();
    }

    int pendingGear;
    double gearChangeDone;

    /// <summary>A timed gear change on game time; -1 is reverse. While it runs the gas is cut and the clutch opens.</summary>
    public IEnumerator ChangingGear(int gear)
    {
        StartGearChange(gear);
        while (changingGear) yield return null;
    }

    // The gearbox times its changes itself rather than starting a routine per shift: a shift costs no allocation.
    void StartGearChange(int gear)
    {
        changingGear = true;
        sounds?.GearShift();
        pendingGear = gear;
        gearChangeDone = World.Clock.Time + gearShiftingDelay;
    }

    /// <summary>Ends a gear change whose delay has passed (start of every frame step).</summary>
    protected void FinishGearChange()
    {
        if (!changingGear || World.Clock.Time < gearChangeDone - 1e-9) return;
        if (pendingGear == -1)
        {
            currentGear = 0;
            direction = -1;
        }
        else
        {
            currentGear = Math.Clamp(pendingGear, 0, Math.Max(0, totalGears - 1));
            direction = 1;
        }
        changingGear = false;
    }

    /// <summary>Idle throttle and the clutch: slips at standstill, closes by 10 km/h, opens for gear changes, the handbrake and the rev limiter.</summary>
    public void Clutch()
    {
        float dt = World.Clock.DeltaTime;
        if (engineRunning)
        {
            float ratio = engineRPM / minEngineRPM;
            idleInput = ratio < 0f ? 1f : 1f - Mathf.Clamp01(ratio);
        }
        else idleInput = 0f;
        if (!cutGas)
        {
            if (speed > 10f)
                clutchInput = Mathf.Lerp(clutchInput, changingGear ? 1f : 0f, Mathf.Clamp01(dt * 10f));
            else
            {
                float w = (RollingSpeedOf(RearLeftWheelCollider) + RollingSpeedOf(RearRightWheelCollider)) * 0.5f / 10f;
                float c = w < 0f ? -0.8f : 0.2f - 0.2f * MathF.Min(w, 1f) - 1f;
                float target = 1f + MathF.Min(MathF.Abs(_gasInput), 1f) * c;
                clutchInput = Mathf.Lerp(clutchInput, target, Mathf.Clamp01(dt * 50f));
            }
        }
        if (cutGas || handbrakeInput >= 0.1f) clutchInput = 1f;
        clutchInput = Mathf.Clamp01(clutchInput);
    }

    /// <summary>Steering lock, rest test, engine speed and motor torque (physics step).</summary>
    public virtual void Engine()
    {
        EngineSpeed(1.02f);
        switch (driveType)
        {
            case DriveType.FWD:
                ApplyMotorTorque(FrontLeftWheelCollider, engineTorque);
                ApplyMotorTorque(FrontRightWheelCollider, engineTorque);
                break;
            case DriveType.RWD:
                ApplyMotorTorque(RearLeftWheelCollider, engineTorque);
                ApplyMotorTorque(RearRightWheelCollider, engineTorque);
                break;
            default:
                ApplyMotorTorque(FrontLeftWheelCollider, engineTorque * 0.5f);
                ApplyMotorTorque(FrontRightWheelCollider, engineTorque * 0.5f);
                ApplyMotorTorque(RearLeftWheelCollider, engineTorque * 0.5f);
                ApplyMotorTorque(RearRightWheelCollider, engineTorque * 0.5f);
                break;
        }
    }

    /// <summary>
    /// Steering lock, rest test and engine speed (physics step): the engine speed heads for
    /// <paramref name="targetShare"/> × the top engine speed at full throttle and never passes 1.1 × it.
    /// </summary>
    protected void EngineSpeed(float targetShare)
    {
        float dt = World.Clock.FixedDelta;
        steerAngle = orgSteerAngle + (highspeedsteerAngle - orgSteerAngle) * Mathf.Clamp01(speed / highspeedsteerAngleAtspeed);
        sleepingRigid = rigid.Velocity.Length() < 0.01f && MathF.Abs(steerInput) < 0.01f
            && MathF.Abs(_gasInput) < 0.01f && rigid.AngularVelocity.Length() < 0.01f;
        float gearTop = currentGear < gearSpeed.Length ? gearSpeed[currentGear] : 0f;
        float wheelShare = gearTop != 0f
            ? Mathf.Clamp01((1f - clutchInput) * (RollingSpeedOf(RearLeftWheelCollider) + RollingSpeedOf(RearRightWheelCollider)) * direction * 0.5f / gearTop)
            : 0f;
        float target = targetShare * maxEngineRPM * Mathf.Clamp01(clutchInput * _gasInput + idleInput + wheelShare);
        rawEngineRPM = fuelInput * Mathf.Clamp(Mathf.MoveTowards(rawEngineRPM, target, 100f * engineInertia), 0f, 1.1f * maxEngineRPM);
        float follow = 5f * dt + (50f * dt - 5f * dt) * Mathf.Clamp01(rawEngineRPM / maxEngineRPM);
        engineRPM = Mathf.Lerp(engineRPM, rawEngineRPM, Mathf.Clamp01(follow));
        canGoReverseNow = true;
    }

    /// <summary>Traction control of one wheel: at 100 rpm and more, forward slip above 0.25 takes torque off, and the torque stays within 0.25..1 × the engine's.</summary>
    protected float TractionControl(VCK_WheelCollider wc, float torque)
    {
        if (MathF.Abs(wc.rpm) < 100f)
        {
            TCSAct = false;
            return torque;
        }
        float s = wc.wheelHit.ForwardSlip;
        if (s > 0.25f)
        {
            TCSAct = true;
            torque -= Mathf.Clamp(s * torque * TCSStrength, 0f, engineTorque);
        }
        else
        {
            TCSAct = false;
            torque += Mathf.Clamp(s * torque * TCSStrength, -engineTorque, 0f);
        }
        return Mathf.Clamp(torque, 0.25f * engineTorque, engineTorque);
    }

    /// <summary>One driven wheel's motor torque: traction control, the top-speed and engine-off cut, nitro, clutch, gas and the gear's curve.</summary>
    public virtual void ApplyMotorTorque(VCK_WheelCollider? wc, float torque)
    {
        if (!Has(wc))
        {
            ApplyEngineSound(engineTorqueCurve[currentGear].Evaluate(0f));
            return;
        }
        if (TCS) torque = TractionControl(wc!, torque);
        if (OverTorque()) torque = 0f;
        float b = _boostInput;
        float curve = engineTorqueCurve[currentGear].Evaluate(wc!.wheelRPMToSpeed * direction);
        float motor = engineFactor * torque * (1f - clutchInput) * b * _gasInput * curve * direction;
        wc.wheelCollider.MotorTorque = motor;
        ApplyEngineSound(motor);
    }

    /// <summary>One wheel's brake torque; ABS lets go for the step in which the wheel locks (never the handbrake).</summary>
    public virtual void ApplyBrakeTorque(VCK_WheelCollider? wc, float brake)
    {
        if (!Has(wc)) return;
        if (ABS && handbrakeInput <= 0.1f && Mathf.Clamp01(brake) * MathF.Abs(wc!.wheelHit.ForwardSlip) >= ABSThreshold) brake = 0f;
        wc!.wheelCollider.BrakeTorque = brake;
    }

    /// <summary>The handbrake locks the rear wheels; otherwise the brake pedal brakes all four, the rear at half.</summary>
    public virtual void Braking()
    {
        if (handbrakeInput > 0.1f)
        {
            ApplyBrakeTorque(RearLeftWheelCollider, brakeTorque * 1.5f * handbrakeInput);
            ApplyBrakeTorque(RearRightWheelCollider, brakeTorque * 1.5f * handbrakeInput);
            return;
        }
        float b = _brakeInput;
        ApplyBrakeTorque(FrontLeftWheelCollider, brakeTorque * b);
        ApplyBrakeTorque(FrontRightWheelCollider, brakeTorque * b);
        ApplyBrakeTorque(RearLeftWheelCollider, brakeTorque * b * 0.5f);
        ApplyBrakeTorque(RearRightWheelCollider, brakeTorque * b * 0.5f);
    }

    /// <summary>Cuts the gas at 105 % of the top engine speed; gives it back below 100 %.</summary>
    public void RevLimiter()
    {
        if (useRevLimiter && engineRPM >= 1.05f * maxEngineRPM) cutGas = true;
        else if (engineRPM < maxEngineRPM) cutGas = false;
    }

    /// <summary>The nitro tank: drains while boosting, refills a while after the last use.</summary>
    public void NOS()
    {
        if (!useNOS || !engineRunning || engineStarting) return;
        float dt = World.Clock.DeltaTime;
        bool boosting = boostInput > 1.5f && gasInput >= 0.8f && boostCur > 0f;
        sounds?.Nitro(boosting);
        if (boosting)
        {
            boostCur -= dt * boostUsageRate;
            boostLastUse = (float)World.Clock.Time;
        }
        else if (World.Clock.Time - boostLastUse > boostRechargeCooldown)
            boostCur += dt * boostRechargeRate;
        boostCur = Mathf.Clamp(boostCur, 0f, boostMax);
    }

    public void ApplyEngineSound(float input) => sounds?.ApplyEngineSound(input);

    public void Turbo() => sounds?.Turbo();
}
