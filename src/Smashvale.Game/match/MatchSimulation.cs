using System.Globalization;
using System.Text;
using Smashvale.Engine.App;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>Marks the player's car as the player's when the demolition AI drives it in a simulation.</summary>
public sealed class SimulatedPlayer : Component, IPlayerCarDriver
{
}

/// <summary>
/// A match without anyone at the controls (the headless run): the demolition AI drives the player's car
/// too. When the match ends for the player it reports the result, lets the others fight on until the
/// standings are full (or a minute has passed), reports the standings and quits.
/// </summary>
public sealed class MatchSimulation : Component
{
    public const float FightOnSeconds = 60f;

    sealed class Flag { public bool on, drive; }
    static readonly WorldLocal<Flag> flag = new();

    /// <summary>Where the reports go (the terminal unless told otherwise).</summary>
    public TextWriter output = Console.Out;
    public bool quitWhenDone = true;

    GameManager? match;
    bool reported;
    double overAt;

    /// <summary>Matches in this world run without anyone at the controls: the player's car is driven by the opponents' driver, or with <paramref name="drive"/> false stands still.</summary>
    public static void Enable(World world, bool drive = true)
    {
        world.MakeCurrent();
        flag.Value.on = true;
        flag.Value.drive = drive;
    }

    /// <summary>Takes the player's new car before it starts, so that everything on it knows it for the player's.</summary>
    public static void TakeWheel(SceneObject car)
    {
        foreach (var d in car.GetComponents<IPlayerCarDriver>()) car.World!.Destroy((Component)d);
        car.AddComponent<SimulatedPlayer>();
        if (flag.Value.drive) car.AddComponent<CarAI>();
    }

    /// <summary>Takes the player's new race car: marked as the player's, left to the race's own driver.</summary>
    public static void TakeWheelForRace(SceneObject car)
    {
        foreach (var d in car.GetComponents<IPlayerCarDriver>()) car.World!.Destroy((Component)d);
        car.AddComponent<SimulatedPlayer>();
    }

    public static bool IsOn(World world)
    {
        world.MakeCurrent();
        return flag.Value.on;
    }

    /// <summary>The last report, for tests and the benchmark.</summary>
    public string Report { get; private set; } = "";
    public bool Done { get; private set; }

    protected override void OnFrame()
    {
        match ??= GameManager.I;
        if (match == null || Done || !match.gameOver) return;
        if (!reported)
        {
            reported = true;
            overAt = World.Clock.Time;
            Write($"Smashvale: demolition match over for {match.playerName}: place {match.GetPlayerRank()} of {match.places.Length} after {match.FormatTime(match.time)}, coins {Serialization.GetCoins()}.");
        }
        if (match.activeCars.Count > 1 && World.Clock.Time - overAt < FightOnSeconds) return;
        Done = true;
        Write(Standings(match));
        if (quitWhenDone) Application.Quit();
    }

    static string Standings(GameManager match)
    {
        var sb = new StringBuilder("Smashvale: standings");
        for (int i = 0; i < match.places.Length; i++)
        {
            var p = match.places[i];
            sb.Append(CultureInfo.InvariantCulture, $"\n  {i + 1}. {p.name}{(p.car.Length > 0 ? " (" + p.car + ")" : "")}");
        }
        return sb.ToString();
    }

    void Write(string line)
    {
        Report = Report.Length == 0 ? line : Report + "\n" + line;
        output.WriteLine(line);
    }
}
