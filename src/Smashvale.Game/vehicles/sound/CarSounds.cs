using Smashvale.Engine.Audio;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Sound;

/// <summary>
/// The sound sources of one car, made as children of the car when it starts, and their volumes and
/// pitches from the controller's state. Most volumes are scaled by the controller's volume multiplier
/// (1 for the player's car, 0.6 for others) and all by the sound switch.
/// </summary>
public sealed class CarSounds : ICarSounds
{
    const float RpmForPitch = 7000f;

    readonly VCK_CarControllerV3 car;
    public readonly AudioSource engineSoundOn, engineSoundOff, engineSoundIdle, reversingSound, brakeSound, gearShiftingSound, wheelSound, skidSound;
    public readonly AudioSource? NOSSound, blowSound, turboSound, windSound;
    bool deactivated, wasBoosting;

    /// <summary>Makes the sources in this order: engine on, off and idle, reversing, brake, nitro, blow-off, turbo, wind, gear shift, road, skid.</summary>
    public CarSounds(VCK_CarControllerV3 car)
    {
        this.car = car;
        var go = car.Owner;
        var fx = CarEffects.I;
        CarAudio.MakeShared(fx);
        float mul = CarAudio.VolumeMulSounds;
        engineSoundOn = Loop(go, "Engine Sound On AudioSource", 2f, 50f, 0f, car.engineClipOn, true);
        engineSoundOff = Loop(go, "Engine Sound Off AudioSource", 2f, 50f, 0f, car.engineClipOff, true);
        engineSoundIdle = Loop(go, "Engine Sound Idle AudioSource", 2f, 50f, 0f, car.engineClipIdle, true);
        reversingSound = Loop(go, "Reverse Sound AudioSource", 1f, 10f, 0f, fx?.reversingClip, false);
        brakeSound = Loop(go, "Brake Sound AudioSource", 1f, 10f, 0f, fx?.brakeClip, true);
        if (car.useNOS) NOSSound = Loop(go, "NOS Sound AudioSource", 7f, 10f, 1f, fx?.NOSClip, false);
        if (car.useNOS || car.useTurbo)
            blowSound = VCK_CreateAudioSource.NewAudioSource(go, "NOS Blow", 1f, 10f, 1f, null, false, false, false, false);
        if (car.useTurbo)
        {
            turboSound = Loop(go, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, fx?.turboClip, true);
            VCK_CreateAudioSource.NewHighPassFilter(turboSound, 10000f, 10f);
        }
        if (car.isPlayer) windSound = Loop(go, "Wind Sound AudioSource", 1f, 10f, 0f, fx?.windClip, true);
        gearShiftingSound = VCK_CreateAudioSource.NewAudioSource(go, "Gear Shifting AudioSource", 1f, 2f, 0.25f * mul,
            CarAudio.RandomClip(fx?.gearShiftingClips, car.World.Randoms.Cosmetic), false, true, false, false);
        wheelSound = VCK_CreateAudioSource.NewAudioSource(go, "Skid Sound AudioSource", 5f, 15f, 0f, null, true, true, false, false);
        wheelSound.Volume = 0.2f;
        skidSound = VCK_CreateAudioSource.NewAudioSource(go, "Wheel Sound AudioSource", 5f, 15f, 0f, null, true, true, false, false);
        skidSound.Play();
        skidSound.Volume = 0f;

        car.engineSoundOn = engineSoundOn;
        car.engineSoundOff = engineSoundOff;
        car.engineSoundIdle = engineSoundIdle;
        car.reversingSound = reversingSound;
        car.brakeSound = brakeSound;
        car.NOSSound = NOSSound;
        car.blowSound = blowSound;
        car.turboSound = turboSound;
        car.windSound = windSound;
        car.gearShiftingSound = gearShiftingSound;
        car.wheelSound = wheelSound;
        car.skidSound = skidSound;
    }

    static AudioSource Loop(SceneObject go, string name, float min, float max, float volume, string? clip, bool playNow) =>
        VCK_CreateAudioSource.NewAudioSource(go, name, min, max, volume, CarAudio.Clip(clip), true, playNow, false, false);

    float Scaled => car.volumeMultiplier * CarAudio.VolumeMulSounds;

