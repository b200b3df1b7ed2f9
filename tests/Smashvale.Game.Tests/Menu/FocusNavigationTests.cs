/*
 * Checks how focus moves between menu elements and how key presses become clicks. NavFixture
 * supplies a canvas, buttons that record their clicks, and simulated sticks and keys; the tests
 * link elements through up, down, left or right, select one and run frames. A test usually runs
 * one frame before the first Select, and waits longer than the repeat gap before holding a stick,
 * so that the first move is not delayed.
 */
using Smashvale.Engine.Input;
using Smashvale.Engine.UI;
using Smashvale.Game.Navigation;
using static Smashvale.Game.Navigation.UINavigationElement;

namespace Smashvale.Game.Tests.Menu;

public sealed class FocusNavigationTests
{
    /// <summary>
    /// Creates n buttons and links neighbours both ways. The ends stay open: B0 has no up and the
    /// last button no down, so a move past them has no target.
    /// </summary>
    static UINavigationElement[] Column(NavFixture f, int n)
    {
        var col = Enumerable.Range(0, n).Select(i => f.Button("B" + i)).ToArray();
        for (int i = 0; i < n; i++)
        {
            if (i > 0) col[i].up = col[i - 1];
            if (i < n - 1) col[i].down = col[i + 1];
        }
        return col;
    }

    /// <summary>
    /// Scale 0 stands for a paused game. Both cases expect the same timing, so the repeat must run
    /// on real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_held_stick_moves_once_then_again_every_three_tenths_of_real_time_also_while_paused(float timeScale)
    {
        using var f = new NavFixture();
        var col = Column(f, 8);
        f.Host.Frame();
        col[7].Select(Direction.None);
        f.World.Clock.TimeScale = timeScale;
        f.Host.RunFor(0.5f);
        f.Hold("Vertical", 1f);
        var seen = new List<(double t, string name)>();
        for (int i = 0; i < 50; i++) // 50 frames of 1/60 s: 0.83 s
        {
            f.Host.Frame();
            var now = f.Focused()!.Owner.Name;
            // Records a name only when the focus changes, with the real time of that change.
            if (seen.Count == 0 || seen[^1].name != now) seen.Add((f.World.Clock.RealTime, now));
        }
        // From B7 the moves come at about 0, 0.3 and 0.6 s; a fourth at 0.9 s would lie beyond the
        // 0.83 s of the run.
        Assert.Equal(["B6", "B5", "B4"], seen.Select(s => s.name));
        // The range allows for moves landing on whole frames, which are about 0.017 s apart.
        Assert.InRange(seen[1].t - seen[0].t, 0.29, 0.32);
        Assert.InRange(seen[2].t - seen[1].t, 0.29, 0.32);
    }

    [Fact]
    public void Up_wins_over_right_and_right_is_taken_where_there_is_no_up()
    {
        using var f = new NavFixture();
        var a = f.Button("A");
        var upper = f.Button("Upper");
        var beside = f.Button("Beside");
        a.up = upper;
        a.right = beside;
        f.Host.Frame();
        a.Select(Direction.None);
        f.Host.RunFor(0.4f);
        f.Hold("Vertical", 1f);
        f.Hold("Horizontal", 1f);
        f.Host.Frame();
        Assert.Same(upper, f.Focused());

        // With the upward link gone, the same two held axes must fall through to the right.
        a.up = null;
        // The flag is cleared by hand so that Upper doesn't still count as selected when A is
        // chosen again.
        upper.selected = false;
        f.Release("Vertical");
        f.Release("Horizontal");
        a.Select(Direction.None);
        f.Host.RunFor(0.4f);
        f.Hold("Vertical", 1f);
        f.Hold("Horizontal", 1f);
        f.Host.Frame();
        Assert.Same(beside, f.Focused());
    }

    [Fact]
    public void A_move_skips_a_chain_of_hidden_elements_and_a_ring_of_hidden_ones_keeps_the_focus_where_it_was()
    {
        using var f = new NavFixture();
        var col = Column(f, 5);
        col[1].Owner.SetActive(false);
        col[2].Owner.SetActive(false);
        f.Host.Frame();
        col[0].Select(Direction.None);
        f.Host.RunFor(0.4f);
        f.Hold("Vertical", -1f);
        f.Host.Frame();
        // B1 and B2 are hidden, so one step down from B0 has to land on B3.
        Assert.Same(col[3], f.Focused());

        // A ring: down from the last leads back through hidden elements to one another.
        f.Release("Vertical");
        var hiddenA = f.Button("HiddenA");
        var hiddenB = f.Button("HiddenB");
        hiddenA.Owner.SetActive(false);
        hiddenB.Owner.SetActive(false);
        hiddenA.down = hiddenB;
        hiddenB.down = hiddenA;
        // The only way down from B4 leads into two hidden buttons that point at each other. The
        // search must end by itself, or the frame would never finish.
        col[4].down = hiddenA;
        col[4].Select(Direction.None);
        f.Host.RunFor(0.4f);
        f.Hold("Vertical", -1f);
        // 0.7 s is long enough for repeated attempts, and none of them may lose the focus.
        f.Host.RunFor(0.7f);
        Assert.Same(col[4], f.Focused());
    }

