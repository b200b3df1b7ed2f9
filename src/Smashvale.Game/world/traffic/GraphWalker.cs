using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>
/// What the walker car and the train share: a place on one connection of the graph, moved forward by the
/// speed and branching at random at every node; the forward probe's bookkeeping; the crash that throws
/// the vehicle off its path as a free body, and the way back onto it.
/// </summary>
public abstract class GraphWalker : PathWalker
{
    public float distance, t, tD;
    /// <summary>Layers the forward probe sees.</summary>
    public int stopFor = PhysicsLayers.MaskOf(PhysicsLayers.Vehicle, PhysicsLayers.Traffic);
    public Node? n;
    public int nodeConnectionIndex;
    /// <summary>World-space offset added to every path point.</summary>
    public Vector3 pathOffset;
    public float speedMax = 10f, speedAcceleration = 3f, speedTarget, speedCur;
    public int direction = 1;
    public WalkerState state;
    public RayHit hit;
    /// <summary>Game time when the probe last saw a vehicle to follow.</summary>
    public float carInFront;
    public float maxContinueDistance = 1f;
    public float minVehicleDistance = 7f;
    public float minRotSpeed = 10f, rotSpeed, angle, rotSpeedFactor = 2f, vel, speedFactor;
    /// <summary>Relative contact speed that crashes the vehicle.</summary>
    public float stopForce = 5f;
    /// <summary>Crashed and off the path.</summary>
    public bool stop;
    public RigidBody? rb;
    public float collisionTime;
    public Vector3 collisionPos;

    /// <summary>Seconds after a crash before the vehicle is brought back or given up.</summary>
    public const float ResumeAfter = 3f;

    /// <summary>True once the walker stands at the end of a road that goes nowhere.</summary>
    public bool AtDeadEnd { get; private set; }

    /// <summary>This walker's own draws (branching, speeds, probe spacing), from a stream of the world.</summary>
    protected Rng Random => rng ??= World.Randoms.NewAgentStream();
    Rng? rng;

    protected float Now => (float)World.Clock.Time;

    /// <summary>What slides the vehicle back after a crash: made switched off with the vehicle, switched on to resume.</summary>
    PathWalkerContinueAfterCollision? resume;

    protected override void OnWake()
    {
        // A walker is its own root, riding the path with its body held still.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        rb = GetComponent<RigidBody>() ?? Owner.AddComponent<RigidBody>();
        resume = GetComponent<PathWalkerContinueAfterCollision>() ?? Owner.AddComponent<PathWalkerContinueAfterCollision>(r => r.Enabled = false);
        OnPath();
    }

