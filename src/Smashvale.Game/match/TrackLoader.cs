using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>A map's track variants: activates the chosen one and hands out its containers.</summary>
public sealed class TrackLoader : Component
{
    [ThreadStatic] static TrackLoader? instance;

    /// <summary>One variant: the objects that make it up, the parent of its route or roaming points, the parent of its checkpoints.</summary>
    public sealed class Track
    {
        public SceneObject[] parts = [];
        public Transform? pathContainer;
        public Transform? checkpointContainer;
        /// <summary>The variant's own spawn points' parent (a race track's grid); null to use the scene's.</summary>
        public Transform? spawnpointContainer;

        /// <summary>The variant's spawn points' parent, else the scene's (the same for every variant); null when there is none.</summary>
        public Transform? SpawnpointContainer() => spawnpointContainer ?? World.CurrentOrNull?.FindObjectOfType<Spawnpoints>(includeInactive: true)?.Transform;
    }

    public Track[] tracks = [];

    public static TrackLoader? I => SceneLookup.Find(ref instance, includeInactive: true);

    /// <summary>Activates variant <paramref name="index"/> (clamped into the list) and only it; an empty track when there are none.</summary>
    public Track LoadTrack(int index)
    {
        if (tracks.Length == 0) return new Track();
        index = Math.Clamp(index, 0, tracks.Length - 1);
        for (int v = 0; v < tracks.Length; v++)
            foreach (var part in tracks[v].parts)
                if (part != null && part.ActiveSelf != (v == index)) part.SetActive(v == index);
        return tracks[index];
    }

    public void GetSpawnpointContainer() { }
}
