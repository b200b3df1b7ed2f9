/*
 * Checks the demolition countdown from the fade to the moment the cars are released, and the text
 * form of match times. The first two tests step a DemolitionRig and watch the HUD and the
 * GameManager's flags: countdown ends when "GO!" shows, and playing begins half a second later.
 * Waits are measured on the real-time clock because the time scale affects only the fade. The last
 * test needs no scene, just a GameManager on a bare host.
 */
using Smashvale.Engine.Physics;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Match;

public sealed class CountdownTests
{
    [Fact]
    public void The_countdown_runs_on_real_time_and_hands_control_over_half_a_second_after_go_at_time_scale_one()
    {
        // A slow time scale left by an earlier scene stretches the fade (game time) but none of the waits.
        using var rig = new DemolitionRig(opponents: 3, timeScale: 0.5f);
        var m = rig.Match;
        var text = rig.Hud.txtCountdown!;
        Assert.True(m.countdown);
        Assert.False(m.playing);
        Assert.False(rig.Hud.btnPause!.Interactable);
        Assert.False(text.Owner.ActiveSelf);
        // Only sideways movement is frozen, which leaves the cars free to settle on their wheels.
        Assert.All(m.activeCars, c => Assert.Equal(BodyFreeze.PositionX | BodyFreeze.PositionZ, c.Owner.GetComponent<RigidBody>()!.Freeze));

        var shown = new List<(string text, double at)>();
        double start = rig.World.Clock.RealTime, handedAt = -1;
        // The 10 s limit makes a countdown that never hands over fail in the asserts below instead
        // of hanging.
        while (handedAt < 0 && rig.World.Clock.RealTime - start < 10)
        {
            rig.Host.Frame();
            // A hidden label counts as empty, so a caption it still holds is not recorded.
            string now = text.Owner.ActiveSelf ? text.Value : "";
            // Stores a caption only when it changes, with the time it first appeared.
            if (now.Length > 0 && (shown.Count == 0 || shown[^1].text != now)) shown.Add((now, rig.World.Clock.RealTime - start));
            if (m.playing) handedAt = rig.World.Clock.RealTime - start;
        }

        Assert.Equal(["3", "2", "1", "GO!"], shown.Select(s => s.text));
        // The fade takes 1 s of game time (2 s real at half speed), then 0.5 s real before "3".
        Assert.InRange(shown[0].at, 2.45, 2.6);
        for (int i = 1; i < 4; i++) Assert.InRange(shown[i].at - shown[i - 1].at, 0.98, 1.04);
        Assert.InRange(handedAt - shown[3].at, 0.48, 0.54);
        Assert.False(m.countdown);
        // The handover replaces the 0.5 the scene started with.
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.False(text.Owner.ActiveSelf);
        Assert.False(rig.Hud.imgFadeIn!.Owner.ActiveSelf);
        Assert.True(rig.Hud.btnPause.Interactable);
        Assert.All(m.activeCars, c =>
        {
            Assert.True(c.Owner.GetComponent<VCK_CarControllerV3>()!.canControl);
            Assert.Equal(BodyFreeze.None, c.Owner.GetComponent<RigidBody>()!.Freeze);
        });
    }

    [Fact]
    public void The_countdown_stays_on_go_until_control_and_the_fade_clears()
    {
        using var rig = new DemolitionRig(opponents: 3);
        var img = rig.Hud.imgFadeIn!;
        Assert.True(img.Color.A > 0.9f);
        rig.Host.RunFor(0.6f);
        // The fade lasts 1 s, so after 0.6 s about 0.4 of the alpha is left.
        Assert.InRange(img.Color.A, 0.35f, 0.5f);
        Assert.True(rig.Host.RunUntil(() => rig.Hud.txtCountdown!.Value == "GO!", 6f));
        // Between "GO!" and the handover both flags are false, so neither one alone tells whether
        // the cars may drive.
        Assert.False(rig.Match.countdown);
        Assert.False(rig.Match.playing);
        Assert.False(rig.Match.activeCars[0].Owner.GetComponent<VCK_CarControllerV3>()!.canControl);
        rig.RunCountdown();
        // Match time starts with control, not with the countdown.
        Assert.Equal(0f, rig.Match.time);
        rig.Host.RunFor(1f);
        Assert.InRange(rig.Match.time, 0.98f, 1.02f);
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 59.999 s stays 00:59:99. Minutes are padded to two
    /// digits but may grow past them, as 6000 s shows.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15:50")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(600f, "10:00:00")]
    [InlineData(6000f, "100:00:00")]
    [InlineData(0f, "00:00:00")]
    [InlineData(9.05f, "00:09:05")]
    public void Times_read_minutes_seconds_and_hundredths(float seconds, string expected)
    {
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        var m = new Smashvale.Engine.Scene.SceneObject("Match").AddComponent<GameManager>();
        Assert.Equal(expected, m.FormatTime(seconds));
        // Parsing drops the padding, so "01:15:50" is compared as 1, 15 and 50.
        Assert.Equal(expected.Split(':').Select(int.Parse).ToArray(), new[] { m.m, m.s, m.ms });
    }
}
