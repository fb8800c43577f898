/*
 * Paints the scenery pictures: ground and soil tiles, the hole, walls and barriers, sky, clouds,
 * hills, rocks and the stall. Each public method makes a canvas of its own, paints it from back to
 * front and returns it, with row 0 at the bottom. Ground and Soil share SoilTexture, which lets
 * the two tiles meet in the same colour. The only shared state is the set of fixed colours, and
 * the random details come from the Random passed in, so changing the number or order of draws
 * changes the picture a given seed produces.
 */
using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>Ground, hole, walls, barriers, sky, hills, rocks and the shop stall.</summary>
internal static class SceneryArt
{
    private static readonly Color Grass = Hex("#5cb83c");
    private static readonly Color GrassDark = Hex("#3d8f2a");
    private static readonly Color GrassLight = Hex("#9be36a");
    private static readonly Color SoilTop = Hex("#8a5a34");
    private static readonly Color SoilDeep = Hex("#5a3820");
    private static readonly Color Pebble = Hex("#a08060");

    /// <summary>Grass on top, soil below; every feature wraps around the sides so the tile repeats without a seam.</summary>
    public static PixelCanvas Ground(Random r)
    {
        var c = new PixelCanvas(32, 96);
        // Soil fills rows 0 to 87 and the grass then covers it from row 84, so no gap can show
        // between them. The lowest row is SoilDeep, the colour of the Soil tile that goes below.
        SoilTexture(c, r, 0, 88, SoilTop, SoilDeep);
        c.FillRect(0, 84, 32, 12, Grass);
        c.FillRect(0, 84, 32, 2, GrassDark);
        c.FillRect(0, 93, 32, 3, GrassLight);
        for (var x = 0; x < 32; x++)
        {
            // Blades along the top and a ragged edge hanging into the soil.
            if (r.Next(3) == 0)
            {
                c.Set(x, 95, Lighter(GrassLight, 0.2f));
            }

            // A fringe of 0 to 3 pixels hangs from row 83 down, with the last one darker. A hang
            // of 3 paints rows 83, 82 and 81.
            var hang = r.Next(4);
            for (var k = 0; k < hang; k++)
            {
                c.Set(x, 83 - k, k == hang - 1 ? Darker(GrassDark, 0.2f) : GrassDark);
            }

            if (r.Next(4) == 0)
            {
                // Flecks fall in rows 88 to 91, between the dark base and the light top of the
                // grass.
                c.Set(x, 88 + r.Next(4), GrassDark);
            }
        }

        return c;
    }

    public static PixelCanvas Soil(Random r)
    {
        var c = new PixelCanvas(32, 32);
        SoilTexture(c, r, 0, 32, SoilDeep, SoilDeep);
        return c;
    }

    /// <summary>
    /// Fills rows y0 to y0 + height - 1 across the whole canvas width, blending from deep at the
    /// bottom to top at the upper edge, then scatters specks over it. Passing the same colour
    /// twice, as Soil does, gives an even tone that also repeats vertically.
    /// </summary>
    private static void SoilTexture(PixelCanvas c, Random r, int y0, int height, Color top, Color deep)
    {
        for (var y = y0; y < y0 + height; y++)
        {
            // Runs from 0 in the lowest row to 1 in the highest. Max keeps a height of 1 from
            // dividing by zero.
            var t = (y - y0) / (float)Math.Max(1, height - 1);
            var row = Lerp(deep, top, t);
            for (var x = 0; x < c.Width; x++)
            {
                c.Set(x, y, Jitter(row, r, 0.05f));
            }
        }

        // One speck for every three rows: 29 for Ground, 10 for Soil. About a third are pebbles,
        // the rest dark clods.
        for (var i = 0; i < height / 3; i++)
        {
            int x = r.Next(c.Width), y = y0 + r.Next(height);
            var color = r.Next(3) == 0 ? Pebble : Darker(deep, 0.25f);
            for (var k = 0; k < 2; k++)
            {
                // Wrapped by the tile width so pebbles cross the edge cleanly.
                c.Set((x + k) % c.Width, y, color);
            }

            if (r.Next(2) == 0)
            {
                c.Set(x, y - 1, Darker(color, 0.2f));
            }
        }
    }

