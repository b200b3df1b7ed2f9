using System.Numerics;
using Smashvale.Game.Core;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// Drives a demolition opponent: roams to random points of the arena, chases a random other car aiming
/// where it will be, or backs off when stuck nose-first against something. A new action is drawn every
/// few seconds.
/// </summary>
public sealed class CarAI : Component, ICarDriver
{
    public enum State { Idle = 0, Chase = 1, Reversing = 2 }

    /// <summary>Below this speed (m/s) a car with something close ahead backs off.</summary>
    public const float StuckSpeed = 1f;
    public const float ProbeHeight = 0.75f, ProbeLength = 5f;
    /// <summary>Room behind (from the car's centre) a car needs to back off; with less it drives on instead, or it would push forever into what pins it from behind.</summary>
    public const float BackRoom = 3.5f;
    /// <summary>The least upward share of a surface's normal that a car can back up (a ramp or mound behind is no wall).</summary>
    public const float DrivableSlope = 0.7f;
    /// <summary>The probe's half width when the car's wheels do not tell it.</summary>
    public const float DefaultProbeRadius = 0.9f;
    public const float IdleGas = 0.7f;

    public State state = State.Idle;
    public float maxSteer = 1f;
    public float maxGas = 1f;
    public float minDistanceToWP = 5f;
    public Vector2 actionTimerMinMax = new(1f, 3f);
    public float gas, brake;
    public float newSteer;
    public float actionTimer;
    public float actionTimerNew;
    public GameManager? game;
    public Transform? wp;
    public Transform? target;
    public RigidBody? targetRigidbody;
    public string[] places = [];
    public VCK_CarControllerV3? car;
    public int checkBack;

    /// <summary>Half the car's width: the probe ahead sweeps a ball this wide, so a corner of the car caught on something counts.</summary>
    public float probeRadius = DefaultProbeRadius;
    Engine.MathX.Rng? choices;

    /// <summary>This driver's own random stream, so one opponent's choices never shift another's.</summary>
    Engine.MathX.Rng Choices => choices ??= World.Randoms.NewAgentStream();

    protected override void OnStart()
    {
        game = GameManager.I;
        car = GetComponent<VCK_CarControllerV3>();
        maxGas -= Choices.Range(0f, 0.2f);
        maxSteer -= Choices.Range(0f, 0.1f);
        UIHealthAI.I?.AddCar(CarPieces.Health(Owner), Transform);
    }

    protected override void OnFrame()
    {
        if (game != null && game.countdown) return;
        actionTimer += World.Clock.FrameDelta;
        if (actionTimerNew <= actionTimer) NextAction();

        gas = 0f;
        brake = 0f;
        switch (state)
        {
            case State.Reversing:
                newSteer = 0f;
                brake = 1f;
                break;
            case State.Chase:
                if (target == null || !target.Owner.IsAlive) { NextAction(); break; }
                var velocity = targetRigidbody != null && targetRigidbody.IsAlive ? targetRigidbody.Velocity : Vector3.Zero;
                SteerToward(AimPoint(Transform.Position, target.Position, velocity));
                gas = maxGas;
                break;
            default:
                if (wp == null) { newSteer = 0f; break; }
                if (Vector3.Distance(Transform.Position, wp.Position) < minDistanceToWP) { NextAction(); break; }
                SteerToward(wp.Position);
                gas = maxGas * IdleGas;
                break;
        }

        if (car == null) return;
        car.handbrakeInput = 0f;
        car.steerInput = Math.Clamp(newSteer, -maxSteer, maxSteer);
        car.gasInput = gas;
        car.brakeInput = brake;
    }

