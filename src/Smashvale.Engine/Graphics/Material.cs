using System.Numerics;

namespace Smashvale.Engine.Graphics;

/// <summary>How a material is shaded.</summary>
public enum Shading
{
    /// <summary>Directional and point lights, ambient light, vertex colours, the main texture and the material colour.</summary>
    Lit,
    /// <summary>Vertex colours, the main texture and the material colour, no lights.</summary>
    Unlit,
}

/// <summary>How a material's pixels meet what is already drawn.</summary>
public enum BlendMode
{
    Opaque,
    /// <summary>Alpha blending; drawn after the opaque meshes, farthest first, without writing depth.</summary>
    Transparent,
    /// <summary>Adds light (fire, sparks); drawn with the transparent meshes.</summary>
    Additive,
}

/// <summary>
/// Named colour, float, texture and texture offset/tiling properties ("_Color", "_MainTex", "_Color0",
/// "_Damage", ...). The lit shader reads "_Color" (times "_Color0" when set: the paint), "_MainTex" with its
/// offset and tiling, "_DecalTex1" tinted by "_DecalColor1", "_DecalTex2", and darkens by "_Damage".
/// A renderer hands out its own copy when asked for its material (see <see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    public const string MainTex = "_MainTex";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector2> tilings = new(StringComparer.Ordinal);
    Shading shading;
    BlendMode blend;

    public string Name { get; set; }

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer whose own copy this is; null for a shared material.</summary>
    internal object? InstanceOwner { get; set; }

    public Material(string name = "Material", Shading shading = Shading.Lit)
    {
        Name = name;
        this.shading = shading;
        colors[MainColor] = Color.White;
    }

    public Material(string name, Color color, Shading shading = Shading.Lit) : this(name, shading) => colors[MainColor] = color;

    public Shading Shading { get => shading; set { shading = value; Version++; } }
    public BlendMode Blend { get => blend; set { blend = value; Version++; } }

    /// <summary>Draw order among meshes of the same blend mode: lower first.</summary>
    public int Queue { get; set; }

    public Color Color { get => GetColor(MainColor); set => SetColor(MainColor, value); }
    public Texture? MainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    public Vector2 MainTextureTiling { get => GetTextureTiling(MainTex); set => SetTextureTiling(MainTex, value); }

    public bool HasColor(string name) => colors.ContainsKey(name);
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public bool HasTexture(string name) => textures.TryGetValue(name, out var t) && t != null;

    /// <summary>The colour property, or clear (0, 0, 0, 0) when the material has none by that name.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public void SetColor(string name, Color value) { colors[name] = value; Version++; }

    /// <summary>The float property, or 0 when the material has none by that name.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value) { textures[name] = value; Version++; }

    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 value) { offsets[name] = value; Version++; }

    /// <summary>How often the texture repeats across uv 0..1 (1, 1 unless set).</summary>
    public Vector2 GetTextureTiling(string name) => tilings.TryGetValue(name, out var s) ? s : Vector2.One;
    public void SetTextureTiling(string name, Vector2 value) { tilings[name] = value; Version++; }

    /// <summary>Takes every property and setting of <paramref name="other"/> (the name stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        Copy(other.colors, colors);
        Copy(other.floats, floats);
        Copy(other.vectors, vectors);
        Copy(other.textures, textures);
        Copy(other.offsets, offsets);
        Copy(other.tilings, tilings);
        shading = other.shading;
        blend = other.blend;
        Queue = other.Queue;
        Version++;
    }

    /// <summary>True when <paramref name="other"/> draws exactly as this one does (every property and setting; textures by reference), whatever the names.</summary>
    public bool SameLook(Material other) =>
        ReferenceEquals(this, other) ||
        (shading == other.shading && blend == other.blend && Queue == other.Queue &&
         Same(colors, other.colors) && Same(floats, other.floats) && Same(vectors, other.vectors) &&
         Same(textures, other.textures) && Same(offsets, other.offsets) && Same(tilings, other.tilings));

    static bool Same<T>(Dictionary<string, T> a, Dictionary<string, T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || !EqualityComparer<T>.Default.Equals(v, w)) return false;
        return true;
    }

    static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var (k, v) in from) to[k] = v;
    }

    /// <summary>A copy with the same properties (textures are shared, not copied).</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, shading);
        m.CopyPropertiesFrom(this);
        return m;
    }

    public override string ToString() => $"material {Name}";
}
