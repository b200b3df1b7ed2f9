using Smashvale.Engine.Graphics;
using Smashvale.Game.Content.Effects;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// The car's materials: painted bodies, trim, lamps, and the window glass named by resource path in the data
/// assets. Renderers take copies of them when a car changes one (see <see cref="Renderer.GetMaterial"/>).
/// </summary>
public static class CarMaterials
{
    public const string GlassIntact = GlassMaterials.Intact;
    public const string GlassCracked = GlassMaterials.Cracked;
    public const string GlassShattered = GlassMaterials.Shattered;

    /// <summary>The glass at <paramref name="path"/>: the one set of glass stages the damage shows.</summary>
    public static Material Load(string? path) => GlassMaterials.Load(path);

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
