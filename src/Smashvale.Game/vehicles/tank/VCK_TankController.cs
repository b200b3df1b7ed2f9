/*
 * Drives a tank by giving each track's wheels their own torque and adding a yaw torque to the
 * hull. Each physics step runs the damage parts, then Engine, which measures the motion and sets
 * engine speed, direction and wheel torque, then Braking, which relies on that direction. Each
 * frame settles the inputs, then places wheels, track bones and textures, then updates sounds,
 * nitro and exhaust. The two loops share the inputs, engineRPM and the engine flags inherited from
 * the car controller. Wheel, model and bone lists of a side are matched by index.
 */
using System.Collections;
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The tank's drivetrain in place of the car's: two rows of road wheels, one per track, each row driven by
/// the throttle plus or minus the steering, and a yaw torque that turns the hull. The road wheels and track
/// bones follow the ground by ray casts and the track textures scroll with the wheels' turning.
/// </summary>
public sealed class VCK_TankController : VCK_CarControllerV3
{
    public VCK_TankGunController? turretController;
    public SceneObject? leftTrackMesh, rightTrackMesh;
    /// <summary>
    /// Height of a track bone above the ground point, before the tank's scale is applied.
    /// </summary>
    public float trackOffset = 0.025f;
    public float trackScrollSpeedMultiplier = 1f;
    /// <summary>Degrees each track's wheels have turned.</summary>
    public float rotationValueL, rotationValueR;
    public Transform?[] wheelTransform_L = [], wheelTransform_R = [];
    /// <summary>Physics wheels per side, in the order of the models: entry 0 drives the texture, entry 2 the engine speed, sounds and steering test.</summary>
    public WheelCollider?[] wheelColliders_L = [], wheelColliders_R = [];
    public Transform?[] trackBoneTransform_L = [], trackBoneTransform_R = [];
    /// <summary>Forward acceleration (m/s²) of the last physics step.</summary>
    public float acceleration;
    /// <summary>Forward speed (m/s) at the last physics step.</summary>
    public float lastVelocity;
    public float reverseDelay;
    /// <summary>Yaw acceleration per unit of steering.</summary>
    public float steerTorque = 5f;

    static readonly WaitSeconds OneSecond = new(1f);
    static readonly Vector2 TextureOffset = Vector2.Zero;

    // ---------- life ----------