    public void EngineStart()
    {
        if (deactivated) return;
        car.engineStartSound = VCK_CreateAudioSource.NewAudioSource(car.Owner, "Engine Start AudioSource", 5f, 10f,
            CarAudio.VolumeMulSounds, CarAudio.Clip(car.engineStartClip), false, true, true, false);
    }

    public void ApplyEngineSound(float input)
    {
        if (deactivated) return;
        float t = Mathf.Clamp01(50f * car.World.Clock.DeltaTime);
        float p = car.minEngineSoundPitch + (car.maxEngineSoundPitch - car.minEngineSoundPitch) * Mathf.Clamp01(car.engineRPM / RpmForPitch);
        if (car.engineRunning)
        {
            StartIfStopped(engineSoundOn);
            StartIfStopped(engineSoundOff);
            StartIfStopped(engineSoundIdle);
        }
        else
        {
            engineSoundOn.Pitch = Mathf.Lerp(engineSoundOn.Pitch, 0f, t);
            engineSoundOff.Pitch = Mathf.Lerp(engineSoundOff.Pitch, 0f, t);
            engineSoundIdle.Pitch = Mathf.Lerp(engineSoundIdle.Pitch, 0f, t);
            if (engineSoundOn.Pitch <= 0.1f && engineSoundOff.Pitch <= 0.1f && engineSoundIdle.Pitch <= 0.1f)
            {
                engineSoundOn.Stop();
                engineSoundOff.Stop();
                engineSoundIdle.Stop();
                return;
            }
        }
        float scaled = Scaled;
        engineSoundOn.Volume = Mathf.Clamp01(car.direction == 1 ? car.gasInput : car.brakeInput) * scaled;
        engineSoundOn.Pitch = Mathf.Lerp(engineSoundOn.Pitch, p, t);
        engineSoundOff.Volume = (1f - car._gasInput - engineSoundIdle.Volume) * scaled;
        engineSoundOff.Pitch = Mathf.Lerp(engineSoundOff.Pitch, p, t);
        engineSoundIdle.Volume = (1f - Mathf.Clamp01(car.engineRPM / (0.5f * car.maxEngineRPM))) * scaled;
        engineSoundIdle.Pitch = Mathf.Lerp(engineSoundIdle.Pitch, p, t);
    }

    static void StartIfStopped(AudioSource s)
    {
        if (!s.IsPlaying) s.Play();
    }

    // The ground's sound paths last looked up, and their clips: a car rolls on one ground for many frames.
    string? skidPath, roadPath;
    AudioClip? skidClip, roadClip;

    public void SkidAndRoad(VCK_WheelCollider? w)
    {
        if (deactivated) return;
        float d = car.World.Clock.DeltaTime;
        if (w != null)
        {
            var skid = ClipOf(w.gT.skidSound, ref skidPath, ref skidClip);
            if (skidSound.Clip != skid) skidSound.Clip = skid;
            var road = ClipOf(w.gT.wheelSound, ref roadPath, ref roadClip);
            if (wheelSound.Clip != road) wheelSound.Clip = road;
        }
        float velocity = car.rigid != null && car.rigid.IsAlive ? car.rigid.Velocity.Length() : 0f;
        float v;
        if (w != null && w.totalSlip > w.startSlipValue && velocity > 1f)
            v = Mathf.Lerp(skidSound.Volume, 0.2f + 0.8f * Mathf.Clamp01(w.totalSlip - w.startSlipValue), Mathf.Clamp01(5f * d));
        else
            v = Mathf.MoveTowards(skidSound.Volume, 0f, 5f * d);
        skidSound.Volume = v * Scaled;
        wheelSound.Volume = 0.2f * CarAudio.VolumeMulSounds;
        wheelSound.Pitch = Mathf.MoveTowards(wheelSound.Pitch, MathF.Min(velocity / 10f, 1.2f), 5f * d) * car.volumeMultiplier;
        if (skidSound.Volume > 0f && !skidSound.IsPlaying) skidSound.Play();
        if (wheelSound.Volume > 0f && !wheelSound.IsPlaying) wheelSound.Play();
    }

