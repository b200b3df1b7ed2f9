using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>
/// The end-of-match camera: slowly circles the player's wreck, following a target that spins under it
/// ("GameOverCamTarget"), at <see cref="distance"/> and <see cref="height"/>.
/// </summary>
public sealed class PlayerCameraGameOver : PlayerCameraBase
{
    public const string TargetName = "GameOverCamTarget";
    /// <summary>Fastest the camera moves toward its place (m/s) and turns its extra angles (degrees/s).</summary>
    public const float MoveSpeed = 10f, OffsetTurnSpeed = 90f;

    public Transform? cT;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Vector3 offsetRotation;
    public Vector3 offsetRotationCurrent;

    /// <summary>Makes the spinning orbit target in place of finding the manager.</summary>
    protected override void Create()
    {
        var target = new SceneObject(TargetName);
        target.AddComponent<RotateAround>(r =>
        {
            r.rotateAround = Vector3.UnitY;
            r.rotationSpeed = 0.2f;
        });
        cT = target.Transform;
    }

    /// <summary>The transform this camera moves: its engine camera's.</summary>
    Transform Moved => cam?.Transform ?? Transform;

    public void SetTargetPos(Transform t)
    {
        if (cT == null || !cT.Owner.IsAlive) return;
        cT.SetParent(t, false);
        cT.LocalPosition = Vector3.Zero;
    }

    public void CopyPosition(Transform t) => Moved.SetPositionAndRotation(t.Position, t.Rotation);

    /// <summary>One step with the dampings at 99999: the camera snaps to its place.</summary>
    public void LookAtTarget()
    {
        float h = heightDamping, r = rotationDamping;
        heightDamping = rotationDamping = 99999f;
        Step(World.Clock.FrameDelta);
        heightDamping = h;
        rotationDamping = r;
    }

    public void Rotate(float x, float y, float z) => offsetRotation = new Vector3(x, y, z);

    protected override void OnLateFrame() => Step(World.Clock.FrameDelta);

    void Step(float dt)
    {
        if (cT == null || !cT.Owner.IsAlive) return;
        var moved = Moved;
        var target = cT.Position;
        float yaw = Orbit.EaseYaw(moved, cT.EulerAngles.Y, rotationDamping * dt);
        var goal = Orbit.Behind(target, yaw, distance, Orbit.EaseHeight(moved, target.Y + height, heightDamping * dt));
        moved.Position = Mathf.MoveTowards(moved.Position, goal, MoveSpeed * dt);
        offsetRotationCurrent = Mathf.MoveTowards(offsetRotationCurrent, offsetRotation, OffsetTurnSpeed * dt);
        moved.LookAt(target);
        if (offsetRotationCurrent != Vector3.Zero) moved.EulerAngles += offsetRotationCurrent;
    }
}
