using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Match;

public sealed class RepeatableMatchTests
{
    /// <summary>Forty seconds of a demolition match on <paramref name="seed"/>; a busier cosmetic stream draws extra numbers every frame.</summary>
    static ulong Play(int seed, int extraCosmeticDraws)
    {
        using var rig = new DemolitionRig(opponents: 3, beforeLoad: w =>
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
}
