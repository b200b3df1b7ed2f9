using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>
/// Base of the driving cameras and the game-over camera: it widens the view with speed, punches it on
/// impacts and shakes the camera. The camera's parent object is what is shown or hidden.
/// </summary>
public abstract class PlayerCameraBase : Component
{
    public const float ShakeSeconds = 0.25f;
    /// <summary>Impact speed (m/s) at which the shake is strongest, and that strongest shake's speed.</summary>
    public const float ShakeFullSpeed = 50f, ShakeMaxForce = 7f;

    public Camera? cam;
    public float targetFieldOfView = 60f;
    public float minimumFOV = 55f;
    public float maximumFOV = 70f;
    public PlayerCameraManager? manager;
    public float shakeTimer;
    public float shakeForce;
    public Vector3 curOffset;
    public Vector3 offsetGoal;
    public float shakeMaxDistance = 0.5f;

    protected override void OnWake() => Create();

    /// <summary>The creation step: finds the camera manager of the rig this camera belongs to.</summary>
    protected virtual void Create()
    {
        manager = GetComponentInParent<PlayerCameraManager>(includeInactive: true) ?? World.FindObjectOfType<PlayerCameraManager>(true);
    }

    /// <summary>What is shown or hidden with this camera: the engine camera's parent object (or its own).</summary>
    SceneObject? ShownObject => cam == null ? null : cam.Transform.Parent?.Owner ?? cam.Owner;

    /// <summary>
    /// Shows the camera. A camera that went with the object it was parented to (a cockpit camera on a
    /// destroyed car) stays gone.
    /// </summary>
    public virtual void Enable()
    {
        if (!IsAlive) return;
        Enabled = true;
        ShownObject?.SetActive(true);
    }

    /// <summary>Whether the camera can show anything: it still exists (an anchored camera also needs its car's anchor).</summary>
    public virtual bool CanShow => IsAlive;

    public virtual void Disable()
    {
        if (!IsAlive) return;
        Enabled = false;
        ShownObject?.SetActive(false);
        Transform.SetParent(null);
    }

    /// <summary>Shakes the camera by the impact's relative speed.</summary>
    public virtual void Collision(Contact collision) => Screenshake(collision.RelativeVelocity.Length());

    public virtual void Screenshake(float strength)
    {
        shakeTimer = ShakeSeconds;
        shakeForce = Mathf.Clamp01(strength / ShakeFullSpeed) * ShakeMaxForce;
    }

    /// <summary>Runs the shake for this frame and moves the camera by its offset.</summary>
    protected void ApplyShake(Transform moved, float dt)
    {
        shakeTimer -= dt;
        if (shakeTimer > 0f)
        {
            curOffset = Mathf.MoveTowards(curOffset, offsetGoal, dt * shakeForce);
            if (Vector3.Distance(curOffset, offsetGoal) < 1e-5f)
            {
                float x = World.Randoms.Cosmetic.Range(-shakeMaxDistance, shakeMaxDistance) * shakeTimer;
                float y = World.Randoms.Cosmetic.Range(-shakeMaxDistance, shakeMaxDistance) * shakeTimer;
                offsetGoal = new Vector3(x, y, 0f);
            }
        }
        else
        {
            offsetGoal = Vector3.Zero;
            curOffset = Mathf.MoveTowards(curOffset, Vector3.Zero, dt * shakeForce);
        }
        moved.Position += curOffset;
    }
}
