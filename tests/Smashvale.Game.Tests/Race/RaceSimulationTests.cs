/*
 * Plays whole races without a player, for the race types crossed with track numbers 0 to 2, and
 * checks how they end. RaceRig builds the race; RunUntil steps it in 0.02 s frames for up to 900
 * s, and StuckWatch samples the racers from inside the stop condition. The text the race printed
 * and the state of the racers are then judged by the rules of the type.
 */
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Race;

public sealed class RaceSimulationTests
{
    public static TheoryData<RaceManager.RaceType, int> EveryTypeOnEveryTrack()
    {
        var data = new TheoryData<RaceManager.RaceType, int>();
        foreach (var type in Enum.GetValues<RaceManager.RaceType>())
            for (int track = 0; track < 3; track++) data.Add(type, track);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTypeOnEveryTrack))]
    public void Every_race_type_plays_itself_to_its_results_on_every_track(RaceManager.RaceType type, int track)
    {
        using var rig = new RaceRig(type, track, opponents: 3, laps: 2);
        var watch = new StuckWatch(rig);
        // Sampling sits in the stop condition because RunUntil evaluates it as the race advances;
        // sampling after the run would see just the final positions.
        Assert.True(rig.Host.RunUntil(() => { watch.Sample(); return rig.Simulation.Done; }, 900f, 0.02f),
            $"the race reached its results:\n{rig.Output}");
        Assert.True(watch.Longest < 10.5f, $"a racer stood still for {watch.Longest:0.0} s without a respawn");
        if (type == RaceManager.RaceType.TimeTrial)
        {
            Assert.Single(rig.Racers);
            // The rig asked for two laps and three opponents, yet a time trial reports three laps
            // and has a single racer, so the type overrides both settings.
            Assert.Matches(@"^Smashvale: time trial on .+ for You: 3 laps, best lap \d\d:\d\d:\d\d, its ghost on the track\.$", rig.Output.ToString().Trim());
            return;
        }
        var lines = rig.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Matches($@"^Smashvale: {type} race on .+ over for You: place [1-4] of 4", lines[0]);
        Assert.Equal(4, lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d\. ")));
        var racers = rig.Racers.ToList();
        switch (type)
        {
            case RaceManager.RaceType.Elimination:
                // Eliminated every 20 s until the player is last or out.
                Assert.True(rig.Race.raceKO || racers.Count(s => s.knockedOut) == 3, rig.Output.ToString());
                break;
            case RaceManager.RaceType.LapKnockout:
                // Four racers with one to drop per lap need 4 - 1 = 3 laps, so the two laps asked
                // for are replaced.
                Assert.Equal(3, rig.Race.totalLaps);
                // A knocked-out player may end the race early, so one knock-out is enough then;
                // otherwise at least two must have happened.
                Assert.True(racers.Count(s => s.knockedOut) >= (rig.Race.raceKO ? 1 : 2), rig.Output.ToString());
                break;
            default:
                Assert.All(racers, s => Assert.True(s.finishedRace || s.knockedOut, s.Owner.Name + " is through\n" + rig.Output));
                break;
        }
    }

    /// <summary>The longest a racer stood still (below 1 m/s) since the start, over the race.</summary>
    sealed class StuckWatch(RaceRig rig)
    {
        readonly Dictionary<Statistics, (System.Numerics.Vector3 at, double since)> still = [];
        public float Longest { get; private set; }

        public void Sample()
        {
            if (!rig.Race.raceStarted) return;
            double now = rig.World.Clock.Time;
            foreach (var s in rig.Racers)
            {
                if (s.finishedRace || s.knockedOut) continue;
                var p = s.Transform.Position;
                // The anchor point and its time are replaced when the racer is more than 2 m from
                // the anchor. Creeping therefore still counts as standing: 1.5 m covered in 4 s
                // records 4 s, while a respawn further away starts the count again.
                if (!still.TryGetValue(s, out var e) || System.Numerics.Vector3.Distance(e.at, p) > 2f) { still[s] = (p, now); continue; }
                Longest = MathF.Max(Longest, (float)(now - e.since));
            }
        }
    }
}
