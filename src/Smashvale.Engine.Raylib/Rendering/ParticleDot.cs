using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>
/// The round soft dot particles without a texture of their own are drawn with: opaque in the middle, fading in a straight
/// line to clear at the rim. The 3-D shader works it out at each pixel, which costs a
/// software renderer less than fetching it; the texture serves where that variant does not compile.
/// </summary>
public static class ParticleDot
{
    /// <summary>How fast the dot fades per unit of radius: fully opaque within 1 - 1/<see cref="Slope"/> of the middle.</summary>
    public const float Slope = 1.6f;

    /// <summary>Texels a side of the dot's texture (the shader's softening follows its texel size).</summary>
    public const int Size = 64;

    /// <summary>The dot as a white texture of <see cref="Size"/> texels a side, its alpha rounded down to bytes.</summary>
    public static Texture MakeTexture()
    {
        const int size = Size;
        var t = new Texture(size, size, Color32.Clear, "ParticleDot") { Wrap = TextureWrap.Clamp };
        var px = t.EditPixels();
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(255f * MathF.Min(1f, a * Slope)));
            }
        t.Apply();
        return t;
    }
}
