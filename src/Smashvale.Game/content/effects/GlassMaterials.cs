using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Effects;

/// <summary>
/// The window glass of each damage stage under the resource paths the effects catalogue names: clear,
/// cracked (a few long cracks) and shattered (a dense crazing, nearly opaque). Made once per world; a car
/// takes its own copy when it tints one.
/// </summary>
public static class GlassMaterials
{
    public const string Intact = "Materials/GlassIntact";
    public const string Cracked = "Materials/GlassCracked";
    public const string Shattered = "Materials/GlassShattered";

    const int TextureSize = 64;
    /// <summary>How much of the window's own see-through a clear pane keeps (the glass mesh's colour sets the most).</summary>
    static readonly Color32 ClearPane = new(255, 255, 255, 120);

    sealed class Cache { public readonly Dictionary<string, Material> ByPath = new(StringComparer.Ordinal); }
    static readonly WorldLocal<Cache> cache = new();

    /// <summary>The glass at <paramref name="path"/>; an unknown path gives the intact glass (logged once).</summary>
    public static Material Load(string? path)
    {
        var key = path ?? Intact;
        var byPath = cache.Value.ByPath;
        if (byPath.TryGetValue(key, out var m)) return m;
        m = key switch
        {
            Intact => Glass(key, Clear("GlassClear")),
            Cracked => Glass(key, CrackTexture("GlassCracks", cells: 3, edge: 0.07f, between: ClearPane, seed: 11)),
            Shattered => Glass(key, CrackTexture("GlassShards", cells: 12, edge: 0.08f, between: new Color32(225, 232, 238, 215), seed: 23)),
            _ => Unknown(key),
        };
        byPath[key] = m;
        return m;
    }

    static Material Unknown(string path)
    {
        LogOnce.Warning($"[GlassMaterials] No glass material '{path}'; using the intact glass.");
        return Load(Intact);
    }

    // Unlit: glass shows the sky's light whichever way it faces, so a crazed pane reads in any light.
    static Material Glass(string name, Texture? cracks) => new(name, Shading.Unlit)
    {
        Blend = BlendMode.Transparent,
        Queue = 10,
        MainTexture = cracks,
    };

    static Texture Clear(string name)
    {
        var tex = new Texture(1, 1, ClearPane, name);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Light, opaque crack lines on the edges of a cell pattern that wraps at the borders, so the texture
    /// tiles across the window panels without seams; <paramref name="between"/> fills the panes between
    /// them (clear for cracks, milky for shattered glass).
    /// </summary>
    static Texture CrackTexture(string name, int cells, float edge, Color32 between, int seed)
    {
        var rng = new Engine.MathX.Rng(seed);
        var points = new Vector2[cells];
        for (int i = 0; i < cells; i++) points[i] = new Vector2(rng.Value, rng.Value);
        var tex = new Texture(TextureSize, TextureSize, name) { Wrap = TextureWrap.Repeat };
        var px = tex.EditPixels();
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                var p = new Vector2((x + 0.5f) / TextureSize, (y + 0.5f) / TextureSize);
                float d1 = float.MaxValue, d2 = float.MaxValue;
                foreach (var c in points)
                {
                    float d = WrappedDistance(p, c);
                    if (d < d1) { d2 = d1; d1 = d; }
                    else if (d < d2) d2 = d;
                }
                bool crack = d2 - d1 < edge;
                px[y * TextureSize + x] = crack ? Color32.White : between;
            }
        tex.Apply();
        return tex;
    }

    static float WrappedDistance(Vector2 a, Vector2 b)
    {
        var d = Vector2.Abs(a - b);
        d = Vector2.Min(d, Vector2.One - d);
        return d.Length();
    }
}
