/*
 * Checks that Perlin noise is bounded, continuous, repeatable and equal to one half at
 * whole-number coordinates.
 */
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Tests.MathX;

public class NoiseTests
{
    [Fact]
    public void Noise_stays_in_0_to_1_is_smooth_and_varies()
    {
        float min = 1f, max = 0f;
        // The uneven steps land mostly between whole numbers, where the noise varies.
        for (float x = -40f; x < 40f; x += 0.37f)
            for (float y = -40f; y < 40f; y += 0.41f)
            {
                float n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
                // A nudge of 0.001 may change the value by less than 0.01, which rules out jumps
                // at cell borders.
                Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.01f, "continuous");
            }
        Assert.True(max - min > 0.6f, $"spans {min}..{max}");
    }

    [Fact]
    public void Noise_is_one_half_on_whole_numbers_and_the_same_every_time()
    {
        Assert.Equal(0.5f, Noise.Perlin(3f, -7f));
        Assert.Equal(0.5f, Noise.Perlin(0f, 0f));
        Assert.Equal(Noise.Perlin(12.3f, 45.6f), Noise.Perlin(12.3f, 45.6f));
        Assert.NotEqual(Noise.Perlin(12.3f, 45.6f), Noise.Perlin(12.3f, 45.7f));
        // NaN gives the midpoint and does not spread to the caller.
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 1f));
    }
}
