/*
 * Checks where layout groups, size fitters and scroll views put their children on a canvas 720
 * units high with y pointing up. The layout tests build a container, run Ui.Layout directly and
 * compare rectangles worked out by hand. The scroll tests share MakeList, which builds a list
 * taller than its view, and then move it by code, wheel or finger while frames run. A scroll
 * position is read from the content's AnchoredPosition.Y, which is 0 at the top and 800 at the
 * bottom.
 */
using System.Numerics;
using Smashvale.Engine.UI;

namespace Smashvale.Engine.Tests.UI;

public class LayoutAndScrollTests
{
    [Fact]
    public void A_vertical_group_stacks_its_active_children_in_padding_with_spacing()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        // Anchor and pivot are both the top-left corner, so the list hangs from (100, 620) and
        // grows downwards when the fitter replaces its height of 0.
        var list = UiFixture.Element("list", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -100), new Vector2(300, 0));
        list.Owner.AddComponent<VerticalLayoutGroup>(g => { g.Padding = new RectOffset(10, 10, 5, 5); g.Spacing = 4; });
        list.Owner.AddComponent<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        var rows = new List<RectTransform>();
        // The heights are 20, 30, 40 and 50. The authored width of 50 is overridden by the group,
        // which gives each row the inner width.
        for (int i = 0; i < 4; i++) rows.Add(UiFixture.Box("row" + i, list, Vector2.Zero, new Vector2(50, 20 + 10 * i)));
        // Two ways of leaving the stack: row 2 is inactive, and row 3 stays active but asks to be
        // ignored. Neither takes up height or spacing.
        rows[2].Owner.SetActive(false);
        rows[3].Owner.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        f.Ui.Layout();

        // Top of the list is at 720 − 100 = 620; rows take the inner width 280.
        Assert.Equal(new Rect(110, 595, 280, 20), rows[0].ScreenRect);
        // The first row's bottom is 620 - 5 - 20 = 595, and this one's is 595 - 4 - 30 = 561.
        Assert.Equal(new Rect(110, 561, 280, 30), rows[1].ScreenRect);
        Assert.Equal(5 + 20 + 4 + 30 + 5, list.Rect.Height, 3);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_a_fitter_grows_it_to_its_rows()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        // The padding leaves 230 - 10 = 220 inside. Two columns need 100 + 10 + 100 = 210, while a
        // third would need 320. The height of 10 is only a start for the fitter to replace.
        var grid = UiFixture.Element("grid", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(230, 10));
        grid.Owner.AddComponent<GridLayoutGroup>(g => { g.CellSize = new Vector2(100, 50); g.Spacing = new Vector2(10, 10); g.Padding = new RectOffset(5, 5, 5, 5); });
        grid.Owner.AddComponent<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        var cells = Enumerable.Range(0, 5).Select(i => UiFixture.Box("cell" + i, grid, Vector2.Zero, Vector2.One)).ToList();
        f.Ui.Layout();
        Assert.Equal(5 + 3 * 50 + 2 * 10 + 5, grid.Rect.Height, 3); // two columns fit in 220, so three rows
        Assert.Equal(new Rect(5, 720 - 55, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new Rect(115, 720 - 55, 100, 50), cells[1].ScreenRect);
        // The fifth cell opens the third row. Its bottom is 5 + 3 × 50 + 2 × 10 = 175 below the
        // top.
        Assert.Equal(new Rect(5, 720 - 175, 100, 50), cells[4].ScreenRect);

        // One fixed column overrides the two that would fit. The fifth cell is now in the fifth
        // row, 5 + 5 × 50 + 4 × 10 = 295 below the top. The new settings take effect at the next
        // layout.
        grid.Owner.GetComponent<GridLayoutGroup>()!.Constraint = GridConstraint.FixedColumnCount;
        grid.Owner.GetComponent<GridLayoutGroup>()!.ConstraintCount = 1;
        f.Ui.Layout();
        Assert.Equal(new Rect(5, 720 - 295, 100, 50), cells[4].ScreenRect);
    }

    [Fact]
    public void A_text_fitter_sizes_to_the_wrapped_lines()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        var box = UiFixture.Element("note", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var text = box.Owner.AddComponent<Text>(t => { t.Value = "one two one two"; t.FontSize = 20; });
        // Fitting the width asks for the whole text on one line, so the box must grow to that
        // length and not wrap at its authored width of 10.
        var fit = box.Owner.AddComponent<ContentSizeFitter>(c => c.HorizontalFit = FitMode.PreferredSize);
        f.Ui.Layout();
        float oneLine = TextLayout.Measure("one two one two", Font.Default, 20);
        Assert.Equal(oneLine, box.Rect.Width, 2);
        // The width has to be released first, or the fitter would overwrite the one set below.
        // That width holds "one two" with 1 unit to spare, which forces a break after the second
        // word.
        fit.HorizontalFit = FitMode.Unconstrained;
        fit.VerticalFit = FitMode.PreferredSize;
        box.SizeDelta = new Vector2(TextLayout.Measure("one two", Font.Default, 20) + 1, 10);
        f.Ui.Layout();
        Assert.Equal(2 * 20f, box.Rect.Height, 2); // "one two" twice
        Assert.Equal(2, text.Layout.LineCount);
    }

    /// <summary>
    /// The view covers (300, 200) to (500, 400). Its content is 1000 high, exactly ten buttons of
    /// 100, and hangs from the top edge, so it can scroll by 1000 - 200 = 800. At the start, item 0
    /// fills y = 300 to 400, item 1 fills 200 to 300 and the rest lie below the view. The frame at
    /// the end lays all this out before a test uses it.
    /// </summary>
    static (ScrollRect view, RectTransform content, List<Button> items) MakeList(UiFixture f, List<string> clicks)
    {
        var root = f.Canvas().RectTransform;
        var viewRt = UiFixture.Box("view", root, new Vector2(400, 300), new Vector2(200, 200));
        viewRt.Owner.AddComponent<Image>();
        var content = UiFixture.Element("content", viewRt, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        content.Owner.AddComponent<VerticalLayoutGroup>();
        var items = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var b = UiFixture.Button("item" + i, content, Vector2.Zero, new Vector2(200, 100), clicks);
            items.Add(b);
        }
        var view = viewRt.Owner.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        f.Frame();
        return (view, content, items);
    }

    [Fact]
    public void A_scroll_view_starts_at_the_top_moves_by_normalised_position_and_wheel_and_stays_in_bounds()
    {
        using var f = new UiFixture();
        var (view, content, _) = MakeList(f, []);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        var moves = new List<Vector2>();
        view.OnValueChanged.AddListener(moves.Add);

        view.VerticalNormalizedPosition = 0f; // the bottom: content raised by 1000 − 200
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        // The position counts from the bottom, so the content is raised by (1 - 0.5) × 800 = 400.
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);

        // Two steps move the list by 60, or 30 units a step, from 400 to 460. The pointer has to
        // be over the view for the wheel to reach it.
        f.Input.Mouse(new Vector2(400, 300), false).Scroll(-2f); // wheel down scrolls the list up
        f.Frame();
        Assert.Equal(460f, content.AnchoredPosition.Y, 2);
        view.VerticalNormalizedPosition = 1f;
        f.Input.Scroll(3f);
        f.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2); // clamped at the top
        Assert.Equal(4, moves.Count); // three settings and one wheel step; the clamped step moved nothing
        // The content is as wide as the view, so there is nothing to scroll sideways and the
        // position reads 0.
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Dragging_scrolls_without_clicking_the_item_under_the_finger_and_a_tap_still_clicks()
    {
        using var f = new UiFixture();
        // With game time stopped, the drag and the glide can only run on real time.
        f.Host.World.Clock.TimeScale = 0f;
        var clicks = new List<string>();
        var (view, content, items) = MakeList(f, clicks);
        // The finger goes down on item 1, moves up in two steps and lifts on the fourth frame. The
        // three frames below stop just before the lift, when it has travelled 370 - 250 = 120.
        f.Input.Finger(1, new Vector2(400, 250), 0).Finger(1, new Vector2(400, 300), 1).Finger(1, new Vector2(400, 370), 2).Lift(1, 3);
        f.Host.Frames(3);
        Assert.Equal(120f, content.AnchoredPosition.Y, 2); // the content follows the finger from where it pressed
        // Item 1 took the press, and loses it once the movement counts as a drag. That is why the
        // lift later makes no click.
        Assert.False(items[1].IsPointerDown);
        f.Host.Frames(300); // then glides on, slowing to a stop, within bounds
        Assert.Empty(clicks);
        float glided = content.AnchoredPosition.Y;
        // The lower bound demands at least one unit of glide beyond the 120 dragged, and the upper
        // one is the end of the list.
        Assert.InRange(glided, 121f, 800f);
        f.Frame();
        // Compared to the nearest whole unit, so a last trace of movement does not fail the test.
        Assert.Equal(glided, content.AnchoredPosition.Y, 0);

        // Which item ends up under this point depends on how far the list glided, so it is looked
        // up and not assumed.
        var item = items.First(b => b.RectTransform.ContainsScreenPoint(new Vector2(400, 300)));
        f.Input.Finger(2, new Vector2(400, 300), 0).Lift(2, 1);
        f.Host.Frames(2);
        Assert.Equal([item.Owner.Name], clicks);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_clipped_and_cannot_be_hit()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var (view, _, items) = MakeList(f, clicks);
        // Item 2 covers y = 100 to 200 and the view ends at 200, so this point is on the item but
        // outside the view.
        f.Click(new Vector2(400, 150)); // item 2 is laid out there, below the viewport
        Assert.Empty(clicks);
        var p = new RecordingPainter();
        f.Ui.Draw(p);
        // The scroll view clips its content by itself, as no mask component was added.
        Assert.Equal(new Rect(300, 200, 200, 200), p.Clips.Single());
        // With no viewport assigned, the view's own rectangle serves as one.
        Assert.Same(view.Viewport, view.RectTransform);
    }
}
