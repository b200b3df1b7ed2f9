using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// The race driver: each physics step it reads its sensor rays, aims beside its look-ahead target,
/// slows for bends and spins, wanders a little, overtakes a car in front and now and then uses nitro;
/// it backs off when stuck against something and asks for a respawn when stuck too long.
/// </summary>
public sealed class OpponentControl : Component, ICarDriver
{
    public enum AiState { FollowingPath = 0, Overtaking = 1 }
    public enum AiDifficulty { Custom = 0, Easy = 1, Meduim = 2, Hard = 3 }

    public const float StuckSpeed = 3f, ReverseAfter = 3f, ReverseFor = 3f, SideRayAngle = 30f;

    public AiState aiState = AiState.FollowingPath;
    public Statistics? stats;
    public VCK_CarControllerV3? car_controller;
    public float accelerationSensitivity = 1f;
    public float accelerationWander = 0.1f;
    public float accelerationFluctationRate = 0.5f;
    public float brakeSensitivity = 1f;
    public float steerSensitivity = 0.01f;
    public float avoidanceSensitivity = 0.1f;
    public float maxWanderDistance = 3f;
    public float wanderRate = 0.1f;
    public float cautionSpeed = 0.3f;
    public float overtakeStrength = 1.5f;
    public float nitroProbability = 0.5f;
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
    public Transform? target, overtakeTarget;
    public Vector3 offsetTargetPos, steerVector;
    public float newSteer, avoidanceSteer, avoidOffset, randomValue, requiredSpeed, aproachingAngle, spinningAngle, cautionRequired, throttleSensitvity, throttle, targetAngle;
    public float stuckTimer, reverseTimer, overtakeCounter;
    public float topSpeed, currentSpeed;
    public float brakeSpeed = 50f;
    public bool overtakeNow, reverse, somethingFront, somethingLeft, somethingRight, brakezone, nitro;
    public int layers;
    public float nextBoostUsage;
    public float boostCooldown = 10f;
    public float boostTime = 3f;

    RigidBody? body;
    Rng? choices;
    // The colliders round the car, gathered once a step for all its sensor rays.
    readonly RayRegion sensed = new();
    // The nitro, overtake and reverse spells run in the frame step rather than as routines, so none makes
    // a routine object each time it starts.
    float nitroEndsAt;
    /// <summary>This driver's own stream of random numbers.</summary>
    Rng Choices => choices ??= World.Randoms.NewAgentStream();

    protected override void OnWake()
    {
        stats = GetComponent<Statistics>();
        car_controller = GetComponent<VCK_CarControllerV3>();
        body = GetComponent<RigidBody>();
        randomValue = Choices.Value * 100f;
        if (GetComponent<OpponentSkill>() == null) Owner.AddComponent<OpponentSkill>();
    }

    protected override void OnStart()
    {
        if (randomBehaviour)
        {
            wanderRate = Choices.Range(0.01f, 0.25f);
            accelerationFluctationRate = Choices.Range(0.1f, 1f);
        }
        layers = GameSettings.I?.avoidanceLayers ?? PhysicsLayers.MaskOf(PhysicsLayers.Default, PhysicsLayers.Vehicle, PhysicsLayers.Traffic);
    }

    protected override void OnFrame()
    {
        if (nitro && World.Clock.Time >= nitroEndsAt) nitro = false;
        if (overtakeNow) Overtake();
        if (reverse) Reversing();
        var race = RaceManager.I;
        if (race == null || !race.raceStarted) return;
        if (currentSpeed > StuckSpeed) stuckTimer = 0f;
        else
        {
            stuckTimer += World.Clock.DeltaTime;
            if (stuckTimer >= ReverseAfter && !reverse && somethingFront) StartReverse();
        }
        if (stuckTimer >= respawnTime && stats is { finishedRace: false, knockedOut: false }) RespawnRacer();
    }

    protected override void OnPhysicsStep()
    {
        var cc = car_controller;
        if (cc == null || !cc.IsAlive) return;
        currentSpeed = cc.speed;
        topSpeed = brakezone || (stats?.knockedOut ?? false) ? brakeSpeed : cc.maxspeed;
        Sense();
        Navigate(cc);
    }

    // ---------- sensors ----------

