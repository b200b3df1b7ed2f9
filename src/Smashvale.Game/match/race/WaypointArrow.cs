/*
 * Steers two race markers each frame by horizontal heading alone: an arrow easing towards the node
 * Statistics will tick off next, and a pointer held over its target at a height fixed on start.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>Turns the player's on-screen arrow (the scene object "WaypointArrow") towards the next route node.</summary>
public sealed class WaypointArrow : Component
{
    public const string ArrowName = "WaypointArrow";

    public Statistics? _stats;
    public Transform? waypointArrow;
    public float rotateSpeed = 2f;

    Camera? arrowCamera;

    protected override void OnStart()
    {
        _stats = GetComponent<Statistics>();
        waypointArrow = World.Find(ArrowName, includeInactive: true)?.Transform;
        arrowCamera = waypointArrow?.Root.Owner.GetComponent<Camera>();
    }

    protected override void OnFrame()
    {
        if (waypointArrow == null || _stats == null || !Owner.CompareTag(Statistics.PlayerTag) || _stats.path.Count == 0) return;
        bool show = !_stats.finishedRace && !_stats.knockedOut && (arrowCamera == null || arrowCamera.Enabled)
            && !(GameManagerBase.Instance?.gameOver ?? false);
        if (waypointArrow.Owner.ActiveSelf != show) waypointArrow.Owner.SetActive(show);
        if (!show) return;
        // The empty-path return above keeps the upper bound at 0 or more, which Clamp needs.
        var node = _stats.path[Math.Clamp(_stats.currentNodeNumber, 0, _stats.path.Count - 1)];
        var to = node.Position - waypointArrow.Position;
        to.Y = 0f;
        // A node straight above or below gives no heading, so the arrow keeps its rotation.
        if (to.LengthSquared() < 1e-8f) return;
        // Covers a share of the remaining turn: 0.02 s at speed 2 gives 0.04.
        waypointArrow.Rotation = Rotation.Slerp(waypointArrow.Rotation, Rotation.LookRotation(to), World.Clock.DeltaTime * rotateSpeed);
    }
}

/// <summary>Keeps a marker above a racer, turned with its heading only.</summary>
public sealed class RacerPointer : Component
{
    public Transform? target;
    public float height = 25f;
    public float wantedHeight;

    /// <summary>
    /// Read once, so later climbs don't move the marker: a target at Y 3 gives 28, none gives 25.
    /// </summary>
    protected override void OnStart() => wantedHeight = (target?.Position.Y ?? 0f) + height;

    protected override void OnFrame()
    {
        if (target == null) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, wantedHeight, p.Z);
        var q = target.Rotation;
        // Dropping X and Z, then normalizing, leaves only the turn about the vertical axis.
        Transform.Rotation = Quaternion.Normalize(new Quaternion(0f, q.Y, 0f, q.W));
    }
}
