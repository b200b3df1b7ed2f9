using System.Globalization;
using System.Text;
using Smashvale.Engine.App;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Match;

/// <summary>Marks the player's car as the player's when the demolition AI drives it in a simulation.</summary>
public sealed class SimulatedPlayer : Component, IPlayerCarDriver
{
}

/// <summary>
/// A match without anyone at the controls (the headless run): the demolition AI drives the player's car
/// too. When the match ends for the player it reports the result, lets the others fight on until the
/// standings are full (or a minute has passed), reports the standings with the match time at which each
/// place was taken, and quits.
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
    int coinsBefore = -1;
    bool reported;
    double overAt;
    // The match time at which each place was taken; negative while it is open.
    float[] takenAt = [];

    /// <summary>Matches in this world run without anyone at the controls: the player's car is driven by the opponents' driver, or with <paramref name="drive"/> false stands still.</summary>
    public static void Enable(World world, bool drive = true)
    {
        world.MakeCurrent();
        flag.Value.on = true;
        flag.Value.drive = drive;
        // Nobody sits at a match that plays itself: no mouse hovers over its screens, so none is looked for.
        InputSystem.Of(world).Devices.MousePresent = false;
    }

    /// <summary>Takes the player's new car before it starts, so that everything on it knows it for the player's.</summary>
    public static void TakeWheel(SceneObject car)
    {
        foreach (var d in car.GetComponents<IPlayerCarDriver>()) car.World!.Destroy((Component)d);
        car.AddComponent<SimulatedPlayer>();
        if (!flag.Value.drive) return;
        car.AddComponent<CarAI>();
        car.AddComponent<SimulatedGunner>();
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
        if (match == null || Done) return;
        if (coinsBefore < 0) coinsBefore = Serialization.GetCoins();
        NoteTakenPlaces(match);
        if (!match.gameOver) return;
        if (!reported)
        {
            reported = true;
            overAt = World.Clock.Time;
            Write($"Smashvale: demolition match over for {match.playerName}: place {match.GetPlayerRank()} of {match.places.Length} after {match.FormatTime(match.time)}, coins {Serialization.GetCoins()} (was {coinsBefore}).");
        }
        if (match.activeCars.Count > 1 && World.Clock.Time - overAt < FightOnSeconds) return;
        Done = true;
        Write(Standings(match));
        if (WeaponManager.I is { } weapons) Write("Smashvale: the player's weapons: " + weapons.tally.Summary() + ".");
        if (quitWhenDone) Application.Quit();
    }

    /// <summary>A run that ends before the match does still says where the match stood.</summary>
    public void ReportUnfinished()
    {
        if (match == null || Done) return;
        Write($"Smashvale: the match was still running after {match.FormatTime(match.time)} with {match.activeCars.Count} cars in play.");
        Write(Standings(match));
    }

    void NoteTakenPlaces(GameManager m)
    {
        if (takenAt.Length != m.places.Length)
        {
            takenAt = new float[m.places.Length];
            Array.Fill(takenAt, -1f);
        }
        for (int i = 0; i < takenAt.Length; i++)
            if (takenAt[i] < 0f && !m.places[i].IsOpen) takenAt[i] = m.time;
    }

    string Standings(GameManager m)
    {
        var sb = new StringBuilder("Smashvale: standings");
        for (int i = 0; i < m.places.Length; i++)
        {
            var p = m.places[i];
            sb.Append(CultureInfo.InvariantCulture, $"\n  {i + 1}. {p.name}{(p.car.Length > 0 ? " (" + p.car + ")" : "")}");
            if (i < takenAt.Length && takenAt[i] >= 0f) sb.Append(" at ").Append(m.FormatTime(takenAt[i]));
        }
        return sb.ToString();
    }

    void Write(string line)
    {
        Report = Report.Length == 0 ? line : Report + "\n" + line;
        output.WriteLine(line);
    }
}
