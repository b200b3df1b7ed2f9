using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;

namespace Smashvale.Game.Match.Replay;

/// <summary>
/// The replay's camera, on the chase camera's object in its place: it sways from one side of the player's
/// car to the other and back every 32 s of game time, always turning to face the car.
/// </summary>
public sealed class ReplayCamera : Component
{
    public const string PlayerTag = "Player";

    public Transform? target;
    public Vector3 offset = new(10f, 5f, 0f);
    public float distance = 10f;
    public float maxDistance = 20f;
    public float speed = 2.5f;
    public float rotationSpeed = 5f;

    PlayerCamera3rdPerson? chase;

    protected override void OnStart()
    {
        chase = GetComponent<PlayerCamera3rdPerson>();
        TakeOverChaseCamera();
    }

    /// <summary>The chase camera's own steering stops, its engine camera stays on. The rig turns the chase camera back on at every loop, so this is kept up.</summary>
    void TakeOverChaseCamera()
    {
        if (chase == null || !chase.IsAlive) return;
        if (chase.Enabled) chase.Enabled = false;
        if (chase.cam is { } cam)
        {
            (cam.Transform.Parent?.Owner ?? cam.Owner).SetActive(true);
            cam.Enabled = true;
        }
    }

    protected override void OnFrame()
    {
        // The demolition match does not tag the player's car; its manager knows it.
        if (target == null || !target.Owner.IsAlive)
            target = World.FindWithTag(PlayerTag)?.Transform ?? GameManagerBase.Instance?.playerCarTransform;
        distance = -maxDistance + Mathf.PingPong((float)World.Clock.Time * speed, 2f * maxDistance);
    }

    protected override void OnLateFrame()
    {
        TakeOverChaseCamera();
        if (target == null || !target.Owner.IsAlive) return;
        var goal = target.Position;
        Transform.Position = goal + new Vector3(offset.X, offset.Y, distance);
        var look = Rotation.LookRotation(goal - Transform.Position);
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, look, World.Clock.FrameDelta * rotationSpeed);
    }
}
