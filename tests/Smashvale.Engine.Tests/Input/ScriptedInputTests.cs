/*
 * Drives the static input facade from a script instead of real devices and checks what game code
 * would read. A test creates a headless host, attaches a ScriptedInputSource to that host's world,
 * queues events against frame numbers, then calls Frame and reads the facade after it. Frame
 * numbers count from zero, so events for frame 0 show after the first Frame call, and an event
 * queued without a number also applies there. Key, touch and button edges last one frame, so a
 * test has to read them before it calls Frame again.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using InputFacade = Smashvale.Engine.Input.Input;

namespace Smashvale.Engine.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void A_tapped_key_and_its_button_go_down_then_up_for_one_frame_each()
    {
        using var host = new HeadlessHost();
        using var script = new ScriptedInputSource(host.World);
        // Tap spans two frames: the key is down on frame 0 and up on frame 1, which leaves frame 2
        // to show that both edges have cleared.
        script.Tap(Key.Enter);
        var seen = new List<string>();
        for (int f = 0; f < 3; f++)
        {
            host.Frame();
            // Reads down/held/up for the key, then the same three for "Submit", so one string per
            // frame proves that Enter drives the named button with identical timing.
            seen.Add($"{InputFacade.GetKeyDown(Key.Enter)}/{InputFacade.GetKey(Key.Enter)}/{InputFacade.GetKeyUp(Key.Enter)}" +
                     $" {InputFacade.GetButtonDown("Submit")}/{InputFacade.GetButton("Submit")}/{InputFacade.GetButtonUp("Submit")}");
        }
        Assert.Equal(["True/True/False True/True/False", "False/False/True False/False/True", "False/False/False False/False/False"], seen);
    }

    [Fact]
    public void Touches_pass_through_began_stationary_moved_and_ended_and_several_fingers_are_tracked()
    {
        using var host = new HeadlessHost();
        using var script = new ScriptedInputSource(host.World);
        // The last argument is the frame. Finger 1 lands on frame 0 and moves on frame 2, finger 2
        // lands on frame 1, and they lift on frames 3 and 4.
        script.Finger(1, new Vector2(10, 10), 0)
              .Finger(2, new Vector2(300, 40), 1)
              .Finger(1, new Vector2(15, 12), 2)
              .Lift(1, 3)
              .Lift(2, 4);
        var frames = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            host.Frame();
            frames.Add(string.Join(" ", InputFacade.Touches.ToArray().Select(t => $"{t.FingerId}:{t.Phase}")));
        }
        // A finger with no event on a frame reads Stationary. A lifted finger stays listed for one
        // more frame as Ended, here after the finger still down, and the sixth frame has no
        // touches left.
        Assert.Equal(["1:Began", "1:Stationary 2:Began", "1:Moved 2:Stationary", "2:Stationary 1:Ended", "2:Ended", ""], frames);
    }

    [Fact]
    public void The_mouse_is_finger_zero_and_a_move_reports_its_delta()
    {
        using var host = new HeadlessHost();
        using var script = new ScriptedInputSource(host.World);
        // The delta is the new position minus the previous frame's: (58, 54) - (50, 60) = (8, -6).
        // The release on frame 2 keeps the position, so that frame tests the end of the touch and
        // not another move.
        script.Mouse(new Vector2(50, 60), true, 0).Mouse(new Vector2(58, 54), true, 1).Mouse(new Vector2(58, 54), false, 2);
        host.Frame();
        Assert.Equal(TouchPhase.Began, InputFacade.GetTouch(0).Phase);
        Assert.True(InputFacade.GetMouseButtonDown(0));
        host.Frame();
        var moved = InputFacade.GetTouch(0);
        Assert.Equal((0, TouchPhase.Moved, new Vector2(8, -6)), (moved.FingerId, moved.Phase, moved.DeltaPosition));
        host.Frame();
        Assert.Equal(TouchPhase.Ended, InputFacade.GetTouch(0).Phase);
        Assert.True(InputFacade.GetMouseButtonUp(0));
    }

    [Fact]
    public void Keyboard_axes_ramp_snap_on_reversal_and_fall_back_on_real_time_even_when_paused()
    {
        using var host = new HeadlessHost();
        // With the time scale at zero, game time stands still, so any change in the axis must come
        // from the 0.1 s passed to Frame.
        host.World.Clock.TimeScale = 0f;
        using var script = new ScriptedInputSource(host.World);
        // Right is held on frames 0 and 1. On frame 2 it is released as A goes down, which makes
        // the reversal, and from frame 3 no key is held.
        script.Hold(Key.Right, 0).Release(Key.Right, 2).Hold(Key.A, 2).Release(Key.A, 3);
        var values = new List<float>();
        for (int f = 0; f < 6; f++)
        {
            host.Frame(0.1f);
            // Rounding removes the float error that repeated steps add up, so the list can be
            // compared exactly.
            values.Add(MathF.Round(InputFacade.GetAxis("Horizontal"), 3));
        }
        // +0.3 per 0.1 s while held, a reversal restarts from zero, release falls by 0.3 per 0.1 s.
        Assert.Equal([0.3f, 0.6f, -0.3f, 0f, 0f, 0f], values);
        // The raw axis is read after the last release, when no key is left to push it either way.
        Assert.Equal(0f, InputFacade.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.19 with the remaining travel stretched back to the
    /// full range: (0.595 - 0.19) / 0.81 = 0.5. A stick at 0.1 lies inside the zone and gives 0,
    /// and -1 keeps its sign and full size.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.595f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void Gamepad_sticks_are_read_directly_past_the_dead_zone(float stick, float expected)
    {
        using var host = new HeadlessHost();
        using var script = new ScriptedInputSource(host.World);
        script.PadAxis(GamepadAxis.LeftY, stick);
        // One frame is enough because a stick is not ramped as keys are; the smoothed and the raw
        // axis must agree at once.
        host.Frame();
        Assert.Equal(expected, InputFacade.GetAxis("Vertical"), 3);
        Assert.Equal(expected, InputFacade.GetAxisRaw("Vertical"), 3);
    }

    [Fact]
    public void Typed_characters_and_the_wheel_last_one_frame_and_the_accelerometer_reads_zero()
    {
        using var host = new HeadlessHost();
        using var script = new ScriptedInputSource(host.World);
        script.Type("Zoë").Scroll(2f);
        host.Frame();
        Assert.Equal("Zoë", InputFacade.InputString);
        Assert.Equal(2f, InputFacade.MouseScrollDelta.Y);
        // Nothing is scripted for this frame, so text or scroll left over from the previous one
        // would show up here.
        host.Frame();
        Assert.Equal("", InputFacade.InputString);
        Assert.Equal(Vector2.Zero, InputFacade.MouseScrollDelta);
        Assert.Equal(Vector3.Zero, InputFacade.Acceleration);
    }

    [Fact]
    public void An_unknown_name_reads_as_released_and_is_logged_once()
    {
        // The capture opens before the host and the queries, so the messages they log are counted.
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.Frame();
        Assert.False(InputFacade.GetButton("Jump"));
        Assert.False(InputFacade.GetButtonDown("Jump"));
        Assert.Equal(0f, InputFacade.GetAxis("Throttle"));
        // "Jump" was asked for through two different methods, yet one line is expected: the record
        // of names already reported is shared between them.
        Assert.Equal(1, log.Count("unknown button \"Jump\""));
        Assert.Equal(1, log.Count("unknown axis \"Throttle\""));
    }

    [Fact]
    public void A_scripted_axis_replaces_the_devices_until_cleared()
    {
        using var host = new HeadlessHost();
        using var script = new ScriptedInputSource(host.World);
        // The override and the held W both start on frame 0, so they compete until the callback on
        // frame 1 clears the override.
        script.Axis("Vertical", -0.5f).Hold(Key.W).At(1, d => d.ClearAxis("Vertical"));
        host.Frame(0.1f);
        Assert.Equal(-0.5f, InputFacade.GetAxis("Vertical"));
        host.Frame(0.1f);
        // The result is one step of 0.3 from zero. Had W been ramping unseen behind the override,
        // the second frame would read 0.6.
        Assert.Equal(0.3f, InputFacade.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Gamepad_buttons_drive_the_named_buttons_and_the_d_pad_drives_the_second_pair_of_axes()
    {
        using var host = new HeadlessHost();
        using var script = new ScriptedInputSource(host.World);
        // South is released on the same frame as the right trigger goes down. Both drive "Gas", so
        // this hands the button from one control to the other without a gap.
        script.HoldButton(GamepadButton.South, 0).ReleaseButton(GamepadButton.South, 1)
              .HoldButton(GamepadButton.RightTrigger, 1).HoldButton(GamepadButton.DPadUp, 1)
              .At(2, d => d.GamepadConnected = false);
        host.Frame(0.1f);
        Assert.Equal((true, true, false), (InputFacade.GetButtonDown("Submit"), InputFacade.GetButtonDown("Gas"), InputFacade.GetButton("Brake")));
        host.Frame(0.1f);
        // Edges belong to the named button as a whole: "Gas" stays held through the handover and
        // gets no second down, while "Submit", which the trigger does not drive, goes up.
        Assert.Equal((true, false, true), (InputFacade.GetButtonUp("Submit"), InputFacade.GetButtonDown("Gas"), InputFacade.GetButton("Gas")));
        Assert.Equal(0.3f, InputFacade.GetAxis("Vertical2"), 3);
        host.Frame(0.1f);
        Assert.False(InputFacade.GetButton("Gas")); // an unplugged pad holds nothing
        // Unplugging the pad counts as a release, so code waiting for the up edge still gets it.
        Assert.True(InputFacade.GetButtonUp("Gas"));
    }
}
