using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Tracks;

/// <summary>
/// "TracksRacing": the race tracks under their track loader, the light, the sound-effect player and the
/// scene loader that makes the race group. Loaded straight away (no menu chose a mode), it runs a race
/// with the saved race choices.
/// </summary>
public static class RaceScene
{
    public static void Register(World world)
    {
        if (world.Scenes.Definition(SceneNames.TracksRacing) != null) return;
        world.Scenes.Register(SceneNames.TracksRacing, SceneNames.BuildIndexOf(SceneNames.TracksRacing), _ => Build());
    }

    public static void Build()
    {
        // Loaded straight from the command line the shell is not up yet; made first, it loads the databases before the race sets up.
        _ = Utility.I;
        if (UtilityData.sceneMode != UtilityData.SceneMode.Racing)
        {
            Log.Info($"[RaceScene] Loaded in {UtilityData.sceneMode} mode; the race tracks run a race.");
            UtilityData.sceneMode = UtilityData.SceneMode.Racing;
        }
        int track = Math.Clamp(UtilityData.raceTrack, 0, RaceTracks.Paths.Length - 1);
        if (track != UtilityData.raceTrack) Log.Warning($"[RaceScene] Race track {UtilityData.raceTrack} does not exist; track {track} is raced.");
        UtilityData.raceTrack = track;
        UtilityData.raceTrackName ??= RaceTracks.NameOf(track);
        UtilityData.raceTrackNameScene ??= SceneNames.TracksRacing;

        Arenas.DemolitionScene.Light(140f);
        RaceTracks.Build(new SceneObject("TrackLoader"));
        PlainScenes.AddSoundEffects(new SceneObject("AudioManager"));
        if (MatchSimulation.IsOn(World.Current)) new SceneObject("RaceSimulation").AddComponent<RaceSimulation>();
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => l.objectsRacing = RaceGroup.Template);
    }
}
