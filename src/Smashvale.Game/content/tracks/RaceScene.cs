using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Tracks;

/// <summary>
/// "TracksRacing": the level of that name (the light, the race tracks as track variants under their track
/// loader, each dressed for racing), the driving pieces and the scene loader that makes the race group.
/// Loaded straight away (no menu chose a mode), it runs a race with the saved race choices.
/// </summary>
public static class RaceScene
{
    /// <summary>The level file of the scene.</summary>
    public const string Level = SceneNames.TracksRacing;

    public static void Register(World world) => ModeScenes.Register(world, SceneNames.TracksRacing, Build);

    /// <summary>The race tracks' names, in variant order (as the menu lists them).</summary>
    public static string[] TrackNames() => [.. (LevelBuilder.Load(Level)?.variants ?? []).Select(DisplayName)];

    /// <summary>A track's name as its level gives it (the level file's name when it cannot be read).</summary>
    static string DisplayName(string variant) => LevelBuilder.Load(variant)?.name is { Length: > 0 } name ? name : variant;

    public static void Build()
    {
        ModeScenes.EnterMode(UtilityData.SceneMode.Racing, "RaceScene", "the race tracks run a race");
        var level = LevelBuilder.Load(Level);
        if (level is { variants.Length: > 0 })
        {
            int track = Math.Clamp(UtilityData.raceTrack, 0, level.variants.Length - 1);
            if (track != UtilityData.raceTrack) Log.Warning($"[RaceScene] Race track {UtilityData.raceTrack} does not exist; track {track} is raced.");
            UtilityData.raceTrack = track;
            UtilityData.raceTrackName ??= DisplayName(level.variants[track]);
        }
        UtilityData.raceTrackNameScene ??= SceneNames.TracksRacing;

        if (level != null && LevelBuilder.Build(level).Loader is { } loader) RaceTrackDressing.DressAll(loader);
        PlainScenes.AddDrivingPieces();
        if (MatchSimulation.IsOn(World.Current)) new SceneObject("RaceSimulation").AddComponent<RaceSimulation>();
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => l.objectsRacing = RaceGroup.Template);
        // The track is up and the grid known; the cars (and a time trial's ghost) come at the race's start.
        ModeScenes.ReservePhysics((RaceManager.I?.totalRacers ?? 0) + 1);
    }
}
