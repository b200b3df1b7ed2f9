/*
 * Tests scale tweens and the easing curves behind them. Scale objects start at 1 and frames have
 * chosen lengths, so the expected scale at each step can be worked out by hand. The static Tweens
 * calls act on the current world's runner, which TweenRunner.Of exposes for counting active tweens
 * or stepping them directly. Starting a tween on a transform that already has one replaces it, and
 * several tests depend on that rule.
 */
using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Engine.Tests.Time;

public class TweenTests
{
    /// <summary>
    /// Measures the distance to a uniform vector, so one axis that is off is enough to fail. The
    /// tolerance absorbs float rounding.
    /// </summary>
    static void Near(float expected, Vector3 scale) =>
        Assert.True(Vector3.Distance(new Vector3(expected), scale) < 1e-4f, $"expected {expected}, got {scale}");

    [Fact]
    public void A_scale_tween_moves_on_game_time_and_calls_back_once_at_its_end()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Button");
        int done = 0;
        var h = Tweens.Scale(o.Transform, 2f, 1f, Ease.Linear, () => done++);
        Assert.True(h.IsActive && Tweens.IsTweening(o.Transform));
        host.Frame(0.25f);
        // From 1 to 2 in 1 s, linear: 0.25 s gives 1 + 0.25 × 1 = 1.25.
        Near(1.25f, o.Transform.LocalScale);
        host.Frame(0.25f);
        Near(1.5f, o.Transform.LocalScale);
        // These frames bring the time to 1.25 s, past the end. The scale is then compared exactly,
        // so the last step must set the target itself and not run beyond it.
        host.Frames(3, 0.25f);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
        host.Frames(5, 0.25f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Game_time_tweens_stop_at_time_scale_zero_and_real_time_tweens_do_not()
    {
        using var host = new HeadlessHost();
        var game = new SceneObject("Game");
        var real = new SceneObject("Real");
        bool realDone = false;
        Tweens.Scale(game.Transform, 0f, 0.5f);
        Tweens.Scale(real.Transform, 0f, 0.5f, Ease.OutBack, () => realDone = true, realTime: true);
        // Set after both tweens have started, so the runner must follow the clock's current scale
        // and not one noted at the start.
        host.World.Clock.TimeScale = 0f;
        host.RunFor(1f);
        Near(1f, game.Transform.LocalScale);
        Assert.True(realDone);
        Assert.Equal(Vector3.Zero, real.Transform.LocalScale);
        host.World.Clock.TimeScale = 1f;
        // The paused second did not count, so the game-time tween still needs its whole 0.5 s; 0.6
        // s leaves a margin.
        host.RunFor(0.6f);
        Assert.Equal(Vector3.Zero, game.Transform.LocalScale);
    }

    [Fact]
    public void A_new_tween_replaces_the_running_one_and_the_old_handle_is_dead()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Popup");
        var calls = new List<string>();
        var first = Tweens.Scale(o.Transform, 3f, 1f, Ease.Linear, () => calls.Add("first"));
        host.Frame(0.5f);
        Near(2f, o.Transform.LocalScale);
        var second = Tweens.Scale(o.Transform, 0f, 1f, Ease.Linear, () => calls.Add("second"));
        Assert.False(first.IsActive);
        // If the old handle still reached this transform's tween, completing it would end the
        // second one early, and the 1 expected half a second later would not be met.
        first.Kill(complete: true); // a stale handle touches nothing
        Assert.True(second.IsActive);
        host.Frame(0.5f);
        Near(1f, o.Transform.LocalScale); // from 2 (where it was) halfway to 0
        host.Frame(0.5f);
        // A replaced tween is dropped without its callback, so "first" never shows up.
        Assert.Equal(["second"], calls);
        Assert.Equal(0, TweenRunner.Of(host.World).ActiveCount);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_scale_it_finds_when_the_delay_ends()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Panel");
        Tweens.Scale(o.Transform, 0f, 0.5f, Ease.Linear, delay: 1f);
        host.Frame(0.5f);
        Near(1f, o.Transform.LocalScale);
        // Changed during the delay, so the tween has to start from 4. In the next frame 0.25 s of
        // its 0.5 s pass, half of the way from 4 to 0, which is 2. A start value taken at the call
        // would be 1 and give 0.5.
        o.Transform.LocalScale = new Vector3(4f);
        host.Frame(0.75f); // the delay ends 0.5 s in; 0.25 s of tweening follow
        Near(2f, o.Transform.LocalScale);
        host.Frame(0.25f);
        Near(0f, o.Transform.LocalScale);
    }

