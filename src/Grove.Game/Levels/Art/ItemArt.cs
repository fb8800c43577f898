/*
 * Paints the tools, effects and icons as small pixel pictures built in code. Each method makes its
 * own PixelCanvas, paints it from back to front and returns it, so the order of calls inside a
 * method decides what covers what. Where a picture has a dark border, Outline comes last, around
 * the finished shape; the loose effects such as water and dust go without. Row 0 is the bottom, so
 * larger y is higher up. The methods share only the tier table and the Palette colours, and
 * randomness comes from the caller's Random.
 */
using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>Tools, effects and icons.</summary>
internal static class ItemArt
{
    /// <summary>Metal of each tool tier: wood, iron, gold (base, dark, light).</summary>
    private static readonly (Color Base, Color Dark, Color Light)[] Tiers =
    [
        (Hex("#b07a45"), Hex("#7a5030"), Hex("#d9a66b")),
        (Hex("#9aa5ad"), Hex("#5f6a72"), Hex("#dfe6ea")),
        (Gold, GoldDark, GoldLight),
    ];

    /// <summary>Blade down, handle up with a T grip.</summary>
    public static PixelCanvas Shovel(int tier)
    {
        // Tier must be 0, 1 or 2, an index into Tiers; anything else throws here, before a canvas
        // is made.
        var (metal, dark, light) = Tiers[tier];
        var c = new PixelCanvas(12, 40);
        Color handle = Hex("#8d5a2b"), handleDark = Hex("#5e3a1a");
        c.FillRect(5, 12, 2, 24, handle);
        c.FillRect(6, 12, 1, 24, handleDark);
        // Only the gold tier has a metal grip; wood and iron share the wooden one.
        c.FillRect(2, 36, 8, 3, tier == 2 ? metal : handleDark);
        c.FillRect(3, 37, 6, 1, tier == 2 ? light : handle);
        c.FillRect(4, 12, 4, 3, dark); // collar
        // The blade reaches up to y 13 and is painted after the collar, so just the collar's upper
        // rows stay visible. The dark polygon then shades the right half.
        c.FillPolygon(metal, 1, 13, 11, 13, 11, 4, 6, 0, 1, 4);
        c.FillPolygon(dark, 7, 13, 11, 13, 11, 4, 6, 0, 7, 2);
        c.FillRect(2, 6, 1, 6, light);
        c.Outline(Outline);
        return c;
    }

