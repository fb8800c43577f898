/*
 * Compares TextMeasure.Width with raylib's own measurement for each pairing of the sample texts
 * and sizes. Mismatches are collected rather than asserted at once, so a single run names all the
 * texts and sizes that disagree.
 */
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Tests;

/// <summary>The runtime's glyph table measures every text exactly as the window's font does.</summary>
public sealed class TextMeasureTests
{
    private static readonly string[] Texts =
    [
        "", "i", "Space: Dig here", "Q: Drop what you hold first", "2,147,483,647", "-0,000,000,000",
        "Let's start by buying a tree from the shopkeeper!", "+1 Tree Collected!", "GRAB =", "Watering...",
        "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~", "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789",
        "Ærøskøbing café ñ ü ß ¿¡ £ ¥ © ®", "€ → 木", "a\tb",
    ];

    private static readonly float[] Sizes = [10, 24, 0.3f, 0.24f, 37.5f, 40, 54, 160];

    [WindowFact]
    public void Every_text_of_the_table_measures_to_the_bit_as_raylib_measures_it_at_every_size()
    {
        // The window must be open before the font is asked for, because raylib loads its default
        // font when the window is created.
        using var window = GameWindow.Open(320, 200, new SpriteAtlas(64, 64), verbose: false) ?? throw new InvalidOperationException("no window");
        var font = Raylib.GetFontDefault();
        var wrong = new List<string>();
        foreach (var text in Texts)
        {
            foreach (var size in Sizes)
            {
                var drawn = Raylib.MeasureTextEx(font, text, size, TextMeasure.Spacing(size)).X;
                var ours = TextMeasure.Width(text, size);
                // Comparing bits allows no tolerance: even a difference in the last place of the
                // float counts as wrong, and the R format prints enough digits to show it.
                if (BitConverter.SingleToInt32Bits(drawn) != BitConverter.SingleToInt32Bits(ours))
                {
                    wrong.Add($"\"{text}\" at {size}: raylib {drawn:R}, ours {ours:R}");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
