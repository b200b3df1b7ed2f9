using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Content.Textures;

/// <summary>The race-number art made at load: seven-segment digit plates and the clean sponsor livery.</summary>
public static class NumberArt
{
    // Segments a..g of a seven-segment digit, as (x, y, w, h) in a 64 x 128 plate, y up.
    static readonly (int x, int y, int w, int h)[] Segments =
    [
        (14, 106, 36, 12), // a top
        (44, 66, 12, 46),  // b upper right
        (44, 16, 12, 46),  // c lower right
        (14, 10, 36, 12),  // d bottom
        (8, 16, 12, 46),   // e lower left
        (8, 66, 12, 46),   // f upper left
        (14, 58, 36, 12),  // g middle
    ];

    // Bit i lights segment i (a = bit 0).
    static readonly byte[] Lit = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    static readonly Color32 Plate = new(245, 245, 240, 255);
    static readonly Color32 Border = new(30, 30, 34, 255);
    static readonly Color32 Ink = new(20, 20, 24, 255);

    /// <summary>Digit <paramref name="digit"/> (0..9) as a plate of the given size: dark segments on a light plate with a dark rim.</summary>
    public static Texture Digit(int digit, int width = 64, int height = 128)
    {
        var img = new Texture(width, height, Border, "Digit" + digit);
        img.FillRect(3, 3, width - 6, height - 6, Plate);
        float sx = width / 64f, sy = height / 128f;
        byte lit = Lit[Math.Clamp(digit, 0, 9)];
        for (int s = 0; s < Segments.Length; s++)
        {
            if ((lit & (1 << s)) == 0) continue;
            var (x, y, w, h) = Segments[s];
            img.FillRect((int)(x * sx), (int)(y * sy), Math.Max(1, (int)(w * sx)), Math.Max(1, (int)(h * sy)), Ink);
        }
        img.Apply();
        return img;
    }

    public static Texture[] Digits(int width, int height)
    {
        var digits = new Texture[10];
        for (int d = 0; d < 10; d++) digits[d] = Digit(d, width, height);
        return digits;
    }

    /// <summary>The clean livery: clear except two sponsor stickers, so the paint shows through and the numbers sit on their own plates.</summary>
    public static Texture Livery(int size)
    {
        var img = new Texture(size, size, Color32.Clear, "SponsorLivery");
        int band = size / 16;
        img.FillRect(size / 16, size / 2 - band * 3, size / 4, band, new Color32(230, 180, 30, 255));
        img.FillRect(size / 16, size / 2 - band * 5, size / 5, band, new Color32(40, 120, 210, 255));
        img.Apply();
        return img;
    }
}
