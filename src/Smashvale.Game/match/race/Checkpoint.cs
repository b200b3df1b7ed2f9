using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>A trigger on the track that is a speed trap or adds time to a checkpoint race's budget.</summary>
public sealed class Checkpoint : Component
{
    public enum CheckpointType { Speedtrap = 0, TimeCheckpoint = 1 }

    public CheckpointType checkpointType;
    public float timeToAdd = 10f;
}

/// <summary>The parent of a track's checkpoints (the race reads its children).</summary>
public sealed class CheckpointContainer : Component
{
    public Transform[] checkpoints = [];
}
