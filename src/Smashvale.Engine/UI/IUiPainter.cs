using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.UI;

/// <summary>A corner of UI geometry: screen pixels (origin bottom-left) and texture coordinates (0..1 from the bottom-left).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// A quadrilateral to fill: corners lower-left, upper-left, upper-right, lower-right in screen pixels
/// with their texture coordinates; no texture means a plain colour.
/// </summary>
public readonly record struct UiQuad(UiVertex A, UiVertex B, UiVertex C, UiVertex D, Color Color, Texture? Texture);

/// <summary>One glyph of laid-out text: its character and the pen point (left edge, top of its line) in the text's own space.</summary>
public readonly record struct PlacedGlyph(char Char, Vector2 Pen);

/// <summary>Laid-out glyphs to draw with a font at a size, through <paramref name="ToScreen"/> (text space to screen pixels).</summary>
public readonly ref struct UiTextRun(Font font, float size, ReadOnlySpan<PlacedGlyph> glyphs, Matrix3x2 toScreen, Color color)
{
    public Font Font { get; } = font;
    public float Size { get; } = size;
    public ReadOnlySpan<PlacedGlyph> Glyphs { get; } = glyphs;
    public Matrix3x2 ToScreen { get; } = toScreen;
    public Color Color { get; } = color;
}

/// <summary>What the UI draws with: the window backend fills pixels, tests record the calls.</summary>
public interface IUiPainter
{
    void DrawQuad(in UiQuad quad);
    /// <summary>Filled triangles: every three vertices make one.</summary>
    void DrawTriangles(ReadOnlySpan<UiVertex> vertices, Color color, Texture? texture);
    void DrawText(in UiTextRun run);
    /// <summary>Limits drawing to a screen rectangle (within any clip already pushed) until the matching pop.</summary>
    void PushClip(Rect screenRect);
    void PopClip();
}
