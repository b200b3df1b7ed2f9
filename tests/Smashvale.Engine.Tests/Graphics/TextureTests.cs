/*
 * Checks pixel access on a texture whose origin is the lower-left corner: block copies, clamped
 * reads, dropped writes, versions, clones and wrapped sampling. Blocks are stored row by row from
 * the bottom, so pixel (x, y) of a block sits at index y times width plus x. Writes change the
 * pixels at once, while Apply is the step that raises the version.
 */
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Tests.Graphics;

public class TextureTests
{
    static readonly Color32 Ink = new(10, 20, 30);

    [Fact]
    public void A_block_lands_with_its_lower_left_corner_at_the_point_and_is_clipped_at_the_edges()
    {
        var t = new Texture(8, 8, Color32.White);
        var block = new Color32[3 * 2];
        block[0] = Ink;                      // block's own (0, 0): its lower-left pixel
        block[5] = new Color32(1, 2, 3);     // (2, 1): top-right
        t.SetPixels(6, 6, 3, 2, block);      // one column hangs off the right edge
        Assert.Equal(Ink, t.GetPixel(6, 6));
        // This is the block's (1, 1), which was left at zero; it replaces the white beneath it,
        // since blocks are copied and not blended.
        Assert.Equal(new Color32(0, 0, 0, 0), t.GetPixel(7, 7));
        Assert.Equal(Color32.White, t.GetPixel(5, 6));
        t.SetPixels(-1, -1, 3, 2, block);    // hangs off the bottom-left: only the last two of its top row land
        // Shifted by -1 both ways, texture (0, 0) receives block (1, 1) and (1, 0) receives block
        // (2, 1), which is index 5.
        Assert.Equal(new Color32(0, 0, 0, 0), t.GetPixel(0, 0));
        Assert.Equal(new Color32(1, 2, 3), t.GetPixel(1, 0));
        Assert.Equal(Color32.White, t.GetPixel(2, 0));
    }

    [Fact]
    public void Reads_clamp_writes_outside_are_dropped_and_apply_bumps_the_version()
    {
        var t = new Texture(4, 2, Color32.Black);
        t.SetPixel(3, 1, Ink);
        t.SetPixel(4, 0, Color32.White);
        t.SetPixel(-1, 0, Color32.White);
        // (10, 10) clamps to the last pixel, (3, 1), which holds the ink.
        Assert.Equal(Ink, t.GetPixel(10, 10));
        Assert.Equal(Color32.Black, t.GetPixel(-5, 0));
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        var copy = t.Clone();
        copy.SetPixel(0, 0, Ink);
        Assert.Equal(Color32.Black, t.GetPixel(0, 0));
        var block = new Color32[4];
        t.GetPixels(2, 0, 2, 2, block);
        // Index 3 of a 2 by 2 block read from (2, 0) is pixel (3, 1).
        Assert.Equal(Ink, block[3]);
        // The area covers x from -1 to 1 and y from 1 to 5; clipping leaves the pixels (0, 1) and
        // (1, 1).
        t.FillRect(-1, 1, 3, 5, Color32.White);
        Assert.Equal(Color32.White, t.GetPixel(1, 1));
        Assert.Equal(Color32.Black, t.GetPixel(2, 1));
        Assert.Equal(Color32.Black, t.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(0.0f, 0.0f, 0, 0)]
    [InlineData(0.99f, 0.99f, 3, 1)]
    [InlineData(1.25f, -0.25f, 1, 1)]
    public void Sampling_wraps_uv_from_the_bottom_left(float u, float v, int x, int y)
    {
        var t = new Texture(4, 2, Color32.Black);
        t.SetPixel(x, y, Ink);
        // Whole turns are dropped first: 1.25 becomes 0.25 and 0.25 x 4 is column 1; -0.25 becomes
        // 0.75 and 0.75 x 2 = 1.5 falls in row 1.
        Assert.Equal(Ink, t.Sample(u, v));
    }
}
