using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Race;

/// <summary>A headless world in the race scene with no one at the controls: the race driver at every wheel.</summary>
public sealed class RaceRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public RaceManager Race { get; }
    public RaceSimulation Simulation { get; }
    public StringWriter Output { get; } = new();

    public RaceRig(RaceManager.RaceType type, int track = 0, int opponents = 3, int laps = 1, int difficulty = 0, int seed = 1)
    {
        GameBoot.Configure(World);
        GameBoot.Simulate(World);
        World.Randoms.Reseed(seed);
        _ = Utility.I;
        Host.Frame();
        GameSettings.I!.difficulties[difficulty].opponents = opponents;
        UtilityData.sceneMode = UtilityData.SceneMode.Racing;
        UtilityData.raceType = (int)type;
        UtilityData.raceTrack = track;
        UtilityData.laps = laps;
        UtilityData.difficultyRace = difficulty;
        World.Prefs.SetInt("Coins", 0);
        World.Scenes.Load(SceneNames.TracksRacing);
        Host.Frame();
        Host.Frame();
        Race = RaceManager.I ?? throw new InvalidOperationException("no race manager");
        Simulation = World.FindObjectOfType<RaceSimulation>()!;
        Simulation.quitWhenDone = false;
        Simulation.output = Output;
    }

    public IEnumerable<Statistics> Racers => World.FindObjectsOfType<Statistics>();

    /// <summary>Runs until the simulation has reported the standings, at most <paramref name="seconds"/> of game time.</summary>
    public bool RunToResults(float seconds) => Host.RunUntil(() => Simulation.Done, seconds, 0.02f);

    public void Dispose() => Host.Dispose();
}
