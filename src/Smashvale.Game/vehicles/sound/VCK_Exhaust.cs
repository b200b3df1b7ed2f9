/*
 * Drives the smoke, flames, light and pops of an exhaust from the engine state of the controller
 * above it. OnStart puts itself in that controller's exhaust field and makes one smoke and one
 * flame emitter per outlet, so psE, psF and exhaustParticleSpawns share an index. UpdateE then
 * sets how the emitters look, runs the light and the pops, and last moves the emitters to the
 * outlets. FollowVertex shifts the pipe with a deformed mesh, and removal takes the emitters out
 * of the particle manager.
 */
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Effects;
using Smashvale.Game.Vehicles.Damage;
using Emitter = Smashvale.Game.Effects.ParticleManager.ParticleSystemCustom;

namespace Smashvale.Game.Vehicles.Sound;

/// <summary>
/// A car's exhaust pipe: smoke at low speed, backfire flames (blue while boosting) with their light and
/// pops, all drawn by the scene's particle manager. The car's controller steps it at the end of its frame.
/// </summary>
public sealed class VCK_Exhaust : Component, ICarExhaust
{
    static readonly Vector2 SmokeSize = new(1f, 3f), FlameSize = new(2f, 4f);
    static readonly Vector2 ThrottleSmoke = new(2.5f, 5f), IdleSmoke = new(1.3f, 4f);
    /// <summary>
    /// SmokeTopSpeed is compared with the controller's speed, which VCK_TankController sets to
    /// three times metres per second, so a tank stops smoking at about 33 m/s.
    /// </summary>
    const float SmokeTopSpeed = 100f, BackfireMaxSeconds = 0.5f;

    public VCK_CarControllerV3? carController;
    public Light? flameLight;
    public float flameTime;
    public AudioSource? flameSource;
    public Color flameColor = new(1f, 0f, 0f, 1f);
    public Color boostFlameColor = new(0f, 0f, 1f, 1f);
    public MeshRenderer? stickToMesh;
    public int stickToVertex;
    public Vector3 offset;
    /// <summary>The pipe outlets; none means this object is the one outlet.</summary>
    public Transform[] exhaustParticleSpawns = [];
    public Emitter[] psE = [];
    public Emitter[] psF = [];
    public int pmIdExhaust;
    public int pmIdFlame = 1;
    /// <summary>
    /// Negative until FollowVertex has found the mesh; a failed search leaves it negative, so the
    /// next call searches again.
    /// </summary>
    public int meshIndex = -1;

    protected override void OnStart()
    {
        carController = GetComponentInParent<VCK_CarControllerV3>();
        if (carController != null) carController.exhaust = this;
        if (exhaustParticleSpawns.Length == 0) exhaustParticleSpawns = [Transform];
        var pm = ParticleManager.I;
        if (pm != null)
        {
            int n = exhaustParticleSpawns.Length;
            psE = new Emitter[n];
            psF = new Emitter[n];
            for (int i = 0; i < n; i++)
            {
                psE[i] = pm.AddTemplatePS(pmIdExhaust, false, SmokeSize);
                psF[i] = pm.AddTemplatePS(pmIdFlame, false, FlameSize);
            }
        }
        offset = Transform.LocalPosition;
        var pops = CarEffects.I?.exhaustFlameClips;
        // The first clip is only a starting value, since UpdateE picks a random one before each
        // pop.
        flameSource = VCK_CreateAudioSource.NewAudioSource(Owner, "Exhaust Flame AudioSource", 5f, 50f, 1f,
            CarAudio.Clip(pops is { Length: > 0 } ? pops[0] : null), false, false, false, false);
        if (flameLight != null)
        {
            flameLight.Intensity = 0f;
            // The field is cleared with the light so that UpdateE skips it. With no Utility in the
            // world, Quality reads None and the light stays.
            if (Quality == Utility.GraphicsQuality.Low)
            {
                World.Destroy(flameLight);
                flameLight = null;
            }
        }
    }

    static Utility.GraphicsQuality Quality =>
        World.Current.FindObjectOfType<Utility>(includeInactive: true)?.graphicsQuality ?? Utility.GraphicsQuality.None;

