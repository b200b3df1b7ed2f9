using System.Runtime.CompilerServices;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The engine texture that shows a painted image (decals, race-number liveries): one per image, refreshed
/// when the image was applied again since it was last copied.
/// </summary>
public static class PixelTextures
{
    sealed class Entry(Texture texture)
    {
        public readonly Texture Texture = texture;
        public int Version = int.MinValue;
    }

    static readonly ConditionalWeakTable<PixelImage, Entry> Textures = new();

    /// <summary>The texture of <paramref name="image"/>, up to date with its last apply; null for no image.</summary>
    public static Texture? For(PixelImage? image)
    {
        if (image == null) return null;
        var entry = Textures.GetValue(image, static img => new Entry(new Texture(img.Width, img.Height, "Painted")));
        Sync(image, entry);
        return entry.Texture;
    }

    /// <summary>Copies the image's pixels again when it was applied since the last copy (cheap when it was not).</summary>
    public static void Refresh(PixelImage? image)
    {
        if (image != null && Textures.TryGetValue(image, out var entry)) Sync(image, entry);
    }

    static void Sync(PixelImage image, Entry entry)
    {
        if (entry.Version == image.Version) return;
        lock (entry)
        {
            if (entry.Version == image.Version) return;
            var dst = entry.Texture.EditPixels();
            var src = image.Pixels;
            for (int i = 0; i < src.Length && i < dst.Length; i++)
            {
                var p = src[i];
                dst[i] = new Color32(p.R, p.G, p.B, p.A);
            }
            entry.Texture.Apply();
            entry.Version = image.Version;
        }
    }
}
