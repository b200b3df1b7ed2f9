using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.UI;

/// <summary>A region of a texture shown by an image (pixels, origin at the texture's lower-left).</summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture Texture { get; }
    public Rect Region { get; }
    /// <summary>Fraction of the region that is its pivot (used by code that places sprites).</summary>
    public Vector2 Pivot { get; }

    public Sprite(Texture texture, Rect region, Vector2 pivot, string? name = null)
    {
        Texture = texture;
        var bounds = new Rect(0, 0, texture.Width, texture.Height);
        Region = region.Intersect(bounds);
        Pivot = pivot;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture with its pivot at the lower-left corner.</summary>
    public static Sprite FromTexture(Texture texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, name);

    /// <summary>Texture coordinates of the region's lower-left and upper-right corners.</summary>
    public Vector2 UvMin => new(Region.X / Texture.Width, Region.Y / Texture.Height);
    public Vector2 UvMax => new(Region.XMax / Texture.Width, Region.YMax / Texture.Height);
    public Vector2 Size => Region.Size;
}