    /// <summary>Backs off when nearly standing with another object close ahead and room behind; otherwise chases or roams, even odds.</summary>
    void NextAction()
    {
        actionTimer = 0f;
        var body = car?.rigid;
        float speed = body != null && body.IsAlive ? body.Velocity.Length() : 0f;
        if (speed <= StuckSpeed && Blocked(Transform.Forward, ProbeLength, out _) && !(Blocked(-Transform.Forward, BackRoom, out var back) && back.Normal.Y < DrivableSlope))
        {
            state = State.Reversing;
            actionTimerNew = Choices.Range(2f, 3f);
            return;
        }
        if (Choices.Range(0, 2) == 1)
        {
            state = State.Chase;
            PickTarget();
            actionTimerNew = Choices.Range(actionTimerMinMax.X, actionTimerMinMax.Y);
        }
        else
        {
            state = State.Idle;
            var points = game?.waypoints;
            if (points is { Length: > 0 }) wp = points[Choices.Range(0, points.Length)];
            else
            {
                wp = null;
                LogOnce.Warning("[CarAI] The match has no roaming points; opponents idle.");
            }
            actionTimerNew = Choices.Range(actionTimerMinMax.X, actionTimerMinMax.Y) / 2f;
        }
    }

    /// <summary>
    /// Whether anything but the car itself lies within <paramref name="length"/> along <paramref name="direction"/>: a
    /// ball of the car's half width swept from the probe's height, so an obstacle before either corner counts as well
    /// as one dead ahead.
    /// </summary>
    bool Blocked(Vector3 direction, float length, out RayHit hit)
    {
        var origin = Transform.Position + Transform.Up * ProbeHeight;
        var filter = new QueryFilter(PhysicsLayers.AllLayers, ignoreHierarchy: Transform.Root);
        return Physics.SphereCast(origin, probeRadius, direction, out hit, length, filter);
    }

    /// <summary>Half the car's front track plus half a tyre: about half its width; the default when a front wheel is missing.</summary>
    static float HalfWidth(VCK_CarControllerV3? car)
    {
        const float halfTyre = 0.12f;
        var left = car?.FrontLeftWheelTransform;
        var right = car?.FrontRightWheelTransform;
        if (car == null || left == null || right == null) return DefaultProbeRadius;
        float track = Vector3.Distance(car.Transform.InverseTransformPoint(left.Position), car.Transform.InverseTransformPoint(right.Position));
        return track > 0.1f ? track / 2f + halfTyre : DefaultProbeRadius;
    }

    /// <summary>A random car in play other than this one; none when it is alone.</summary>
    void PickTarget()
    {
        target = null;
        targetRigidbody = null;
        var cars = game?.activeCars;
        if (cars == null) return;
        int others = 0;
        foreach (var c in cars) if (c != Transform) others++;
        if (others == 0) return;
        int pick = Choices.Range(0, others);
        foreach (var c in cars)
        {
            if (c == Transform) continue;
            if (pick-- > 0) continue;
            target = c;
            targetRigidbody = c.Owner.GetComponent<RigidBody>();
            return;
        }
    }

    /// <summary>Where a chased car will be: its velocity times a lead of a second per 100 m, at most 2 s.</summary>
    public static Vector3 AimPoint(Vector3 from, Vector3 target, Vector3 targetVelocity) =>
        target + targetVelocity * MathF.Min(Vector3.Distance(from, target) / 100f, 2f);

    void SteerToward(Vector3 p)
    {
        var here = Transform.Position;
        var local = Transform.InverseTransformPoint(new Vector3(p.X, here.Y, p.Z));
        newSteer = Steer(local, maxSteer, car != null && car.direction < 0);
    }

    /// <summary>
    /// Steering toward a point in the car's frame: twice the limit times the sideways share of the way, so a
    /// point more than 30 degrees off the nose gives full lock once clamped; flipped in reverse; none for a
    /// point at the car itself.
    /// </summary>
    public static float Steer(Vector3 local, float maxSteer, bool reversing)
    {
        float distance = local.Length();
        float s = distance > 1e-4f ? maxSteer * 2f * (local.X / distance) : 0f;
        return reversing ? -s : s;
    }

    /// <summary>Kept for the crash code's calls; it deals no damage.</summary>
    public void CalculateDamage(Vector3 a, Vector3 b) { }
}
