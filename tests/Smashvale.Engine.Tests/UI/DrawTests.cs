/*
 * Checks what the UI hands to a painter: fill shapes, text, order, fading and the memory used in
 * drawing. Most tests build elements in a UiFixture, pass a painter to Ui.Draw and read back what
 * it received. RecordingPainter keeps the calls for inspection and must be cleared between draws,
 * while CountingPainter only counts them for the allocation tests. Text layout and the anchoring
 * of elements to world points are tested directly, without drawing.
 */
using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Engine.Tests.UI;

public class DrawTests
{
    /// <summary>
    /// The bar covers (100, 100) to (300, 200), with y pointing up. A quarter of its 200 width is
    /// 50, so a fill from the right starts at 300 - 50 = 250. Half of its 100 height is 50, so a
    /// fill from the top starts at 200 - 50 = 150.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100f, 100f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250f, 100f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100f, 100f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100f, 150f, 200f, 50f)]
    public void Linear_fills_show_the_filled_part_from_their_origin_with_matching_texture_coordinates(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var rt = UiFixture.Element("bar", f.Canvas().RectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        rt.Owner.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillMethod = method; i.FillOrigin = origin; i.FillAmount = amount; });
        var p = new RecordingPainter();
        f.Ui.Draw(p);
        var q = p.Quads.Single();
        Assert.Equal(new Rect(x, y, w, h), RecordingPainter.Bounds(q));
        // Texture coordinates are the filled part's fractions of the image.
        Assert.Equal(new Vector2((x - 100) / 200, (y - 100) / 100), q.A.Uv);
        // A is the lower-left corner and C the one opposite. For the quarter from the right they
        // are (0.75, 0) and (1, 1), so the image is cut off, not squeezed into the smaller quad.
        Assert.Equal(new Vector2((x + w - 100) / 200, (y + h - 100) / 100), q.C.Uv);
    }

    [Fact]
    public void A_radial_fill_sweeps_clockwise_from_the_top_through_the_corners()
    {
        // The dial covers (100, 100) to (200, 200), so its centre, where the sweep turns, is (150,
        // 150).
        using var f = new UiFixture();
        var rt = UiFixture.Element("dial", f.Canvas().RectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        var img = rt.Owner.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.Top; i.FillAmount = 0.25f; });
        var p = new RecordingPainter();
        f.Ui.Draw(p);
        var tris = p.Triangles.Single().vertices;
        // A quarter from the top clockwise is the upper-right quadrant: top-centre, the corner, right-centre.
        Assert.Equal(6, tris.Length);
        // The two triangles share the centre and the corner, so six vertices reduce to four
        // distinct points. Comparing sets leaves the order of the vertices free.
        var points = tris.Select(v => v.Position).Distinct().ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(150, 150), new(150, 200), new(200, 200), new(200, 150) }, points);
        // Each texture coordinate must equal the vertex's own fraction of the 100-unit image, so
        // the picture stays still while the sweep uncovers it.
        Assert.All(tris, v => Assert.True(Vector2.Distance(new Vector2((v.Position.X - 100) / 100, (v.Position.Y - 100) / 100), v.Uv) < 1e-5f));

        // Both ends of the range avoid the sweep: 0 gives no triangles at all, and 1 is drawn as
        // one plain quad.
        img.FillAmount = 0f;
        p.Clear();
        f.Ui.Draw(p);
        Assert.Empty(p.Triangles);
        img.FillAmount = 1f;
        p.Clear();
        f.Ui.Draw(p);
        Assert.Single(p.Quads);
    }

    [Fact]
    public void Text_wraps_at_spaces_aligns_each_line_and_the_block_and_draws_no_glyph_for_spaces()
    {
        var font = Font.Default;
        float size = 20f;
        float wAb = TextLayout.Measure("ab cd", font, size);
        var layout = new TextLayout();
        // The box is 2 units wider than "ab cd", so that line fits with 1 unit left on each side,
        // while "efgh" has to go to a second line.
        layout.Run("ab cd efgh", font, size, 1f, new Rect(0, 0, wAb + 2, 100), TextAnchor.MiddleCenter, wrap: true);
        Assert.Equal(2, layout.LineCount);
        // Ten characters less two spaces. Glyph indexes skip spaces too, so index 4 below is the
        // "e".
        Assert.Equal(8, layout.GlyphCount);
        // The pen's y is the top of its line: the block of 40 runs from 30 to 70, so the lines
        // start at 70 and 50.
        float top = 50 + size; // two 20-unit lines centred in 100
        Assert.Equal(new Vector2(1, top), layout.Glyphs[0].Pen);
        float wEfgh = TextLayout.Measure("efgh", font, size);
        Assert.Equal(new Vector2((wAb + 2 - wEfgh) / 2, top - size), layout.Glyphs[4].Pen);

        layout.Run("abcdefgh", font, size, 1f, new Rect(0, 0, TextLayout.Measure("abc", font, size) + 0.5f, 100), TextAnchor.UpperRight, wrap: true);
        Assert.Equal(3, layout.LineCount); // a word longer than the line breaks between letters
        layout.Run("a\nb", font, size, 1.5f, new Rect(0, 0, 100, 100), TextAnchor.LowerLeft, wrap: false);
        Assert.Equal(new Vector2(0, 60), layout.Glyphs[0].Pen);
        Assert.Equal(new Vector2(0, 30), layout.Glyphs[1].Pen);
        // A character that the font cannot draw is replaced by a question mark.
        Assert.Equal('?', font.Drawn('€'));
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_groups_fade_their_subtrees()
    {
        using var f = new UiFixture();
        // The canvas with the higher order is created first, so drawing in order of creation would
        // put "T" before the others and fail.
        var top = f.Canvas(sortOrder: 10).RectTransform;
        var bottom = f.Canvas(sortOrder: -1).RectTransform;
        UiFixture.Box("t", top, new Vector2(50, 50), new Vector2(10, 10)).Owner.AddComponent<Text>(t => t.Value = "T");
        var panel = UiFixture.Box("panel", bottom, new Vector2(50, 50), new Vector2(100, 100));
        panel.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        panel.Owner.AddComponent<Image>(i => i.Color = new Color(1, 0, 0, 0.8f));
        UiFixture.Box("b", panel, new Vector2(50, 50), new Vector2(10, 10)).Owner.AddComponent<Text>(t => t.Value = "B");
        var p = new RecordingPainter();
        f.Ui.Draw(p);
        // The quad is the panel's image. A parent is drawn before its child, so "B" comes after
        // it, and the higher canvas comes last.
        Assert.Equal(["quad", "text:B", "text:T"], p.Order);
        // The group's alpha multiplies the colour's own: 0.8 × 0.5 = 0.4 for the image, and 1 ×
        // 0.5 for the text inside the panel.
        Assert.Equal(0.4f, p.Quads[0].Color.A, 4);
        Assert.Equal(0.5f, p.Texts[0].color.A, 4);

        // A group at alpha 0 sends nothing to the painter, not even transparent quads. The lower
        // canvas stays enabled, so the empty result for the panel and "B" is due to the alpha
        // alone, while "T" goes with its disabled canvas.
        panel.Owner.GetComponent<CanvasGroup>()!.Alpha = 0f;
        bottom.Owner.GetComponent<Canvas>()!.Enabled = true;
        top.Owner.GetComponent<Canvas>()!.Enabled = false;
        p.Clear();
        f.Ui.Draw(p);
        Assert.Empty(p.Order);
    }

    [Fact]
    public void Laying_out_and_drawing_an_unchanged_screen_allocates_nothing()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        var list = UiFixture.Element("list", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0));
        // The list starts with no height. The group, the fitter and twenty labelled buttons give
        // the layout real work to do in every measured frame.
        list.Owner.AddComponent<VerticalLayoutGroup>(g => g.ChildControlHeight = true);
        list.Owner.AddComponent<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        for (int i = 0; i < 20; i++)
        {
            var b = UiFixture.Button("b" + i, list, Vector2.Zero, new Vector2(100, 30));
            UiFixture.Element("label", b.RectTransform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero)
                .Owner.AddComponent<Text>(t => { t.Value = "Button " + i; t.Alignment = TextAnchor.MiddleCenter; });
        }
        var dial = UiFixture.Box("dial", root, new Vector2(600, 300), new Vector2(100, 100)).Owner.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.7f; });
        var painter = new CountingPainter();
        f.Input.Mouse(new Vector2(50, 700), false);
        // Warm-up frames, so that memory taken once on first use is not counted in the
        // measurement.
        for (int i = 0; i < 5; i++) { f.Frame(); f.Ui.Draw(painter); }
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The dial is the one thing that changes. Sweeping it from 0 to 0.99 makes the
                // radial shape differ on each pass, so building it must not allocate either.
                dial.FillAmount = i / 100f;
                f.Frame();
                f.Ui.Draw(painter);
            }
        }));
        // Guards against passing for the wrong reason: drawing nothing would allocate nothing too.
        Assert.True(painter.Calls > 0);
    }

    [Fact]
    public void A_text_written_as_characters_every_frame_draws_without_allocating_and_reads_back_as_a_string()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        var clock = UiFixture.Box("clock", root, new Vector2(200, 100), new Vector2(300, 40)).Owner.AddComponent<Text>();
        var painter = new CountingPainter();
        // Builds the text in a stack buffer, so the test's own code creates no string. "Lap "
        // fills the first four places and the number starts at index 4. For 199, n is 3 and the
        // first seven characters are passed on.
        void Write(int i)
        {
            Span<char> buffer = stackalloc char[16];
            "Lap ".AsSpan().CopyTo(buffer);
            i.TryFormat(buffer[4..], out int n);
            clock.SetValue(buffer[..(4 + n)]);
        }
        for (int i = 0; i < 5; i++) { Write(i); f.Frame(); f.Ui.Draw(painter); }
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // Each number differs from the one before, so every pass has to lay the text out again
            // and cannot reuse the last result.
            for (int i = 100; i < 200; i++)
            {
                Write(i);
                f.Frame();
                f.Ui.Draw(painter);
            }
        }));
        // The string is read only after the measured loop, because turning the characters into a
        // string has to allocate.
        Assert.Equal("Lap 199", clock.Value);
        Assert.Equal(6, clock.Layout.GlyphCount); // the blank draws nothing
        // Getting the same object back shows that the string is kept until the characters change,
        // and that setting equal characters does not discard it.
        var read = clock.Value;
        clock.SetValue("Lap 199");
        Assert.Same(read, clock.Value); // the same characters change nothing
        clock.Value = "Go";
        // No frame has run since the change, so Layout must bring itself up to date when it is
        // read.
        Assert.Equal(2, clock.Layout.GlyphCount);
        Assert.Equal("Go", clock.Chars.ToString());
    }

    /// <summary>
    /// Stores nothing from the calls, so the painter adds no memory of its own to the measured
    /// loops. Clips are accepted but not counted.
    /// </summary>
    sealed class CountingPainter : IUiPainter
    {
        public int Calls;
        public void DrawQuad(in UiQuad quad) => Calls++;
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, Color color, Texture? texture) => Calls++;
        public void DrawText(in UiTextRun run) => Calls++;
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
    }

    [Fact]
    public void A_bar_anchored_to_a_world_point_follows_it_and_keeps_its_place_behind_the_camera()
    {
        using var f = new UiFixture();
        // The eye stands at z = -10 and looks along +Z, with +X to the right, so both points with
        // z of 0 or more are in front of it.
        var eye = new Vector3(0, 2, -10);
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, new Vector3(0, 2, 0), Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 16f / 9f, 0.1f, 500f);
        var cam = new MatrixProjector(view * proj, eye, Vector3.UnitZ);
        var bar = UiFixture.Box("health", f.Canvas().RectTransform, Vector2.Zero, new Vector2(60, 8));

        Assert.True(UiProjection.AnchorAt(bar, cam, new Vector3(0, 2, 20)));
        Assert.Equal(new Vector2(0.5f, 0.5f), bar.AnchorMin);
        // This point is 10 ahead and 3 to the right. Half the view's width at that depth is 10 ×
        // tan 30° × 16/9, about 10.26, so the anchor's X lands near 0.5 + 0.5 × 3 / 10.26 = 0.65.
        Assert.True(UiProjection.AnchorAt(bar, cam, new Vector3(3, 2, 0)));
        Assert.True(bar.AnchorMin.X > 0.5f); // right of the view is right on the screen
        var kept = bar.AnchorMin;
        // The point is 10 behind the eye. The call reports false and leaves the anchors alone.
        // AnchorMax can be compared with the saved AnchorMin because AnchorAt puts both on the
        // same point.
        Assert.False(UiProjection.AnchorAt(bar, cam, new Vector3(0, 2, -20)));
        Assert.Equal(kept, bar.AnchorMax);
        // Z is the distance ahead of the eye: 20 - (-10) = 30.
        Assert.Equal(30f, cam.WorldToViewportPoint(new Vector3(0, 2, 20)).Z, 3);
    }
}