    void Sense()
    {
        avoidanceSteer = 0f;
        somethingFront = somethingLeft = somethingRight = false;
        var t = Transform;
        var origin = t.Position + Vector3.UnitY * sensorHeight;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var lateral = right * forwardLateralDistance;
        var right30 = Turned(forward, up, TurnRight30);
        var left30 = Turned(forward, up, TurnLeft30);
        var right90 = Turned(forward, up, TurnRight90);
        var left90 = Turned(forward, up, TurnLeft90);
        GatherAround(origin, forward, lateral, right30, left30, right90, left90);

        if (Cast(origin, forward, forwardDistance, out var hit))
        {
            if (IsRacer(hit) && hit!.Transform is { } other)
            {
                overtakeTarget = other.Root;
                if (!overtakeNow) AttemptOvertake();
            }
            somethingFront = true;
        }
        // The outer forward rays only tell whether something is in front: once that is known they need not be cast.
        somethingFront = somethingFront
            || Cast(origin + lateral, forward, forwardDistance, out _)
            || Cast(origin - lateral, forward, forwardDistance, out _);

        Side(origin, right30, angleDistance, -1f);
        Side(origin, left30, angleDistance, 1f);
        Side(origin, right90, sidewayDistance, -1f);
        Side(origin, left90, sidewayDistance, 1f);
    }

    /// <summary>Gathers once the colliders that the step's rays may meet, inside the box round all of them.</summary>
    void GatherAround(Vector3 origin, Vector3 forward, Vector3 lateral, Vector3 right30, Vector3 left30, Vector3 right90, Vector3 left90)
    {
        var ahead = forward * forwardDistance;
        var box = Bounds.AtPoint(origin)
            .Encapsulate(origin + lateral).Encapsulate(origin - lateral)
            .Encapsulate(origin + ahead).Encapsulate(origin + lateral + ahead).Encapsulate(origin - lateral + ahead)
            .Encapsulate(origin + right30 * angleDistance).Encapsulate(origin + left30 * angleDistance)
            .Encapsulate(origin + right90 * sidewayDistance).Encapsulate(origin + left90 * sidewayDistance);
        sensed.Gather(box, new QueryFilter(layers, ignoreHierarchy: Transform));
    }

    // The side rays' turns as the sine and cosine of their half angles, worked out once rather than every step.
    static readonly (float Sin, float Cos) TurnRight30 = HalfTurn(SideRayAngle), TurnLeft30 = HalfTurn(-SideRayAngle),
        TurnRight90 = HalfTurn(90f), TurnLeft90 = HalfTurn(-90f);

    static (float, float) HalfTurn(float degrees) => MathF.SinCos(degrees * Mathf.Deg2Rad * 0.5f);

    /// <summary>A ray to one side: a racer there steers away (<paramref name="away"/> −1 to the left, +1 to the right); anything marks the side.</summary>
    void Side(Vector3 origin, Vector3 direction, float length, float away)
    {
        if (!Cast(origin, direction, length, out var hit)) return;
        if (IsRacer(hit)) avoidanceSteer = away * 0.5f * avoidanceSensitivity;
        if (away < 0f) somethingRight = true;
        else somethingLeft = true;
    }

    /// <summary><paramref name="forward"/> turned about <paramref name="up"/> (the rotation built as an axis and angle would be).</summary>
    static Vector3 Turned(Vector3 forward, Vector3 up, (float Sin, float Cos) half) =>
        Vector3.Transform(forward, new Quaternion(up * half.Sin, half.Cos));

    bool Cast(Vector3 origin, Vector3 direction, float length, out Collider? hit) => sensed.NearestCollider(origin, direction, length, out hit);

    static bool IsRacer(Collider? hit) => hit?.Transform.Root.Owner.GetComponent<Statistics>() != null;

    // ---------- driving ----------

    void Navigate(VCK_CarControllerV3 cc)
    {
        target = stats?.target;
        requiredSpeed = topSpeed;
        if (target == null) { cc.gasInput = 0f; cc.brakeInput = 1f; return; }

        var t = Transform;
        aproachingAngle = AngleBetween(target.Forward, t.Forward);
        var spin = body != null && body.IsAlive ? body.AngularVelocity.Length() : 0f;
        spinningAngle = spin * cautionAmount;
        cautionRequired = Caution(aproachingAngle, spinningAngle, cautionAngle);
        requiredSpeed = CautiousSpeed(topSpeed, cautionRequired, cautionSpeed);

        float time = (float)World.Clock.Time;
        float wander = overtakeNow ? avoidOffset : maxWanderDistance * (2f * Noise.Perlin(time * wanderRate, randomValue) - 1f);
        offsetTargetPos = target.Position + target.Right * wander;

        float gain = currentSpeed > requiredSpeed ? brakeSensitivity : accelerationSensitivity;
        throttleSensitvity = gain;
        throttle = Math.Clamp((requiredSpeed - currentSpeed) * gain, -1f, 1f)
            * ((1f - accelerationWander) + Noise.Perlin(time * accelerationFluctationRate, randomValue) * accelerationWander);

        steerVector = t.InverseTransformPoint(offsetTargetPos);
        targetAngle = MathF.Atan2(steerVector.X, steerVector.Z) * Mathf.Rad2Deg;
        newSteer = Math.Clamp(targetAngle * steerSensitivity, -1f, 1f) * (currentSpeed < 0f ? -1f : 1f);

        if (!nitro && cc.speed < requiredSpeed * 0.8f && time > nextBoostUsage) UseNitro(Choices.Range(0.5f, 1f) * boostTime);

        float gas, brake, steer;
        if (reverse) { gas = 0f; brake = 1f; steer = -newSteer; }
        else { gas = Math.Clamp(throttle, 0f, 1f); brake = Math.Clamp(-throttle, 0f, 1f); steer = newSteer; }
        cc.gasInput = gas;
        cc.brakeInput = brake;
        cc.handbrakeInput = 0f;
        cc.steerInput = steer + 2f * avoidanceSteer;
        cc.boostInput = nitro && !somethingFront ? 2.5f : 1f;
    }

