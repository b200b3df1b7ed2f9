using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;

namespace Smashvale.Game.Content.Tracks;

/// <summary>The race tracks' textures, painted once on first use: grass, sand, the tarmac and dirt roads with their markings, the chequered line.</summary>
public static class TrackTextures
{
    /// <summary>Metres of road one copy of a road texture covers, along the road.</summary>
    public const float RoadTileMetres = 8f;

    static readonly Lazy<Texture> grass = new(() => Paint("TrackGrass", 128, 128, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.11f, y * 0.11f) * 0.6f + Noise.Perlin(x * 0.45f + 7f, y * 0.45f) * 0.4f;
        return Color.Lerp(new Color(0.22f, 0.42f, 0.16f), new Color(0.36f, 0.58f, 0.24f), n);
    }));

    static readonly Lazy<Texture> sand = new(() => Paint("TrackSand", 128, 128, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.08f, y * 0.08f) * 0.7f + Noise.Perlin(x * 0.6f, y * 0.6f + 5f) * 0.3f;
        return Color.Lerp(new Color(0.72f, 0.62f, 0.42f), new Color(0.86f, 0.78f, 0.58f), n);
    }));

    // u runs across the road (0 left edge .. 1 right edge), v along it.
    static readonly Lazy<Texture> road = new(() => Paint("TrackRoad", 64, 128, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.6f, y * 0.6f) * 0.5f + Noise.Perlin(x * 0.1f, y * 0.1f) * 0.5f;
        var c = Color.Lerp(new Color(0.2f, 0.2f, 0.22f), new Color(0.3f, 0.3f, 0.32f), n);
        if (x < 3 || x > 60) return (y / 16) % 2 == 0 ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.95f, 0.95f, 0.95f);
        if (x == 4 || x == 59) return new Color(0.92f, 0.92f, 0.9f);
        if (x >= 31 && x <= 32 && (y / 24) % 2 == 0) return new Color(0.95f, 0.9f, 0.6f);
        return c;
    }));

    static readonly Lazy<Texture> dirtRoad = new(() => Paint("TrackDirtRoad", 64, 128, (x, y) =>
    {
        float n = Noise.Perlin(x * 0.2f, y * 0.2f) * 0.6f + Noise.Perlin(x * 0.7f, y * 0.7f) * 0.4f;
        // Two darker wheel ruts worn into the packed earth.
        float rut = MathF.Abs(x - 20) < 5 || MathF.Abs(x - 44) < 5 ? 0.82f : 1f;
        var c = Color.Lerp(new Color(0.5f, 0.36f, 0.22f), new Color(0.66f, 0.5f, 0.32f), n) * rut;
        return x < 2 || x > 61 ? new Color(0.45f, 0.45f, 0.42f) : c;
    }));

    static readonly Lazy<Texture> chequer = new(() => Paint("TrackChequer", 64, 16, (x, y) =>
        ((x / 4) + (y / 4)) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.06f, 0.06f, 0.06f)));

    /// <summary>The names level files use for these textures.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Grass", "Sand", "Road", "DirtRoad", "Chequer"];

    /// <summary>The texture a level file names; null for another name.</summary>
    public static Texture? Named(string? name) => name switch
    {
        "Grass" => Grass,
        "Sand" => Sand,
        "Road" => Road,
        "DirtRoad" => DirtRoad,
        "Chequer" => Chequer,
        _ => null,
    };

    public static Texture Grass => grass.Value;
    public static Texture Sand => sand.Value;
    public static Texture Road => road.Value;
    public static Texture DirtRoad => dirtRoad.Value;
    public static Texture Chequer => chequer.Value;

    static Texture Paint(string name, int w, int h, Func<int, int, Color> colour) => Arenas.ArenaTextures.Paint(name, w, h, colour);
}
