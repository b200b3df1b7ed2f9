/*
 * Checks how mouse and touch input finds its target and what that does to clicks, selection and
 * button states. Each test places buttons through UiFixture, which writes a button's name to the
 * shared clicks list when it is clicked, so the list shows both which buttons fired and in what
 * order. Input is queued and then played by running frames, while f.Click plays a whole click by
 * itself. Raycast and IsPointerOverUi are also asked directly, without any click.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void A_click_reaches_the_top_most_raycast_target_and_not_those_under_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var root = f.Canvas().RectTransform;
        // The back button covers x = 200 to 400 and the front one 250 to 450. The later sibling is
        // on top, so x = 350 hits the front one and x = 220 only the back one.
        UiFixture.Button("back", root, new Vector2(300, 300), new Vector2(200, 200), clicks);
        var front = UiFixture.Button("front", root, new Vector2(350, 300), new Vector2(200, 200), clicks);
        // A label on the front button takes no hits: the click goes through it to its button.
        var label = UiFixture.Box("label", front.RectTransform, new Vector2(100, 100), new Vector2(200, 200));
        label.Owner.AddComponent<Text>(t => t.Value = "Go");

        f.Click(new Vector2(350, 300)); // where both overlap
        f.Click(new Vector2(220, 300)); // only the back one
        f.Click(new Vector2(600, 600)); // nothing
        Assert.Equal(["front", "back"], clicks);
    }

    [Fact]
    public void A_panel_on_a_higher_canvas_blocks_clicks_unless_its_group_lets_them_through()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Button("play", f.Canvas(sortOrder: 0).RectTransform, new Vector2(300, 300), new Vector2(200, 100), clicks);
        var popup = f.Canvas(sortOrder: 5).RectTransform;
        // Stretched over the whole canvas, so it lies above the play button. It blocks even though
        // its colour is half transparent.
        var cover = UiFixture.Element("cover", popup, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        cover.Owner.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.5f));

        f.Click(new Vector2(300, 300));
        Assert.Empty(clicks);

        // Changes only what the cover blocks: it is still active and drawn, but the click now
        // reaches the lower canvas.
        cover.Owner.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        f.Click(new Vector2(300, 300));
        Assert.Equal(["play"], clicks);

        cover.Owner.SetActive(false);
        f.Click(new Vector2(300, 300));
        Assert.Equal(["play", "play"], clicks);
    }

    [Fact]
    public void Clicks_and_selection_work_at_time_scale_zero_and_the_pressed_and_selected_looks_follow_on_real_time()
    {
        using var f = new UiFixture();
        f.Host.World.Clock.TimeScale = 0f;
        var clicks = new List<string>();
        var root = f.Canvas().RectTransform;
        var resume = UiFixture.Button("resume", root, new Vector2(300, 300), new Vector2(200, 100), clicks);
        var quit = UiFixture.Button("quit", root, new Vector2(300, 150), new Vector2(200, 100), clicks);
        var look = resume.Colors;

        // Press and release are queued apart here, so the pressed state can be seen in between.
        f.Input.Mouse(new Vector2(300, 300), true);
        f.Frame();
        Assert.Equal(SelectionState.Pressed, resume.CurrentState);
        // The state changes in the first frame, but the tint takes time to follow. With the time
        // scale at 0, these 0.2 seconds move it only if it fades on real time.
        f.Frame(0.2f);
        Assert.Equal(look.Pressed, resume.TargetGraphic!.Tint);
        // Selection comes with the press, before any release or click.
        Assert.Same(resume.Owner, f.Events.CurrentSelected);

        f.Input.Mouse(new Vector2(300, 300), false);
        f.Frame();
        f.Frame(0.2f);
        Assert.Equal(["resume"], clicks);
        // The pointer is still over the button, so being selected takes precedence over being
        // hovered.
        Assert.Equal(SelectionState.Selected, resume.CurrentState);
        Assert.Equal(look.Selected, resume.TargetGraphic.Tint);

        f.Click(new Vector2(300, 150));
        Assert.Equal(["resume", "quit"], clicks);
        Assert.Same(quit.Owner, f.Events.CurrentSelected);
        Assert.False(resume.IsSelected);

        f.Click(new Vector2(900, 600)); // empty space clears the selection
        Assert.Null(f.Events.CurrentSelected);
        // Proves that game time never moved, so nothing above can have relied on it.
        Assert.Equal(0f, f.Host.World.Clock.Time);
    }

    [Fact]
    public void A_button_clicks_from_code_only_when_it_could_be_clicked()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var root = f.Canvas().RectTransform;
        var b = UiFixture.Button("b", root, new Vector2(300, 300), new Vector2(200, 100), clicks);
        Assert.True(b.Click());
        // The button's own switch stops both routes, Click from code and a real click, and neither
        // adds to the list.
        b.Interactable = false;
        Assert.False(b.Click());
        f.Click(new Vector2(300, 300));
        f.Frame();
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        b.Interactable = true;
        // The button itself is enabled again here, but a group on an ancestor is enough to refuse
        // the click.
        root.Owner.AddComponent<CanvasGroup>(g => g.Interactable = false);
        Assert.False(b.Click());
        b.OnClick.Invoke(); // the event itself always runs
        // The two entries are the first Click and the direct Invoke. The refused attempts left
        // none.
        Assert.Equal(["b", "b"], clicks);
    }

    [Fact]
    public void Hovering_highlights_and_leaving_restores_and_a_release_elsewhere_is_no_click()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = UiFixture.Button("b", f.Canvas().RectTransform, new Vector2(300, 300), new Vector2(200, 100), clicks);
        f.Input.Mouse(new Vector2(300, 300), false);
        f.Frame();
        f.Frame();
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        // Pressed on the button, dragged off it and released over empty space. A click needs the
        // release to be on the button as well.
        f.Input.Mouse(new Vector2(300, 300), true, 0).Mouse(new Vector2(700, 700), true, 1).Mouse(new Vector2(700, 700), false, 2);
        f.Frame(); f.Frame(); f.Frame(); f.Frame();
        Assert.Empty(clicks);
        Assert.False(b.IsPointerInside);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var root = f.Canvas().RectTransform;
        var gas = UiFixture.Button("gas", root, new Vector2(1100, 100), new Vector2(150, 150), clicks);
        var brake = UiFixture.Button("brake", root, new Vector2(180, 100), new Vector2(150, 150), clicks);
        // Each finger has its own id and its own press, so one button does not have to give up its
        // press to the other.
        f.Input.Finger(1, new Vector2(1100, 100)).Finger(2, new Vector2(180, 100));
        f.Frame();
        Assert.True(gas.IsPointerDown && brake.IsPointerDown);
        // Lifts only the finger on the brake. That completes the brake's click, while gas is still
        // held and has not clicked.
        f.Input.Lift(2);
        f.Frame();
        Assert.True(gas.IsPointerDown);
        Assert.False(brake.IsPointerDown);
        Assert.Equal(["brake"], clicks);
    }

    [Fact]
    public void Hits_outside_a_mask_are_clipped_and_screen_points_map_to_the_top_graphic()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        // The window covers (250, 250) to (350, 350). The image inside is centred on the same
        // point but 400 wide, so it reaches from x = 100 to 500, far past the mask.
        var window = UiFixture.Box("window", root, new Vector2(300, 300), new Vector2(100, 100));
        window.Owner.AddComponent<RectMask>();
        var big = UiFixture.Box("big", window, new Vector2(50, 50), new Vector2(400, 400));
        var img = big.Owner.AddComponent<Image>();
        Assert.Same(img, f.Ui.Raycast(new Vector2(300, 300)));
        Assert.Null(f.Ui.Raycast(new Vector2(420, 300))); // inside the image, outside the mask
        Assert.True(f.Events.IsPointerOverUi(new Vector2(300, 300)));
        var p = new RecordingPainter();
        f.Ui.Draw(p);
        // One mask gives one clip of the window's size. The depth of 0 below shows that each clip
        // pushed was popped again, so clipping does not leak into whatever is drawn next.
        Assert.Equal([new Rect(250, 250, 100, 100)], p.Clips);
        Assert.Equal(0, p.ClipDepth);
    }

    [Fact]
    public void A_destroyed_selection_is_cleared()
    {
        using var f = new UiFixture();
        var b = UiFixture.Button("b", f.Canvas().RectTransform, new Vector2(300, 300), new Vector2(200, 100));
        b.Select();
        Assert.Same(b.Owner, f.Events.CurrentSelected);
        // The selected object is destroyed without being deselected first, so the event system has
        // to notice by itself as the frames run.
        f.Host.World.Destroy(b.Owner);
        f.Frame();
        f.Frame();
        Assert.Null(f.Events.CurrentSelected);
        Assert.Same(f.Events, EventSystem.Current);
    }

    [Fact]
    public void With_no_mouse_a_touch_still_lands_on_the_element_where_the_layout_puts_it()
    {
        using var f = new UiFixture();
        // Without a mouse there is no hover to bring positions up to date, so the touch must be
        // tested against what the layout produced.
        f.Input.Devices.MousePresent = false;
        var clicks = new List<string>();
        var root = f.Canvas().RectTransform;
        var list = UiFixture.Element("list", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -100), new Vector2(300, 0));
        list.Owner.AddComponent<VerticalLayoutGroup>(g => { g.Padding = new RectOffset(10, 10, 5, 5); g.Spacing = 4; });
        UiFixture.Button("first", list, Vector2.Zero, new Vector2(50, 20), clicks);
        UiFixture.Button("second", list, Vector2.Zero, new Vector2(50, 30), clicks);
        // These frames run the layout before the finger arrives. The touch at y = 576 is the
        // middle of the second row, and would miss both buttons where they were authored.
        f.Frame();
        f.Frame();

        // The group puts the second row at (110, 561) to (390, 591); as authored both sat at the list's corner.
        f.Input.Finger(0, new Vector2(250, 576)).Lift(0, 1);
        // The press and the lift are one frame apart, so two frames play them and the third leaves
        // room for the click to arrive.
        for (int i = 0; i < 3; i++) f.Frame();
        Assert.Equal(["second"], clicks);
    }
}
