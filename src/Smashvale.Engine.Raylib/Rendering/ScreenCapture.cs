using Raylib_cs;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>A copy of the screen's pixels, top row first as raylib reads them.</summary>
public sealed class ScreenPixels(int width, int height, Color32[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public ReadOnlySpan<Color32> Pixels => pixels;

    /// <summary>The pixel at (x, y) counted from the bottom-left, as screen points are.</summary>
    public Color32 At(int x, int y) => pixels[(Height - 1 - Math.Clamp(y, 0, Height - 1)) * Width + Math.Clamp(x, 0, Width - 1)];
}

/// <summary>Reads back what has been drawn so far this frame (flushing raylib's 2-D batch first).</summary>
public static unsafe class ScreenCapture
{
    /// <summary>Saves the screen as drawn so far to a PNG (folders are created); tells whether it worked.</summary>
    public static (bool Saved, string? Error) Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                // ExportImage keeps the folders (TakeScreenshot would drop them).
                return Raylib_cs.Raylib.ExportImage(image, full) ? (true, null) : (false, "the image could not be written");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (false, e.Message);
        }
    }

    /// <summary>The screen's pixels as drawn so far this frame.</summary>
    public static ScreenPixels Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new Color32[image.Width * image.Height];
            new ReadOnlySpan<Color32>(image.Data, pixels.Length).CopyTo(pixels);
            return new ScreenPixels(image.Width, image.Height, pixels);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