    /// <summary>The frame step: smoke and flames by engine state, speed and throttle, emitters placed at the outlets.</summary>
    public void UpdateE()
    {
        var car = carController;
        if (car == null || !car.IsAlive) return;
        // Off the throttle in the 5000 to 5500 band, flames last until flameTime passes 0.5 s.
        // That step counts as no backfire and zeroes the timer, so an engine held in the band
        // flames in bursts. Boosting ignores band and timer.
        bool backfire = (car.engineRPM >= 5000f && car.engineRPM <= 5500f && car._gasInput <= 0.25f && flameTime <= BackfireMaxSeconds)
                        || car.IsBoosting;
        var colour = car.IsBoosting ? boostFlameColor : flameColor;
        for (int i = 0; i < psE.Length && i < psF.Length; i++)
        {
            var smoke = psE[i];
            var flame = psF[i];
            if (!car.engineRunning)
            {
                smoke.enabled = flame.enabled = false;
                continue;
            }
            if (car.speed < SmokeTopSpeed)
            {
                smoke.enabled = true;
                bool throttle = car._gasInput > 0.05f;
                smoke.startSize = throttle ? ThrottleSmoke : IdleSmoke;
                smoke.particlesPS = throttle ? 30f : 5f;
                smoke.startSpeed = throttle ? 1f : 0.5f;
                // Set only below the smoke's top speed; above it the flame keeps its last start
                // speed.
                flame.startSpeed = smoke.startSpeed;
            }
            else smoke.enabled = false;
            // Must follow the smoke branch, because a backfire turns off the smoke just enabled
            // there.
            if (backfire)
            {
                flame.enabled = true;
                smoke.enabled = false;
                flame.startColor = colour;
            }
            else flame.enabled = false;
        }

        if (car.engineRunning && backfire)
        {
            flameTime += World.Clock.DeltaTime;
            if (flameLight != null && flameLight.IsAlive)
            {
                // At pitch 1 this flickers between 0.75 and 3.
                flameLight.Intensity = (flameSource?.Pitch ?? 1f) * 3f * World.Randoms.Cosmetic.Range(0.25f, 1f);
                flameLight.Color = colour;
            }
            if (flameSource != null && !flameSource.IsPlaying)
            {
                flameSource.Clip = CarAudio.RandomClip(CarEffects.I?.exhaustFlameClips, World.Randoms.Cosmetic);
                flameSource.Play();
            }
        }
        else
        {
            // With the engine off the timer keeps its value, and a later running step without
            // backfire clears it.
            if (car.engineRunning) flameTime = 0f;
            if (flameLight != null && flameLight.IsAlive) flameLight.Intensity = 0f;
        }

        var carVelocity = car.rigid != null && car.rigid.IsAlive ? car.rigid.Velocity : Vector3.Zero;
        for (int i = 0; i < psE.Length && i < psF.Length && i < exhaustParticleSpawns.Length; i++)
        {
            var outlet = exhaustParticleSpawns[i];
            if (outlet == null) continue;
            var at = outlet.Position;
            var forward = outlet.Forward;
            psE[i].pos = psF[i].pos = at;
            // Particles inherit part of the car's velocity. At 20 m/s, with the outlet facing
            // backwards and a start speed of 1, smoke moves at 14 m/s and drops behind, while
            // flame at 18.8 m/s stays near the pipe.
            psE[i].vel = forward * psE[i].startSpeed + 0.75f * carVelocity;
            psF[i].vel = forward * psF[i].startSpeed + 0.99f * carVelocity;
        }
        if (flameSource != null) flameSource.Volume = CarAudio.VolumeMulSounds;
    }

    /// <summary>Puts the exhaust at the dented position of its body vertex, so it stays on a crumpled tail.</summary>
    public void FollowVertex(MeshDeform mD)
    {
        if (mD == null || stickToMesh == null) return;
        if (meshIndex < 0) meshIndex = mD.GetMeshIndex(stickToMesh);
        if (meshIndex < 0 || meshIndex >= mD.meshes.Length) return;
        var m = mD.meshes[meshIndex];
        // The unsigned cast makes a negative index huge, so one comparison rejects both ends of
        // the range.
        if ((uint)stickToVertex >= (uint)m.verts.Length) return;
        Transform.LocalPosition = m.verts[stickToVertex] + m.mF.Transform.LocalPosition;
    }

    /// <summary>Unregisters every emitter and removes the exhaust.</summary>
    public void Destroy()
    {
        // Destroying the component also runs OnDestroy, so Unregister must bear being run twice on
        // the same emitters.
        Unregister();
        World.Destroy(this);
    }

    void Unregister()
    {
        var pm = ParticleManager.Existing;
        if (pm == null) return;
        foreach (var e in psE) pm.RemoveCustomPS(e);
        foreach (var f in psF) pm.RemoveCustomPS(f);
    }

    protected override void OnDestroy() => Unregister();
}
