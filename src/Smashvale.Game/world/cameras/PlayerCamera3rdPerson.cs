using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>
/// The chase camera (always camera 0): follows the car from behind at <see cref="distance"/> and
/// <see cref="height"/>, turning after it more firmly the faster it goes, dipping at low speed and
/// swinging round to the front when the car reverses. The tank is orbited by the aim stick instead.
/// </summary>
public sealed class PlayerCamera3rdPerson : DrivingCamera
{
    /// <summary>Reversing faster than this (km/h) turns the camera to face the car's front.</summary>
    public const float ReverseLookSpeed = -10f;

    /// <summary>Takes the impact jolt, under the camera.</summary>
    public Transform? pivot;
    public Transform? boundCenter;
    public float distance = 6f;
    public float height = 2f;
    public float heightDamping = 5f;
    public float rotationDamping = 3f;
    public float maximumTilt = 15f;
    public Vector3 targetPosition;
    public bool useTankCam;
    public Vector2 tankInput;
    public float xSpeed = 50f;
    public float ySpeed = 50f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 40f;
    public float x;
    public float y;

    protected override float JoltDistance => 3f;

    protected override void OnStart()
    {
        if (cam != null) cam.Depth = -1f;
    }

    protected override void OnLateFrame()
    {
        float dt = World.Clock.FrameDelta;
        var car = manager?.playerCar;
        if (car != null && !car.Owner.IsAlive) car = null;
        if (useTankCam)
        {
            if (car != null) OrbitTank(car, dt);
            return;
        }

        StepSpeed(dt);
        StepFieldOfView(dt);
        if (car != null) Follow(car, dt);
        EaseJolt(pivot, dt);
        ApplyShake(Transform, dt);
    }

    void Follow(Transform car, float dt)
    {
        var anchorT = manager?.playerCarController?.camera3rdP;
        var anchor = anchorT != null && anchorT.Owner.IsAlive ? anchorT.Position : car.Position;
        if (targetPosition == Vector3.Zero) Transform.Position = anchor - Transform.Forward * distance;

        var velocity = manager?.playerRigid?.Velocity ?? Vector3.Zero;
        speed = car.InverseTransformDirection(velocity).Z * 3.6f;
        rotationDamping = 3f * Mathf.Clamp01(velocity.Length() * 3f / 40f);

        float wantedYaw = car.EulerAngles.Y;
        if (speed < ReverseLookSpeed) wantedYaw += 180f;
        float yaw = Orbit.EaseYaw(Transform, wantedYaw, rotationDamping * dt);
        // Low and close behind at rest, up to full height from 20 km/h.
        float dip = 0.5f * Mathf.Clamp01(speed / 20f) - 0.5f;
        var position = Orbit.Behind(anchor, yaw, distance, Orbit.EaseHeight(Transform, anchor.Y + height + dip, heightDamping * dt));
        Transform.Position = position;
        targetPosition = position;
        Transform.LookAt(anchor + Vector3.UnitY);
    }

    void OrbitTank(Transform car, float dt)
    {
        distance = 8f;
        height = 4f;
        x += tankInput.X * xSpeed * dt;
        y -= tankInput.Y * ySpeed * dt;
        if (y < -360f) y += 360f;
        if (y > 360f) y -= 360f;
        y = Mathf.Clamp(y, yMinLimit, yMaxLimit);
        var rotation = Rotation.Euler(y, x, 0f);
        Transform.SetPositionAndRotation(car.Position + Vector3.Transform(new Vector3(0f, height, -distance), rotation), rotation);
    }
}