    void OnPath()
    {
        if (rb != null)
        {
            rb.UseGravity = false;
            rb.Freeze = BodyFreeze.All;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Owner.SetLayerRecursively(PhysicsLayers.Traffic);
    }

    /// <summary>Sets the walker on a random connection of <paramref name="node"/>, somewhere along it, at a random cruising speed.</summary>
    public override void Setup(Node node)
    {
        n = node;
        if (node.next.Length == 0)
        {
            Log.Warning($"[Traffic] '{Owner.Name}' was set on the node '{node.Owner.Name}', which leads nowhere; it stands still.");
            AtDeadEnd = true;
            Transform.Position = node.position + pathOffset;
            return;
        }
        nodeConnectionIndex = Random.Range(0, node.next.Length);
        tD = node.next[nodeConnectionIndex].connectionLength;
        t = Random.Range(0f, 0.95f);
        distance = t * tD;
        speedMax = Random.Range(0.5f * speedMax, 1.5f * speedMax);
        speedCur = speedMax;
        speedFactor = speedMax / 10f;
        Transform.Position = node.GetConnectionPoint(nodeConnectionIndex, t) + pathOffset;
        t += 0.01f;
        distance = t * tD;
        var ahead = node.GetConnectionPoint(nodeConnectionIndex, t) + pathOffset;
        LookAt(ahead);
        Transform.Position = ahead;
        state = WalkerState.Driving;
        speedAcceleration *= Random.Range(0.9f, 1.1f);
    }

    void LookAt(Vector3 point)
    {
        var d = point - Transform.Position;
        if (d.LengthSquared() > 1e-12f) Transform.Rotation = Rotation.LookRotation(d);
    }

    /// <summary>
    /// The crash part of a step: after <see cref="ResumeAfter"/> a crashed vehicle lying within
    /// <see cref="maxContinueDistance"/> of its crash is slid back, any other gives up walking. True while crashed.
    /// </summary>
    protected bool CrashedStep()
    {
        if (!stop) return false;
        if (state == WalkerState.Crashed && Now - collisionTime > ResumeAfter)
        {
            if (Vector3.Distance(Transform.Position, collisionPos) < maxContinueDistance)
            {
                if (resume is not { IsAlive: true }) resume = Owner.AddComponent<PathWalkerContinueAfterCollision>(r => r.Enabled = false);
                resume.Enabled = true;
                state = WalkerState.CrashedContinue;
            }
            else World.Destroy(this);
        }
        return true;
    }

    /// <summary>Moves the speed toward its target: up by the acceleration, down to it at once when the change allowed covers it.</summary>
    protected void ApproachTargetSpeed(float dt)
    {
        float allowed = speedCur < speedTarget ? dt * speedAcceleration : speedTarget;
        speedCur = Mathf.MoveTowards(speedCur, speedTarget, allowed);
    }

    /// <summary>Most connections a walker crosses in one step; past it the graph is taken for a loop of zero length.</summary>
    const int MaxConnectionsPerStep = 64;

    /// <summary>Moves the place along the graph by <paramref name="metres"/>, crossing as many connections as it takes; false at a dead end.</summary>
    protected bool Advance(float metres)
    {
        if (n == null || AtDeadEnd) return false;
        distance += metres;
        int crossed = 0;
        while (distance >= tD)
        {
            var target = n.next[nodeConnectionIndex].node;
            if (target == null || target.next.Length == 0 || ++crossed > MaxConnectionsPerStep)
            {
                StopAtDeadEnd(target);
                return false;
            }
            n = target;
            nodeConnectionIndex = Random.Range(0, n.next.Length);
            distance -= tD;
            tD = n.next[nodeConnectionIndex].connectionLength;
        }
        t = tD > 0f ? distance / tD : 0f;
        return true;
    }

    void StopAtDeadEnd(Node? target)
    {
        AtDeadEnd = true;
        distance = tD;
        t = 1f;
        speedCur = speedTarget = 0f;
        OnDeadEnd(target);
    }

    /// <summary>Told once when the walker reaches a road that goes nowhere.</summary>
    protected virtual void OnDeadEnd(Node? target) =>
        Log.Warning($"[Traffic] '{Owner.Name}' reached a dead end after '{n?.Owner.Name}' and stops there.");

    /// <summary>The point of the current place, offset.</summary>
    protected Vector3 PathPoint() => n!.GetConnectionPoint(nodeConnectionIndex, t) + pathOffset;

    /// <summary>Turns toward <paramref name="p"/> at the turning rate and stands there.</summary>
    protected void TurnAndPlace(Vector3 p, float dt)
    {
        var d = p - Transform.Position;
        var forward = Transform.Forward;
        angle = d.Length() * forward.Length() < 1e-15f ? 0f : Mathf.Angle(forward, d);
        rotSpeed = 4f * angle;
        if (d.LengthSquared() > 1e-12f)
        {
            var look = Rotation.LookRotation(d);
            var current = Transform.Rotation;
            Transform.Rotation = Rotation.Angle(current, look) <= 0f ? look : Rotation.RotateTowards(current, look, dt * rotSpeed * rotSpeedFactor);
        }
        Transform.Position = p;
    }

    protected override void OnContactBegin(Contact contact) => Hit(contact.RelativeVelocity);

    /// <summary>A contact at <paramref name="relativeVelocity"/>: at least <see cref="stopForce"/> fast, it crashes the vehicle.</summary>
    public void Hit(Vector3 relativeVelocity)
    {
        if (relativeVelocity.Length() >= stopForce) Crash();
    }

    /// <summary>Leaves the path as a free body where it was hit.</summary>
    public void Crash()
    {
        stop = true;
        if (rb != null)
        {
            rb.Freeze = BodyFreeze.None;
            rb.UseGravity = true;
        }
        Owner.SetLayerRecursively(PhysicsLayers.Default);
        state = WalkerState.Crashed;
        collisionTime = Now;
        collisionPos = Transform.Position;
    }

    /// <summary>Back on the path where it left it (its place on the graph did not change while it was off).</summary>
    public void ContinueAfterCollision()
    {
        state = WalkerState.Driving;
        stop = false;
        OnPath();
    }
}
