using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.UI;

/// <summary>
/// A text in a font at a size (canvas units), aligned in its rectangle and optionally wrapped at its
/// width. It is laid out again only when something that affects the layout changes, so drawing an
/// unchanged text costs no layout and no allocation. A text that changes every frame (a clock) is
/// written as characters (<see cref="SetValue(ReadOnlySpan{char})"/>) into a buffer of its own, so it
/// allocates no string unless someone reads <see cref="Value"/>.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    // Characters written by SetValue; they are the text while `buffered`, and become `value` when it is read.
    char[] chars = [];
    int charCount;
    bool buffered;
    // Grows at every change of the text, so a layout knows when to run again.
    int version;
    Font font = Font.Default;
    float fontSize = 14f, lineSpacing = 1f;
    // One layout for drawing, one for measuring (layout groups and fitters ask for other widths).
    CachedLayout drawn = new(), measured = new();

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (buffered)
            {
                value = new string(chars, 0, charCount);
                buffered = false;
            }
            return value;
        }
        set
        {
            value ??= "";
            if (!buffered && ReferenceEquals(this.value, value)) return;
            this.value = value;
            buffered = false;
            version++;
        }
    }

    /// <summary>The text, as characters: no copy, no allocation.</summary>
    public ReadOnlySpan<char> Chars => buffered ? chars.AsSpan(0, charCount) : value.AsSpan();

    /// <summary>
    /// Makes room for <paramref name="count"/> characters now (while a screen is built), so the first texts
    /// written as characters later make no garbage.
    /// </summary>
    public void ReserveChars(int count)
    {
        if (chars.Length >= count) return;
        var grown = new char[count];
        chars.AsSpan(0, charCount).CopyTo(grown);
        chars = grown;
    }

    // A short text written as characters gets at least this much room, so it can change to a slightly longer one for free.
    const int MinChars = 16;

    /// <summary>Writes the text from characters; nothing changes (and nothing is laid out) when they are the same as shown.</summary>
    public void SetValue(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (chars.Length < text.Length) chars = new char[Math.Max(Math.Max(text.Length, MinChars), chars.Length * 2)];
        text.CopyTo(chars);
        charCount = text.Length;
        buffered = true;
        version++;
    }
    public Font Font { get => font; set => font = value ?? Font.Default; }
    public float FontSize { get => fontSize; set => fontSize = float.IsFinite(value) ? Math.Clamp(value, 1f, 1000f) : 14f; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 10f) : 1f; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Draws a caret before character <see cref="CaretIndex"/> (input fields set these).</summary>
    public bool CaretVisible { get; set; }
    public int CaretIndex { get; set; }
    public float CaretWidth { get; set; } = 2f;
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>The layout for the element's current rectangle.</summary>
    public TextLayout Layout => drawn.For(this, RectTransform.Rect);

    /// <summary>One line's width unwrapped, and the height of the text wrapped at <paramref name="width"/> (unwrapped for a negative width).</summary>
    protected internal override Vector2 PreferredSize(float width)
    {
        float w = TextLayout.Measure(Chars, font, fontSize);
        var laid = measured.For(this, new Rect(0, 0, Wrap && width >= 0f ? width : w, 0));
        return new Vector2(w, laid.ContentSize.Y);
    }

    protected internal override void Draw(IUiPainter painter, in UiDrawFrame frame)
    {
        var color = ColorFor(frame.Alpha);
        var laid = drawn.For(this, frame.Rect);
        if (color.A > 0f && laid.GlyphCount > 0)
            painter.DrawText(new UiTextRun(font, fontSize, laid.Glyphs, frame.ToScreen, color));
        if (CaretVisible)
        {
            var p = laid.CaretAt(Math.Clamp(CaretIndex, 0, Chars.Length));
            var caret = new Rect(p.X - CaretWidth * 0.5f, p.Y - laid.LineHeight, CaretWidth, laid.LineHeight);
            painter.DrawQuad(Quad(caret, frame.ToScreen, Vector2.Zero, Vector2.One, CaretColor with { A = CaretColor.A * frame.Alpha }, null));
        }
    }

    protected internal override void OnWake()
    {
        base.OnWake();
        // A copied template must not share its original's buffers.
        drawn = new CachedLayout();
        measured = new CachedLayout();
        chars = (char[])chars.Clone();
    }

    sealed class CachedLayout
    {
        readonly TextLayout layout = new();
        int version = -1;
        Font? font;
        int fontVersion;
        float size, spacing;
        Rect rect;
        TextAnchor alignment;
        bool wrap, valid;

        public TextLayout For(Text t, in Rect r)
        {
            if (valid && version == t.version && font == t.font && fontVersion == t.font.Version && size == t.fontSize
                && spacing == t.lineSpacing && rect == r && alignment == t.Alignment && wrap == t.Wrap)
                return layout;
            layout.Run(t.Chars, t.font, t.fontSize, t.lineSpacing, r, t.Alignment, t.Wrap);
            version = t.version; font = t.font; fontVersion = t.font.Version; size = t.fontSize;
            spacing = t.lineSpacing; rect = r; alignment = t.Alignment; wrap = t.Wrap; valid = true;
            return layout;
        }
    }
}
