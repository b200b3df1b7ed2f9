using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>
/// A traffic car on the road graph, stepped by the spawner: it keeps its distance to the walker car in
/// front, stands still while a stop zone holds it, slows for bends, banks with the road, spins its wheels,
/// crashes when hit hard and gives way when two cars block each other.
/// </summary>
public sealed class PathWalkerCar : GraphWalker
{
    public PathWalkerCar? following;
    public Transform? body;
    public Transform? wheelsR, wheelsFL, wheelsFR;
    public Transform[] wheelsRearAddictional = [];
    /// <summary>Wheel spin in radians per metre.</summary>
    public float wheelRotationFactor = 2.5f;
    public Vector3 lastPosition;
    public float nextCheck;
    /// <summary>Frames left until the next forward probe.</summary>
    public int raycast;
    public Vector3 rot;

    /// <summary>True once this car left the road to free one that blocked it while it blocked that one.</summary>
    public bool gaveWay;

    public override void ToggleStop(bool s)
    {
        stopped = s;
        speedTarget = 0f;
        speedCur = 0f;
    }

    public override void UpdateManual()
    {
        if (stopped) state = WalkerState.Blocked;
        if (CrashedStep()) return;
        if (stopped) return;
        DeadlockCheck();
        Probe();
        float dt = World.Clock.DeltaTime;
        ApproachTargetSpeed(dt);
        if (speedCur == 0f || state == WalkerState.Blocked) return;
        var before = Transform.Position;
        if (!Advance(dt * speedCur)) return;
        var p = PathPoint();
        TurnAndPlace(p, dt);
        if (angle > 0f) speedTarget += 0.25f * (5f - speedTarget);
        vel = dt > 0f ? Vector3.Distance(before, p) / dt : 0f;
        Bank();
        SpinWheels(dt);
    }

    void DeadlockCheck()
    {
        float now = Now;
        if (now <= nextCheck) return;
        var here = Transform.Position;
        if (Vector3.Distance(here, lastPosition) < 1f && following != null && following.following == this)
        {
            gaveWay = true;
            Owner.SetActive(false);
        }
        lastPosition = here;
        nextCheck = now + Random.Range(15, 25);
    }

    void Probe()
    {
        if (raycast > 0) { raycast--; return; }
        raycast = Random.Range(2, 4);
        following = null;
        var origin = Transform.Position;
        var filter = new QueryFilter(stopFor, ignoreHierarchy: Transform);
        if (PhysicsWorld.For(World).Queries.Raycast(origin, Transform.Forward, out hit, 2f * minVehicleDistance, filter))
        {
            var root = hit.Transform!.Root;
            float d = Vector3.Distance(origin, root.Position);
            var other = root != Transform ? root.Owner.GetComponent<PathWalkerCar>() : null;
            if (other != null) following = other;
            if (other != null && d > minVehicleDistance)
            {
                speedTarget = other.speedCur * (d > 1.2f * minVehicleDistance ? 0.975f : 0.75f);
                carInFront = Now;
                state = WalkerState.Following;
            }
            else
            {
                speedTarget = 0f;
                state = WalkerState.Blocked;
            }
        }
        else if (Now - carInFront > 2f)
        {
            state = WalkerState.Driving;
            speedTarget = speedMax;
        }
    }

    void Bank()
    {
        var target = n!.next[nodeConnectionIndex].node;
        float roll = n.angle + ((target?.angle ?? n.angle) - n.angle) * Mathf.Clamp01(t);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, roll);
    }

    void SpinWheels(float dt)
    {
        rot.X += speedCur * dt * wheelRotationFactor;
        // Out of sight the wheels only keep count: they take up the spin at the first step the car is shown again.
        if (meshR is { Enabled: false }) return;
        var spin = Rotation.Euler(rot * 57.29578f);
        if (wheelsR != null) wheelsR.LocalRotation = spin;
        if (wheelsFR != null) wheelsFR.LocalRotation = spin;
        if (wheelsFL != null) wheelsFL.LocalRotation = spin;
        var rear = wheelsR?.LocalRotation ?? spin;
        foreach (var w in wheelsRearAddictional) w.LocalRotation = rear;
    }
}
