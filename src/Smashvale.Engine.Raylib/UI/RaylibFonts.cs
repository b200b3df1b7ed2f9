using Raylib_cs;
using Smashvale.Engine.Diagnostics;
using EngineFont = Smashvale.Engine.UI.Font;

namespace Smashvale.Engine.Raylib.UI;

/// <summary>
/// The loaded glyph atlases of the UI's fonts: each font at a few pixel sizes (the nearest one at or
/// above the size on screen is drawn, scaled), with the Latin-1 glyphs. A font file that is missing or
/// unreadable is logged once and drawn with raylib's own font. A font other than the default takes its
/// layout metrics from its loaded glyphs; glyphs are drawn at the pens the layout gives, so the two agree.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    static readonly int[] Sizes = [24, 48, 96];
    static readonly int[] Latin1 = BuildCodepoints();

    public sealed class Atlas
    {
        public Font Font;
        public bool Owned;
        /// <summary>Glyph index for each codepoint 0..255 (−1 where the atlas has none).</summary>
        public readonly int[] Index = new int[EngineFont.GlyphCount];
    }

    readonly Dictionary<(EngineFont font, int size), Atlas> atlases = [];
    readonly HashSet<EngineFont> measured = [];
    readonly HashSet<string> reported = [];

    public Atlas For(EngineFont font, float pixelSize)
    {
        int size = Sizes[^1];
        foreach (var s in Sizes) if (s >= pixelSize) { size = s; break; }
        if (atlases.TryGetValue((font, size), out var atlas)) return atlas;
        atlas = Load(font, size);
        atlases[(font, size)] = atlas;
        // The default font's built-in metrics are exact; another font takes its metrics from its largest atlas.
        if (measured.Add(font) && font != EngineFont.Default) TakeMetrics(font, For(font, Sizes[^1]));
        return atlas;
    }

    Atlas Load(EngineFont font, int size)
    {
        var path = font.FilePath ?? Path.Combine(AppContext.BaseDirectory, "Fonts", font.Name + ".ttf");
        var atlas = new Atlas();
        Font loaded = default;
        if (File.Exists(path)) loaded = Raylib_cs.Raylib.LoadFontEx(path, size, Latin1, Latin1.Length);
        if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
        {
            atlas.Font = loaded;
            atlas.Owned = true;
            Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (reported.Add(path)) Log.Warning($"[UI] font '{font.Name}' could not be loaded from '{path}'; drawing with the built-in font.");
            atlas.Font = Raylib_cs.Raylib.GetFontDefault();
        }
        Array.Fill(atlas.Index, -1);
        for (int i = 0; i < atlas.Font.GlyphCount; i++)
        {
            int cp = atlas.Font.Glyphs[i].Value;
            if ((uint)cp < EngineFont.GlyphCount) atlas.Index[cp] = i;
        }
        return atlas;
    }

    static void TakeMetrics(EngineFont font, Atlas atlas)
    {
        var f = atlas.Font;
        if (!atlas.Owned) return; // the fallback keeps the file's metrics the layout was made for
        Span<float> advances = stackalloc float[EngineFont.GlyphCount];
        for (int c = 0; c < EngineFont.GlyphCount; c++)
        {
            int i = atlas.Index[c];
            advances[c] = i < 0 ? 0f : f.Glyphs[i].AdvanceX / (float)f.BaseSize;
        }
        font.SetMetrics(advances, font.Ascent, font.Descent);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        return [.. list];
    }

    public void Dispose()
    {
        if (Raylib_cs.Raylib.IsWindowReady())
            foreach (var a in atlases.Values)
                if (a.Owned) Raylib_cs.Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}
