using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>
/// What the chase, cockpit and wheel cameras share: speed-swept field of view, the impact jolt that
/// pushes and tilts the view against the hit and pulses the field of view while it dies away.
/// </summary>
public abstract class DrivingCamera : PlayerCameraBase
{
    /// <summary>At this speed (km/h) the view is at its widest.</summary>
    public const float FullFovSpeed = 150f;
    /// <summary>Impacts whose push across the contact is below this (m/s) only shake.</summary>
    public const float MinJoltSpeed = 5f;

    public Vector3 localVector;
    public Vector3 collisionPos;
    public Quaternion collisionRot = Quaternion.Identity;
    /// <summary>Phase of the field-of-view wobble after an impact; runs down by 5 a second.</summary>
    public float index;
    /// <summary>km/h.</summary>
    public float speed;

    /// <summary>How far (per unit of the scaled impact) the view is pushed.</summary>
    protected abstract float JoltDistance { get; }

    public override void Collision(Contact collision)
    {
        if (!IsActiveAndEnabled) return;
        Impact(collision.RelativeVelocity, collision.Normal);
    }

    /// <summary>An impact of relative velocity <paramref name="v"/> against a surface of normal <paramref name="n"/>.</summary>
    public void Impact(Vector3 v, Vector3 n)
    {
        Screenshake(v.Length());
        var view = cam?.Transform ?? Transform;
        // Hits along the camera's up axis (landings, roofs) only shake.
        var across = v * (1f - MathF.Abs(Vector3.Dot(view.Up, n)));
        if (across.Length() * MathF.Abs(Vector3.Dot(n, Mathf.SafeNormalize(across))) < MinJoltSpeed) return;
        localVector = view.InverseTransformDirection(across) / 30f;
        collisionPos -= localVector * JoltDistance;
        collisionRot = Rotation.Euler(-30f * localVector.Z, -30f * localVector.Y, -30f * localVector.X);
        float fov = cam?.FieldOfView ?? targetFieldOfView;
        targetFieldOfView = fov - MathF.Min(v.Length(), 15f);
        index = MathF.Min(v.Length() / 5f, 10f);
    }

    /// <summary>The car's speed eased in (when its body is known) and the wobble phase run down.</summary>
    protected void StepSpeed(float dt)
    {
        if (manager?.playerRigid is { } body) speed = Mathf.Lerp(speed, body.Velocity.Length() * 3.6f, Mathf.Clamp01(dt * 0.5f));
        if (index > 0f) index -= 5f * dt;
    }

    /// <summary>Eases the view toward its target, then sets the target by speed plus the impact wobble.</summary>
    protected void StepFieldOfView(float dt)
    {
        if (cam != null) cam.FieldOfView = Mathf.Lerp(cam.FieldOfView, targetFieldOfView, Mathf.Clamp01(dt * 3f));
        targetFieldOfView = minimumFOV + (maximumFOV - minimumFOV) * Mathf.Clamp01(speed / FullFovSpeed) + 5f * MathF.Cos(index);
    }

    /// <summary>The jolt dies away and <paramref name="posed"/> (when there is one) follows it in its parent's frame.</summary>
    protected void EaseJolt(Transform? posed, float dt)
    {
        float f = Mathf.Clamp01(dt * 5f);
        collisionPos = Mathf.Lerp(collisionPos, Vector3.Zero, f);
        collisionRot = Rotation.Slerp(collisionRot, Quaternion.Identity, f);
        posed?.SetLocalPositionAndRotation(Mathf.Lerp(posed.LocalPosition, collisionPos, f), Rotation.Slerp(posed.LocalRotation, collisionRot, f));
    }
}

/// <summary>A camera fixed to an anchor of the car (cockpit, wheel): parented to it while enabled, jolted in the anchor's frame.</summary>
public abstract class AnchoredDrivingCamera : DrivingCamera
{
    protected override float JoltDistance => 0.5f;

    /// <summary>The car's anchor this camera sits on, or none.</summary>
    protected abstract Transform? Anchor { get; }

    public override bool CanShow => IsAlive && Anchor is { } anchor && anchor.Owner.IsAlive;

    public override void Enable()
    {
        if (!IsAlive) return;
        base.Enable();
        if (Anchor is not { } anchor || !anchor.Owner.IsAlive) return;
        Transform.SetParent(anchor, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnLateFrame()
    {
        float dt = World.Clock.FrameDelta;
        StepSpeed(dt);
        EaseJolt(Transform, dt);
        StepFieldOfView(dt);
        ApplyShake(Transform, dt);
    }
}

/// <summary>The cockpit camera, on the car's <c>cameraFP</c> anchor.</summary>
public sealed class PlayerCamera1stPerson : AnchoredDrivingCamera
{
    protected override Transform? Anchor => manager?.playerCarController?.cameraFP;
}

/// <summary>The wheel camera, on the car's <c>cameraWheelL</c> anchor.</summary>
public sealed class PlayerCameraWheel : AnchoredDrivingCamera
{
    protected override Transform? Anchor => manager?.playerCarController?.cameraWheelL;
}
