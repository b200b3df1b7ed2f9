using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Content.Textures;

/// <summary>
/// The decal textures, made at load: white shapes on clear (the body material tints them with the
/// decal colour). Each is named by the last part of its resource path ("Decals/Flames" is "Flames").
/// </summary>
public static class DecalArt
{
    public const int Size = 256;

    static readonly Dictionary<string, Func<int, int, bool>> Shapes = new(StringComparer.Ordinal)
    {
        ["None"] = static (_, _) => false,
        ["Stripes"] = static (x, _) => x is >= 96 and < 116 or >= 140 and < 160,
        ["Flames"] = static (x, y) => y < 40 + 50 * (0.5f + 0.5f * MathF.Sin(x * 0.09f)) * (1f - x / 300f) + 12 * MathF.Sin(x * 0.31f),
        ["Checker"] = static (x, y) => y < 96 && ((x / 24) + (y / 24)) % 2 == 0,
        ["Lightning"] = static (x, y) => MathF.Abs(y - (128 + 40 * Zigzag(x / 40f))) < 9,
        ["Stars"] = static (x, y) => Star(x % 64 - 32, y % 64 - 32, 22f),
        ["Tribal"] = static (x, y) => MathF.Abs(MathF.Sin(x * 0.05f) * 50 + 128 - y) < 6 + 10 * MathF.Abs(MathF.Sin(x * 0.025f)),
        ["Number"] = static (x, y) => Ring(x - 128, y - 128, 70, 90) || (x - 128) * (x - 128) + (y - 128) * (y - 128) < 58 * 58,
    };

    public static IEnumerable<string> Names => Shapes.Keys;

    /// <summary>The decal of that name; an unknown name gives a clear decal.</summary>
    public static Texture Make(string name)
    {
        var img = new Texture(Size, Size, Color32.Clear, "Decal" + name);
        if (!Shapes.TryGetValue(name, out var inside)) return img;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (inside(x, y)) img.SetPixel(x, y, Color32.White);
        img.Apply();
        return img;
    }

    static float Zigzag(float t) => 2f * MathF.Abs(2f * (t - MathF.Floor(t + 0.5f))) - 1f;

    static bool Ring(int dx, int dy, int inner, int outer)
    {
        int d = dx * dx + dy * dy;
        return d >= inner * inner && d < outer * outer;
    }

    static bool Star(int dx, int dy, float r)
    {
        float a = MathF.Atan2(dy, dx);
        float reach = r * (0.55f + 0.45f * MathF.Cos(5f * a));
        return dx * dx + dy * dy < reach * reach;
    }
}
