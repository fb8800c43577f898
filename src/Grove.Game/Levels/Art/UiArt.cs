/*
 * Paints the interface pictures in code: each method makes its own small canvas, lays shapes on it
 * from back to front and returns it. Y counts upward, so a highlight near the top has a large y.
 * Where Outline is called it comes after the shapes, so a new shape belongs before it. Sold and
 * Logo write their words through Text, which reads the shared letter table. Logo also borrows the
 * tree crown and is the one picture that takes a random source; the others come from fixed
 * coordinates and their arguments.
 */
using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>Panels, buttons, interface icons, the stamp and the title logo.</summary>
internal static class UiArt
{
    /// <summary>5x7 letters for the few words drawn into pictures; '#' is a pixel, rows from the top.</summary>
    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", ".#.#.", ".#.#.", "..#.."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
    };

    /// <summary>Writes a word with its bottom left at (x, y), each letter pixel drawn as a scale x scale block.</summary>
    public static void Text(PixelCanvas c, string text, int x, int y, int scale, Color color)
    {
        foreach (var ch in text)
        {
            // Only the capitals in the table can be written: any other character, a space or lower
            // case included, throws KeyNotFoundException. A new word may need new letters first.
            var glyph = Letters[ch];
            for (var row = 0; row < 7; row++)
            {
                for (var col = 0; col < 5; col++)
                {
                    if (glyph[row][col] == '#')
                    {
                        // The table lists rows from the top while y counts upward, so row 0 lands
                        // 6 blocks above the base line.
                        c.FillRect(x + col * scale, y + (6 - row) * scale, scale, scale, color);
                    }
                }
            }

            // Five columns and one blank make the advance. SOLD at scale 2 is therefore 4 x 12 - 2
            // = 46 wide, which leaves 5 pixels on either side of its 56 wide sign.
            x += 6 * scale;
        }
    }

    public static PixelCanvas Panel(Color fill, Color border)
    {
        var c = new PixelCanvas(64, 64);
        // Three nested shapes make the frame: a dark rim of 1 pixel, a border of 3, then the fill.
        // Their order and shrinking sizes create the edges.
        c.FillRoundedRect(0, 0, 64, 64, 8, Darker(border, 0.35f));
        c.FillRoundedRect(1, 1, 62, 62, 7, border);
        c.FillRoundedRect(4, 4, 56, 56, 5, fill);
        c.FillRect(8, 57, 48, 1, Lighter(fill, 0.25f));
        c.FillRect(8, 5, 48, 1, Darker(fill, 0.1f));
        return c;
    }

    public static PixelCanvas Button(Color fill)
    {
        var c = new PixelCanvas(48, 16);
        c.FillRoundedRect(0, 0, 48, 16, 5, Darker(fill, 0.45f));
        // The face leaves two dark rows below and one above, which gives the button a thicker
        // lower lip.
        c.FillRoundedRect(1, 2, 46, 13, 4, fill);
        c.FillRect(5, 12, 38, 1, Lighter(fill, 0.3f));
        return c;
    }

    /// <summary>A switch's knob: a white disc, or for an idle switch a white ring around an empty middle.</summary>
    public static PixelCanvas Knob(bool filled)
    {
        var c = new PixelCanvas(16, 16);
        c.FillCircle(8, 8, 7.5f, Hex("#263238"));
        c.FillCircle(8, 8, 6.5f, Color.White);
        if (!filled)
        {
            // The middle is painted in the rim's dark colour and not erased, so nothing behind the
            // knob shows through.
            c.FillCircle(8, 8, 3.5f, Hex("#263238"));
        }

        return c;
    }

    /// <summary>
    /// The arrow is drawn pointing right, and the left one is its mirror image, so both keep the
    /// same shape and shading.
    /// </summary>
    public static PixelCanvas Arrow(bool right)
    {
        var c = new PixelCanvas(16, 16);
        c.FillPolygon(Hex("#fff3e0"), 3, 2, 3, 14, 13, 8);
        c.FillPolygon(Hex("#ffcc80"), 3, 2, 3, 7, 13, 8);
        c.Outline(Outline);
        return right ? c : c.MirroredX();
    }

    public static PixelCanvas Close()
    {
        var c = new PixelCanvas(16, 16);
        c.FillCircle(8, 8, 8, Hex("#b71c1c"));
        // Half a pixel higher and one smaller than the dark disc, so a dark edge remains, thicker
        // at the bottom.
        c.FillCircle(8, 8.5f, 7, Hex("#e53935"));
        c.DrawLine(5, 5, 11, 11, Color.White, 2);
        c.DrawLine(5, 11, 11, 5, Color.White, 2);
        return c;
    }

    public static PixelCanvas Grab()
    {
        var c = new PixelCanvas(20, 20);
        Color skin = Hex("#ffe0bd"), shade = Hex("#e0b48a");
        c.FillRoundedRect(4, 1, 12, 11, 4, skin);
        for (var i = 0; i < 4; i++)
        {
            // The two middle fingers are 8 high and the outer ones 6. Four fingers of 3 columns
            // fill the palm's width of 12 exactly.
            var h = i is 1 or 2 ? 8 : 6;
            c.FillRoundedRect(4 + i * 3, 9, 3, h, 1, skin);
            c.FillRect(6 + i * 3, 10, 1, h - 2, shade);
        }

        c.FillRoundedRect(0, 5, 6, 3, 1, skin); // thumb
        c.FillRect(5, 2, 10, 1, shade);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Drop()
    {
        var c = new PixelCanvas(20, 20);
        c.FillRect(7, 9, 6, 10, Hex("#fff3e0"));
        c.FillPolygon(Hex("#fff3e0"), 2, 10, 18, 10, 10, 1);
        c.FillRect(11, 9, 2, 10, Hex("#ffcc80"));
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Pause()
    {
        var c = new PixelCanvas(16, 16);
        c.FillRoundedRect(3, 2, 4, 12, 1, Hex("#fff3e0"));
        c.FillRoundedRect(9, 2, 4, 12, 1, Hex("#fff3e0"));
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas MusicNote()
    {
        var c = new PixelCanvas(16, 16);
        var ink = Hex("#fff3e0");
        c.FillEllipse(4, 3, 3, 2.2f, ink);
        c.FillEllipse(12, 5, 3, 2.2f, ink);
        c.FillRect(6, 3, 1, 11, ink);
        c.FillRect(14, 5, 1, 9, ink);
        c.FillRect(6, 12, 9, 3, ink);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Speaker()
    {
        var c = new PixelCanvas(16, 16);
        var ink = Hex("#fff3e0");
        c.FillRect(1, 5, 4, 6, ink);
        c.FillPolygon(ink, 4, 5, 9, 1, 9, 15, 4, 11);
        c.DrawLine(11, 6, 11, 10, ink);
        c.DrawLine(13, 4, 14, 8, ink);
        c.DrawLine(14, 8, 13, 12, ink);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Marker()
    {
        var c = new PixelCanvas(14, 12);
        c.FillPolygon(Hex("#ffd54f"), 1, 11, 13, 11, 7, 1);
        c.FillPolygon(Hex("#fff59d"), 3, 10, 8, 10, 6, 5);
        c.Outline(Outline);
        return c;
    }

    /// <summary>An open ring, hollow in the middle.</summary>
    public static PixelCanvas Ring()
    {
        var c = new PixelCanvas(11, 11);
        c.FillCircle(5.5f, 5.5f, 5f, Hex("#ffd54f"));
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                // Measured from the pixel's centre, hence the added half. In the middle row, x 2
                // is 3 away and is erased (9 < 10.24), while x 1 is 4 away and stays.
                var dx = x + 0.5f - 5.5f;
                var dy = y + 0.5f - 5.5f;
                if (dx * dx + dy * dy < 3.2f * 3.2f)
                {
                    c.Erase(x, y);
                }
            }
        }

        // Comes after the erasing, so that it works on a ring that already has its hole.
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Sold()
    {
        var c = new PixelCanvas(56, 20);
        var red = Hex("#d32f2f");
        c.FillRoundedRect(0, 0, 56, 20, 3, red);
        c.FillRoundedRect(2, 2, 52, 16, 2, Hex("#fbe9e7"));
        Text(c, "SOLD", 5, 3, 2, red);
        return c;
    }

    public static PixelCanvas Logo(Random r)
    {
        var c = new PixelCanvas(160, 56);
        Color green = Hex("#66bb6a"), deep = Hex("#2e7d32"), light = Hex("#c5e1a5");
        // A drop shadow, the word, and a lighter top edge on every letter.
        Text(c, "GROVE", 8, 2, 5, deep);
        Text(c, "GROVE", 6, 5, 5, green);
        for (var x = 0; x < 160; x++)
        {
            for (var y = 5; y < 41; y++)
            {
                // A green pixel turns light when neither green nor shadow lies directly above it.
                // The scan must go upward: going down, a pixel just lightened would no longer
                // count as green, and the light would spread down the whole stroke. It also runs
                // before the leaves, while the canvas holds nothing but letters.
                if (c.Get(x, y) == green && c.Get(x, y + 1) != green && c.Get(x, y + 1) != deep)
                {
                    c.Set(x, y, light);
                }
            }
        }

        // Leaves sprouting from the O.
        TreeArt.Crown(c, r, 78, 47, 9, 6, Palette.LeafDark, Palette.Leaf, Palette.LeafLight, 5);
        c.DrawLine(78, 39, 78, 43, Bark, 2);
        c.Outline(Outline);
        return c;
    }
}
