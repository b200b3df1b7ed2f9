/*
 * Pins down the order in which RankManager.Ranker ranks racers. The Racer record describes a racer
 * by the values that matter to a case, and Make turns it into a car with Statistics and
 * ProgressTracker, wrapped in a Ranker. The same Ranker type also serves as the comparer, so a
 * test compares two filled instances through a third, empty one.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Race;

public sealed class StandingsTests
{
    public sealed record Racer(bool finished = false, float time = 0f, int lap = 1, float completion = 0f, float traps = 0f, bool ko = false, int koOrder = 0, int slot = 0);

    /// <summary>
    /// Scene objects are created here without being handed a world, so the calling test sets up its
    /// host first.
    /// </summary>
    static RankManager.Ranker Make(Racer r)
    {
        var car = new SceneObject("Car" + r.slot);
        var stats = car.AddComponent<Statistics>();
        stats.finishedRace = r.finished;
        stats.totalTimeCounter = r.time;
        stats.lap = r.lap;
        stats.speedRecord = r.traps;
        stats.knockedOut = r.ko;
        stats.knockoutOrder = r.koOrder;
        stats.gridSlot = r.slot;
        var prog = car.AddComponent<ProgressTracker>();
        prog.raceCompletion = r.completion;
        return new RankManager.Ranker { stats = stats, prog = prog };
    }

    /// <summary>
    /// The number is the result of Compare(x, y): 1 means x is ahead and -1 means y is. A leader
    /// thus counts as the greater value, and a plain ascending sort would put it last. In several
    /// rows the slots favour the racer expected to lose, so a comparer that fell through to the
    /// grid slot would fail there.
    /// </summary>
    public static TheoryData<string, Racer, Racer, int> Table => new()
    {
        { "a finisher leads any runner whatever its laps", new(finished: true, time: 90f, lap: 3, slot: 1), new(lap: 5, completion: 99f, slot: 0), 1 },
        { "two finishers go by total time", new(finished: true, time: 88f, slot: 1), new(finished: true, time: 90f, slot: 0), 1 },
        { "the slower finisher is behind", new(finished: true, time: 91f), new(finished: true, time: 90f, slot: 1), -1 },
        { "more laps lead", new(lap: 3, completion: 10f), new(lap: 2, completion: 60f, slot: 1), 1 },
        { "equal laps go by completion", new(lap: 2, completion: 40.5f), new(lap: 2, completion: 40.51f, slot: 1), -1 },
        { "a knocked-out racer is behind a running one", new(lap: 4, completion: 80f, ko: true, koOrder: 1), new(lap: 1, slot: 1), -1 },
        { "the later knock-out leads the earlier", new(ko: true, koOrder: 2), new(ko: true, koOrder: 1, slot: 1), 1 },
        { "equal racers go by grid slot", new(lap: 2, completion: 30f, slot: 0), new(lap: 2, completion: 30f, slot: 3), 1 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_comparer_orders_racers(string why, Racer x, Racer y, int expected)
    {
        using var host = new HeadlessHost();
        var a = Make(x);
        var b = Make(y);
        var comparer = new RankManager.Ranker();
        Assert.True(expected == comparer.Compare(a, b), why);
        // Swapping the arguments must flip the sign, and a racer must equal itself; sorting relies
        // on both.
        Assert.True(-expected == comparer.Compare(b, a), why + " (turned round)");
        Assert.Equal(0, comparer.Compare(a, a));
    }

    [Fact]
    public void In_a_speed_trap_race_the_sum_of_the_traps_ranks()
    {
        using var host = new HeadlessHost();
        // The comparer is passed no race, so the type set on this RaceManager in the same world is
        // what changes the ranking.
        new SceneObject("Race").AddComponent<RaceManager>()._raceType = RaceManager.RaceType.SpeedTrap;
        // 120 + 150 = 270 beats 200 although this racer is two laps behind; under the usual rules
        // the laps would decide the other way.
        var two = Make(new Racer(traps: 120f + 150f, lap: 1));
        var one = Make(new Racer(traps: 200f, lap: 3, slot: 1));
        Assert.Equal(1, new RankManager.Ranker().Compare(two, one));
    }
}
