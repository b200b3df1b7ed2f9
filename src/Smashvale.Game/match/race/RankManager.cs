using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Match;

/// <summary>
/// The race standings: one entry per racer, sorted leader first after every frame, each racer's
/// position written every half second.
/// </summary>
public sealed class RankManager : Component
{
    public const float FirstRankDelay = 0.1f, RankInterval = 0.5f;

    [ThreadStatic] static RankManager? instance;

    /// <summary>A racer in the standings; also the standings' order (<see cref="Compare"/>).</summary>
    public sealed class Ranker : IComparer<Ranker>
    {
        public Statistics? stats;
        public ProgressTracker? prog;

        /// <summary>
        /// 1 when <paramref name="x"/> is ahead of <paramref name="y"/>, −1 when behind, 0 only for the same racer.
        /// A speed-trap race goes by the speed record; others put finishers first (the quicker ahead),
        /// then laps, then the share of the race. Knocked-out racers come after every running one, the
        /// last knocked out ahead of the earlier; racers equal on every count go by grid slot, the lower ahead.
        /// </summary>
        public int Compare(Ranker? x, Ranker? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x?.stats == null || y?.stats == null) return x?.stats != null ? 1 : y?.stats != null ? -1 : 0;
            var a = x.stats;
            var b = y.stats;
            int c = KnockOut(a, b);
            if (c == 0) c = RaceManager.I?._raceType == RaceManager.RaceType.SpeedTrap ? a.speedRecord.CompareTo(b.speedRecord) : Running(x, y);
            if (c == 0) c = b.gridSlot.CompareTo(a.gridSlot);
            return Math.Sign(c);
        }

        static int KnockOut(Statistics a, Statistics b)
        {
            if (a.knockedOut != b.knockedOut) return a.knockedOut ? -1 : 1;
            return a.knockedOut ? a.knockoutOrder.CompareTo(b.knockoutOrder) : 0;
        }

        static int Running(Ranker x, Ranker y)
        {
            var a = x.stats!;
            var b = y.stats!;
            if (a.finishedRace != b.finishedRace) return a.finishedRace ? 1 : -1;
            if (a.finishedRace) return b.totalTimeCounter.CompareTo(a.totalTimeCounter);
            if (x.prog == null || y.prog == null)
            {
                LogOnce.Warning("[RankManager] A racer in the standings has no progress tracker.");
                return 0;
            }
            if (a.lap != b.lap) return a.lap.CompareTo(b.lap);
            return x.prog.raceCompletion.CompareTo(y.prog.raceCompletion);
        }
    }

    public List<Ranker> racerRanks = [];
    public List<Ranker> racerRanksUnsorted = [];
    public List<ProgressTracker> racerStats = [];
    public int totalRacers;
    public int currentRacers;
    public Ranker m_ranker = new();

    // Sorting leader first: the standings' order turned round, so the sort itself needs no reversal. A
    // comparison delegate made once: sorting with an IComparer makes a new delegate at every sort.
    readonly Comparison<Ranker> leaderFirst;

    public RankManager() => leaderFirst = (x, y) => m_ranker.Compare(y, x);

    public static RankManager? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnWake() => instance = this;

    protected override void OnStart() => StartTimer(SetCarRank, FirstRankDelay, RankInterval);

    protected override void OnLateFrame()
    {
        if (GameManagerBase.Instance is { startedReplay: true }) return;
        SortRanks();
    }

    /// <summary>Finds every racer in the scene and rebuilds the standings.</summary>
    public void RefreshRacerCount()
    {
        var all = World.FindObjectsOfType<Statistics>();
        racerRanks = [];
        racerRanksUnsorted = [];
        totalRacers = all.Count;
        currentRacers = 0;
        foreach (var s in all)
        {
            var prog = s.GetComponent<ProgressTracker>();
            if (prog != null && !racerStats.Contains(prog)) racerStats.Add(prog);
            if (!s.knockedOut) currentRacers++;
        }
        foreach (var s in all)
        {
            racerRanks.Add(new Ranker());
            racerRanksUnsorted.Add(new Ranker { stats = s, prog = s.GetComponent<ProgressTracker>() });
        }
        SortRanks();
    }

    /// <summary>Sorts the standings, leader first.</summary>
    public void SortRanks()
    {
        int n = Math.Min(racerRanks.Count, racerRanksUnsorted.Count);
        for (int k = 0; k < n; k++)
        {
            racerRanks[k].stats = racerRanksUnsorted[k].stats;
            racerRanks[k].prog = racerRanksUnsorted[k].prog;
        }
        racerRanks.Sort(leaderFirst);
    }

    /// <summary>Writes each racer's position from the standings' order.</summary>
    public void SetCarRank()
    {
        for (int k = 0; k < racerRanks.Count; k++)
            if (racerRanks[k].stats is { } s) s.rank = k + 1;
    }

    /// <summary>The racer in last place among those still running; null when none runs.</summary>
    public Ranker? LastRunning() => currentRacers > 0 && currentRacers <= racerRanks.Count ? racerRanks[currentRacers - 1] : null;
}
