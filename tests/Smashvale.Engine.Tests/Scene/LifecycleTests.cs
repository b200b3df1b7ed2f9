/*
 * Pins down when the engine calls a component's life steps and how many physics steps a frame
 * runs. Recorders write each callback into a journal list, or pass it to OnStep, and the test
 * compares the result after driving the host frame by frame. Physics moves in fixed steps of 0.02
 * s, so the length given to Frame decides whether a step falls due. Wake, enable and disable
 * happen at once, start waits for the next frame, and destroy comes at the end of a frame.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Scene;

public class LifecycleTests
{
    static (HeadlessHost host, List<string> journal) Setup()
    {
        var host = new HeadlessHost();
        return (host, new List<string>());
    }

    [Fact]
    public void Steps_run_in_the_loop_order()
    {
        var (host, j) = Setup();
        // A deconstructed variable cannot be declared with using, so this second name gets the
        // host disposed when the test ends.
        using var _ = host;
        var o = new SceneObject("A");
        // The callback runs before the wake, which is why the journal already catches "a:wake".
        o.AddComponent<Recorder>(r => { r.Journal = j; r.Label = "a"; });
        Assert.Equal(["a:wake", "a:enable"], j);

        j.Clear();
        host.Frame(0.02f); // exactly one physics step
        Assert.Equal(["a:start", "a:physics", "a:frame", "a:late"], j);

        j.Clear();
        host.Frame(0.001f); // no physics step due
        Assert.Equal(["a:frame", "a:late"], j);

        j.Clear();
        o.SetActive(false);
        o.SetActive(true);
        // Disable is noted at the call itself, while destroy appears only after the next frame.
        host.World.Destroy(o);
        Assert.Equal(["a:disable", "a:enable", "a:disable"], j);
        j.Clear();
        host.Frame(0.001f);
        Assert.Equal(["a:destroy"], j);
    }

    [Fact]
    public void Life_edge_cases()
    {
        // Each row: what to do to a fresh object, then the journal after one frame.
        var cases = new (string name, Action<SceneObject, Recorder, World> act, string[] expected)[]
        {
            ("destroyed before start never starts", (o, r, w) => w.Destroy(o), ["wake", "enable", "disable", "destroy"]),
            ("disabled before start starts on enable", (o, r, w) => { r.Enabled = false; }, ["wake", "enable", "disable"]),
            ("added to an inactive object wakes only when activated", (o, r, w) => { }, ["wake", "enable", "start", "physics", "frame", "late"]),
            ("component destroyed alone", (o, r, w) => w.Destroy(r), ["wake", "enable", "disable", "destroy"]),
        };
        foreach (var (name, act, expected) in cases)
        {
            using var host = new HeadlessHost();
            var j = new List<string>();
            var o = new SceneObject(name);
            // The setup depends on the start of the row's name, so renaming that row without
            // changing these checks would alter what it tests.
            if (name.StartsWith("added to an inactive")) o.SetActive(false);
            var r = o.AddComponent<Recorder>(x => x.Journal = j);
            if (name.StartsWith("added to an inactive")) { Assert.Empty(j); o.SetActive(true); }
            // Runs after wake and enable but before the first frame, so a row can still prevent
            // the start.
            act(o, r, host.World);
            host.Frame(0.02f);
            // No label is set, so entries read ":wake" and lose the colon before they are
            // compared.
            Assert.True(expected.SequenceEqual(j.Select(s => s.TrimStart(':'))), $"{name}: {string.Join(",", j)}");
        }
    }

    [Fact]
    public void Destroy_is_deferred_but_reads_as_gone_at_once()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Only the parent is named; its child and the child's component must read as dead as well.
        host.World.Destroy(parent);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Null(host.World.Find("C"));
        Assert.Null(host.World.FindObjectOfType<Recorder>());
        Assert.Equal(2, host.World.ObjectCount); // still held until the frame ends
        host.Frame(0.001f);
        Assert.Equal(0, host.World.ObjectCount);
    }

    [Fact]
    public void Structural_changes_inside_callbacks_are_safe()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        int spawned = 0;
        // Declared ahead so that the callback can capture it; it is filled in before the frame
        // runs the callback.
        SceneObject? b = null;
        var a = new SceneObject("A");
        a.AddComponent<Recorder>(r =>
        {
            r.Journal = j; r.Label = "a";
            r.OnStep = (self, step) =>
            {
                // Acts in the first frame step only; without the counter each later frame would
                // spawn another object.
                if (step != "frame" || spawned > 0) return;
                spawned++;
                host.World.Destroy(b);                     // a later component in this frame's list
                var n = new SceneObject("New");             // created during the frame step
                n.AddComponent<Recorder>(x => { x.Journal = j; x.Label = "n"; });
            };
        });
        // Created after A, so its turn in the frame step comes after A has destroyed it.
        b = new SceneObject("B");
        b.AddComponent<Recorder>(r => { r.Journal = j; r.Label = "b"; });
        host.Frame(0.001f);
        Assert.Contains("a:frame", j);
        Assert.DoesNotContain("b:frame", j);      // destroyed before its turn
        Assert.DoesNotContain("n:frame", j);      // new components step from the next frame
        Assert.Contains("n:wake", j);
        j.Clear();
        host.Frame(0.001f);
        // The start of the new component comes before all frame steps, and no physics appears
        // because the two frames add up to only 0.002 s.
        Assert.Equal(["n:start", "a:frame", "n:frame", "a:late", "n:late"], j);
    }

    [Fact]
    public void Physics_steps_run_by_priority()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        // Added first, so it would step first by order of creation; the priority of -100 must put
        // the other one ahead.
        new SceneObject("late").AddComponent<Recorder>(r => { r.Journal = j; r.Label = "car"; });
        new SceneObject("early").AddComponent<EarlyRecorder>(r => { r.Journal = j; r.Label = "crash"; });
        host.Frame(0.02f);
        var physics = j.Where(s => s.EndsWith(":physics")).ToList();
        Assert.Equal(["crash:physics", "car:physics"], physics);
    }

    /// <summary>
    /// The 60 frames make one real second, so the count is the scale divided by 0.02: 0.5 gives 25
    /// and 3 gives 150. At scale 3 a frame is 0.05 s long and needs two or three steps, which stays
    /// below the limit of five.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 25)]
    [InlineData(1f, 50)]
    [InlineData(3f, 150)]
    public void Physics_steps_follow_the_time_scale(float timeScale, int expectedSteps)
    {
        using var host = new HeadlessHost();
        host.World.Clock.TimeScale = timeScale;
        int steps = 0;
        new SceneObject("counter").AddComponent<Recorder>(r => r.OnStep = (_, s) => { if (s == "physics") steps++; });
        host.Frames(60, 1f / 60f);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(timeScale, (float)host.World.Clock.Time, 3);
        // Real time must reach one second at each scale, even at 0.
        Assert.Equal(1.0, host.World.Clock.RealTime, 3);
    }

    [Fact]
    public void A_long_frame_runs_at_most_five_physics_steps()
    {
        using var host = new HeadlessHost();
        int steps = 0;
        new SceneObject("counter").AddComponent<Recorder>(r => r.OnStep = (_, s) => { if (s == "physics") steps++; });
        // One second would be worth 50 steps of 0.02 s.
        host.Frame(1f);
        Assert.Equal(5, steps);
        steps = 0;
        host.Frame(0.02f);
        Assert.Equal(1, steps); // the backlog was dropped, not carried
    }

    [Fact]
    public void Delta_time_reads_the_fixed_step_inside_physics()
    {
        using var host = new HeadlessHost();
        float inPhysics = -1, inFrame = -1;
        new SceneObject("dt").AddComponent<Recorder>(r => r.OnStep = (self, s) =>
        {
            if (s == "physics") inPhysics = self.World.Clock.DeltaTime;
            if (s == "frame") inFrame = self.World.Clock.DeltaTime;
        });
        // Long enough for two physics steps, which must read 0.02 although the frame around them
        // lasts 0.05.
        host.Frame(0.05f);
        Assert.Equal(0.02f, inPhysics);
        Assert.Equal(0.05f, inFrame);
    }
}
