using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Match;

/// <summary>
/// A headless world in the demolition scene: the shell up, the wanted number of opponents on the chosen
/// arena, the match set up and counting down. Cars are knocked out by wrecking them, as crash damage would.
/// </summary>
public sealed class DemolitionRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public GameManager Match { get; }
    public MatchSimulation Simulation { get; }

    public DemolitionRig(int opponents = 4, int difficulty = 0, int track = 0, string? playerName = null, float timeScale = 1f, int coins = 0, Action<World>? beforeLoad = null)
    {
        GameBoot.Configure(World);
        // No one at the controls: the player's car stands still, known as the player's from the start.
        MatchSimulation.Enable(World, drive: false);
        _ = Utility.I;
        Host.Frame();
        GameSettings.I!.difficulties[difficulty].opponents = opponents;
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = difficulty;
        UtilityData.demoTrack = track;
        UtilityData.demoTrackName = "Scrapyard";
        if (playerName != null) World.Prefs.SetString("PlayerName", playerName);
        World.Prefs.SetInt("Coins", coins);
        World.Clock.TimeScale = timeScale;
        beforeLoad?.Invoke(World);
        World.Scenes.Load(SceneNames.TracksDemolition);
        Host.Frame();
        Host.Frame();
        Match = GameManager.I ?? throw new InvalidOperationException("no demolition manager");
        Simulation = World.FindObjectOfType<MatchSimulation>()!;
        Simulation.quitWhenDone = false;
        Simulation.output = TextWriter.Null;
    }

    public UIDemolitionMode Hud => Match.ui!;

    /// <summary>Runs until control has been handed to the cars.</summary>
    public void RunCountdown() => Assert.True(Host.RunUntil(() => Match.playing, 10f), "the countdown ended");

    public SceneObject Opponent(int i) => Match.ememyCars[i].Owner;

    /// <summary>Wrecks the car as its health running out would.</summary>
    public static void Wreck(SceneObject car) => car.GetComponent<VCK_CarControllerV3>()!.Destroy();

    public void Dispose() => Host.Dispose();
}
