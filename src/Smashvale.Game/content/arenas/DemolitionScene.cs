using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// "TracksDemolition": the level of that name (the light, the arenas as track variants under their track
/// loader, the shared spawn points), the driving pieces and the scene loader that makes the demolition
/// group. Loaded straight away (no menu chose a mode), it plays a demolition match with the saved car and difficulty.
/// </summary>
public static class DemolitionScene
{
    /// <summary>The level file of the scene.</summary>
    public const string Level = SceneNames.TracksDemolition;

    public static void Register(World world) => ModeScenes.Register(world, SceneNames.TracksDemolition, Build);

    public static void Build()
    {
        ModeScenes.EnterMode(UtilityData.SceneMode.Demolition, "DemolitionScene", "the demolition arena plays a demolition match");
        var level = LevelBuilder.Load(Level);
        if (level is { variants.Length: > 0 })
            UtilityData.demoTrackName ??= level.variants[Math.Clamp(UtilityData.demoTrack, 0, level.variants.Length - 1)];
        UtilityData.demoTrackNameScene ??= SceneNames.TracksDemolition;

        if (level != null) LevelBuilder.Build(level);
        PlainScenes.AddDrivingPieces();
        if (MatchSimulation.IsOn(World.Current)) new SceneObject("MatchSimulation").AddComponent<MatchSimulation>();
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => l.objectsDemolition = DemolitionGroup.Template);
        // The arena is up; the cars come at the match's start, and each wreck flings its parts and wheels as bodies.
        int cars = (GameSettings.I?.DifficultyAt(UtilityData.difficultyDemo)?.opponents ?? 0) + 1;
        ModeScenes.ReservePhysics(cars * (1 + LooseBodiesPerCar));
    }

    /// <summary>Bodies a wrecked car leaves: its flung parts and its wheels.</summary>
    const int LooseBodiesPerCar = 8;
}