    [Fact]
    public void A_completion_can_start_the_next_tween_on_the_same_transform()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Cooldown");
        bool back = false;
        Tweens.Scale(o.Transform, 1.2f, 0.5f, Ease.OutBack,
            () => Tweens.Scale(o.Transform, 1f, 0.5f, Ease.OutBack, () => back = true));
        host.RunFor(0.5f, 0.05f);
        // The first tween has just ended and its callback has started the second on the same
        // transform. The runner must let go of the finished tween without removing the new one, or
        // IsTweening would be false here.
        Near(1.2f, o.Transform.LocalScale);
        Assert.True(Tweens.IsTweening(o.Transform));
        host.RunFor(0.6f, 0.05f);
        Assert.True(back);
        Near(1f, o.Transform.LocalScale);
    }

    [Fact]
    public void Killing_stops_in_place_or_jumps_to_the_end_and_a_destroyed_target_just_drops()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        // The callbacks add 1, 10 and 100, so the final sum tells which of them ran: 10 means b
        // alone.
        int calls = 0;
        Tweens.Scale(a.Transform, 3f, 1f, Ease.Linear, () => calls++);
        var hb = Tweens.Scale(b.Transform, 3f, 1f, Ease.Linear, () => calls += 10);
        Tweens.Scale(c.Transform, 3f, 1f, Ease.Linear, () => calls += 100);
        host.Frame(0.5f);
        Assert.True(Tweens.Kill(a.Transform));
        // The first Kill already removed the tween, so the second finds none and answers false.
        Assert.False(Tweens.Kill(a.Transform));
        // Completing jumps b to 3 and runs its callback, whereas the plain Kill left a at 2,
        // halfway, without one.
        hb.Kill(complete: true);
        host.World.Destroy(c);
        // Two more seconds are longer than any of the tweens had left, so one that was still
        // running would show in the scales or the sum.
        host.Frames(4, 0.5f);
        Near(2f, a.Transform.LocalScale);
        Near(3f, b.Transform.LocalScale);
        Assert.Equal(10, calls);
        Assert.Equal(0, TweenRunner.Of(host.World).ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // This tween ends in the first frame and b in the second, so b reaches 2 only if the
        // runner keeps stepping after the throw.
        Tweens.Scale(a.Transform, 2f, 0.1f, Ease.Linear, () => throw new InvalidOperationException("bad callback"));
        Tweens.Scale(b.Transform, 2f, 0.2f);
        using var log = Log.Capture();
        host.Frames(3, 0.1f);
        Assert.True(log.Contains("bad callback", LogLevel.Error));
        Near(2f, b.Transform.LocalScale);
    }

    /// <summary>
    /// Worked values: InOutQuad at 0.25 is 2 × 0.25² = 0.125, and InOutCubic at 0.75 is 1 - 4 ×
    /// 0.25³ = 0.9375. Results are compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Eases_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_back_and_elastic_overshoot()
    {
        // Goes through the enum itself, so a newly added ease is checked too. The ends are
        // compared without tolerance, and inputs outside 0 to 1 must be clamped: 2 gives 1 and -1
        // gives 0.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(1f, Easing.Evaluate(ease, 2f));
            Assert.Equal(0f, Easing.Evaluate(ease, -1f));
        }
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.05f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < -0.05f);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutElastic, t)) > 1.1f);
    }

    [Fact]
    public void Running_and_restarting_tweens_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        // Calls the runner directly, so that the count covers the tweens alone and not the rest of
        // a host frame.
        var runner = TweenRunner.Of(host.World);
        var targets = Enumerable.Range(0, 200).Select(i => new SceneObject("T" + i).Transform).ToArray();
        // Made once before counting, so the loop passes the same delegate each time.
        Action done = () => { };
        // A duration of 100 s keeps these tweens running: even three measured runs of 100 frames
        // at 0.016 s come to only 4.8 s.
        foreach (var t in targets) runner.Scale(t, 2f, 100f, Ease.OutElastic, done);
        runner.Advance(0.016f, 0.016f);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int frame = 0; frame < 100; frame++)
            {
                // Half the targets restart their tween every frame, as a held touch button does.
                for (int i = 0; i < targets.Length; i += 2) runner.Scale(targets[i], 1.2f, 2f, Ease.OutBack, done);
                runner.Advance(0.016f, 0.016f);
            }
        }));
        // Each measured run restarts 100 tweens in each of 100 frames, yet 200 remain: a restart
        // takes the old tween's place and does not add another.
        Assert.Equal(200, runner.ActiveCount);
    }
}
