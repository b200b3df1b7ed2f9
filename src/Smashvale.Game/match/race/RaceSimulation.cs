using System.Globalization;
using System.Text;
using Smashvale.Engine.App;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Match;

/// <summary>
/// A race without anyone at the controls (the headless run): the race driver drives the player's car too.
/// When the race ends for the player it reports the result, lets the others drive on until each has
/// finished or been knocked out (or two minutes have passed), reports the standings with their times and quits.
/// </summary>
public sealed class RaceSimulation : Component
{
    public const float DriveOnSeconds = 120f;
    /// <summary>Laps a simulated time trial drives before it reports.</summary>
    public const int TrialLaps = 3;

    public TextWriter output = Console.Out;
    public bool quitWhenDone = true;

    RaceManager? race;
    bool reported;
    double overAt;

    public string Report { get; private set; } = "";
    public bool Done { get; private set; }

    protected override void OnFrame()
    {
        race ??= RaceManager.I;
        if (race == null || Done) return;
        if (race._raceType == RaceManager.RaceType.TimeTrial) { TimeTrial(); return; }
        if (!race.raceCompleted) return;
        if (!reported)
        {
            reported = true;
            overAt = World.Clock.Time;
            int place = race.playerStats?.rank ?? 0;
            Write($"Smashvale: {race._raceType} race on {UtilityData.raceTrackName} over for {race.playerName}: place {place} of {race.totalRacers}" +
                  $"{(race.raceKO ? " (knocked out)" : "")} after {race.playerStats?.totalRaceTime}, coins {Serialization.GetCoins()}.");
        }
        if (!AllThrough() && World.Clock.Time - overAt < DriveOnSeconds) return;
        Done = true;
        Write(Standings());
        if (quitWhenDone) Application.Quit();
    }

    /// <summary>A time trial has no end: after a few laps the best one and its ghost are reported.</summary>
    void TimeTrial()
    {
        var stats = race!.playerStats;
        if (stats == null || stats.lap <= TrialLaps) return;
        Done = true;
        Write($"Smashvale: time trial on {UtilityData.raceTrackName} for {race.playerName}: {TrialLaps} laps, best lap {RaceTimes.Format(stats.currentBestTime)}" +
              $"{(race.activeGhostCar is { IsAlive: true } ? ", its ghost on the track" : "")}.");
        if (quitWhenDone) Application.Quit();
    }

    /// <summary>Every racer has finished or been knocked out; an elimination race is through when the player's is.</summary>
    bool AllThrough()
    {
        if (race!._raceType is RaceManager.RaceType.Elimination or RaceManager.RaceType.TimeTrial) return true;
        var ranks = RankManager.I;
        if (ranks == null) return true;
        foreach (var r in ranks.racerRanks)
            if (r.stats is { finishedRace: false, knockedOut: false } || r.stats is { speedTrapCheckEnd: true }) return false;
        return true;
    }

    string Standings()
    {
        var sb = new StringBuilder("Smashvale: standings");
        var ranks = RankManager.I;
        if (ranks == null) return sb.ToString();
        ranks.SortRanks();
        for (int i = 0; i < ranks.racerRanks.Count; i++)
        {
            var s = ranks.racerRanks[i].stats;
            if (s == null) continue;
            string status = s.finishedRace ? s.totalRaceTime : s.knockedOut ? "knocked out" : "running";
            sb.Append(CultureInfo.InvariantCulture, $"\n  {i + 1}. {s.Owner.Name} ({CarPieces.CarName(s.Owner)}) {status}");
            if (race!._raceType == RaceManager.RaceType.SpeedTrap) sb.Append(CultureInfo.InvariantCulture, $" traps {s.speedRecord:0} km/h");
            if (s.bestLap > 0f) sb.Append(CultureInfo.InvariantCulture, $" best lap {RaceTimes.Format(s.bestLap)}");
        }
        return sb.ToString();
    }

    void Write(string line)
    {
        Report = Report.Length == 0 ? line : Report + "\n" + line;
        output.WriteLine(line);
    }
}
