/*
 * Checks how canvas scaling, anchors, pivots, rotation, reparenting and sibling order turn into
 * screen rectangles and drawing order. Each test makes its own UiFixture, hangs elements under a
 * canvas's RectTransform and reads the results back without running a frame. Screen coordinates
 * start at the lower-left corner with y pointing up, so distances from the top appear as h minus
 * something. Element lengths are canvas units, which the canvas's ScaleFactor turns into pixels.
 */
using System.Numerics;
using Smashvale.Engine.UI;

namespace Smashvale.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Allows 0.01 of absolute error in each component, because the expected values are scaled
    /// float sums that need not match bit for bit.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(800f, 600f)]
    public void Anchors_and_pivots_place_rects_on_screens_of_any_size(float w, float h)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas(reference: new Vector2(1280, 720), match: 0.5f);
        float s = MathF.Sqrt(w / 1280f * (h / 720f)); // the geometric blend of the two ratios at match 0.5
        Assert.Equal(s, canvas.ScaleFactor, 4);

        var root = canvas.RectTransform;
        // Pinned to the upper-right corner by its own upper-right corner, 20 units in.
        var corner = UiFixture.Element("corner", root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 80));
        // A bar along the bottom, stretched across with 20 units either side, 10 up, 60 tall.
        var bar = UiFixture.Element("bar", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-40, 60));
        // Inside the bar, inset 5 units all round by offsets.
        var inset = UiFixture.Element("inset", bar, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // A zero size delta between full-stretch anchors makes it start equal to the bar; the
        // offsets then pull its lower-left and upper-right corners inwards by 5.
        inset.OffsetMin = new Vector2(5, 5);
        inset.OffsetMax = new Vector2(-5, -5);
        // Lower-left pivot on the centre anchor: its corner sits at the screen's centre.
        var centred = UiFixture.Element("centred", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector2(100, 50));

        // The margin adds to the size: 200 + 20 from the right and 80 + 20 from the top, which at
        // 1280x720 gives (1060, 620, 200, 80).
        Near(new Rect(w - 220 * s, h - 100 * s, 200 * s, 80 * s), corner.ScreenRect);
        Near(new Rect(20 * s, 10 * s, w - 40 * s, 60 * s), bar.ScreenRect);
        Near(new Rect(25 * s, 15 * s, w - 50 * s, 50 * s), inset.ScreenRect);
        Near(new Rect(w / 2, h / 2, 100 * s, 50 * s), centred.ScreenRect);
        // 25 units in lies past the 20-unit margin and hits; 10 units in is still margin and
        // misses.
        Assert.True(corner.ContainsScreenPoint(new Vector2(w - 25 * s, h - 25 * s)));
        Assert.False(corner.ContainsScreenPoint(new Vector2(w - 10 * s, h - 25 * s)));
    }

    [Theory]
    [InlineData(0f, 1280f, 720f, 1f)]      // match width
    [InlineData(1f, 1280f, 1440f, 2f)]     // match height
    [InlineData(0f, 2560f, 720f, 2f)]
    public void The_scaler_follows_width_or_height_by_its_match(float match, float w, float h, float scale)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas(reference: new Vector2(1280, 720), match: match);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The scales here are 1 and 2, which divide exactly, so no tolerance is needed; 2560x720
        // at scale 2 gives a 1280x360 canvas.
        Assert.Equal(new Vector2(w, h) / scale, canvas.Size);
    }

    /// <summary>
    /// Expand takes the smaller ratio: 2560x1080 gives 2 and 1.5, so the scale is 1.5 and the width
    /// 2560 / 1.5 = 1706.67. That row also tells Expand apart from the fixture's default match of
    /// 0, which would give 2.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f, 1280f, 720f)]     // the reference itself
    [InlineData(1024f, 768f, 0.8f, 1280f, 960f)]   // 4:3: the full width fits, the canvas grows taller
    [InlineData(2560f, 1080f, 1.5f, 1706.67f, 720f)] // 21:9: the full height fits, the canvas grows wider
    [InlineData(800f, 600f, 0.625f, 1280f, 960f)]
    public void The_expanding_scaler_fits_the_whole_reference_and_grows_along_the_other_axis(float w, float h, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas(reference: new Vector2(1280, 720));
        canvas.ScaleMode = CanvasScaleMode.Expand;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);
    }

    [Fact]
    public void Rotation_and_scale_turn_an_element_about_its_pivot_and_reach_its_children()
    {
        using var f = new UiFixture();
        var root = f.Canvas(reference: new Vector2(1280, 720)).RectTransform;
        var panel = UiFixture.Box("panel", root, new Vector2(640, 360), new Vector2(200, 100));
        panel.Rotation = 90f;
        panel.Scale = new Vector2(2, 1);
        // The turn about (640, 360) leaves the panel 100 wide and 400 tall, so it starts at 640 -
        // 50 and 360 - 200.
        Near(new Rect(590, 160, 100, 400), panel.ScreenRect); // 400 wide after scaling, standing up after turning
        var child = UiFixture.Element("child", panel, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal, so their midpoint is the centre at any rotation. The child
        // sits 100 units right of the pivot, 200 after scaling, and the quarter turn sends that
        // upwards: 360 + 200 = 560.
        var centre = (c[0] + c[2]) / 2;
        Assert.Equal(640f, centre.X, 2); // the panel's right edge, turned to the top
        Assert.Equal(560f, centre.Y, 2);
        Assert.Equal(90f, panel.Rotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_place_when_asked_and_the_local_values_otherwise()
    {
        using var f = new UiFixture();
        var root = f.Canvas(reference: new Vector2(1280, 720)).RectTransform;
        var left = UiFixture.Element("left", root, Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var right = UiFixture.Element("right", root, new Vector2(0.5f, 0), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Halving the new parent means the item's local values must change for its screen place to
        // stay the same.
        right.Scale = new Vector2(0.5f, 0.5f);
        var item = UiFixture.Box("item", left, new Vector2(100, 100), new Vector2(40, 20));
        item.Rotation = 30f;
        var before = item.ScreenRect;

        item.SetParent(right, keepWorldPose: true);
        Near(before, item.ScreenRect);
        Assert.Equal(30f, item.Rotation, 3);

        // Read after the first move, so the second must carry over the values held under right,
        // not those the item began with.
        var anchored = item.AnchoredPosition;
        item.SetParent(left, keepWorldPose: false);
        Assert.Equal(anchored, item.AnchoredPosition);
        Assert.Same(left.Transform, item.Transform.Parent);
    }

    [Fact]
    public void Sibling_order_is_drawing_order()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        var a = UiFixture.Box("a", root, new Vector2(100, 100), new Vector2(50, 50));
        a.Owner.AddComponent<Text>(t => t.Value = "A");
        var b = UiFixture.Box("b", root, new Vector2(100, 100), new Vector2(50, 50));
        b.Owner.AddComponent<Text>(t => t.Value = "B");
        var p = new RecordingPainter();
        f.Ui.Draw(p);
        Assert.Equal(["text:A", "text:B"], p.Order);
        a.SetAsLastSibling();
        Assert.Equal(1, a.SiblingIndex);
        // The painter adds to its lists on each draw; without this, Order would hold four entries.
        p.Clear();
        f.Ui.Draw(p);
        Assert.Equal(["text:B", "text:A"], p.Order);
    }
}
