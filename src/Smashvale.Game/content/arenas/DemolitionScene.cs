using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// "TracksDemolition": the demolition arenas under their track loader, the shared spawn points, the
/// light, the sound-effect player and the scene loader that makes the demolition group. Loaded
/// straight away (no menu chose a mode), it plays a demolition match with the saved car and difficulty.
/// </summary>
public static class DemolitionScene
{
    public static void Register(World world)
    {
        if (world.Scenes.Definition(SceneNames.TracksDemolition) != null) return;
        world.Scenes.Register(SceneNames.TracksDemolition, SceneNames.BuildIndexOf(SceneNames.TracksDemolition), _ => Build());
    }

    public static void Build()
    {
        // Loaded straight from the command line the shell is not up yet; made first, it loads the databases before the match sets up.
        _ = Utility.I;
        if (UtilityData.sceneMode != UtilityData.SceneMode.Demolition)
        {
            Log.Info($"[DemolitionScene] Loaded in {UtilityData.sceneMode} mode; the demolition arena plays a demolition match.");
            UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        }
        int track = Math.Clamp(UtilityData.demoTrack, 0, DemolitionArenas.Names.Length - 1);
        UtilityData.demoTrackName ??= DemolitionArenas.Names[track];
        UtilityData.demoTrackNameScene ??= SceneNames.TracksDemolition;

        Light();
        DemolitionArenas.Build(new SceneObject("TrackLoader"));
        PlainScenes.AddSoundEffects(new SceneObject("AudioManager"));
        if (MatchSimulation.IsOn(World.Current)) new SceneObject("MatchSimulation").AddComponent<MatchSimulation>();
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => l.objectsDemolition = DemolitionGroup.Template);
    }

    /// <summary>The match scenes' daylight: a warm sun, a cool fill from the other side and a soft ambient.</summary>
    public static void Light(float sunYaw = 35f)
    {
        GraphicsScene.Of(World.Current).AmbientLight = new Color(0.4f, 0.42f, 0.48f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(48f, sunYaw, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.05f; l.Color = new Color(1f, 0.95f, 0.86f); });
        var fill = new SceneObject("Fill");
        fill.Transform.Rotation = Rotation.Euler(30f, sunYaw + 180f, 0f);
        fill.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 0.35f; l.Color = new Color(0.65f, 0.75f, 1f); });
    }
}
