/*
 * Presses, turns and releases the on-screen button, steering wheel and siren switch with simulated
 * fingers and the mouse. The constructor makes one canvas per test, and Button and Wheel place
 * widgets on it. Most tests run one frame first, so that a widget has worked out its screen
 * rectangle, and then move a finger one step per frame. Touch positions count y upwards from the
 * bottom of the screen, while a button's inputRect counts it downwards from the top.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Widgets;

namespace Smashvale.Game.Tests.Driving;

public sealed class TouchWidgetTests : IDisposable
{
    readonly DrivingFixture f = new();
    readonly Canvas canvas;

    /// <summary>
    /// Field initialisers run before the constructor body, so f already exists when the canvas is
    /// asked for.
    /// </summary>
    public TouchWidgetTests() => canvas = f.Canvas();

    public void Dispose() => f.Dispose();

    UITouchInput Button(string name, Vector2 lowerLeft, Vector2 size)
    {
        // The button is pinned by its lower left corner, so at the starting screen size the
        // numbers passed in are also the pixels that a finger has to hit.
        var rt = UiBuild.Pinned(name, canvas.Transform, UiBuild.BottomLeft, lowerLeft, size);
        return rt.Owner.AddComponent<UITouchInput>();
    }

    /// <summary>A wheel over x 128..384 and y 72..360 of the screen (centre (256, 216)).</summary>
    UISteeringWheel Wheel()
    {
        var screen = UiBuild.Fill("Screen", canvas.Transform);
        var rt = UiBuild.Element("Wheel", screen.Transform, new Vector2(0.1f, 0.1f), new Vector2(0.3f, 0.5f), UiBuild.Centre, Vector2.Zero, Vector2.Zero);
        return rt.Owner.AddComponent<UISteeringWheel>(w => w.wheel = rt);
    }

    /// <summary>
    /// A point on a circle with y up: 0 degrees lies straight above the centre, 90 to its right,
    /// and negative angles run anticlockwise. With radius 100, 90 degrees gives the centre plus
    /// (100, 0).
    /// </summary>
    static Vector2 OnCircle(Vector2 centre, float radius, float degreesFromUpClockwise)
    {
        float a = degreesFromUpClockwise * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
    }

    [Fact]
    public void A_held_press_rises_at_its_rate_and_falls_when_released()
    {
        var b = Button("Gas", new Vector2(100f, 100f), new Vector2(100f, 100f));
        f.Frame();
        // The screen is 720 high, so a button 100 high whose lower edge is at 100 has its top 720
        // - 100 - 100 = 520 from the upper edge.
        Assert.Equal(new Engine.UI.Rect(100f, 520f, 100f, 100f), b.inputRect);

        f.Devices.SetFinger(1, new Vector2(150f, 150f));
        f.Seconds(0.4f);
        Assert.True(b.pressed);
        // 0.6 after 0.4 s is a rate of 1.5 a second. The fall uses the same rate: 0.2 s takes off
        // 0.3 and leaves 0.3.
        Assert.Equal(0.6f, b.inputValue, 3);
        Assert.True(b.Transform.LocalScale.X > 1.05f, "a held button swells");

        f.Devices.LiftFinger(1);
        f.Seconds(0.2f);
        Assert.False(b.pressed);
        Assert.Equal(0.3f, b.inputValue, 3);

        // A full second would take off 1.5 from the remaining 0.3, so this shows that the value
        // stops at 0 instead of going negative.
        f.Seconds(1f);
        Assert.Equal(0f, b.inputValue);
    }

    [Theory]
    [InlineData(100.5f, 150f, true)]
    [InlineData(100f, 150f, false)]   // on the left edge: not strictly inside
    [InlineData(199.5f, 199.5f, true)]
    [InlineData(150f, 200f, false)]   // on the upper edge
    [InlineData(150f, 100f, false)]   // on the lower edge
    [InlineData(250f, 150f, false)]
    public void Only_touches_strictly_inside_press_the_button(float x, float y, bool pressed)
    {
        var b = Button("Gas", new Vector2(100f, 100f), new Vector2(100f, 100f));
        f.Frame();
        f.Devices.SetFinger(1, new Vector2(x, y));
        f.Frame();
        Assert.Equal(pressed, b.pressed);
    }

    [Fact]
    public void The_mouse_is_a_finger()
    {
        var b = Button("Gas", new Vector2(100f, 100f), new Vector2(100f, 100f));
        f.Frame();
        f.Input.Mouse(new Vector2(150f, 150f), down: true);
        f.Frame();
        Assert.True(b.pressed);
        f.Input.Mouse(new Vector2(150f, 150f), down: false);
        f.Frames(2);
        Assert.False(b.pressed);
    }

    [Fact]
    public void A_quarter_turn_clockwise_from_the_top_steers_right_and_the_wheel_springs_back_at_200_degrees_a_second()
    {
        var w = Wheel();
        f.Frame();
        Assert.Equal(new Vector2(256f, 216f), w.wheelCenter);

        // The touch at 0 degrees only takes hold of the wheel; the nine steps after it turn it by
        // 10 degrees each.
        for (int deg = 0; deg <= 90; deg += 10)
        {
            f.Devices.SetFinger(3, OnCircle(w.wheelCenter, 100f, deg));
            f.Frame();
        }
        Assert.True(w.wheelBeingHeld);
        Assert.Equal(-90f, w.wheelAngle, 2);
        // Clockwise angles are negative while steering right is positive, so the sign flips. The
        // value is the share of the 500 degree maximum: 90 / 500 = 0.18.
        Assert.Equal(0.18f, w.steerInput, 3);
        Assert.Equal(-90f, w.wheel!.Rotation, 1);

        f.Devices.LiftFinger(3);
        f.Frame();
        f.Seconds(0.2f);
        Assert.False(w.wheelBeingHeld);
        // One frame of 0.02 s and 0.2 s more, at 200 degrees a second.
        Assert.Equal(-90f + 200f * 0.22f, w.wheelAngle, 2);
        // The remaining 46 degrees need 0.23 s. The rest of the second shows that the wheel stops
        // exactly at 0 and does not swing past it.
        f.Seconds(1f);
        Assert.Equal(0f, w.wheelAngle);
        Assert.Equal(0f, w.steerInput);
    }

    [Fact]
    public void The_wheel_turns_no_further_than_its_maximum()
    {
        var w = Wheel();
        f.Frame();
        // Over four turns anticlockwise, round the left side.
        for (int deg = 0; deg >= -1610; deg -= 10)
        {
            f.Devices.SetFinger(3, OnCircle(w.wheelCenter, 100f, deg));
            f.Frame();
        }
        Assert.Equal(500f, w.wheelAngle);
        Assert.Equal(-1f, w.steerInput);
    }

    [Fact]
    public void A_touch_near_the_centre_holds_the_wheel_without_turning_it()
    {
        var w = Wheel();
        f.Frame();
        for (int deg = 0; deg <= 90; deg += 10)
        {
            f.Devices.SetFinger(3, OnCircle(w.wheelCenter, 60f, deg));
            f.Frame();
        }
        float turned = w.wheelAngle;
        // At radius 60 the wheel turned and at radius 15 it must not, although the finger sweeps
        // another 180 degrees, so the edge of the dead zone lies between those two radii.
        for (int deg = 90; deg <= 270; deg += 30)
        {
            f.Devices.SetFinger(3, OnCircle(w.wheelCenter, 15f, deg));
            f.Frame();
        }
        Assert.True(w.wheelBeingHeld);
        Assert.Equal(turned, w.wheelAngle);

        // Exactly on the centre there is no direction to measure, and the angle must still stay as
        // it was.
        f.Devices.SetFinger(3, w.wheelCenter);
        f.Frame();
        Assert.Equal(turned, w.wheelAngle);
    }

    [Fact]
    public void Two_fingers_hold_a_button_and_the_wheel_at_once()
    {
        var gas = Button("Gas", new Vector2(900f, 100f), new Vector2(120f, 200f));
        var w = Wheel();
        f.Frame();
        f.Devices.SetFinger(1, new Vector2(960f, 200f));
        f.Devices.SetFinger(2, OnCircle(w.wheelCenter, 100f, 0f));
        f.Frame();
        // The touch at 0 degrees was seen in the frame before, so the sweep adds up to 45 degrees
        // while finger 1 rests in the middle of the button.
        for (int deg = 10; deg <= 45; deg += 5)
        {
            f.Devices.SetFinger(2, OnCircle(w.wheelCenter, 100f, deg));
            f.Frame();
        }
        Assert.True(gas.pressed);
        Assert.True(gas.inputValue > 0f);
        Assert.True(w.wheelBeingHeld);
        Assert.Equal(-45f, w.wheelAngle, 2);
    }

    [Fact]
    public void Nothing_changes_while_the_game_is_paused()
    {
        var gas = Button("Gas", new Vector2(900f, 100f), new Vector2(100f, 100f));
        var w = Wheel();
        f.Frame();
        for (int deg = 0; deg <= 90; deg += 10)
        {
            f.Devices.SetFinger(3, OnCircle(w.wheelCenter, 100f, deg));
            f.Frame();
        }
        // The lift, the pause and the new press are all set before the next frame. The widgets
        // therefore meet them only while time stands still, and must act on none of them.
        f.Devices.LiftFinger(3);
        f.World.Clock.TimeScale = 0f;
        f.Devices.SetFinger(1, new Vector2(950f, 150f));
        f.Seconds(1f);
        Assert.False(gas.pressed);
        Assert.Equal(0f, gas.inputValue);
        Assert.Equal(-90f, w.wheelAngle, 2);
        Assert.True(w.wheelBeingHeld, "the wheel keeps its state while paused");

        f.World.Clock.TimeScale = 1f;
        // Touches are read afresh once time runs again, so a single frame catches up with both the
        // press and the lift.
        f.Frame();
        Assert.True(gas.pressed);
        Assert.False(w.wheelBeingHeld);
    }

    [Fact]
    public void A_new_screen_size_recomputes_the_rectangles_on_the_next_frame()
    {
        var gas = Button("Gas", new Vector2(100f, 100f), new Vector2(100f, 100f));
        var w = Wheel();
        f.Frame();
        // Portrait, and the canvas scales with it.
        UiSystem.Of(f.World).ScreenSize = new Vector2(720f, 1280f);
        f.Frame();
        Assert.Equal(new Vector2(720f, 1280f), gas.oldRes);
        // Turning the top-down rectangle into a lower edge counted from the bottom must give the
        // same edge as the button's own transform.
        Assert.Equal(1280f - gas.inputRect.Y - gas.inputRect.Height, gas.RectTransformScreenBottom(), 2);
        // The anchors span 0.1..0.3 across and 0.1..0.5 up, so the centre sits at 0.2 and 0.3 of
        // the screen: (144, 384).
        Assert.Equal(new Vector2(0.2f * 720f, 0.3f * 1280f), w.wheelCenter);
    }

    [Fact]
    public void The_siren_button_switches_the_siren()
    {
        var lights = new SceneObject("SirenLights");
        var siren = new SceneObject("Police").AddComponent<PoliceSiren>(s => s.sirenGo = lights);
        var button = new SceneObject("SirenButton").AddComponent<UISirenButton>(b => b.siren = siren);
        // The lights object starts out active, so the first toggle turns it off.
        button.ToggleSiren();
        Assert.False(lights.ActiveSelf);
        button.ToggleSiren();
        Assert.True(lights.ActiveSelf);
        // A button with no siren bound must ignore the toggle; there is nothing to assert, because
        // an exception would fail the test.
        new SceneObject("Unbound").AddComponent<UISirenButton>().ToggleSiren();
    }
}

static class TouchTestExtensions
{
    /// <summary>The lower edge of the button on the screen, y up.</summary>
    public static float RectTransformScreenBottom(this UITouchInput b) => b.Owner.GetComponent<RectTransform>()!.ScreenRect.Y;
}
