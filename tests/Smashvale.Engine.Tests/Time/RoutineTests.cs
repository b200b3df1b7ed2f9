/*
 * Tests routines, which are iterators started on a component and resumed by the host's frames.
 * Waits writes to a log before and after a single yield, so the log shows which routines started
 * and which were resumed. Frame lengths are passed in by the tests, which makes the number of
 * frames until a resume exact even for the real-time wait.
 */
using System.Collections;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Engine.Tests.Time;

public class RoutineTests
{
    sealed class Owner : Component { }

    /// <summary>
    /// The part before the yield runs inside StartRoutine, the part after it when the wait is over.
    /// A null wait means the next frame.
    /// </summary>
    static IEnumerator Waits(List<string> log, Wait? wait, string label)
    {
        log.Add(label + ":begin");
        yield return wait;
        log.Add(label + ":end");
    }

    /// <summary>
    /// A wait of 0.5 s takes 5 frames of 0.1 s. At time scale 0 the game and physics clocks stand
    /// still, so those waits never end, while the frame, real-time and end-of-frame waits go on.
    /// </summary>
    [Theory]
    // wait, time scale, frames of 0.1 s until it resumes (0 = in the first frame's routine stage)
    [InlineData("frame", 1f, 1)]
    [InlineData("frame", 0f, 1)]
    [InlineData("game", 1f, 5)]
    [InlineData("game", 0f, -1)]   // never while paused
    [InlineData("real", 0f, 5)]
    [InlineData("real", 1f, 5)]
    [InlineData("physics", 1f, 1)]
    [InlineData("physics", 0f, -1)]
    [InlineData("end", 0f, 1)]
    public void Each_wait_runs_on_its_own_clock(string kind, float timeScale, int framesToResume)
    {
        using var host = new HeadlessHost();
        host.World.Clock.TimeScale = timeScale;
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        Wait? wait = kind switch
        {
            "frame" => null,
            "game" => new WaitSeconds(0.5f),
            "real" => new WaitRealSeconds(0.5f),
            "physics" => WaitPhysicsStep.Instance,
            _ => WaitEndOfFrame.Instance,
        };
        owner.StartRoutine(Waits(log, wait, "r"));
        Assert.Equal(["r:begin"], log); // runs to its first wait at once
        int frames = 0;
        // The limit of 20 frames ends the loop for the paused cases, which then report -1.
        while (frames < 20 && !log.Contains("r:end")) { host.Frame(0.1f); frames++; }
        Assert.Equal(framesToResume, log.Contains("r:end") ? frames : -1);
    }

    [Fact]
    public void Routines_stop_alone_by_owner_and_with_the_owner()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new SceneObject("a").AddComponent<Owner>();
        var b = new SceneObject("b").AddComponent<Owner>();
        var r1 = a.StartRoutine(Waits(log, null, "one"));
        a.StartRoutine(Waits(log, null, "two"));
        b.StartRoutine(Waits(log, null, "three"));
        var c = new SceneObject("c").AddComponent<Owner>();
        c.StartRoutine(Waits(log, null, "four"));
        // "one" and "two" share an owner, so "two:end" shows that stopping a handle spares its
        // siblings. All four routines would end in the next frame, so a missing end is due to the
        // stop, not to a lack of time.
        r1.Stop();
        b.StopAllRoutines();
        host.World.Destroy(c.Owner);
        host.Frame(0.1f);
        Assert.Contains("two:end", log);
        Assert.DoesNotContain("one:end", log);
        Assert.DoesNotContain("three:end", log);
        Assert.DoesNotContain("four:end", log);
        Assert.False(r1.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_a_condition_and_for_another_routine()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        bool flag = false, done = false;
        IEnumerator Inner() { yield return new WaitUntil(() => flag); }
        IEnumerator Outer()
        {
            // Yielding the handle of a started routine suspends Outer until Inner has ended.
            yield return owner.StartRoutine(Inner());
            done = true;
        }
        owner.StartRoutine(Outer());
        host.Frames(3, 0.1f);
        Assert.False(done);
        flag = true;
        // Two frames leave room for Outer to resume one frame after Inner sees the flag.
        host.Frames(2, 0.1f);
        Assert.True(done);
    }

    [Fact]
    public void A_repeating_timer_waits_its_first_delay_then_its_interval()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var times = new List<double>();
        owner.StartTimer(() => times.Add(host.World.Clock.Time), 1f, 0.5f);
        // Makes 41 frames of 0.05 s. The last one lies past 2.0 s, so rounding in the summed time
        // cannot lose the third call, and the next call would be due only at 2.5 s.
        host.RunFor(2.05f, 0.05f);
        Assert.Equal([1.0, 1.5, 2.0], times.Select(t => Math.Round(t, 2)));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stops_without_harming_others()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        // Yields once before throwing, so the exception comes up during the frame and not inside
        // StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var log = new List<string>();
        using var capture = Diagnostics.Log.Capture();
        owner.StartRoutine(Bad());
        owner.StartRoutine(Waits(log, null, "good"));
        host.Frame(0.1f);
        Assert.Contains("good:end", log);
        Assert.True(capture.Contains("boom"));
    }
}
