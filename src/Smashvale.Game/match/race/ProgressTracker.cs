using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>
/// Follows a racer along the route: its distance travelled over all laps, its share of the race, the
/// look-ahead target its driver steers at and the lap counter ticks route nodes off with, and where it
/// is put back on a respawn.
/// </summary>
public sealed class ProgressTracker : Component
{
    public const string TargetSuffix = "_ProgressTracker";

    public WaypointCircuit? circuit;
    public float lookAheadForTargetOffset = 20f;
    public float lookAheadForTargetFactor = 0.1f;
    public float lookAheadForSpeedOffset = 20f;
    public float lookAheadForSpeedFactor = 0.5f;
    public Transform? target;
    public Statistics? myStats;
    public float progressDistance;
    public float raceCompletion;
    public Vector3 lastPosition;
    public float speed;

    public WaypointCircuit.RoutePoint targetPoint { get; private set; }
    public WaypointCircuit.RoutePoint speedPoint { get; private set; }
    public WaypointCircuit.RoutePoint progressPoint { get; private set; }

    SceneObject? ownTarget;

    /// <summary>Makes the look-ahead target, finds the circuit and hands the target to the lap counter.</summary>
    public void Init()
    {
        ownTarget = new SceneObject(Owner.Name + TargetSuffix);
        ownTarget.AddComponent<TrackerTarget>().madeBy = this;
        target = ownTarget.Transform;
        circuit = World.FindObjectOfType<WaypointCircuit>();
        myStats = GetComponent<Statistics>();
        if (myStats != null) myStats.target = target;
        lastPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        var race = RaceManager.I;
        if (race == null || circuit == null || target == null) return;
        float dt = World.Clock.DeltaTime;
        var position = Transform.Position;
        if (dt > 0f) speed += (Vector3.Distance(lastPosition, position) / dt - speed) * Mathf.Clamp01(dt);

        targetPoint = RouteAt(progressDistance + lookAheadForTargetOffset + lookAheadForTargetFactor * speed);
        speedPoint = RouteAt(progressDistance + lookAheadForSpeedOffset + lookAheadForSpeedFactor * speed);
        target.Position = targetPoint.position;
        if (speedPoint.direction != Vector3.Zero) target.Rotation = Rotation.LookRotation(speedPoint.direction);

        progressPoint = RouteAt(progressDistance);
        var delta = progressPoint.position - position;
        float along = Vector3.Dot(delta, progressPoint.direction);
        if (along < 0f) progressDistance += delta.Length() * 0.5f;
        else if (along > 5f) progressDistance -= delta.Length() * 0.5f;

        float loop = circuit.Length;
        int lap = myStats?.lap ?? 1;
        if (myStats == null || !myStats.finishedRace)
            progressDistance = Math.Clamp(progressDistance, lap - loop, MathF.Max(lap - loop, loop * lap));

        lastPosition = position;
        raceCompletion = Completion(progressDistance, loop, race.totalLaps, myStats);
    }

    /// <summary>
    /// The route point at a distance of this racer's own count. A distance below zero (a car on the grid,
    /// behind the line) is that far before the end of the loop rather than stuck at the first waypoint,
    /// so a car behind the first node is followed, and steered, towards it.
    /// </summary>
    WaypointCircuit.RoutePoint RouteAt(float dist)
    {
        float loop = circuit!.Length;
        if (loop == 0f) { circuit.GetRoutePosition(0f); loop = circuit.Length; }
        if (dist < 0f && loop > 0f) dist = loop + dist % loop;
        return circuit.GetRoutePoint(dist);
    }

    /// <summary>The share of the race done, in percent with two decimals (halves to even); 100 once finished, frozen once knocked out.</summary>
    public float Completion(float progress, float loop, int laps, Statistics? stats)
    {
        if (stats != null && stats.knockedOut) return raceCompletion;
        if (stats != null && stats.finishedRace) return 100f;
        if (loop <= 0f || laps <= 0) return 0f;
        return (float)(Math.Round((double)(progress / (loop * laps) * 100f * 100f), MidpointRounding.ToEven) / 100.0);
    }

    /// <summary>Where a respawned racer goes: the route at its progress.</summary>
    public Vector3 GetRespawnPosition() => circuit == null ? Transform.Position : RouteAt(progressDistance).position;

    /// <summary>The point a respawned racer faces: 0.1 m further along.</summary>
    public Vector3 GetRespawnLookAtPosition() => circuit == null ? Transform.Position + Transform.Forward : RouteAt(progressDistance + 0.1f).position;

    protected override void OnDestroy()
    {
        // A copy of the car (the ghost) shares the reference but not the target: only its maker destroys it.
        if (ownTarget != null && ownTarget.IsAlive && ownTarget.GetComponent<TrackerTarget>()?.madeBy == this) World.Destroy(ownTarget);
        ownTarget = null;
    }
}

/// <summary>Marks a look-ahead target with the tracker that made it.</summary>
public sealed class TrackerTarget : Component
{
    public ProgressTracker? madeBy;
}