    /// <summary>How much caution a bend or a spin asks for: 0 none .. 1 full at <paramref name="cautionAngle"/> degrees (0 when that is 0).</summary>
    public static float Caution(float approachAngle, float spinAngle, float cautionAngle) =>
        cautionAngle != 0f ? Mathf.Clamp01(MathF.Max(spinAngle, approachAngle) / cautionAngle) : 0f;

    /// <summary>The speed to drive at: the top speed, down to its <paramref name="cautionSpeed"/> share at full caution.</summary>
    public static float CautiousSpeed(float topSpeed, float caution, float cautionSpeed) => topSpeed + caution * (topSpeed * cautionSpeed - topSpeed);

    /// <summary>Degrees between two directions; 0 when either is near zero length.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>Nitro half the times it is tried, for <paramref name="time"/> seconds; the next try waits out a random cool-down.</summary>
    void UseNitro(float time)
    {
        if (!Enabled) return;
        float now = (float)World.Clock.Time;
        if (Choices.Value > 0.5f) nitro = true;
        nextBoostUsage = now + time + Choices.Value * boostCooldown;
        nitroEndsAt = now + time;
    }

    /// <summary>Starts passing the car in <see cref="overtakeTarget"/>: the aim point moves to its free side each frame.</summary>
    void AttemptOvertake()
    {
        aiState = AiState.Overtaking;
        overtakeNow = true;
        Overtake();
    }

    /// <summary>One frame of an overtake; it ends after its time, or when the other car is well behind or far away.</summary>
    void Overtake()
    {
        overtakeCounter += World.Clock.DeltaTime;
        var other = overtakeTarget;
        if (overtakeCounter <= maxOvertakeTime && other != null && other.Owner.IsAlive)
        {
            var local = Transform.InverseTransformPoint(other.Position);
            avoidOffset = MathF.Atan2(local.X, local.Z) >= 0f ? -overtakeStrength : overtakeStrength;
            float distance = Vector3.Distance(Transform.Position, other.Position);
            bool behind = AngleBetween(Transform.Forward, other.Position - Transform.Position) > 90f;
            if (!((behind && distance > 5f) || distance > 20f)) return;
        }
        overtakeNow = false;
        aiState = AiState.FollowingPath;
        overtakeCounter = 0f;
    }

    void StartReverse()
    {
        reverse = true;
        Reversing();
    }

    /// <summary>One frame of backing off; after three seconds the driver goes forward again.</summary>
    void Reversing()
    {
        if (reverseTimer < ReverseFor)
        {
            reverseTimer += World.Clock.DeltaTime;
            return;
        }
        reverseTimer = 0f;
        reverse = false;
    }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.OtherRoot.Transform;
        if (other.Owner.GetComponent<Statistics>() == null || other == Transform.Root) return;
        if (AngleBetween(Transform.Forward, other.Position - Transform.Position) >= 90f) return;
        overtakeTarget = other;
        if (!overtakeNow) AttemptOvertake();
    }

    protected override void OnDisable()
    {
        overtakeNow = false;
        overtakeCounter = 0f;
        reverse = false;
        reverseTimer = 0f;
        nitro = false;
        aiState = AiState.FollowingPath;
    }

    public void BrakeZoneEnter(float targetSpeed, float amount)
    {
        brakeSpeed = targetSpeed;
        brakezone = true;
    }

    public void BrakeZoneExit() => brakezone = false;

    public void RespawnRacer()
    {
        stuckTimer = 0f;
        if (RaceManager.I is { } race && GetComponent<ProgressTracker>() is { } prog) race.RespawnRacer(Transform, prog, Statistics.RespawnGrace);
    }
}
