namespace Smashvale.Engine.UI;

/// <summary>
/// A typeface for UI text: its name (the backend loads "Fonts/NAME.ttf" or <see cref="FilePath"/>) and
/// the metrics layout needs, for the Latin-1 range (codepoints 0..255; others draw as '?'). Sizes are
/// in pixels of ascent plus descent, the way the backend rasterises glyphs, so a size-20 line is 20
/// canvas units tall. The window backend replaces the built-in metrics with the loaded font's own.
/// </summary>
public sealed class Font
{
    public const int GlyphCount = 256;
    const char Fallback = '?';

    readonly float[] advances = new float[GlyphCount];

    public string Name { get; }
    public string? FilePath { get; }
    /// <summary>Above the baseline, as a fraction of the size.</summary>
    public float Ascent { get; private set; }
    /// <summary>Below the baseline, as a fraction of the size (positive).</summary>
    public float Descent { get; private set; }
    /// <summary>Bumped when the metrics change, so laid-out text is laid out again.</summary>
    public int Version { get; private set; } = 1;

    public Font(string name, string? filePath, ReadOnlySpan<float> advancesPerSize, float ascent, float descent)
    {
        Name = name;
        FilePath = filePath;
        SetMetrics(advancesPerSize, ascent, descent);
        Version = 1;
    }

    /// <summary>DejaVu Sans, shipped with the window backend.</summary>
    public static Font Default => LazyInitializer.EnsureInitialized(ref defaultFont, CreateDefault);
    static Font? defaultFont;

    /// <summary>The horizontal advance of a character, as a fraction of the size.</summary>
    public float Advance(char c) => HasGlyph(c) ? advances[c] : advances[Fallback];

    /// <summary>The character drawn for <paramref name="c"/>: itself when the font has it, else '?'.</summary>
    public char Drawn(char c) => HasGlyph(c) ? c : Fallback;

    public bool HasGlyph(char c) => c < GlyphCount && advances[c] > 0f;

    /// <summary>Replaces the metrics (advances per unit size for codepoints 0..255; 0 where there is no glyph).</summary>
    public void SetMetrics(ReadOnlySpan<float> advancesPerSize, float ascent, float descent)
    {
        if (advancesPerSize.Length != GlyphCount) throw new ArgumentException($"Fonts need {GlyphCount} advances.", nameof(advancesPerSize));
        advancesPerSize.CopyTo(advances);
        if (advances[Fallback] <= 0f) advances[Fallback] = 0.5f;
        Ascent = ascent;
        Descent = descent;
        Version++;
    }

    static Font CreateDefault()
    {
        // Advances of DejaVu Sans in font units; the backend's pixel size is ascent + descent (1901 + 483).
        const float unitsPerSize = 2384f;
        var a = new float[GlyphCount];
        for (int i = 0; i < GlyphCount; i++) a[i] = DejaVuAdvances[i] / unitsPerSize;
        return new Font("DejaVuSans", null, a, 1901f / unitsPerSize, 483f / unitsPerSize);
    }

    static readonly short[] DejaVuAdvances =
    [
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        651, 821, 1303, 1303, 1303, 1303, 690, 1024, 1024, 2048, 965, 1253, 1716, 739, 2048, 1024,
        1024, 1716, 821, 821, 1024, 1303, 1303, 651, 1024, 821, 965, 1253, 1985, 1985, 1985, 1087,
        1401, 1401, 1401, 1401, 1401, 1401, 1995, 1430, 1294, 1294, 1294, 1294, 604, 604, 604, 604,
        1587, 1532, 1612, 1612, 1612, 1612, 1612, 1716, 1612, 1499, 1499, 1499, 1499, 1251, 1239, 1290,
        1255, 1255, 1255, 1255, 1255, 1255, 2011, 1126, 1260, 1260, 1260, 1260, 569, 569, 569, 569,
        1253, 1298, 1253, 1253, 1253, 1253, 1253, 1716, 1253, 1298, 1298, 1298, 1298, 1212, 1300, 1212,
    ];

    public override string ToString() => $"font {Name}";
}
