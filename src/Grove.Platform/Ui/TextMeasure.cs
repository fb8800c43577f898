namespace Grove.Platform;

/// <summary>
/// How wide a line of text is in the font the window draws: the built-in pixel font, whose glyphs are
/// 10 units high, scaled to the text's size, with a gap of a tenth of the size between glyphs. The
/// window lays its text out with these widths too, so what a run reports about its texts (without a
/// window) is what the window draws.
/// </summary>
public static class TextMeasure
{
    /// <summary>The height the glyphs are drawn at: a text of size s is s / 10 times as large.</summary>
    public const float BaseSize = 10;

    /// <summary>The first character the font has a glyph for; the table runs on from here.</summary>
    private const int First = 32;

    /// <summary>A character without a glyph is drawn as '?'.</summary>
    private const int Fallback = '?';

    // Glyph widths of the built-in font at its base size, characters 32 to 255 in order.
    private static readonly byte[] Widths =
    [
        3, 1, 4, 6, 5, 7, 6, 2, 3, 3, 5, 5, 2, 4, 1, 7, 5, 2, 5, 5, 5, 5, 5, 5, 5, 5, 1, 1, 3, 4, 3, 6,
        7, 6, 6, 6, 6, 6, 6, 6, 6, 3, 5, 6, 5, 7, 6, 6, 6, 6, 6, 6, 7, 6, 7, 7, 6, 6, 6, 2, 7, 2, 3, 5,
        2, 5, 5, 5, 5, 5, 4, 5, 5, 1, 2, 5, 2, 5, 5, 5, 5, 5, 5, 5, 4, 5, 5, 5, 5, 5, 5, 3, 1, 3, 4, 4,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 5, 5, 5, 7, 1, 5, 3, 7, 3, 5, 4, 1, 7, 4, 3, 5, 3, 3, 2, 5, 6, 1, 2, 2, 3, 5, 6, 6, 6, 6,
        6, 6, 6, 6, 6, 6, 7, 6, 6, 6, 6, 6, 3, 3, 3, 3, 7, 6, 6, 6, 6, 6, 6, 5, 6, 6, 6, 6, 6, 6, 4, 6,
        5, 5, 5, 5, 5, 5, 9, 5, 5, 5, 5, 5, 2, 2, 3, 3, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 3, 5,
    ];

    /// <summary>The gap between two glyphs of a text of this size.</summary>
    public static float Spacing(float size) => size / 10f;

    /// <summary>
    /// The width of one line of text at <paramref name="size"/>: the glyphs' widths scaled, plus a gap
    /// between each two. A line ends at its first NUL, as the window's drawing does; line breaks are
    /// the layout's business (<see cref="TextBlock"/>), not this line's.
    /// </summary>
    public static float Width(ReadOnlySpan<char> text, float size)
    {
        // The sum is in whole glyph units, the scaling and the gaps in single precision, in this
        // order, so the result is the drawing's to the last bit.
        float units = 0;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == 0)
            {
                break;
            }

            units += GlyphWidth(rune.Value);
            count++;
        }

        if (count == 0)
        {
            return 0;
        }

        var scale = size / BaseSize;
        var spacing = Spacing(size);
        return units * scale + (count - 1) * spacing;
    }

    /// <summary>The glyph width of a character at the base size; '?' for one the font lacks.</summary>
    public static int GlyphWidth(int codepoint)
    {
        var i = codepoint - First;
        return i >= 0 && i < Widths.Length ? Widths[i] : Widths[Fallback - First];
    }
}
