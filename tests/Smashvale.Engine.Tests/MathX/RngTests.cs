/*
 * Tests the seeded generator and the random streams a world draws from. Fixed seeds make the
 * statistical checks repeatable, so they pass or fail the same way on each run. The later part
 * shows that RandomStreams derives separate gameplay, cosmetic and agent streams from one seed.
 * Drawing from one stream must not move another, otherwise a visual effect could change the
 * outcome of a seeded run.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.MathX;

public class RngTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var c = new Rng(43);
        // ToArray makes the draws now and keeps them. Left lazy, the query would draw fresh
        // numbers from the generator each time it was compared.
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
        a.SetSeed(42);
        Assert.Equal(sa[0], a.NextUInt());
        // Pinned first value: a change of algorithm would silently change every seeded run.
        Assert.Equal(204391854u, new Rng(42).NextUInt());
        // Seed 0 must not leave the generator stuck at zero.
        Assert.NotEqual(0u, new Rng(0).NextUInt() | new Rng(0).NextUInt());
    }

    /// <summary>
    /// The full int range has a width of 2^32 - 1, which does not fit in an int, and the last row
    /// ends at the largest int; both would expose overflow in the range arithmetic.
    /// </summary>
    [Theory]
    [InlineData(-3, 3)]
    [InlineData(0, 1)]
    [InlineData(0, 7)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_ranges_exclude_their_top(int min, int max)
    {
        var rng = new Rng(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The width is taken as a long because max - min overflows for the widest row. Only narrow
        // ranges are counted: -3 to 3 must show its 6 values, with 3 itself left out.
        if ((long)max - min <= 8) Assert.Equal((int)((long)max - min), seen.Count); // every value comes up
    }

    /// <summary>
    /// Equal or reversed bounds are not an error; the first argument comes back.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max) =>
        Assert.Equal(min, new Rng(1).Range(min, max));

    [Fact]
    public void Integers_are_drawn_evenly()
    {
        var rng = new Rng(3);
        var counts = new int[6];
        for (int i = 0; i < 60000; i++) counts[rng.Range(0, 6)]++;
        // 60000 draws over 6 values average 10000 each with a standard deviation of about 91, so a
        // margin of 500 is wide for an even generator.
        foreach (int n in counts) Assert.InRange(n, 9500, 10500);
    }

    [Fact]
    public void Float_ranges_include_their_top()
    {
        Assert.Equal(0f, Rng.UnitInclusive(0u));
        Assert.Equal(1f, Rng.UnitInclusive(uint.MaxValue));
        // Computing a + (b - a) * 1 in floats can miss b by a rounding error, so the ends are
        // compared exactly. The pairs include an empty range and a descending one.
        foreach (var (a, b) in new[] { (0.1f, 0.7f), (-3.3f, 9.1f), (2f, 2f), (5f, -5f) })
        {
            Assert.Equal(b, Rng.LerpExact(a, b, Rng.UnitInclusive(uint.MaxValue)));
            Assert.Equal(a, Rng.LerpExact(a, b, Rng.UnitInclusive(0u)));
        }
        var rng = new Rng(9);
        double sum = 0;
        for (int i = 0; i < 50000; i++)
        {
            float v = rng.Range(2f, 5f);
            Assert.InRange(v, 2f, 5f);
            float u = rng.Value;
            Assert.InRange(u, 0f, 1f);
            sum += u;
        }
        Assert.InRange(sum / 50000, 0.49, 0.51);
    }

    [Fact]
    public void Points_lie_in_or_on_their_shapes()
    {
        var rng = new Rng(5);
        Vector3 mean = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(rng.InsideUnitSphere.Length(), 0f, 1.0001f);
            var on = rng.OnUnitSphere;
            Assert.InRange(on.Length(), 0.9999f, 1.0001f);
            mean += on;
            Assert.InRange(rng.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(rng.RotationUniform.Length(), 0.9999f, 1.0001f);
        }
        // 5000 independent unit vectors average to a length of about 0.014, so 0.05 leaves room
        // for chance but catches a lean to one side.
        Assert.True((mean / 5000).Length() < 0.05f, "directions spread evenly");
    }

    [Fact]
    public void A_world_draws_each_purpose_from_its_own_stream_of_its_seed()
    {
        using (var a = new HeadlessHost())
        using (var b = new HeadlessHost())
        {
            // A new world starts from the default seed, which is why two separate hosts draw the
            // same first gameplay number.
            Assert.Equal(Rng.DefaultSeed, a.World.Randoms.Seed);
            Assert.Equal(a.World.Randoms.Gameplay.NextUInt(), b.World.Randoms.Gameplay.NextUInt());
        }

        var r = new RandomStreams(7);
        uint gameplay = r.Gameplay.NextUInt();
        // Successive calls give different streams, so the order in which agents ask decides which
        // one they get.
        var firstAgent = r.NewAgentStream();
        var secondAgent = r.NewAgentStream();
        Assert.NotEqual(firstAgent.NextUInt(), secondAgent.NextUInt());

        // Cosmetic draws, however many, leave the gameplay and agent streams where they were.
        var calm = new RandomStreams(7);
        // Same seed as the calm streams; the only difference between the two is the 1000 cosmetic
        // draws that follow.
        var busy = new RandomStreams(7);
        for (int i = 0; i < 1000; i++) busy.Cosmetic.NextUInt();
        Assert.Equal(calm.Gameplay.NextUInt(), busy.Gameplay.NextUInt());
        Assert.Equal(calm.NewAgentStream().NextUInt(), busy.NewAgentStream().NextUInt());
        Assert.Equal(gameplay, new RandomStreams(7).Gameplay.NextUInt());
        Assert.NotEqual(gameplay, new RandomStreams(8).Gameplay.NextUInt());

        // Reseeding restarts the streams and the count of agents.
        busy.Reseed(7);
        Assert.Equal(gameplay, busy.Gameplay.NextUInt());
        // An agent stream was already taken from these streams above. Matching the first one of a
        // fresh set shows that the agent count went back to zero as well.
        Assert.Equal(new RandomStreams(7).NewAgentStream().NextUInt(), busy.NewAgentStream().NextUInt());
    }
}
