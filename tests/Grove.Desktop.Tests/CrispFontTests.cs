using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Tests;

/// <summary>The window's font: the built-in one blown up, with a zero that is no empty box and a V that is no U.</summary>
public sealed class CrispFontTests
{
    [WindowFact]
    public void The_zero_has_a_slash_and_the_v_narrows_from_its_top_and_text_measures_as_before()
    {
        using var window = GameWindow.Open(320, 200, new SpriteAtlas(64, 64), verbose: false) ?? throw new InvalidOperationException("no window");
        using var crisp = new CrispFont();
        var plain = Raylib.GetFontDefault();
        var big = Raylib.LoadImageFromTexture(crisp.Font.Texture);
        var small = Raylib.LoadImageFromTexture(plain.Texture);
        try
        {
            // Ink at a pixel of a glyph's cell, counted in the built-in font's pixels.
            bool Crisp(char glyph, int col, int row)
            {
                var r = Raylib.GetGlyphAtlasRec(crisp.Font, glyph);
                return Raylib.GetImageColor(big, (int)r.X + col * CrispFont.Factor + CrispFont.Factor / 2, (int)r.Y + row * CrispFont.Factor + CrispFont.Factor / 2).A > 0;
            }

            bool Plain(char glyph, int col, int row)
            {
                var r = Raylib.GetGlyphAtlasRec(plain, glyph);
                return Raylib.GetImageColor(small, (int)r.X + col, (int)r.Y + row).A > 0;
            }

            // The zero's middle was empty and holds the slash now; its frame stays.
            Assert.False(Plain('0', 2, 4));
            Assert.True(Crisp('0', 2, 4));
            Assert.True(Crisp('0', 0, 4) && Crisp('0', 4, 4) && Crisp('0', 2, 1) && Crisp('0', 2, 7));
            Assert.False(Crisp('0', 1, 2) || Crisp('0', 3, 6));
            // The V's sides leave the cell's edges from its third row on, as a V's do and a U's do not.
            Assert.True(Plain('V', 0, 3));
            Assert.False(Crisp('V', 0, 3));
            Assert.True(Crisp('V', 1, 3) && Crisp('V', 3, 7));
            // A letter nobody redrew is the built-in one.
            for (var row = 0; row < 10; row++)
            {
                for (var col = 0; col < 6; col++)
                {
                    Assert.Equal(Plain('O', col, row), Crisp('O', col, row));
                }
            }

            // Every cell and advance is the built-in one's, blown up: text measures the same.
            foreach (var glyph in "0V")
            {
                Assert.Equal(Raylib.GetGlyphAtlasRec(plain, glyph).Width * CrispFont.Factor, Raylib.GetGlyphAtlasRec(crisp.Font, glyph).Width);
                Assert.Equal(Raylib.GetGlyphInfo(plain, glyph).AdvanceX * CrispFont.Factor, Raylib.GetGlyphInfo(crisp.Font, glyph).AdvanceX);
            }

            Assert.Equal(Raylib.MeasureTextEx(plain, "Vsync 300,000", 30, 3), Raylib.MeasureTextEx(crisp.Font, "Vsync 300,000", 30, 3));
        }
        finally
        {
            Raylib.UnloadImage(big);
            Raylib.UnloadImage(small);
        }
    }
}
