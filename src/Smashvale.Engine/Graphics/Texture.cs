namespace Smashvale.Engine.Graphics;

public enum TextureFilter { Point, Bilinear }

public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An image whose pixels live on the CPU, painted by the game (race numbers, decals) and uploaded by the
/// renderer after <see cref="Apply"/>. Pixel (0, 0) is the bottom-left corner, as uv (0, 0) is; rows are
/// stored bottom row first.
/// </summary>
public sealed class Texture
{
    Color32[] pixels;

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Bumped by <see cref="Apply"/> (and resizes); the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Texture(int width, int height, string name = "Texture") : this(width, height, Color32.White, name) { }

    public Texture(int width, int height, Color32 fill, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be at least 1x1, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Array.Fill(pixels, fill);
        Version = 1;
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    /// <summary>Every pixel for writing in place, bottom row first; call <see cref="Apply"/> afterwards.</summary>
    public Span<Color32> EditPixels() => pixels;

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels[y * Width + x];
    }

    /// <summary>Writes one pixel; writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = c;
    }

    /// <summary>The colour at uv (0..1 from the bottom-left), nearest pixel, wrapped or clamped by <see cref="Wrap"/>.</summary>
    public Color32 Sample(float u, float v)
    {
        if (Wrap == TextureWrap.Repeat) { u -= MathF.Floor(u); v -= MathF.Floor(v); }
        return GetPixel((int)(u * Width), (int)(v * Height));
    }

    /// <summary>Copies a block (rows bottom first) out of the texture; the part outside reads as the clamped edge.</summary>
    public void GetPixels(int x, int y, int width, int height, Span<Color32> into)
    {
        if (into.Length < width * height) throw new ArgumentException("The target holds fewer than width x height pixels.");
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                into[j * width + i] = GetPixel(x + i, y + j);
    }

    /// <summary>Writes a block (rows bottom first) with its lower-left corner at (x, y); the part outside is dropped.</summary>
    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color32> block)
    {
        if (block.Length < width * height) throw new ArgumentException("The block holds fewer than width x height pixels.");
        int x0 = Math.Max(0, x), x1 = Math.Min(Width, x + width);
        if (x0 >= x1) return;
        for (int j = 0; j < height; j++)
        {
            int ty = y + j;
            if ((uint)ty >= (uint)Height) continue;
            block.Slice(j * width + (x0 - x), x1 - x0).CopyTo(pixels.AsSpan(ty * Width + x0, x1 - x0));
        }
    }

    public void Fill(Color32 c) => Array.Fill(pixels, c);

    /// <summary>Fills a rectangle with its lower-left corner at (x, y); the part outside is dropped.</summary>
    public void FillRect(int x, int y, int width, int height, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        if (x0 >= x1) return;
        for (int row = y0; row < y1; row++) Array.Fill(pixels, c, row * Width + x0, x1 - x0);
    }

    /// <summary>Replaces size and pixels (the contents start cleared to <paramref name="fill"/>).</summary>
    public void Resize(int width, int height, Color32 fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Array.Fill(pixels, fill);
        Version++;
    }

    /// <summary>Hands the painted pixels to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>A new texture with the same pixels and settings.</summary>
    public Texture Clone(string? name = null)
    {
        var t = new Texture(Width, Height, Color32.Clear, name ?? Name) { Filter = Filter, Wrap = Wrap };
        pixels.CopyTo(t.pixels, 0);
        return t;
    }

    public override string ToString() => $"texture {Name} ({Width}x{Height})";
}
