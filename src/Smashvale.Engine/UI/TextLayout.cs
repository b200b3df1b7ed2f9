using System.Numerics;

namespace Smashvale.Engine.UI;

/// <summary>
/// Lays text out in a rectangle: lines broken at newlines and, when wrapping, at the last space that
/// fits (a word longer than the line breaks between letters); each line aligned left, centre or right,
/// the block aligned top, middle or bottom. Results go into buffers the caller keeps, so laying the
/// same text out again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    PlacedGlyph[] glyphs = new PlacedGlyph[16];
    Vector2[] carets = new Vector2[17];
    (int start, int end, float width)[] lines = new (int, int, float)[4];

    public int GlyphCount { get; private set; }
    public int LineCount { get; private set; }
    /// <summary>Widest line and total height of the laid-out block.</summary>
    public Vector2 ContentSize { get; private set; }
    public float LineHeight { get; private set; }
    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    /// <summary>The pen point (top of line) before character <paramref name="index"/>; the text's length gives the end.</summary>
    public Vector2 CaretAt(int index) => carets[Math.Clamp(index, 0, carets.Length - 1)];

    public void Run(ReadOnlySpan<char> text, Font font, float size, float lineSpacing, Rect rect, TextAnchor alignment, bool wrap)
    {
        LineHeight = size * lineSpacing;
        BreakLines(text, font, size, wrap ? rect.Width : float.PositiveInfinity);
        if (glyphs.Length < text.Length) glyphs = new PlacedGlyph[Math.Max(text.Length, glyphs.Length * 2)];
        if (carets.Length < text.Length + 1) carets = new Vector2[Math.Max(text.Length + 1, carets.Length * 2)];

        float blockHeight = LineCount * LineHeight;
        float top = rect.YMax - (rect.Height - blockHeight) * (1f - alignment.Vertical());
        float widest = 0f;
        int g = 0;
        for (int l = 0; l < LineCount; l++)
        {
            var (start, end, width) = lines[l];
            widest = MathF.Max(widest, width);
            float y = top - l * LineHeight;
            float x = rect.XMin + (rect.Width - width) * alignment.Horizontal();
            int next = l + 1 < LineCount ? lines[l + 1].start : text.Length;
            for (int i = start; i < next; i++)
            {
                carets[i] = new Vector2(x, y);
                if (i >= end) continue; // the break (a newline or the space a wrap ate) draws nothing
                char c = text[i];
                if (c != ' ') glyphs[g++] = new PlacedGlyph(font.Drawn(c), new Vector2(x, y));
                x += font.Advance(c) * size;
            }
            if (l == LineCount - 1) carets[text.Length] = new Vector2(x, y);
        }
        if (text.Length == 0) carets[0] = new Vector2(rect.XMin + rect.Width * alignment.Horizontal(), top);
        GlyphCount = g;
        ContentSize = new Vector2(widest, blockHeight);
    }

    /// <summary>Width of the text on one line with no wrapping (the widest of its lines).</summary>
    public static float Measure(ReadOnlySpan<char> text, Font font, float size)
    {
        float widest = 0f, w = 0f;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, w); w = 0f; continue; }
            w += font.Advance(c) * size;
        }
        return MathF.Max(widest, w);
    }

    void BreakLines(ReadOnlySpan<char> text, Font font, float size, float maxWidth)
    {
        LineCount = 0;
        int start = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(start, i, TrimmedWidth(text, font, size, start, i, width));
                start = i + 1; width = 0f; lastSpace = -1;
                continue;
            }
            float adv = font.Advance(c) * size;
            if (c != ' ' && width + adv > maxWidth + 1e-3f && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace, widthAtSpace);
                    start = lastSpace + 1;
                    width = Width(text, font, size, start, i);
                }
                else
                {
                    AddLine(start, i, width);
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = TrimmedWidth(text, font, size, start, i, width);
            }
            width += adv;
        }
        AddLine(start, text.Length, TrimmedWidth(text, font, size, start, text.Length, width));
    }

    void AddLine(int start, int end, float width)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = (start, end, width);
    }

    static float Width(ReadOnlySpan<char> text, Font font, float size, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += font.Advance(text[i]) * size;
        return w;
    }

    // Trailing spaces do not count toward alignment.
    static float TrimmedWidth(ReadOnlySpan<char> text, Font font, float size, int start, int end, float width)
    {
        for (int i = end - 1; i >= start && text[i] == ' '; i--) width -= font.Advance(' ') * size;
        return MathF.Max(0f, width);
    }
}
