using System.Numerics;
using Raylib_cs;
using Volley.Engine.Rendering;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Measures and places lines of text in a font at a pixel (or world-unit) line height, and walks
/// their glyphs. Lines are separated by '\n'.
/// </summary>
internal static unsafe class TextLayout
{
    /// <summary>Space between characters as a fraction of the line height (Raylib's built-in font needs some).</summary>
    public static float SpacingFactor(in Font font) => font.BaseSize <= 10 ? 0.1f : 0f;

    /// <summary>Width of <paramref name="line"/> at line height <paramref name="size"/>.</summary>
    public static float Width(in Font font, ReadOnlySpan<char> line, float size)
    {
        float scale = size / font.BaseSize;
        float spacing = size * SpacingFactor(font);
        float width = 0f;
        int count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            width += Advance(font, index) * scale;
            count++;
        }
        return count > 1 ? width + spacing * (count - 1) : width;
    }

    /// <summary>
    /// Offset of the first line's top-left corner from the anchor so that a block of
    /// <paramref name="lineCount"/> lines sits at <paramref name="alignment"/> in a box of
    /// <paramref name="box"/> (y down). <paramref name="lineWidth"/> is the line's width, for the
    /// horizontal part.
    /// </summary>
    public static Vector2 Place(TextAlignment alignment, Vector2 box, float lineWidth, int lineCount, float size)
    {
        float blockHeight = lineCount * size;
        float x = Column(alignment) switch
        {
            0 => 0f,
            1 => (box.X - lineWidth) * 0.5f,
            _ => box.X - lineWidth,
        };
        float y = Row(alignment) switch
        {
            0 => 0f,
            1 => (box.Y - blockHeight) * 0.5f,
            _ => box.Y - blockHeight,
        };
        return new Vector2(x, y);
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Column(TextAlignment a) => (int)a % 3;

    /// <summary>0 upper, 1 middle, 2 lower.</summary>
    public static int Row(TextAlignment a) => (int)a / 3;

    public static int LineCount(string text)
    {
        int n = 1;
        foreach (char c in text)
        {
            if (c == '\n')
                n++;
        }
        return n;
    }

    public static float Advance(in Font font, int glyphIndex)
    {
        var glyph = font.Glyphs[glyphIndex];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[glyphIndex].Width;
    }
}
