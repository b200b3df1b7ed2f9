using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Match;

public sealed class RepeatableMatchTests
{
    /// <summary>Forty seconds of a demolition match on <paramref name="seed"/>; a busier cosmetic stream draws extra numbers every frame.</summary>
    static ulong Play(int seed, int extraCosmeticDraws, int track = 0)
    {
        using var rig = new DemolitionRig(opponents: 3, track: track, beforeLoad: w =>
        {
            w.Randoms.Reseed(seed);
            w.InputPoll += x => { for (int i = 0; i < extraCosmeticDraws; i++) x.Randoms.Cosmetic.NextUInt(); };
        });
        rig.RunCountdown();
        rig.Host.RunFor(40f);
        return PoseHash.Of(rig.World);
    }

    [Fact]
    public void The_same_seed_plays_the_same_match_and_no_cosmetic_draw_shifts_a_decision()
    {
        ulong plain = Play(7, 0);
        Assert.Equal(plain, Play(7, 0));
        Assert.Equal(plain, Play(7, 37));
        Assert.NotEqual(plain, Play(8, 0));
    }

    [Fact]
    public void A_match_after_other_matches_in_the_same_process_plays_as_the_first()
    {
        // Whatever a world leaves behind in the process (caches, pools, counters, the physics library's
        // ids) must not reach the next world's physics.
        ulong first = Play(11, 0, track: 1);
        Play(11, 0, track: 0);
        Play(12, 5, track: 0);
        Assert.Equal(first, Play(11, 0, track: 1));
    }
}
