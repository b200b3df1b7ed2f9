using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The tank's turret gun: the turret turns toward the point the camera looks at, the barrel elevates within
/// its limits, the gun reloads for 5 s and fires a shell with recoil. Works only while the tank is controlled.
/// </summary>
public sealed class VCK_TankGunController : Component, ITankGun
{
    public const float ReloadSeconds = 5f, AimDistance = 100f, ShellSpeed = 100f, Recoil = 1000f;

    public RigidBody? tankRigid;
    public VCK_TankController? tank;
    /// <summary>The turret, turned about its up axis.</summary>
    public Transform? mainGun;
    /// <summary>Shell template: a rigid body with a <see cref="VCK_Projectile"/>.</summary>
    public ObjectTemplate? projectile;
    public bool canControl = true;
    /// <summary>The barrel, elevated about its right axis.</summary>
    public SceneObject? barrel;
    /// <summary>The muzzle.</summary>
    public Transform? barrelOut;
    public float steerInput, elevatorInput;
    public int rotationTorque = 1000;
    public float maximumAngularVelocity = 1.5f;
    public int maximumRotationLimit = 160;
    /// <summary>Degrees below and above level the barrel may point.</summary>
    public float minimumElevationLimit = 10f, maximumElevationLimit = 25f;
    public Transform? locatedTarget, directedTarget;
    /// <summary>Seconds since the last shot.</summary>
    public float loadingTime;
    public AudioSource? fireSoundSource;
    public string? fireSoundClip;
    public RayHit hit;

    public bool reloading => loadingTime < ReloadSeconds;

    Transform? ITankGun.directedTarget => directedTarget;

    protected override void OnWake()
    {
        locatedTarget = new SceneObject("Located Target").Transform;
        directedTarget = new SceneObject("Directed Target").Transform;
    }

    protected override void OnDestroy()
    {
        if (locatedTarget != null && locatedTarget.Owner.IsAlive) World.Destroy(locatedTarget.Owner);
        if (directedTarget != null && directedTarget.Owner.IsAlive) World.Destroy(directedTarget.Owner);
    }

    bool Controlled => canControl && tank != null && tank.canControl;

    QueryFilter NotTheTank => new(PhysicsLayers.AllLayers, ignoreHierarchy: Transform.Root);

    protected override void OnFrame()
    {
        if (!Controlled) return;
        loadingTime += World.Clock.FrameDelta;
        if (CarPieces.CurrentCamera() is { } cam && locatedTarget != null)
            locatedTarget.Position = AimPoint(cam.Transform.Position, cam.Transform.Forward);
        if (barrelOut != null && directedTarget != null)
            directedTarget.Position = AimPoint(barrelOut.Position, barrelOut.Forward);
        if (mainGun == null || locatedTarget == null) return;
        var a = mainGun.InverseTransformPoint(locatedTarget.Position);
        float la = a.Length();
        steerInput = la > 1e-4f ? a.X / la : 0f;
        if (barrel != null)
        {
            var b = barrel.Transform.InverseTransformPoint(locatedTarget.Position);
            float lb = b.Length();
            elevatorInput = lb > 1e-4f ? -b.Y / lb : 0f;
        }
        mainGun.LocalRotation *= Rotation.AngleAxis(steerInput * rotationTorque * World.Clock.FrameDelta, Vector3.UnitY);
    }

    /// <summary>100 m along the line, or where it first meets something that is not the tank.</summary>
    Vector3 AimPoint(Vector3 from, Vector3 forward)
    {
        var end = from + forward * AimDistance;
        return Physics.Raycast(from, forward, out hit, AimDistance, NotTheTank) ? hit.Point : end;
    }

    protected override void OnPhysicsStep()
    {
        if (!Controlled || barrel == null) return;
        var t = barrel.Transform;
        t.LocalRotation *= Rotation.AngleAxis(elevatorInput * 10f, Vector3.UnitX);
        t.LocalRotation = ClampPitch(t.LocalRotation, minimumElevationLimit, maximumElevationLimit);
    }

    /// <summary>A barrel pitched down (local x angle 0..180) at most <paramref name="down"/> degrees, up (180..360) at most <paramref name="up"/>.</summary>
    public static Quaternion ClampPitch(Quaternion local, float down, float up)
    {
        var e = Rotation.ToEuler(local);
        float x = e.X;
        if (x > 0f && x < 180f) x = MathF.Min(x, down);
        else if (x >= 180f && x < 360f) x = MathF.Max(x, 360f - up);
        return Rotation.Euler(x, e.Y, e.Z);
    }

    /// <summary>Fires a shell when loaded: recoil on the tank, the shell out of the muzzle, the shot's sound.</summary>
    public void Fire()
    {
        if (reloading) return;
        if (tankRigid != null && mainGun != null) tankRigid.AddForce(-Recoil * mainGun.Forward, ForceKind.Impulse);
        if (projectile != null && barrelOut != null)
        {
            var shell = projectile.Instantiate(World, barrelOut.Position, barrelOut.Rotation);
            if (shell.GetComponent<VCK_Projectile>() is { } p) p.shooter = Transform.Root.Owner;
            shell.GetComponent<RigidBody>()?.AddForce(barrelOut.Forward * ShellSpeed, ForceKind.VelocityChange);
        }
        fireSoundSource = VCK_CreateAudioSource.NewAudioSource(barrelOut?.Owner ?? Owner, "FireSound", 30f, 500f, CarAudio.VolumeMulSounds,
            CarAudio.Clip(fireSoundClip), false, true, true, false);
        loadingTime = 0f;
    }
}
