/*
 * Tests small scene helpers: an event box, an object toggle, two rotators, a frame rate counter
 * and a fading light. Components are driven through their pointer and click methods or by running
 * frames, with counters and lists recording the callbacks. Pauses are made by setting the world
 * clock's time scale to 0 while the host keeps running. The colour bands and the light's fade are
 * static functions and are checked without a world.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Helpers;

namespace Smashvale.Game.Tests.FreeDrive;

public class SceneHelperTests
{
    /// <summary>
    /// Entering, pressing and releasing must not fire a box set to OnClick. PointerUpAsButton and
    /// OnClick each fire it once, which gives the 2.
    /// </summary>
    [Fact]
    public void An_event_box_fires_only_for_its_event_and_on_click_both_by_pointer_and_by_call()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Box");
        int fired = 0;
        var box = o.AddComponent<VantrelsBoxOfScripts>(b => { b.executeEvent = VantrelsBoxOfScripts.ExecuteEvent.OnClick; b.executeEventCallback = () => fired++; });
        host.Frame();
        box.PointerEnter();
        box.PointerDown();
        box.PointerUp();
        Assert.Equal(0, fired);
        box.PointerUpAsButton();
        box.OnClick();
        Assert.Equal(2, fired);

        var inputs = new List<VantrelsBoxOfScripts.InputEvent>();
        box.SetInputEvent(VantrelsBoxOfScripts.InputEvent.LeftRightArrows);
        box.inputEventCallback = inputs.Add;
        host.Frames(3);   // every frame, whether or not the arrows were pressed
        Assert.Equal(3, inputs.Count);
        Assert.All(inputs, e => Assert.Equal(VantrelsBoxOfScripts.InputEvent.LeftRightArrows, e));
    }

    [Fact]
    public void An_event_box_on_start_fires_once_when_the_component_starts()
    {
        using var host = new HeadlessHost();
        int fired = 0;
        new SceneObject("Box").AddComponent<VantrelsBoxOfScripts>(b => { b.executeEvent = VantrelsBoxOfScripts.ExecuteEvent.OnStart; b.executeEventCallback = () => fired++; });
        host.Frames(3);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// A starts on and B off. Inverting gives off and on, then on and off again; setting gives on
    /// and on both times. The null in the list must be skipped, and the two clicks go through
    /// different entry points that must behave alike.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, true }, new[] { true, false })]   // inverts each object on every click
    [InlineData(false, new[] { true, true }, new[] { true, true })]    // sets the same state every click
    public void ToggleObjects_inverts_or_sets(bool current, bool[] afterFirst, bool[] afterSecond)
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.SetActive(false);
        var t = new SceneObject("Toggle").AddComponent<ToggleObjects>(x => { x.objectsToToggle = [a, b, null]; x.toggleCurrentState = current; x.toggleOn = true; });
        host.Frame();
        t.OnClick();
        Assert.Equal(afterFirst, new[] { a.ActiveSelf, b.ActiveSelf });
        t.PointerUpAsButton();
        Assert.Equal(afterSecond, new[] { a.ActiveSelf, b.ActiveSelf });
    }

    [Fact]
    public void Only_the_real_time_rotator_keeps_turning_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var unscaled = new SceneObject("Unscaled") { Position = new Vector3(5, 0, 0) };
        unscaled.AddComponent<RotateAroundUnscaledTime>(r => { r.rotateAround = Vector3.UnitY; r.rotationSpeed = 90f; r.rotationCenter = new SceneObject("Centre").Transform; });
        var scaled = new SceneObject("Scaled");
        scaled.AddComponent<RotateGO>();
        host.Frame();
        host.World.Clock.TimeScale = 0f;
        var before = scaled.Transform.Rotation;
        host.RunFor(1f);
        Assert.Equal(before, scaled.Transform.Rotation);
        // The distance check only asks for clear movement. The length check shows that the object
        // circles the centre at the origin, because its radius stays 5.
        Assert.True(Vector3.Distance(unscaled.Position, new Vector3(5, 0, 0)) > 1f);
        Assert.Equal(5f, unscaled.Position.Length(), 2);
    }

    /// <summary>
    /// Above 30 is green, below 20 is red and strictly between them is yellow. Exactly 20 or 30
    /// belongs to no band, so the colour passed in comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(25f, "yellow")]
    [InlineData(31f, "green")]
    [InlineData(19f, "red")]
    [InlineData(30f, "last")]
    [InlineData(20f, "last")]
    public void The_frame_rate_colour_follows_its_bands(float fps, string expected)
    {
        var last = new Smashvale.Engine.Graphics.Color(0.5f, 0.5f, 0.5f, 1f);
        var want = expected switch { "yellow" => FramerateCounter.Yellow, "green" => FramerateCounter.Green, "red" => FramerateCounter.Red, _ => last };
        Assert.Equal(want, FramerateCounter.ColourFor(fps, last));
    }

    [Fact]
    public void The_frame_rate_counter_reads_25_fps_and_is_not_spoiled_by_a_pause()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Fps");
        var text = o.AddComponent<Text>();
        o.AddComponent<FramerateCounter>();
        host.Frame(1f / 25f);
        // Ten frames pass with game time stopped. If they were counted against scaled time the
        // reading would be off, so the 20 normal frames after them must still come out at 25.
        host.World.Clock.TimeScale = 0f;
        host.Frames(10, 1f / 25f);
        host.World.Clock.TimeScale = 1f;
        host.Frames(20, 1f / 25f);
        Assert.Equal("25 FPS", text.Value);
        Assert.Equal(FramerateCounter.Yellow, text.Color);
    }

    /// <summary>
    /// The light starts at 100 and ends at 130, so halfway, at 115, it gives 4 * (1 - 15 / 30) = 2.
    /// Past the end it stays at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(15f, 2f)]
    [InlineData(30f, 0f)]
    [InlineData(40f, 0f)]
    public void A_fading_light_falls_from_4_to_0_over_its_time(float since, float intensity) =>
        Assert.Equal(intensity, FadeLight.Intensity(100f + since, 100f, 130f), 4);
}
