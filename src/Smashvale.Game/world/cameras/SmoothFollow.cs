using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>
/// A damped follow camera: behind its target at <see cref="distance"/>, <see cref="height"/> above it,
/// turned by <see cref="camOffset"/> degrees, easing round and up after it. Under the player's control
/// the turn is taken at once (and twice the offset).
/// </summary>
public sealed class SmoothFollow : Component
{
    public const float Snap = 99999f;

    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public bool moveToTargetAtStart;
    public bool update = true;
    /// <summary>Yaw offset, degrees.</summary>
    public float camOffset;
    public bool playerControlledRotation;

    protected override void OnStart()
    {
        if (moveToTargetAtStart) LookAtTarget();
    }

    /// <summary>One step with both dampings at <see cref="Snap"/>: the camera jumps to its place.</summary>
    public void LookAtTarget()
    {
        float h = heightDamping, r = rotationDamping;
        heightDamping = rotationDamping = Snap;
        Step(World.Clock.FrameDelta);
        heightDamping = h;
        rotationDamping = r;
    }

    protected override void OnLateFrame()
    {
        if (update) Step(World.Clock.FrameDelta);
    }

    void Step(float dt)
    {
        if (target == null || !target.Owner.IsAlive) return;
        float targetYaw = target.EulerAngles.Y;
        float yaw = playerControlledRotation ? targetYaw + 2f * camOffset : Orbit.EaseYaw(Transform, targetYaw + camOffset, rotationDamping * dt);
        var at = target.Position;
        Transform.Position = Orbit.Behind(at, yaw, distance, Orbit.EaseHeight(Transform, at.Y + height, heightDamping * dt));
        Transform.LookAt(at);
    }
}