    protected override void OnWake()
    {
        rigid = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"Tank '{Name}' has no rigid body.");
        allWheelColliders = [.. GetComponentsInChildren<VCK_WheelCollider>(includeInactive: true)];
        meshDeformer = GetComponent<ICarDeformer>();
        carCollision = GetComponent<ICarCrashSensor>();
    }

    protected override void OnStart()
    {
        SoundsInitialize();
        rigid = GetComponent<RigidBody>()!;
        rigid.MaxAngularVelocity = 5f;
        // COM's local position does not contain the tank's own scale, so it is multiplied in: a
        // height of -0.5 on a tank scaled by 2 becomes -1.
        if (COM != null) rigid.CenterOfMass = COM.LocalPosition * Transform.LocalScale;
        rotationValueL = rotationValueR = 0f;
        if (runEngineAtAwake) KillOrStartEngine();
        isPlayer = GetComponent<CarPlayer>() != null || GetComponent<IPlayerCarDriver>() != null;
        if (isPlayer) UIMinimap.I?.SetPlayerTransform(Transform);
        else UIMinimap.I?.AddCar(Transform);
    }

    /// <summary>The tank's own sources: idle, throttle and brake loops, and nitro when fitted. No engine-off, wind, skid, road, turbo, gear or reverse sound.</summary>
    public override void SoundsInitialize()
    {
        // The idle source doubles as the sign that the sounds exist, so a second call adds no
        // duplicates.
        if (engineSoundIdle != null) return;
        var go = Owner;
        var fx = CarEffects.I;
        engineSoundIdle = VCK_CreateAudioSource.NewAudioSource(go, "engineSoundIdle", 5f, 50f, 0.5f, CarAudio.Clip(engineClipIdle), true, true, false, false);
        // Starts silent but already looping; TankSounds only moves its volume and pitch, as it
        // does the volume of the brake loop.
        engineSoundOn = VCK_CreateAudioSource.NewAudioSource(go, "engineSoundOn", 5f, 50f, 0f, CarAudio.Clip(engineClipOn), true, true, false, false);
        brakeSound = VCK_CreateAudioSource.NewAudioSource(go, "brakeSound", 5f, 50f, 0f, CarAudio.Clip(fx?.brakeClip), true, true, false, false);
        if (!useNOS) return;
        NOSSound = VCK_CreateAudioSource.NewAudioSource(go, "NOS Sound AudioSource", 7f, 10f, 1f, CarAudio.Clip(fx?.NOSClip), true, false, false, false);
        blowSound = VCK_CreateAudioSource.NewAudioSource(go, "NOS Blow", 1f, 10f, 1f, null, false, false, false, false);
    }

    /// <summary>A running engine that is not starting stops; a stopped one starts.</summary>
    public override void KillOrStartEngine()
    {
        // engineStarting lasts through both seconds of StartEngine, so the engine cannot be
        // stopped in the last one either, though it already counts as running.
        if (engineStarting) return;
        if (engineRunning) engineRunning = false;
        else StartRoutine(StartEngine());
    }

    /// <summary>The two-second start with its one-shot sound; the physics step gives the fuel.</summary>
    public override IEnumerator StartEngine()
    {
        engineRunning = false;
        engineStarting = true;
        engineStartSound = VCK_CreateAudioSource.NewAudioSource(Owner, "engineStartSound", 5f, 50f, CarAudio.VolumeMulSounds,
            CarAudio.Clip(engineStartClip), false, true, true, false);
        yield return OneSecond;
        engineRunning = true;
        yield return OneSecond;
        engineStarting = false;
    }

    protected override void OnFrame()
    {
        // Without control the inputs are overwritten every frame, so nothing left from earlier
        // driving keeps the tank moving. With control, gas in either direction starts a stopped
        // engine, and engineStarting prevents a second start.
        if (!canControl)
        {
            gasInput = brakeInput = steerInput = 0f;
            clutchInput = 1f;
            handbrakeInput = 1f;
            boostInput = 1f;
        }
        else if (!engineRunning && !engineStarting && gasInput != 0f) StartRoutine(StartEngine());
        float dt = World.Clock.FrameDelta;
        AlignTracks(dt);
        TankSounds(dt);
        NOS();
        ResetCar();
        exhaust?.UpdateE();
    }

    protected override void OnPhysicsStep()
    {
        // Only the damage parts are skipped while disabled or asleep; the drive below still runs.
        if (Enabled && !sleepingRigid)
        {
            meshDeformer?.FixedUpdateMD();
            carCollision?.FixedUpdateCC();
        }
        Engine();
        Braking();
    }

    // ---------- drive ----------

    static bool Has(WheelCollider? w) => w != null && w.IsAlive;
    /// <summary>
    /// Gives null for an index past the list or a lost wheel, which the readers below turn into 0
    /// or false.
    /// </summary>
    static WheelCollider? At(WheelCollider?[] side, int i) => i < side.Length && Has(side[i]) ? side[i] : null;
    // A fallen or missing wheel reads 0.
    static float Rpm(WheelCollider? w) => Has(w) ? w!.Rpm : 0f;
    static float Radius(WheelCollider? w) => Has(w) ? w!.Radius : 0f;
    static bool Grounded(WheelCollider? w) => Has(w) && w!.IsGrounded;

    float ForwardSpeed => Vector3.Dot(rigid.Velocity, Transform.Forward);

    public override void Engine()
    {
        float dt = World.Clock.FixedDelta;
        float forward = ForwardSpeed;
        // Negative gas counts as reverse only below 1 m/s forward. At 5 m/s direction stays 1,
        // which makes Braking brake first.
        direction = gasInput < 0f && forward < 1f ? -1 : 1;
        // Speed is three times metres per second, from the whole velocity: 20 m/s gives 60. The
        // top speed and the reverse limit of 55 are compared on this scale.
        speed = rigid.Velocity.Length() * 3f;
        acceleration = dt > 0f ? (forward - lastVelocity) / dt : 0f;
        lastVelocity = forward;
        // Gaining speed raises the body's damping, 15 m/s² giving 0.5, while slowing down gives 0.
        rigid.LinearDamping = Mathf.Clamp(acceleration / 30f, 0f, 1f);

        var l2 = At(wheelColliders_L, 2);
        var r2 = At(wheelColliders_R, 2);
        // Averages the two wheels' rpm times radius as a share of top speed. Both at 300 rpm with
        // radius 0.5 and maxspeed 60 give 150 / 3.25 / 60, about 0.77. Signs are kept in the sum,
        // so wheels turning opposite ways cancel out.
        float r = maxspeed > 0f ? MathF.Abs(Rpm(l2) * Radius(l2) + Rpm(r2) * Radius(r2)) * 0.5f / 3.25f / maxspeed : 0f;
        // Steering counts as load, so the engine also revs when the tank turns without gas.
        float e = (Reversing ? brakeInput : gasInput) + MathF.Abs(steerInput);
        // With limits of 1000 and 6000, r at 0.5 and full load the target is 2000 + 2500 = 4500.
        // With no load it is 0, which the clamp below lifts to 1000.
        float target = (2f * minEngineRPM + (maxEngineRPM - minEngineRPM) * Mathf.Clamp01(r)) * Mathf.Clamp01(e);
        float noise = World.Randoms.Cosmetic.Range(-50f, 50f);
        // Uses the fuel of the previous step, as it is refreshed just after. Fuel 0 makes the
        // target 0, so a stopped engine runs down gradually; a step of 0.02 s closes 4% of the
        // gap.
        engineRPM = Mathf.Lerp(engineRPM, (Mathf.Clamp(target, minEngineRPM, maxEngineRPM) + noise) * fuelInput, Mathf.Clamp01(2f * dt));
        fuelInput = engineRunning ? 1f : 0f;

        // Wheels roll freely at full throttle and drag when it is released: gas 0.25 gives 75, and
        // negative gas gives the full 100.
        float damping = gasInput < 0f ? 100f : 100f * (1f - MathF.Min(gasInput, 1f));
        foreach (var w in wheelColliders_L) Drive(w, true, damping);
        foreach (var w in wheelColliders_R) Drive(w, false, damping);

        // Needs ground under the third wheel of either side, and stops pushing once the hull yaws
        // at 1 or more, which limits the turn rate. The sign flips in reverse.
        if ((Grounded(l2) || Grounded(r2)) && MathF.Abs(rigid.AngularVelocity.Y) < 1f)
            rigid.AddRelativeTorque(new Vector3(0f, steerInput * steerTorque * (Reversing ? -1f : 1f), 0f), ForceKind.Acceleration);
    }

    void Drive(WheelCollider? w, bool left, float damping)
    {
        if (!Has(w)) return;
        ApplyMotorTorque(w!, engineTorque, left);
        w!.DampingRate = damping;
    }

    /// <summary>One road wheel's torque: the throttle plus (left) or minus (right) the steering, along the torque curve; nothing past top speed, spinning, slipping, airborne or with the engine off.</summary>
    public void ApplyMotorTorque(WheelCollider wc, float torque, bool leftSide)
    {
        wc.GetGroundHit(out var groundHit);
        float t = speed > maxspeed || MathF.Abs(wc.Rpm) > 1000f || !engineRunning ? 0f
            : MathF.Abs(groundHit.ForwardSlip) > 1f ? 0f : torque;
        if ((Reversing && speed > 55f) || !engineRunning || !wc.IsGrounded) t = 0f;
        if (Reversing)
        {
            // Negative gas makes the torque negative. Steering has no part here, so in reverse the
            // tank turns by the yaw torque alone.
            wc.MotorTorque = 0.8f * t * gasInput;
            return;
        }
        float s = leftSide ? steerInput : -steerInput;
        float curve = engineTorqueCurve.Length > 0 ? engineTorqueCurve[0].Evaluate(speed) : 1f;
        // Gas 0 with steering 1 gives the left side 1 and the right side -1, turning on the spot.
        // Gas 0.5 with steering 1 gives 1 and -0.5.
        wc.MotorTorque = t * Mathf.Clamp(Mathf.Clamp(gasInput * fuelInput, 0f, 1f) + Mathf.Clamp(s, -1f, 1f), -1f, 1f) * curve * _boostInput;
    }

    /// <summary>Pushing the stick against the motion brakes every wheel.</summary>
    public override void Braking()
    {
        float b = (gasInput < 0f && direction == 1) || (gasInput > 0f && direction == -1) ? brakeTorque : 0f;
        foreach (var w in allWheelColliders) ApplyBrakeTorque(w, b);
    }

    /// <summary>Only sets a physics wheel's brake torque; nothing calls it.</summary>
    public void ApplyBrakeTorque(WheelCollider wc, float brake) => wc.BrakeTorque = brake;

    public void AnimateGears() { }

    // ---------- tracks ----------

    void AlignTracks(float d)
    {
        // Rpm times 6 is degrees per second, so 100 rpm over 0.02 s adds 12 degrees. The first
        // wheel sets the angle for its whole row.
        rotationValueR += Rpm(At(wheelColliders_R, 0)) * 6f * d;
        Align(wheelColliders_R, wheelTransform_R, trackBoneTransform_R, rotationValueR);
        rotationValueL += Rpm(At(wheelColliders_L, 0)) * 6f * d;
        Align(wheelColliders_L, wheelTransform_L, trackBoneTransform_L, rotationValueL);
        if (leftTrackMesh != null && rightTrackMesh != null)
        {
            Scroll(leftTrackMesh, rotationValueL);
            Scroll(rightTrackMesh, rotationValueR);
        }
    }

    void Align(WheelCollider?[] colliders, Transform?[] models, Transform?[] bones, float rotation)
    {
        float scale = Transform.LocalScale.Y;
        var own = Transform;
        for (int i = 0; i < colliders.Length; i++)
        {
            var wc = colliders[i];
            // The model and bone of a lost wheel stay where they were last put.
            if (!Has(wc)) continue;
            var model = i < models.Length ? models[i] : null;
            var bone = i < bones.Length ? bones[i] : null;
            var origin = wc!.Transform.TransformPoint(wc.Center);
            var up = wc.Transform.Up;
            float reach = (wc.SuspensionDistance + wc.Radius) * scale;
            var filter = new QueryFilter(PhysicsLayers.AllLayers, ignoreHierarchy: own);
            // Takes scale 1, radius 0.5, suspension 0.2 and track offset 0.025. Ground 0.6 below
            // the wheel's centre point puts the model 0.1 and the bone 0.575 below it. With no
            // ground in reach the suspension hangs out fully, at 0.2 and 0.675.
            if (Physics.Raycast(origin, -up, out hit, reach, filter) && hit.Collider.Transform.Root != own)
            {
                model?.SetPositionAndRotation(hit.Point + up * (wc.Radius * scale), model.Rotation);
                if (bone != null) bone.Position = hit.Point + up * (trackOffset * scale);
            }
            else
            {
                model?.SetPositionAndRotation(origin - up * (wc.SuspensionDistance * scale), model.Rotation);
                if (bone != null) bone.Position = origin - up * ((wc.SuspensionDistance + wc.Radius - trackOffset) * scale);
            }
            // Rebuilt from the collider's pose and the total angle every frame, so no error builds
            // up in the model's rotation.
            if (model != null) model.Rotation = wc.Transform.Rotation * Rotation.Euler(rotation, 0f, 0f);
        }
    }

    void Scroll(SceneObject track, float rotation)
    {
        // The offset comes from the total angle, not the frame's change: at multiplier 1, a full
        // wheel turn shifts the texture by 0.36 of its width.
        if (track.GetComponent<Smashvale.Engine.Graphics.MeshRenderer>()?.GetMaterial(0) is { } m)
            m.SetTextureOffset(Smashvale.Engine.Graphics.Material.MainTex, new Vector2(rotation / 1000f * trackScrollSpeedMultiplier, TextureOffset.Y));
    }

    // ---------- sounds ----------

    void TankSounds(float d)
    {
        // Share of the gap closed per frame; the clamp makes a frame of 0.1 s or longer land on
        // the target instead of overshooting.
        float t = Mathf.Clamp01(10f * d);
        float mul = CarAudio.VolumeMulSounds;
        float onTarget = Reversing ? brakeInput : Mathf.Clamp01(gasInput + MathF.Abs(0.5f * steerInput));
        float clampedOn = Mathf.Clamp(onTarget, minEngineSoundVolume, maxEngineSoundVolume);
        // Pitch follows engine speed: limits of 0.75 and 1.75 at half the top engine speed give
        // 1.25.
        float p = minEngineSoundPitch + (maxEngineSoundPitch - minEngineSoundPitch) * Mathf.Clamp01(maxEngineRPM > 0f ? engineRPM / maxEngineRPM : 0f);
        if (engineSoundOn != null)
        {
            engineSoundOn.Volume = Mathf.Lerp(engineSoundOn.Volume, clampedOn, t) * mul;
            engineSoundOn.Pitch = Mathf.Lerp(engineSoundOn.Pitch, engineRunning ? p : 0f, t);
        }
        if (engineSoundIdle != null)
        {
            // The idle loop fades as the throttle opens, gas 0.3 leaving 0.7, but never aims below
            // the minimum volume.
            float idle = Mathf.Clamp(1f - (Reversing ? brakeInput : gasInput), minEngineSoundVolume, 1f);
            engineSoundIdle.Volume = Mathf.Lerp(engineSoundIdle.Volume, idle, t) * mul;
            engineSoundIdle.Pitch = Mathf.Lerp(engineSoundIdle.Pitch, engineRunning ? p : clampedOn, t);
        }
        // Brake noise needs both braking and turning wheels: input 0.5 at 25 rpm gives 0.25 before
        // the volume setting. A lost wheel or backward turning gives silence.
        if (brakeSound != null)
            brakeSound.Volume = Reversing ? 0f : Mathf.Clamp01(brakeInput) * Mathf.Clamp01(Rpm(At(wheelColliders_L, 2)) / 50f) * mul;
    }
}