    /// <summary>The clip of <paramref name="path"/>, looked up again only when the path is another than last time.</summary>
    static AudioClip? ClipOf(string? path, ref string? lastPath, ref AudioClip? lastClip)
    {
        if (path == null || !ReferenceEquals(path, lastPath))
        {
            lastClip = CarAudio.Clip(path);
            lastPath = path;
        }
        return lastClip;
    }

    public void Wind()
    {
        if (deactivated || windSound == null) return;
        windSound.Volume = 0.1f * Mathf.Clamp01(car.speed / 300f) * CarAudio.VolumeMulSounds;
        windSound.Pitch = car.World.Randoms.Cosmetic.Range(0.9f, 1f);
    }

    public void Brake()
    {
        if (deactivated) return;
        float torque = BrakeTorque(car.FrontLeftWheelCollider) + BrakeTorque(car.FrontRightWheelCollider);
        float share = car.brakeTorque > 0f ? Mathf.Clamp01(torque / (2f * car.brakeTorque)) : 0f;
        float rpm = Alive(car.FrontLeftWheelCollider) ? car.FrontLeftWheelCollider!.rpm : 0f;
        brakeSound.Volume = Mathf.Clamp01(share * Mathf.Clamp01(rpm / 50f)) * CarAudio.VolumeMulSounds;
    }

    static bool Alive(VCK_WheelCollider? w) => w != null && w.IsAlive;

    static float BrakeTorque(VCK_WheelCollider? w) => Alive(w) && w!._wheelCollider is { } pw ? pw.BrakeTorque : 0f;

    public void Reversing()
    {
        if (deactivated) return;
        if (car.direction == -1)
        {
            StartIfStopped(reversingSound);
            float v = Mathf.Clamp01(car.speed / 60f) * CarAudio.VolumeMulSounds;
            reversingSound.Volume = v;
            reversingSound.Pitch = v;
            return;
        }
        if (reversingSound.IsPlaying) reversingSound.Stop();
        reversingSound.Volume = 0f;
        reversingSound.Pitch = 0f;
    }

    public void GearShift()
    {
        if (deactivated) return;
        gearShiftingSound.Volume = 0.25f * CarAudio.VolumeMulSounds;
        gearShiftingSound.Play();
    }

    public void Nitro(bool boosting)
    {
        if (deactivated || NOSSound == null) return;
        NOSSound.Volume = Scaled;
        if (boosting)
        {
            StartIfStopped(NOSSound);
        }
        else if (wasBoosting)
        {
            NOSSound.Stop();
            if (blowSound != null)
            {
                blowSound.Clip = CarAudio.RandomClip(CarEffects.I?.blowoutClip, car.World.Randoms.Cosmetic);
                blowSound.Volume = Scaled;
                blowSound.Play();
            }
        }
        wasBoosting = boosting;
    }

    public void Turbo()
    {
        if (deactivated || !car.useTurbo || turboSound == null) return;
        float d = car.World.Clock.DeltaTime;
        float rpm = car.maxEngineRPM > 0f ? car.engineRPM / car.maxEngineRPM : 0f;
        float target = Math.Clamp(30f * MathF.Pow(car._gasInput, 10f) + 30f * MathF.Pow(rpm, 10f), 0f, 30f);
        car.turboBoost = Mathf.Lerp(car.turboBoost, target, Mathf.Clamp01(10f * d));
        if (blowSound != null && car.turboBoost >= 25f && car.turboBoost < 30f * turboSound.Volume && !blowSound.IsPlaying)
        {
            blowSound.Clip = CarAudio.RandomClip(CarEffects.I?.blowoutClip, car.World.Randoms.Cosmetic);
            blowSound.Play();
        }
        turboSound.Volume = Mathf.Lerp(turboSound.Volume, car.turboBoost / 30f, Mathf.Clamp01(5f * d)) * CarAudio.VolumeMulSounds;
        turboSound.Pitch = Mathf.Lerp(Math.Clamp(turboSound.Pitch, 2f, 3f), 2f * car.turboBoost / 30f, Mathf.Clamp01(5f * d));
    }

    /// <summary>The wreck silences the car: the sources' group is switched off.</summary>
    public void Deactivate()
    {
        deactivated = true;
        car.Transform.Find(VCK_CreateAudioSource.GroupName)?.Owner.SetActive(false);
    }
}
