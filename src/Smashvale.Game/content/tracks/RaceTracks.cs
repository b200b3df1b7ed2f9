using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Tracks;

/// <summary>The race tracks of the race scene, in variant order, each read from its data file.</summary>
public static class RaceTracks
{
    /// <summary>The tracks' data files under content/.</summary>
    public static readonly string[] Paths = ["levels/tracks/HarbourRing", "levels/tracks/CanyonTwist", "levels/tracks/QuarryRun"];

    /// <summary>The tracks' names as the data gives them (the file's name when it cannot be read).</summary>
    public static string NameOf(int index)
    {
        index = Math.Clamp(index, 0, Paths.Length - 1);
        return Resources.Load<RaceTrackData>(Paths[index])?.name ?? Paths[index][(Paths[index].LastIndexOf('/') + 1)..];
    }

    /// <summary>Builds every track under the loader; a track whose data is missing leaves an empty variant, logged.</summary>
    public static TrackLoader Build(SceneObject loaderObject)
    {
        var loader = loaderObject.AddComponent<TrackLoader>();
        var tracks = new TrackLoader.Track[Paths.Length];
        for (int i = 0; i < Paths.Length; i++)
        {
            var data = Resources.Load<RaceTrackData>(Paths[i]);
            if (data == null)
            {
                Log.Error($"[RaceTracks] Track '{Paths[i]}' could not be read; its slot is empty.");
                tracks[i] = new TrackLoader.Track();
                continue;
            }
            tracks[i] = RaceTrackBuilder.Build(data, loaderObject.Transform);
        }
        loader.tracks = tracks;
        return loader;
    }
}
