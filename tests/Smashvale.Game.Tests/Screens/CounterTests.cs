/*
 * Checks the speed limits of an animated number label and what it shows while it counts. The
 * limits are tested directly through the static Bounded, while the other tests build a label with
 * Counter, set a target and run frames on a headless host. Counter hands the host to its caller,
 * who must dispose it.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Tests.Screens;

public sealed class CounterTests
{
    /// <summary>
    /// A time bound turns into a speed as jump / time: 300 / 3 = 100 and 300 / 1 = 300.
    /// </summary>
    [Theory]
    // countTimeMin 3, countTimeMax 1, a jump of 300: any speed is kept within 100..300.
    [InlineData(3f, 1f, 50f, 100f)]
    [InlineData(3f, 1f, 250f, 250f)]
    [InlineData(3f, 1f, 1000f, 300f)]
    // countTimeMin 1, countTimeMax 3: below 300 becomes 300, anything else 100.
    [InlineData(1f, 3f, 250f, 300f)]
    [InlineData(1f, 3f, 300f, 100f)]
    [InlineData(1f, 3f, 5000f, 100f)]
    // A bound without time is left out rather than dividing by zero.
    [InlineData(0f, 1f, 50f, 50f)]
    [InlineData(0f, 0f, 50f, 50f)]
    public void The_counting_speed_is_kept_within_the_time_bounds(float timeMin, float timeMax, float speed, float expected) =>
        Assert.Equal(expected, UITextCounter.Bounded(speed, 300f, timeMin, timeMax), 3);

    static (HeadlessHost host, UITextCounter counter, Text text) Counter()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Money");
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>(t => t.Value = "old");
        // With these times a jump of 3 allows speeds from 3 / 10 = 0.3 to 3 / 0.1 = 30, so a speed
        // of 2 is within bounds.
        var counter = obj.AddComponent<UITextCounter>(c => { c.countTimeMin = 10f; c.countTimeMax = 0.1f; });
        return (host, counter, text);
    }

    [Fact]
    public void A_count_shows_each_whole_number_as_it_passes_and_ends_on_the_target()
    {
        var (host, counter, text) = Counter();
        using var _ = host;
        counter.SetTarget(0, 3, 2f, true);
        Assert.Equal("old", text.Value);
        var seen = new List<string>();
        // Counting 3 at 2 per second takes 1.5 seconds and the loop runs for 3, in steps of 0.05
        // per frame, so no whole number is jumped over.
        for (int i = 0; i < 120; i++)
        {
            host.Frame(0.025f);
            if (seen.Count == 0 || seen[^1] != text.Value) seen.Add(text.Value);
        }
        Assert.Equal(["old", "1", "2", "3"], seen);
        Assert.Equal(3f, counter.val);
    }

    [Fact]
    public void A_count_from_a_number_to_itself_shows_it_at_once_and_each_target_pulses_the_size()
    {
        var (host, counter, text) = Counter();
        using var _ = host;
        counter.SetTarget(5, 5, 250f, false);
        Assert.Equal("5", text.Value);
        host.Frame();
        Assert.True(counter.Transform.LocalScale.X > 1.1f);
        host.RunFor(1f);
        Assert.Equal(1f, counter.Transform.LocalScale.X, 4);
        // Counting runs on real time: a paused screen still counts.
        host.World.Clock.TimeScale = 0f;
        counter.SetTarget(10, 250f, false);
        host.RunFor(1f);
        Assert.Equal("10", text.Value);
    }
}
