using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Menu;
using Smashvale.Game.Content.Scenes;

namespace Smashvale.Game.Tests.Content;

public class RoundedArtTests
{
    /// <summary>The plain way: the rounded box's depth worked out at every pixel centre.</summary>
    static byte[] EveryPixel(int w, int h, float r, Func<float, float> coverage)
    {
        var sprite = HudArt.Paint("Reference", Math.Max(2, w), Math.Max(2, h), (x, y) =>
        {
            float qx = MathF.Abs(x * w / 2f) - (w / 2f - r), qy = MathF.Abs(y * h / 2f) - (h / 2f - r);
            return coverage(HudArt.RoundedDepth(qx, qy, r));
        });
        return [.. sprite.Texture.Pixels.ToArray().Select(p => p.A)];
    }

    // Odd and even sizes, a radius past half the box, a box under two pixels, a screen-sized card.
    [Theory]
    [InlineData(64, 64, 14)]
    [InlineData(301, 57, 24)]
    [InlineData(40, 20, 16)]
    [InlineData(1, 1, 14)]
    [InlineData(3, 90, 0)]
    [InlineData(600, 640, 24)]
    public void Panels_and_rings_paint_the_same_pixels_as_the_depth_at_every_pixel(int w, int h, int r)
    {
        foreach (var coverage in new Func<float, float>[] { HudKit.Fill, MenuKit.Outline })
        {
            var fast = HudArt.PaintRoundedBox("Fast", w, h, r, coverage);
            var pixels = fast.Texture.Pixels.ToArray();
            Assert.Equal(EveryPixel(w, h, r, coverage), pixels.Select(p => p.A).ToArray());
            Assert.All(pixels, p => Assert.True(p.R == 255 && p.G == 255 && p.B == 255));
        }
    }
}
