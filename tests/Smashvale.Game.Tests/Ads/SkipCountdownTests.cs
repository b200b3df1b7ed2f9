/*
 * Tests the countdown that precedes an ad's close button, collecting each distinct label text as
 * simulated frames pass.
 */
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Services.Ads;

namespace Smashvale.Game.Tests.Ads;

public sealed class SkipCountdownTests
{
    [Theory]
    [InlineData(5f, new[] { "Skip Ad in 5", "Skip Ad in 4", "Skip Ad in 3", "Skip Ad in 2", "Skip Ad in 1" })]
    [InlineData(2.5f, new[] { "Skip Ad in 3", "Skip Ad in 2", "Skip Ad in 1" })]
    public void Counts_whole_seconds_of_real_time_then_shows_the_close_button(float seconds, string[] expected)
    {
        using var f = new AdFixture();
        // With scaled time stopped, the count can advance only on real time.
        f.World.Clock.TimeScale = 0f;
        var close = new SceneObject("Close");
        var label = new SceneObject("Label").AddComponent<Text>();
        var obj = new SceneObject("Countdown");
        // The object stays inactive while its fields are set, so the count begins at
        // SetActive(true).
        obj.SetActive(false);
        obj.AddComponent<CountdownTimer>(c => { c.countdownTime = seconds; c.countdownText = label; c.btnClose = close; });
        var seen = new List<string>();
        obj.SetActive(true);
        // Sixty frames of 0.1 s allow 6 seconds, enough for the longest case, and stop a stuck
        // countdown from looping forever.
        for (int i = 0; i < 60 && !close.ActiveSelf; i++)
        {
            if (label.Owner.ActiveSelf && (seen.Count == 0 || seen[^1] != label.Value)) seen.Add(label.Value);
            f.Frames(1, 0.1f);
        }
        Assert.Equal(expected, seen);
        Assert.True(close.ActiveSelf);
        Assert.False(label.Owner.ActiveSelf);
        Assert.Equal("0", label.Value);
    }
}
