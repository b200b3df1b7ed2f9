using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Police;

/// <summary>
/// The chasing police car's driver: each physics step it looks ahead and aside with rays and steers and
/// works the pedals toward a marker its chaser moves along the chase path, slowing where the marker turns
/// away; each frame it watches for being stuck and then backs off for a while.
/// </summary>
public sealed class DrivingAI : Component, ICarDriver
{
    public VCK_CarControllerSimple? car_controller;
    public float accelerationSensitivity = 1f;
    public float accelerationWander = 0.1f;
    public float accelerationFluctationRate = 0.5f;
    public float brakeSensitivity = 1f;
    public float steerSensitivity = 0.01f;
    public float avoidanceSensitivity = 0.1f;
    public float maxWanderDistance = 3f;
    public float cautionSpeed = 0.3f;
    public float cautionAngle = 45f;
    public float cautionAmount = 30f;
    public float maxOvertakeTime = 5f;
    public bool randomBehaviour;
    public float forwardDistance = 18f;
    public float forwardLateralDistance = 1.5f;
    public float sidewayDistance = 2.5f;
    public float angleDistance = 8f;
    public float sensorHeight = 1f;
    public float respawnTime = 10f;
    public Transform? target;
    public Vector3 offsetTargetPos, steerVector;
    public Vector3 lastStuckPos;
    public float newSteer, avoidanceSteer;
    public float avoidOffset;
    public float randomLineOffset;
    public float randomValue;
    public float requiredSpeed, aproachingAngle, spinningAngle, cautionRequired, throttleSensitvity, throttle, targetAngle;
    public float stuckTimer, reverseTimer;
    public bool reverse;
    public bool somethingFront;
    public int layers;
    public int avoidanceLayers = PhysicsLayers.MaskOf(PhysicsLayers.Default, PhysicsLayers.Vehicle, PhysicsLayers.Traffic);

    /// <summary>Speed (km/h) at or below which the car counts as creeping, and how long creeping or backing off lasts.</summary>
    public const float StuckSpeed = 3f, StuckSeconds = 3f, ReverseSeconds = 3f;

    bool layersTaken;
    Rng Random => rng ??= World.Randoms.NewAgentStream();
    Rng? rng;

    protected override void OnWake()
    {
        car_controller = GetComponent<VCK_CarControllerSimple>();
        randomValue = Random.Value * 100f;
    }

    protected override void OnEnable()
    {
        if (layersTaken) return;
        layers = avoidanceLayers;
        layersTaken = true;
    }

    /// <summary>Puts the stuck clock back; nothing in the game calls it.</summary>
    public void RespawnRacer() => stuckTimer = 0f;

    public static float PositionDifference(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Draws the side of the marker to aim at: a new one at every recalculation of the chase path.</summary>
    public void DrawLineOffset() => randomLineOffset = Random.Range(-1f, 1f);

    protected override void OnFrame() => StuckCheck(World.Clock.DeltaTime);

    /// <summary>Creeping at a speed of 3 or less for 3 s with something in front starts the back-off; the back-off lasts 3 s.</summary>
    public void StuckCheck(float dt)
    {
        if (car_controller == null) return;
        if (car_controller.speed <= StuckSpeed)
        {
            stuckTimer += dt;
            if (stuckTimer >= StuckSeconds && !reverse && somethingFront) reverse = true;
        }
        else stuckTimer = 0f;
        if (!reverse) return;
        reverseTimer += dt;
        if (reverseTimer < ReverseSeconds) return;
        reverse = false;
        reverseTimer = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (car_controller == null || !car_controller.IsAlive || target == null) return;
        Sensors();
        Steer();
    }

    /// <summary>
    /// Three rays ahead set <see cref="somethingFront"/>; then four turned rays, +30°, −30°, +90° and −90°, each
    /// hit replacing <see cref="avoidanceSteer"/>, so the last that hits decides. Rays are the chase's main cost:
    /// the ahead ones stop at the first hit, and the turned ones are cast from the last back to the first hit.
    /// </summary>
    public void Sensors()
    {
        var origin = Transform.Position + Transform.Up * sensorHeight;
        var forward = Transform.Forward;
        var right = Transform.Right;
        // The rays start inside the car's own hull, which a ray cast does not see from within: leave the car out.
        var filter = new QueryFilter(layers, ignoreHierarchy: Transform);
        var physics = PhysicsWorld.For(World);
        var queries = physics.Queries;
        // The long rays ahead nearly always have something in their reach (the player's car, for one): cast as they are.
        somethingFront = queries.Raycast(origin, forward, out _, forwardDistance, filter)
            || queries.Raycast(origin + right * forwardLateralDistance, forward, out _, forwardDistance, filter)
            || queries.Raycast(origin - right * forwardLateralDistance, forward, out _, forwardDistance, filter);
        rays.Look(physics, origin, 0f, MathF.Max(sidewayDistance, angleDistance), filter);
        float s = avoidanceSensitivity;
        var up = Transform.Up;
        avoidanceSteer = Ray(origin, forward, up, -90f, sidewayDistance) ? 0.5f * s
            : Ray(origin, forward, up, 90f, sidewayDistance) ? -0.5f * s
            : Ray(origin, forward, up, -30f, angleDistance) ? 0.5f * s
            : Ray(origin, forward, up, 30f, angleDistance) ? -0.5f * s
            : 0f;
    }

    bool Ray(Vector3 origin, Vector3 forward, Vector3 up, float degrees, float length) =>
        rays.Cast(origin, Vector3.Transform(forward, Rotation.AngleAxis(degrees, up)), out _, length);

    /// <summary>The turned rays' fan: what they may reach is gathered once a step, and the rays that can meet nothing are not cast.</summary>
    readonly SensorRays rays = new();

    void Steer()
    {
        var cc = car_controller!;
        var marker = target!;
        aproachingAngle = Mathf.Angle(Transform.Forward, marker.Forward);
        spinningAngle = (cc.rigid?.AngularVelocity.Length() ?? 0f) * cautionAmount;
        cautionRequired = cautionAngle == 0f ? 0f : Mathf.Clamp01(MathF.Max(spinningAngle, aproachingAngle) / cautionAngle);
        float max = cc.maxspeed;
        requiredSpeed = max + cautionRequired * (max * cautionSpeed - max);
        offsetTargetPos = marker.Position + randomLineOffset * maxWanderDistance * marker.Right;

        float now = (float)World.Clock.Time;
        throttleSensitvity = requiredSpeed < cc.speed ? brakeSensitivity : accelerationSensitivity;
        throttle = Mathf.Clamp((requiredSpeed - cc.speed) * throttleSensitvity, -1f, 1f)
            * (1f - accelerationWander + Noise.Perlin(now * accelerationFluctationRate, randomValue) * accelerationWander);

        steerVector = Transform.InverseTransformPoint(offsetTargetPos);
        targetAngle = MathF.Atan2(steerVector.X, steerVector.Z) * (180f / MathF.PI);
        float steer = Mathf.Clamp(targetAngle * steerSensitivity, -1f, 1f);
        if (cc.speed < 0f) steer = -steer;
        newSteer = steer;

        cc.gasInput = reverse ? 0f : Mathf.Clamp(throttle, 0f, 1f);
        cc.brakeInput = reverse ? 1f : Mathf.Clamp(-throttle, 0f, 1f);
        cc.handbrakeInput = 0f;
        // The sensors' share counts twice and the sum is left unclamped, as the chaser was tuned.
        cc.steerInput = avoidanceSteer + (reverse ? -steer : steer) + avoidanceSteer;
    }
}