    [Fact]
    public void A_direct_request_on_a_hidden_element_focuses_nothing()
    {
        using var f = new NavFixture();
        var a = f.Button("A");
        a.Owner.SetActive(false);
        f.Host.Frame();
        a.Select(Direction.None);
        Assert.Null(f.Focused());
    }

    [Fact]
    public void The_back_shortcut_clicks_from_anywhere_but_not_under_an_open_popup_and_once_a_frame()
    {
        using var f = new NavFixture();
        var play = f.Button("Play");
        var back = f.Button("Back");
        // Backspace acts as this trigger here. Play holds the focus, so the click on Back can only
        // come from the shortcut.
        back.btnTrigger = ButtonTrigger.B;
        var popup = new Smashvale.Engine.Scene.SceneObject("Popup");
        popup.SetActive(false);
        // While an object in this list is active, the shortcut must stay silent.
        back.blockedBy = [popup];
        f.Host.Frame();
        play.Select(Direction.None);
        f.Tap(Key.Backspace);
        Assert.Equal(["Back"], f.Clicks);

        f.Clicks.Clear();
        popup.SetActive(true);
        f.Tap(Key.Backspace);
        Assert.Empty(f.Clicks);

        // Focused and its own shortcut is "Submit": one press, one click.
        popup.SetActive(false);
        back.btnTrigger = ButtonTrigger.A;
        play.selected = false;
        back.Select(Direction.None);
        f.Tap(Key.Enter);
        Assert.Equal(["Back"], f.Clicks);
    }

    [Fact]
    public void Submit_clicks_the_focused_button_and_passes_the_focus_on_without_clicking_that_one_too()
    {
        using var f = new NavFixture();
        var a = f.Button("A");
        var next = f.Button("Next");
        a.selectOnClick = next;
        f.Host.Frame();
        a.Select(Direction.None);
        f.Tap(Key.Enter);
        // One entry shows that the press was used up by A, although Next got the focus from the
        // same press.
        Assert.Equal(["A"], f.Clicks);
        Assert.Same(next, f.Focused());
    }

    [Fact]
    public void Focusing_while_time_stands_still_reselects_the_button_after_two_frame_ends()
    {
        using var f = new NavFixture();
        var a = f.Button("A");
        f.Host.Frame();
        f.World.Clock.TimeScale = 0f;
        var es = EventSystem.Current!;
        var seen = new List<bool>();
        a.Select(Direction.None);
        // Samples the selection after each of three frames, but only the last sample is asserted,
        // so the reselection may take until then.
        for (int i = 0; i < 3; i++) { f.Host.Frame(); seen.Add(es.CurrentSelected == a.Owner); }
        Assert.True(seen[^1], "selected again in the end");
        Assert.Equal(a.Owner, es.CurrentSelected);
    }

    [Fact]
    public void A_slider_steps_by_one_every_half_second_and_stops_at_its_ends()
    {
        using var f = new NavFixture();
        var obj = new Smashvale.Engine.Scene.SceneObject("Slider");
        obj.Transform.SetParent(f.Canvas.Transform, false);
        obj.AddComponent<RectTransform>();
        // The starting value is set before the listener is attached, so 1 is not among the
        // recorded values at the start.
        var slider = obj.AddComponent<Slider>(s => { s.MinValue = 0f; s.MaxValue = 3f; s.WholeNumbers = true; s.Value = 1f; });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var nav = obj.AddComponent<UINavigationElementSlider>();
        f.Host.Frame();
        nav.Select(Direction.None);
        f.Hold("Horizontal", 1f);
        // Just over half a second gives exactly one step, from 1 to 2; the next half second brings
        // the second.
        f.Host.RunFor(0.52f);
        Assert.Equal(2f, slider.Value);
        f.Host.RunFor(0.5f);
        Assert.Equal(3f, slider.Value);
        f.Host.RunFor(1.5f);
        Assert.Equal(3f, slider.Value);
        f.Hold("Horizontal", -1f);
        f.Host.RunFor(3f);
        Assert.Equal(0f, slider.Value);
        // Holding on at either end adds no repeated 3 or 0, so a change is reported only when the
        // value really moves.
        Assert.Equal([2f, 3f, 2f, 1f, 0f], values);
        // The horizontal axis was spent on the slider and didn't move the focus away.
        Assert.Same(nav, f.Focused());
    }
}
