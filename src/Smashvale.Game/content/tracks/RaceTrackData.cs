using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Game.Content.Tracks;

/// <summary>
/// A race track as data (content/data/levels/tracks/*.json): the route's nodes in driving order on the ground,
/// the road's width and surface, where the finish line and the grid sit on the closing straight (from the
/// last node to the first), the time checkpoints and speed traps, the brake zones before tight corners
/// and the jumps. The scene builder lays the road, the barriers that keep cars on it, and the triggers.
/// </summary>
public sealed class RaceTrackData : IDataAsset
{
    public sealed class GridData
    {
        public int rows = 5;
        public int columns = 2;
        public float rowSpacing = 8f;
        public float columnSpacing = 6f;
        /// <summary>Metres from the line back to the first row.</summary>
        public float behindLine = 8f;
    }

    /// <summary>A place on the route: a node, and metres along the route from it (negative: before it).</summary>
    public class RoutePlace
    {
        public int node;
        public float offset;
    }

    public sealed class CheckpointData : RoutePlace
    {
        /// <summary>"TimeCheckpoint" or "SpeedTrap".</summary>
        public string type = "TimeCheckpoint";
        public float time = 10f;
    }

    public sealed class BrakeZoneData : RoutePlace
    {
        public float length = 30f;
        public float speed = 70f;
    }

    public sealed class JumpData : RoutePlace
    {
        public float length = 9f;
        public float height = 1.2f;
    }

    public sealed class PropData
    {
        public Vector2 at;
        public Vector3 size = new(4f, 4f, 4f);
        public float yaw;
        public string kind = "Rock";
    }

    public string name = "Track";
    /// <summary>The ground cars drive on: a ground type of the settings ("Asphalt", "Dirt", ...).</summary>
    public string surface = "Asphalt";
    /// <summary>The look of the land beyond the barriers: "Grass", "Sand" or "Dirt".</summary>
    public string scenery = "Grass";
    public float roadWidth = 14f;
    /// <summary>Metres of run-off between the road's edge and the barrier.</summary>
    public float runoff = 3f;
    public float barrierHeight = 1.4f;
    public Vector2[] nodes = [];
    /// <summary>Where the line is on the closing straight: 0 at the last node .. 1 at the first.</summary>
    public float finishLine = 0.5f;
    public GridData grid = new();
    public CheckpointData[] checkpoints = [];
    public BrakeZoneData[] brakeZones = [];
    public JumpData[] jumps = [];
    public PropData[] props = [];

    public int GridSize => Math.Max(0, grid.rows) * Math.Max(0, grid.columns);

    void IDataAsset.OnLoaded()
    {
        if (nodes.Length < 12) Log.Warning($"[RaceTrackData] '{name}' has {nodes.Length} route nodes; a track wants at least 12.");
        finishLine = Math.Clamp(finishLine, 0f, 1f);
        foreach (var p in (RoutePlace[])[.. checkpoints, .. brakeZones, .. jumps])
            if ((uint)p.node >= (uint)nodes.Length)
            {
                Log.Warning($"[RaceTrackData] '{name}' names node {p.node} of {nodes.Length}; node 0 is used.");
                p.node = 0;
            }
    }
}