    /// <summary>Spout to the right, handle over the top.</summary>
    public static PixelCanvas WateringCan(int tier)
    {
        var (metal, dark, light) = Tiers[tier];
        var c = new PixelCanvas(28, 22);
        c.FillRoundedRect(3, 1, 14, 13, 3, metal);
        c.FillRect(13, 2, 3, 11, dark);
        c.FillRect(5, 3, 2, 9, light);
        if (tier == 0)
        {
            // Wooden staves held by two dark hoops.
            c.FillRect(3, 4, 14, 1, dark);
            c.FillRect(3, 10, 14, 1, dark);
            c.FillRect(9, 2, 1, 11, dark);
        }

        // The spout is drawn twice: a thick dark line, then a thinner metal one a pixel higher,
        // which leaves a dark edge along the underside.
        c.DrawLine(16, 5, 24, 14, dark, 3);
        c.DrawLine(16, 6, 24, 15, metal, 1.5f);
        c.FillRect(23, 14, 4, 3, dark); // rose
        c.FillRect(26, 14, 1, 3, light);
        // Three joined lines form the arch over the top, from (5, 14) up to y 19 and down to (15,
        // 14); the line after them is a second handle at the back.
        c.DrawLine(5, 14, 7, 19, dark, 2);
        c.DrawLine(7, 19, 13, 19, dark, 2);
        c.DrawLine(13, 19, 15, 14, dark, 2);
        c.DrawLine(2, 12, 2, 4, dark, 2);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Water()
    {
        var c = new PixelCanvas(6, 8);
        c.FillCircle(3, 2.5f, 2.5f, Hex("#3fa9f5"));
        c.FillPolygon(Hex("#3fa9f5"), 1, 3, 5, 3, 3, 8);
        c.Set(2, 3, Hex("#c8ecff"));
        c.Set(2, 2, Hex("#8fd3ff"));
        return c;
    }

    /// <summary>
    /// Scatters 22 drops along random angles from a spout at the top left (1, 15). The angle lies
    /// between -1.3 and -0.3 radians, so drops go down and to the right, and the distance is 2 to
    /// 14. That keeps x and y within 1 to 14, and the darker pixel below a drop at 0 or higher,
    /// inside the 16x16 canvas.
    /// </summary>
    public static PixelCanvas Spray(Random r)
    {
        var c = new PixelCanvas(16, 16);
        for (var i = 0; i < 22; i++)
        {
            var a = -0.3 - r.NextDouble() * 1.0;
            var d = 2 + r.NextDouble() * 12;
            int x = (int)(1 + Math.Cos(a) * d), y = (int)(15 + Math.Sin(a) * d);
            c.Set(x, y, i % 3 == 0 ? Hex("#c8ecff") : Hex("#3fa9f5"));
            if (i % 2 == 0)
            {
                c.Set(x, y - 1, Hex("#1e88e5"));
            }
        }

        return c;
    }

    public static PixelCanvas Dust(Random r)
    {
        var c = new PixelCanvas(16, 14);
        Color dust = Hex("#b89468"), dustMid = Hex("#cfae84"), dustLight = Hex("#ead6b4");
        (float X, float Y, float R)[] puffs = [(4, 4, 3.5f), (12, 4, 3.5f), (8, 6.5f, 5f), (5, 9, 3f), (11, 9.5f, 3f)];
        foreach (var (x, y, rr) in puffs)
        {
            c.FillCircle(x, y, rr, dust);
        }

        // A second pass, not part of the first loop: otherwise the dark base of a later puff would
        // cover the lighter middle of its neighbour.
        foreach (var (x, y, rr) in puffs)
        {
            c.FillCircle(x - 0.5f, y + 0.7f, rr - 1.2f, dustMid);
        }

        for (var i = 0; i < 4; i++)
        {
            c.FillCircle(4 + i * 2.6f + (float)r.NextDouble(), 8 + (float)r.NextDouble() * 3, 1.2f, dustLight);
        }

        return c;
    }

    public static PixelCanvas Leaf()
    {
        var c = new PixelCanvas(7, 7);
        // Palette must be written out because the plain name Leaf means this class's own method
        // here.
        c.FillPolygon(Palette.Leaf, 0.5f, 0.5f, 3, 6, 6.5f, 6.5f, 6, 3);
        c.DrawLine(1, 1, 5, 5, LeafDark);
        c.Set(5, 6, LeafLight);
        return c;
    }

    public static PixelCanvas Sparkle()
    {
        var c = new PixelCanvas(9, 9);
        var glow = Hex("#fff6b0");
        // Eight points, alternating between tips 4.5 from the centre and inner corners 1 away on
        // both axes, give the four-pointed star.
        c.FillPolygon(glow, 4.5f, 0, 5.5f, 3.5f, 9, 4.5f, 5.5f, 5.5f, 4.5f, 9, 3.5f, 5.5f, 0, 4.5f, 3.5f, 3.5f);
        c.FillRect(4, 4, 1, 1, Color.White);
        c.Set(4, 3, Color.White);
        c.Set(4, 5, Color.White);
        return c;
    }

    /// <summary>
    /// Draws a coin whose parts all follow from the half size h. For size 16, h is 8, the circles
    /// have radii 8, 6.5, 4.5 and 4, and the middle mark is 2 wide and 5 tall from (7, 5). Size
    /// must be above 8, or the innermost radius h - 4 is no longer positive.
    /// </summary>
    public static PixelCanvas Coin(int size)
    {
        var c = new PixelCanvas(size, size);
        var h = size / 2f;
        c.FillCircle(h, h, h, GoldDark);
        c.FillCircle(h - 0.5f, h + 0.5f, h - 1.5f, Gold);
        c.FillCircle(h, h, h - 3.5f, GoldDark);
        c.FillCircle(h - 0.5f, h + 0.5f, h - 4f, Gold);
        c.FillRect((int)(h - 1), (int)(h - h / 3), 2, (int)(h * 2 / 3), GoldDark); // the mark in the middle
        c.Set((int)(h - h / 2), (int)(h + h / 2), GoldLight);
        c.Set((int)(h - h / 2) + 1, (int)(h + h / 2), GoldLight);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas BananaIcon()
    {
        var c = new PixelCanvas(16, 16);
        Color yellow = Hex("#ffe135"), dark = Hex("#d4a017");
        // The same bend is painted three times from dark to pale, so the order makes the shading.
        TreeArt.Curve(c, 2, 13, 4, 2, 14, 4, dark, 4.5f, 2);
        TreeArt.Curve(c, 2.5f, 13, 4.5f, 3, 13.5f, 4.5f, yellow, 3, 1);
        TreeArt.Curve(c, 3, 12, 5, 5, 12, 5, Hex("#fff59d"), 1, 1);
        c.FillRect(1, 13, 2, 2, Hex("#6d4c41"));
        c.Set(14, 4, Hex("#5d4037"));
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas TreeIcon(Random r)
    {
        var c = new PixelCanvas(16, 16);
        // The trunk goes first so that the crown lies in front of it.
        c.FillRect(7, 0, 3, 6, Bark);
        c.FillRect(9, 0, 1, 6, BarkDark);
        TreeArt.Crown(c, r, 8, 9.5f, 6.5f, 5.5f, LeafDark, Palette.Leaf, LeafLight, 5);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas AreaIcon()
    {
        var c = new PixelCanvas(16, 16);
        Color wood = Hex("#a0703c");
        c.FillRect(1, 0, 2, 12, wood);
        c.FillRect(13, 0, 2, 12, wood);
        c.FillRect(1, 4, 14, 2, wood);
        c.FillRect(1, 9, 14, 2, wood);
        // The arrow is painted after the gate so that it lies in front: a shaft from y 9 to 11 and
        // a head ending at (14, 10).
        c.FillPolygon(Hex("#43a047"), 5, 11, 10, 11, 10, 13, 14, 10, 10, 7, 10, 9, 5, 9);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas AdIcon()
    {
        var c = new PixelCanvas(16, 16);
        c.FillRoundedRect(0, 2, 16, 12, 2, Hex("#263238"));
        // One pixel smaller on each side than the dark shape below, which stays visible as a
        // frame.
        c.FillRoundedRect(1, 3, 14, 10, 2, Hex("#e53935"));
        c.FillPolygon(Color.White, 6, 5, 6, 11, 11, 8);
        c.Outline(Outline);
        return c;
    }
}
