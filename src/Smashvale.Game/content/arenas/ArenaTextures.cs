using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// The levels' textures, painted once on first use and named in level files: packed dirt, tarmac, concrete with a
/// hazard band, corrugated steel, chevrons and the open lot's pale grid.
/// </summary>
public static class ArenaTextures
{
    static readonly Lazy<Texture> dirt = new(() => Paint("ArenaDirt", 128, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.09f, y * 0.09f) * 0.6f + Noise.Perlin(x * 0.37f + 11f, y * 0.37f) * 0.4f;
        float ruts = MathF.Abs(MathF.Sin(y * 0.35f + Noise.Perlin(x * 0.05f, 3f) * 4f)) < 0.08f ? 0.85f : 1f;
        return Shade(new Color(0.55f, 0.42f, 0.28f), new Color(0.70f, 0.56f, 0.38f), n) * ruts;
    }));

    static readonly Lazy<Texture> tarmac = new(() => Paint("ArenaTarmac", 128, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.5f, y * 0.5f) * 0.5f + Noise.Perlin(x * 0.07f, y * 0.07f) * 0.5f;
        var c = Shade(new Color(0.22f, 0.23f, 0.25f), new Color(0.34f, 0.35f, 0.37f), n);
        // A painted grid line at the tile's edge.
        return x < 3 || y < 3 ? new Color(0.85f, 0.82f, 0.7f) * (0.85f + 0.15f * n) : c;
    }));

    static readonly Lazy<Texture> concrete = new(() => Paint("ArenaConcrete", 64, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.3f, y * 0.3f);
        if (y >= 48)
        {
            bool stripe = ((x + y) / 8) % 2 == 0;
            return stripe ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.12f, 0.12f, 0.12f);
        }
        var c = Shade(new Color(0.58f, 0.58f, 0.56f), new Color(0.74f, 0.73f, 0.70f), n);
        return x == 0 || y == 0 ? c * 0.8f : c;
    }));

    static readonly Lazy<Texture> steel = new(() => Paint("ArenaSteel", 64, (x, y) =>
    {
        float rib = 0.75f + 0.25f * MathF.Abs(MathF.Sin(x * MathF.PI / 8f));
        float rust = Noise.Perlin(x * 0.15f, y * 0.15f) > 0.68f ? 0.7f : 1f;
        return new Color(rib * rust, rib * rust, rib * rust);
    }));

    static readonly Lazy<Texture> chevrons = new(() => Paint("ArenaChevrons", 64, (x, y) =>
    {
        int k = (y + Math.Abs(x - 32)) / 10;
        return k % 2 == 0 ? new Color(0.98f, 0.8f, 0.12f) : new Color(0.1f, 0.1f, 0.1f);
    }));

    static readonly Lazy<Texture> grid = new(() =>
    {
        // Pale lines on a 64-pixel tile, so speed shows on the ground.
        var t = new Texture(64, 64, new Color32(255, 255, 255), "ArenaGround") { Wrap = TextureWrap.Repeat };
        for (int i = 0; i < 64; i++)
        {
            t.SetPixel(i, 0, new Color32(200, 200, 190));
            t.SetPixel(0, i, new Color32(200, 200, 190));
            t.SetPixel(i, 1, new Color32(225, 225, 215));
            t.SetPixel(1, i, new Color32(225, 225, 215));
        }
        t.Apply();
        return t;
    });

    /// <summary>The names level files use for the textures.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Dirt", "Tarmac", "Concrete", "Steel", "Chevrons", "Grid", .. Tracks.TrackTextures.Names];

    /// <summary>The texture a level file names; null for none or an unknown name.</summary>
    public static Texture? Named(string? name) => name switch
    {
        null or "" => null,
        "Dirt" => Dirt,
        "Tarmac" => Tarmac,
        "Concrete" => Concrete,
        "Steel" => Steel,
        "Chevrons" => Chevrons,
        "Grid" => Grid,
        _ => Tracks.TrackTextures.Named(name),
    };

    public static Texture Dirt => dirt.Value;
    public static Texture Grid => grid.Value;
    public static Texture Tarmac => tarmac.Value;
    public static Texture Concrete => concrete.Value;
    public static Texture Steel => steel.Value;
    public static Texture Chevrons => chevrons.Value;

    static Color Shade(Color a, Color b, float t) => Color.Lerp(a, b, t);

    static Texture Paint(string name, int size, Func<int, int, Color> colour) => Paint(name, size, size, colour);

    /// <summary>A repeating texture of <paramref name="w"/> × <paramref name="h"/> painted pixel by pixel.</summary>
    public static Texture Paint(string name, int w, int h, Func<int, int, Color> colour)
    {
        var tex = new Texture(w, h, Color32.White, name) { Wrap = TextureWrap.Repeat };
        var px = tex.EditPixels();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = colour(x, y);
                px[y * w + x] = new Color32(Byte(c.R), Byte(c.G), Byte(c.B));
            }
        tex.Apply();
        return tex;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
