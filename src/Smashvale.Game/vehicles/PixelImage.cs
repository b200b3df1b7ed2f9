namespace Smashvale.Game.Vehicles;

/// <summary>An RGBA colour of 8 bits per channel.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba32 Clear = new(0, 0, 0, 0);
    public static readonly Rgba32 White = new(255, 255, 255, 255);
    public static readonly Rgba32 Black = new(0, 0, 0, 255);
}

/// <summary>
/// A texture's pixels on the CPU, row 0 at the bottom (texture space). Writes outside the image are
/// dropped; <see cref="Apply"/> marks the pixels as ready to upload.
/// </summary>
public sealed class PixelImage
{
    public int Width { get; }
    public int Height { get; }
    public Rgba32[] Pixels { get; }

    /// <summary>Counts the applies, so a renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    public PixelImage(int width, int height, Rgba32 fill = default)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new Rgba32[Width * Height];
        if (fill != default) Array.Fill(Pixels, fill);
    }

    public PixelImage Copy()
    {
        var copy = new PixelImage(Width, Height);
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    public Rgba32 GetPixel(int x, int y) => Contains(x, y) ? Pixels[y * Width + x] : default;

    public void SetPixel(int x, int y, Rgba32 c)
    {
        if (Contains(x, y)) Pixels[y * Width + x] = c;
    }

    public void FillRect(int x, int y, int w, int h, Rgba32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int yy = y0; yy < y1; yy++) Array.Fill(Pixels, c, yy * Width + x0, Math.Max(0, x1 - x0));
    }

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public void Apply() => Version++;
}
