using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;

namespace Smashvale.Game.Traffic;

/// <summary>
/// A train on the rail graph. It moves itself every frame: it follows the train in front at that train's
/// speed, stands for anything else on its probe layers (a car on a crossing), ignores traffic lights, and
/// crashes and comes back as a walker car does; no banking, wheels or deadlock check.
/// </summary>
public sealed class PathWalkerTrain : GraphWalker
{
    public PathWalkerTrain? following;
    bool loggedNoNode;

    public override void ToggleStop(bool stop) { }

    protected override void OnFrame() => Step();

    void Step()
    {
        if (CrashedStep()) return;
        if (n == null)
        {
            if (!loggedNoNode) Log.Info($"[Traffic] The train '{Owner.Name}' has no node to run on.");
            loggedNoNode = true;
            return;
        }
        Probe();
        float dt = World.Clock.DeltaTime;
        ApproachTargetSpeed(dt);
        if (speedCur == 0f || state == WalkerState.Blocked) return;
        if (!Advance(dt * speedCur)) return;
        TurnAndPlace(PathPoint(), dt);
    }

    protected override void OnDeadEnd(Node? target)
    {
        if (target == null) Log.Info($"[Traffic] The train '{Owner.Name}' reached a connection without a target: {n?.Owner.Name} {nodeConnectionIndex}");
        else Log.Info($"[Traffic] The train '{Owner.Name}' reached '{target.Owner.Name}', which leads nowhere; it stops.");
    }

    void Probe()
    {
        following = null;
        var origin = Transform.Position;
        var filter = new QueryFilter(stopFor, ignoreHierarchy: Transform);
        if (PhysicsWorld.For(World).Queries.Raycast(origin, Transform.Forward, out hit, 2f * minVehicleDistance, filter))
        {
            var root = hit.Transform!.Root;
            var other = root != Transform ? root.Owner.GetComponent<PathWalkerTrain>() : null;
            if (other != null)
            {
                following = other;
                speedTarget = other.speedCur;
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
}