    /// <summary>A dug pit with soil thrown up on both sides; the ground's top line is at y 16.</summary>
    public static PixelCanvas Hole(Random r)
    {
        var c = new PixelCanvas(40, 24);
        // Both ellipses reach above the ground line at y 16; the loop below erases rows 16 to 23
        // to leave a flat, open mouth. The mounds must come after that, or their upper halves
        // would be erased as well.
        c.FillEllipse(20, 16, 15, 13, Hex("#2b1a0e"));
        c.FillEllipse(20, 14, 11, 9, Hex("#1a0f08"));
        for (var y = 16; y < 24; y++)
        {
            for (var x = 0; x < 40; x++)
            {
                c.Erase(x, y);
            }
        }

        // Mounds of loose soil on each side of the mouth.
        c.FillEllipse(5, 16, 6, 4, SoilTop);
        c.FillEllipse(35, 16, 6, 4, SoilTop);
        c.FillEllipse(4, 17, 3, 2, Lighter(SoilTop, 0.2f));
        c.FillEllipse(34, 17, 3, 2, Lighter(SoilTop, 0.2f));
        for (var i = 0; i < 6; i++)
        {
            // Crumbs stay on the mounds: x 0 to 9 on the left, 30 to 39 on the right, y 16 to 18.
            c.Set(r.Next(0, 10), 16 + r.Next(3), Pebble);
            c.Set(r.Next(30, 40), 16 + r.Next(3), Darker(SoilTop, 0.3f));
        }

        c.FillRect(9, 15, 22, 1, Darker(SoilDeep, 0.3f));
        c.Outline(Outline.WithAlpha(0.7f));
        return c;
    }

    public static PixelCanvas Wall(Random r)
    {
        var c = new PixelCanvas(32, 128);
        Color mortar = Hex("#5f5a55"), stone = Hex("#9e9a92");
        c.FillRect(0, 0, 32, 128, mortar);
        // Thirteen courses of stone, 10 rows each, the last starting at y 120. Its upper part
        // disappears under the cap painted at the end.
        for (var row = 0; row * 10 < 128; row++)
        {
            // Odd courses start half a stone further left, so the joints do not line up. Stones
            // begin at x 0, 14 and 28 or at -7, 7 and 21, and those at the sides run past the
            // canvas.
            var offset = row % 2 == 0 ? 0 : -7;
            for (var x = offset; x < 32; x += 14)
            {
                // The stone's own shade is also the base for its light and dark edges, so they
                // match it.
                var s = Jitter(stone, r, 0.1f);
                c.FillRoundedRect(x + 1, row * 10 + 1, 12, 8, 2, s);
                c.FillRect(x + 2, row * 10 + 7, 9, 1, Lighter(s, 0.2f));
                c.FillRect(x + 2, row * 10 + 1, 10, 1, Darker(s, 0.2f));
                if (r.Next(4) == 0)
                {
                    c.Set(x + 3 + r.Next(7), row * 10 + 3 + r.Next(3), Hex("#6f8f4a")); // moss
                }
            }
        }

        c.FillRect(0, 124, 32, 4, Hex("#bdb8ae"));
        c.FillRect(0, 124, 32, 1, Darker(mortar, 0.2f));
        return c;
    }

