using Smashvale.Engine.Graphics;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// The car materials named by resource path in the data assets ("Materials/GlassIntact", ...), made once per
/// world. Renderers take copies of them when a car changes one (see <see cref="Renderer.GetMaterial"/>).
/// </summary>
public static class CarMaterials
{
    public const string GlassIntact = "Materials/GlassIntact";
    public const string GlassCracked = "Materials/GlassCracked";
    public const string GlassShattered = "Materials/GlassShattered";

    sealed class Cache { public readonly Dictionary<string, Material> ByPath = new(StringComparer.Ordinal); }
    static readonly WorldLocal<Cache> cache = new();

    /// <summary>The material at <paramref name="path"/>; an unknown path gives the intact glass (logged once).</summary>
    public static Material Load(string? path)
    {
        var key = path ?? GlassIntact;
        var byPath = cache.Value.ByPath;
        if (byPath.TryGetValue(key, out var m)) return m;
        m = Make(key);
        byPath[key] = m;
        return m;
    }

    static Material Make(string path) => path switch
    {
        GlassIntact => Glass(path, new Color(0.55f, 0.70f, 0.80f, 0.55f)),
        GlassCracked => Glass(path, new Color(0.62f, 0.72f, 0.78f, 0.72f)),
        GlassShattered => Glass(path, new Color(0.75f, 0.78f, 0.80f, 0.88f)),
        _ => Unknown(path),
    };

    static Material Unknown(string path)
    {
        LogOnce.Warning($"[CarMaterials] No material '{path}'; using the intact glass.");
        return Glass(path, new Color(0.55f, 0.70f, 0.80f, 0.55f));
    }

    static Material Glass(string name, Color color) => new(name, color) { Blend = BlendMode.Transparent };

    /// <summary>A new painted body material: white paint ramp until dressed; decal and number slots empty.</summary>
    public static Material Body(string name, Color paint)
    {
        var m = new Material(name + " Body", Color.White);
        m.SetColor("_Color0", paint);
        m.SetColor("_Color1", paint);
        m.SetColor("_Color2", paint);
        m.SetColor("_DecalColor1", Color.White);
        m.SetFloat("_Damage", 0f);
        return m;
    }

    /// <summary>Tyres, rims and trim: vertex colours carry the look.</summary>
    public static Material Plain(string name) => new(name, Color.White);

    /// <summary>Lights that glow without lighting (the police light bar).</summary>
    public static Material Glow(string name) => new(name, Color.White, Shading.Unlit);
}
