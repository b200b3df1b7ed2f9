/*
 * Turns a road graph into gas, brake and steering inputs for a car controller; only Setup and the
 * reset of a stuck car place the car directly. Setup has to supply a node first, since
 * UpdateManual does nothing without a target node and a living controller. A step picks a new
 * target once the car is near the old one, then Sensors leaves its findings in shouldBrake and
 * avoidanceSteer, StuckCheck times slow driving, and NavigateCar joins those findings with the
 * steering toward the target.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Traffic;

/// <summary>
/// A traffic car driven by physics: it steers its car controller from node to node of the road graph,
/// brakes for what its forward ray sees, steers around what its side rays see, wanders a little across the
/// road and is put back on the road after 10 s stuck. Stop zones do not hold it.
/// </summary>
public sealed class PathWalkerCarDynamic : PathWalker, ICarDriver
{
    public VCK_CarControllerV3? car_controller;
    public Transform? target;
    public bool shouldBrake;
    public int layers;
    public float accelerationSensitivity = 1f, brakeSensitivity = 0.5f, steerSensitivity = 0.01f, avoidanceSensitivity = 0.1f;
    public float maxWanderDistance = 10f, wanderRate = 0.2f, cautionSpeed = 0.9f, nitroProbability = 0.5f;
    public float cautionAngle = 45f, cautionAmount = 30f;
    public bool randomMaxWanderDistance, randomWanderRate;
    public float forward_rayDistance = 8f, wideAngle_rayDistance = 8f, shortAngle_rayDistance = 10f, sideways_rayDistance = 4f;
    public float rayHeight = 0.5f;
    public float stuckTimer, newSteer, avoidanceSteer, randomValue;
    public float maxSpeed = 50f;
    public float requiredSpeed, aproachingAngle, cautionRequired, throttleSensitvity, throttle, targetAngle;
    public Vector3 offsetTargetPos, steerVector;
    public int ignoreCollisionLayer;
    public Node? targetNode;
    public int nextNodeIndex;
    public float nodepassDistance = 8f;
    public int avoidanceLayers = PhysicsLayers.MaskOf(PhysicsLayers.Default, PhysicsLayers.Vehicle, PhysicsLayers.Traffic);
    public RayHit hit;
    public Vector3 rayStart;

    /// <summary>The sensors' fan: what the rays may reach is gathered once a step, and the rays that can meet nothing are not cast.</summary>
    readonly SensorRays rays = new();
    /// <summary>
    /// Axes stored by Sensors at each step; Cast turns its rays from them, so it must not run
    /// before they are set.
    /// </summary>
    Vector3 forward, up;

    /// <summary>Seconds below <see cref="StuckMph"/> after which the car is put back on the road.</summary>
    public const float StuckSeconds = 10f;
    public const float StuckMph = 5f;

    /// <summary>A car built from a player's template: its player's controls come off when it wakes.</summary>
    public bool takeOverFromPlayer;

    /// <summary>Times this car was put back on the road after being stuck (the free drive's summary reads it).</summary>
    public int resets;

    Rng Random => rng ??= World.Randoms.NewAgentStream();
    Rng? rng;

    protected override void OnWake()
    {
        car_controller ??= GetComponent<VCK_CarControllerV3>();
        if (takeOverFromPlayer && GetComponent<CarPlayer>() is { } player) World.Destroy(player);
        if (car_controller != null) car_controller.canControl = true;
        // An offset into the noise, so cars sharing the same clock wander and vary their throttle
        // differently.
        randomValue = Random.Value * 100f;
        // The rays filter by this copy, so changing avoidanceLayers after waking has no effect on
        // them.
        layers = avoidanceLayers;
    }

    protected override void OnStart()
    {
        // The configured distance becomes the upper limit of the draw and is then overwritten by
        // the result.
        if (randomMaxWanderDistance) maxWanderDistance = Random.Range(0f, maxWanderDistance);
        if (randomWanderRate) wanderRate = Random.Range(0.01f, 0.2f);
        ignoreCollisionLayer = PhysicsLayers.FromName("IgnoreCollision");
        var presets = Cars.I?.aiRacers ?? [];
        if (presets.Length > 0) CarPieces.SetupAI(Owner, presets[Random.Range(0, presets.Length)], 0);
    }

    public override void Setup(Node n)
    {
        // The start node is also the first target, so a car still within nodepassDstance of it
        // draws a connection on its first step.
        targetNode = n;
        Transform.Position = n.position;
    }

    public override void UpdateManual()
    {
        if (targetNode == null || car_controller == null || !car_controller.IsAlive) return;
        if (Vector3.Distance(Transform.Position, targetNode.position) < nodepassDistance && targetNode.next.Length > 0)
        {
            // A connection without a node keeps the current target, and the draw repeats next step
            // while the car is still near.
            nextNodeIndex = Random.Range(0, targetNode.next.Length);
            targetNode = targetNode.next[nextNodeIndex].node ?? targetNode;
        }
        Sensors();
        StuckCheck();
        NavigateCar();
    }

    // ---------- sensors ----------

    void Sensors()
    {
        // The pulls below build on each other, so the sum must start from zero each step.
        avoidanceSteer = 0f;
        rayStart = Transform.Position + Transform.Up * rayHeight;
        forward = Transform.Forward;
        up = Transform.Up;
        // The gathered box must cover the longest ray: an obstacle outside it would be missing
        // from the list that Cast checks.
        float longest = MathF.Max(MathF.Max(forward_rayDistance, wideAngle_rayDistance), MathF.Max(shortAngle_rayDistance, sideways_rayDistance));
        rays.Look(PhysicsWorld.For(World), rayStart, 0f, longest, new QueryFilter(layers, ignoreHierarchy: Transform));
        float s = avoidanceSensitivity;
        shouldBrake = Cast(0f, forward_rayDistance, out _);
        Pull(30f, wideAngle_rayDistance, -s, wideAngle_rayDistance);
        Pull(-30f, wideAngle_rayDistance, s, wideAngle_rayDistance);
        // These rays reach 10 m but divide by the forward 8 m by default, so a hit from 8 m on
        // gets the full weight of 1.
        Pull(15f, shortAngle_rayDistance, -0.5f * s, forward_rayDistance);
        Pull(-15f, shortAngle_rayDistance, 0.5f * s, forward_rayDistance);
        Pull(7f, shortAngle_rayDistance, -0.5f * s, forward_rayDistance);
        Pull(-7f, shortAngle_rayDistance, 0.5f * s, forward_rayDistance);
        Pull(90f, sideways_rayDistance, -s, sideways_rayDistance);
        Pull(-90f, sideways_rayDistance, s, sideways_rayDistance);
    }

    /// <summary>
    /// Blends the steering toward the goal by h / divisor, so later pulls partly override earlier
    /// ones. With goal -0.1, divisor 8 and a hit at 4 m, a steer of 0 becomes -0.05. A zero divisor
    /// gives no pull.
    /// </summary>
    void Pull(float degrees, float length, float goal, float divisor)
    {
        if (Cast(degrees, length, out float h))
            avoidanceSteer += (goal - avoidanceSteer) * Mathf.Clamp01(divisor == 0f ? 0f : h / divisor);
    }

    /// <summary>A ray turned <paramref name="degrees"/> clockwise from the heading that counts only on another root.</summary>
    bool Cast(float degrees, float length, out float distance)
    {
        distance = 0f;
        var dir = Vector3.Transform(forward, Rotation.AngleAxis(degrees, up));
        if (!rays.Cast(rayStart, dir, out hit, length)) return false;
        if (hit.Transform!.Root == Transform) return false;
        if (hit.Collider.Owner.Layer == ignoreCollisionLayer) Log.Error("wat");
        distance = hit.Distance;
        return true;
    }

    // ---------- stuck ----------

    void StuckCheck()
    {
        // Converts m/s to mph; a controller without a rigid body reads as 0 and so counts as
        // stuck. Time spent braking behind an obstacle counts too.
        float mph = (car_controller!.rigid?.Velocity.Length() ?? 0f) * 2.237f;
        if (mph > StuckMph) { stuckTimer = 0f; return; }
        stuckTimer += World.Clock.DeltaTime;
        if (stuckTimer < StuckSeconds) return;
        stuckTimer = 0f;
        PutBackOnRoad();
    }

    /// <summary>1 m above the target node, heading along its road, standing still.</summary>
    void PutBackOnRoad()
    {
        var node = targetNode!;
        var heading = node.next.Length > 0 ? node.GetDirection(0, 0f) : Transform.Forward;
        heading.Y = 0f;
        // A road direction with no horizontal part gives no usable heading, so the car keeps its
        // rotation.
        var facing = heading.LengthSquared() > 1e-8f ? Rotation.LookRotation(heading) : Transform.Rotation;
        var rb = car_controller!.rigid;
        // With a body present the move goes through it, and both velocities are cleared so that
        // the car does not carry its old motion onto the road.
        if (rb != null)
        {
            rb.Teleport(node.position + Vector3.UnitY, facing);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        else Transform.SetPositionAndRotation(node.position + Vector3.UnitY, facing);
        resets++;
    }

    // ---------- steering ----------

    void NavigateCar()
    {
        var cc = car_controller!;
        var node = targetNode!;
        target = node.Transform;
        var d = node.next.Length > 0 ? node.GetDirection(0, 0.5f) : Vector3.Zero;
        // Without a direction the angle is taken as 0, so a node that leads nowhere asks for no
        // slowing.
        aproachingAngle = d.LengthSquared() < 1e-10f ? 0f : Mathf.Angle(Transform.Forward, d);
        cautionRequired = cautionAngle == 0f ? 0f : Mathf.Clamp01(aproachingAngle / cautionAngle);
        // Slides from maxSpeed down to maxSpeed * cautionSpeed as the bend sharpens. By default,
        // 22.5 degrees gives a caution of 0.5 and a speed of 50 + 0.5 * (45 - 50) = 47.5.
        requiredSpeed = maxSpeed + cautionRequired * (maxSpeed * cautionSpeed - maxSpeed);

        float now = (float)World.Clock.Time;
        float w = 2f * Noise.Perlin(now * wanderRate, randomValue) - 1f;
        // Shifts the aim point sideways, at right angles to the road on the ground plane. Noise of
        // 0.75 gives w = 0.5, or 5 m at the default distance for a direction of length 1; a zero
        // direction gives no shift.
        offsetTargetPos = node.position + maxWanderDistance * w * new Vector3(-d.Z, 0f, d.X);

        throttleSensitvity = requiredSpeed < cc.speed ? brakeSensitivity : accelerationSensitivity;
        // Positive means gas, negative brake. Wanting 47.5 at speed 48 gives -0.5 * 0.5 = -0.25,
        // and noise of 0.5 scales that to -0.375. The scaling can pass 1, hence the second clamp
        // below.
        throttle = Mathf.Clamp((requiredSpeed - cc.speed) * throttleSensitvity, -1f, 1f) * (Noise.Perlin(now, randomValue) + 1f);

        steerVector = Transform.InverseTransformPoint(offsetTargetPos);
        // In the car's own space, 0 is straight ahead and positive is toward +X. At the default
        // sensitivity 20 degrees steers 0.2, and full lock takes 100 degrees.
        targetAngle = MathF.Atan2(steerVector.X, steerVector.Z) * (180f / MathF.PI);
        float steer = Mathf.Clamp(targetAngle * steerSensitivity, -1f, 1f);
        if (cc.speed < 0f) steer = -steer;
        newSteer = steer;

        // An obstacle ahead overrides the computed throttle with full braking.
        if (shouldBrake) { cc.gasInput = 0f; cc.brakeInput = 1f; }
        else
        {
            cc.gasInput = Mathf.Clamp(throttle, 0f, 1f);
            cc.brakeInput = Mathf.Clamp(-throttle, 0f, 1f);
        }
        // Avoidance stays within plus or minus avoidanceSensitivity when that is positive, so at
        // the defaults it can offset at most 10 degrees of target angle.
        float steering = Mathf.Clamp(avoidanceSteer + steer, -1f, 1f);
        cc.steerInput = cc.Reversing ? -steering : steering;
        cc.handbrakeInput = 0f;
    }
}