    /// <summary>A wooden fence: two posts and three rails.</summary>
    public static PixelCanvas Blocker(Random r)
    {
        var c = new PixelCanvas(32, 48);
        Color wood = Hex("#a0703c"), woodDark = Hex("#6e4a24");
        foreach (var x in new[] { 3, 23 })
        {
            c.FillRect(x, 0, 6, 44, wood);
            c.FillPolygon(wood, x, 44, x + 6, 44, x + 3, 48);
            c.FillRect(x + 4, 0, 2, 44, woodDark);
        }

        foreach (var y in new[] { 10, 22, 34 })
        {
            // Rails come after the posts, so they cross in front of them, and span the full width.
            c.FillRect(0, y, 32, 5, wood);
            c.FillRect(0, y, 32, 1, woodDark);
            c.Set(r.Next(10, 22), y + 2, woodDark);
        }

        // The brace runs between the inner sides of the posts, from the middle of the lowest rail
        // to the middle of the highest.
        c.DrawLine(9, 12, 23, 36, woodDark, 2);
        c.Outline(Outline);
        return c;
    }

    /// <summary>An iron gate with spear-tipped bars and a padlock.</summary>
    public static PixelCanvas Blocker2(Random r)
    {
        // Nothing is drawn from r, so the gate looks the same for any seed.
        _ = r;
        var c = new PixelCanvas(32, 64);
        Color iron = Hex("#4f5b66"), ironLight = Hex("#8a99a6"), gold = Gold;
        // Five bars, at x 2, 8, 14, 20 and 26. Each spear tip is a pixel wider than its bar on
        // both sides and ends at y 62.
        for (var x = 2; x < 32; x += 6)
        {
            c.FillRect(x, 0, 3, 56, iron);
            c.Set(x, 55, ironLight);
            c.FillPolygon(iron, x - 1, 56, x + 4, 56, x + 1.5f, 62);
        }

        c.FillRect(0, 10, 32, 3, iron);
        c.FillRect(0, 44, 32, 3, iron);
        c.FillRect(0, 46, 32, 1, ironLight);
        // The padlock is painted over the bars: body, then shackle on top, then keyhole.
        c.FillRoundedRect(12, 24, 8, 8, 2, gold);
        c.FillRect(14, 32, 4, 3, ironLight);
        c.FillRect(15, 26, 2, 3, Hex("#5d4037"));
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Cloud(Random r, int width, int height)
    {
        var c = new PixelCanvas(width, height);
        Color white = Hex("#ffffff"), shade = Hex("#dbe9f5");
        // Wider clouds get more puffs: width 48 gives 5. There are at least 3, so the division by
        // puffs - 1 below cannot be by zero.
        var puffs = 3 + width / 24;
        for (var i = 0; i < puffs; i++)
        {
            // Spreads the centres evenly from 8 to width - 8; for width 48 and 5 puffs they are 8,
            // 16, 24, 32 and 40.
            var x = 8 + (width - 16) * i / (float)(puffs - 1);
            var rad = height * (0.28f + (float)r.NextDouble() * 0.18f);
            c.FillCircle(x, rad + 1 + (float)r.NextDouble() * 3, rad, shade);
        }

        // Fills the gaps between the round puffs along the bottom.
        c.FillRoundedRect(4, 1, width - 8, height / 3, height / 6, shade);
        for (var i = 0; i < puffs; i++)
        {
            var x = 8 + (width - 16) * i / (float)(puffs - 1);
            var rad = height * (0.24f + (float)r.NextDouble() * 0.16f);
            // White puffs are generally smaller, sit a pixel to the left and have their lowest
            // point at y 4, so the shade shows through underneath.
            c.FillCircle(x - 1, rad + 4, rad, white);
        }

        return c;
    }

    public static PixelCanvas Sky()
    {
        var c = new PixelCanvas(4, 128);
        c.FillVerticalGradient(0, 0, 4, 128, Hex("#d9f1ff"), Hex("#5aa9e6"));
        return c;
    }

    /// <summary>Two layers of rolling hills; the wave lengths divide the width so the picture tiles.</summary>
    public static PixelCanvas Hills(Random r)
    {
        var c = new PixelCanvas(256, 64);
        var p1 = r.NextDouble() * Math.PI * 2;
        var p2 = r.NextDouble() * Math.PI * 2;
        Color far = Hex("#9ccfb0"), near = Hex("#7bbf8c");
        for (var x = 0; x < 256; x++)
        {
            // One full turn across the width. The factors 2, 5, 3 and 7 must stay whole numbers,
            // or the right edge would no longer meet the left.
            var t = x / 256.0 * Math.PI * 2;
            // The far crest stays between 29 and 59 and the near one between 14 and 38, both
            // within the 64 rows. The near layer is painted second, so it covers the far one where
            // they overlap.
            var h1 = 44 + 10 * Math.Sin(t * 2 + p1) + 5 * Math.Sin(t * 5 + p2);
            var h2 = 26 + 8 * Math.Sin(t * 3 + p2) + 4 * Math.Sin(t * 7 + p1);
            c.FillRect(x, 0, 1, (int)h1, far);
            c.Set(x, (int)h1 - 1, Lighter(far, 0.2f));
            c.FillRect(x, 0, 1, (int)h2, near);
            c.Set(x, (int)h2 - 1, Lighter(near, 0.25f));
        }

        return c;
    }

    public static PixelCanvas Rock(Random r, int kind)
    {
        // Kinds 0, 1 and 2 give sizes 10, 14 and 18. The colour repeats after three kinds, but the
        // size keeps growing.
        var size = 10 + kind * 4;
        var c = new PixelCanvas(size, size);
        Color[] bases = [Hex("#8d8a85"), Hex("#a39b8f"), Hex("#6f7378")];
        var stone = bases[kind % 3];
        var half = size / 2f;
        var points = new float[14];
        for (var i = 0; i < 7; i++)
        {
            var a = i / 7.0 * Math.PI * 2;
            // Seven corners at even angles, each 0.7 to 0.98 of the half size from the centre. The
            // rising angle keeps the edge from crossing itself, and the upper limit keeps the
            // corners inside the canvas.
            var d = half * (0.7 + r.NextDouble() * 0.28);
            points[2 * i] = half + (float)(Math.Cos(a) * d);
            points[2 * i + 1] = half + (float)(Math.Sin(a) * d);
        }

        c.FillPolygon(Darker(stone, 0.25f), points);
        // The lighter ellipses shift up and to the left, which makes the light seem to come from
        // there.
        c.FillEllipse(half - 1, half + 1, half * 0.55f, half * 0.45f, stone);
        c.FillEllipse(half - 2, half + 2, half * 0.25f, half * 0.18f, Lighter(stone, 0.3f));
        c.Outline(Outline.WithAlpha(0.6f));
        return c;
    }

    /// <summary>A wooden stall with a striped awning.</summary>
    public static PixelCanvas Stall(Random r)
    {
        _ = r;
        var c = new PixelCanvas(64, 64);
        Color wood = Hex("#a0703c"), woodDark = Hex("#6e4a24"), red = Hex("#e53935"), cream = Hex("#fff3e0");
        c.FillRect(4, 0, 4, 50, woodDark);
        c.FillRect(56, 0, 4, 50, woodDark);
        // The counter covers the lower part of the posts painted before it.
        c.FillRect(2, 0, 60, 22, wood);
        c.FillRect(2, 20, 60, 3, woodDark);
        for (var x = 4; x < 60; x += 8)
        {
            c.FillRect(x, 2, 1, 17, woodDark);
        }

        // Eight stripes of 8 pixels fill the width of 64. Each is a block from y 50 to 62 with a
        // circle of radius 4 at its lower edge, which gives the awning a scalloped hem down to y
        // 46.
        for (var i = 0; i < 8; i++)
        {
            var color = i % 2 == 0 ? red : cream;
            c.FillPolygon(color, i * 8, 50, i * 8 + 8, 50, i * 8 + 8, 62, i * 8, 62);
            c.FillCircle(i * 8 + 4, 50, 4, color);
        }

        c.Outline(Outline);
        return c;
    }
}
