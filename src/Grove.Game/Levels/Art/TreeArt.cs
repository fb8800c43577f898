// Longer than most files on purpose: the thirteen kinds are short recipes over the same strokes, compared side by side.
using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>The thirteen tree kinds, full grown, trunk at the bottom centre.</summary>
internal static class TreeArt
{
    /// <summary>
    /// Matches the kind by exact string and throws ArgumentException for anything else, null
    /// included, so a new kind needs an arm here as well as a recipe. Canvas sizes differ by
    /// recipe, from 56 to 76 wide and 88 to 108 high, with the plant's foot at half the width. The
    /// shapes depend on the order of draws from the random source: adding or removing one draw
    /// shifts what follows it.
    /// </summary>
    public static PixelCanvas Draw(string kind, Random random) => kind switch
    {
        SpriteNames.Tree => Basic(random),
        SpriteNames.Bjork => Birch(random),
        SpriteNames.Willow => Willow(random),
        SpriteNames.Pine => Pine(random),
        SpriteNames.Maple => Maple(random),
        SpriteNames.Sakura => Sakura(random),
        SpriteNames.Blue => BlueTree(random),
        SpriteNames.Orange => OrangeTree(random),
        SpriteNames.Banana => BananaPlant(random, false),
        SpriteNames.BananaFruit => BananaPlant(random, true),
        SpriteNames.Milk => Milk(random),
        SpriteNames.Broccoli => Broccoli(random),
        SpriteNames.Pizza => Pizza(random),
        _ => throw new ArgumentException($"No tree kind {kind}.", nameof(kind)),
    };

    /// <summary>A leafy mass: a dark base, lumps of the middle colour up and to the left, highlights on top.</summary>
    public static void Crown(PixelCanvas c, Random r, float cx, float cy, float rx, float ry, Color dark, Color mid, Color light, int lumps = 14)
    {
        // The solid base goes down first so that gaps between the random lumps show dark leaf and
        // no holes. Y counts upward here, so adding to cy moves towards the treetop.
        c.FillEllipse(cx, cy, rx, ry, dark);
        for (var i = 0; i < lumps; i++)
        {
            var a = r.NextDouble() * Math.PI * 2;
            // The square root spreads lump centres evenly over the area; a plain random distance
            // would crowd them in the middle. Centres stay within 0.7 of the radii and lumps reach
            // 0.4 of the smaller one, so some bulge about a tenth past the ellipse and roughen its
            // outline.
            var d = Math.Sqrt(r.NextDouble()) * 0.7;
            float x = cx + (float)(Math.Cos(a) * d) * rx, y = cy + (float)(Math.Sin(a) * d) * ry;
            var size = (0.22f + (float)r.NextDouble() * 0.18f) * MathF.Min(rx, ry);
            c.FillCircle(x - 1, y + 1, size, Jitter(dark, r, 0.05f));
        }

        for (var i = 0; i < lumps; i++)
        {
            var a = r.NextDouble() * Math.PI * 2;
            var d = Math.Sqrt(r.NextDouble()) * 0.6;
            // Shifting the middle colour 12% left and up, with a tighter 0.6 spread, leaves dark
            // leaf showing at the lower right, which reads as light from the upper left.
            float x = cx - rx * 0.12f + (float)(Math.Cos(a) * d) * rx, y = cy + ry * 0.12f + (float)(Math.Sin(a) * d) * ry;
            var size = (0.2f + (float)r.NextDouble() * 0.15f) * MathF.Min(rx, ry);
            c.FillCircle(x, y, size, Jitter(mid, r, 0.05f));
        }

        for (var i = 0; i < lumps / 2; i++)
        {
            // Angles run from 0.35 to 0.95 of a half turn, about 63 to 171 degrees, so highlights
            // fall on the top and left. Integer halving gives 4 highlights for 9 lumps and 2 for
            // 5.
            var a = Math.PI * (0.35 + r.NextDouble() * 0.6);
            var d = 0.45 + r.NextDouble() * 0.35;
            float x = cx + (float)(Math.Cos(a) * d) * rx, y = cy + (float)(Math.Sin(a) * d) * ry;
            c.FillCircle(x, y, (0.08f + (float)r.NextDouble() * 0.08f) * MathF.Min(rx, ry), light);
        }

        // Single leaves breaking the edge.
        for (var i = 0; i < lumps * 2; i++)
        {
            var a = r.NextDouble() * Math.PI * 2;
            float x = cx + (float)Math.Cos(a) * rx * 0.98f, y = cy + (float)Math.Sin(a) * ry * 0.98f;
            // A sine above 0.2 means the upper part of the rim, where the leaf takes the middle
            // colour; leaves on the sides and underside stay dark to match the shading.
            c.Set((int)x, (int)y, Math.Sin(a) > 0.2 ? mid : dark);
        }
    }

    public static void Trunk(PixelCanvas c, int cx, int width, int height, Color bark, Color barkDark)
    {
        // Integer division centres an odd width exactly: width 7 at cx 32 covers columns 29 to 35.
        // An even width leans left by one: width 8 covers 28 to 35.
        var left = cx - width / 2;
        c.FillRect(left, 0, width, height, bark);
        c.FillRect(left + width - 2, 0, 2, height, barkDark);
        c.FillRect(left + 1, 0, 1, height, Lighter(bark, 0.15f));
        // Roots flaring at the foot.
        c.FillRect(left - 2, 0, 2, 2, bark);
        // The roots add three columns on either side, so a trunk 8 wide stands on a foot 14 wide.
        // Anything laid on the ground beside it has to start beyond that.
        c.FillRect(left + width, 0, 2, 2, barkDark);
        c.Set(left - 3, 0, bark);
        c.Set(left + width + 2, 0, barkDark);
    }

    public static void Branch(PixelCanvas c, float x0, float y0, float x1, float y1, Color color, float thickness) =>
        c.DrawLine(x0, y0, x1, y1, color, thickness);

    private static PixelCanvas Basic(Random r)
    {
        var c = new PixelCanvas(64, 88);
        Trunk(c, 32, 8, 44, Bark, BarkDark);
        Branch(c, 32, 34, 22, 46, Bark, 3);
        Branch(c, 33, 38, 43, 48, BarkDark, 3);
        // Painted after the trunk and branches so that it hides where they end: the crown starts
        // near y 35, while the trunk stops at 44 and the branches at 46 and 48.
        Crown(c, r, 32, 60, 27, 25, LeafDark, Leaf, LeafLight, 16);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Birch(Random r)
    {
        var c = new PixelCanvas(56, 100);
        Color white = Hex("#eeeae0"), shade = Hex("#c9c4b5"), mark = Hex("#26221e");
        // The stem is drawn directly, without Trunk, so it has no flared roots or light bark
        // stripe.
        c.FillRect(25, 0, 6, 70, white);
        c.FillRect(29, 0, 2, 70, shade);
        c.DrawLine(28, 52, 17, 66, white, 2);
        c.DrawLine(28, 58, 39, 72, shade, 2);
        // The step is drawn anew on each pass, putting marks 5 to 8 rows apart.
        for (var y = 3; y < 68; y += 5 + r.Next(4))
        {
            // Start and length are limited together so a mark stays on the bark: the furthest
            // start, 27, with the longest mark, 4, ends at column 30, the stem's last.
            var x = 25 + r.Next(3);
            c.FillRect(x, y, 2 + r.Next(3), 1, mark);
            if (r.Next(2) == 0)
            {
                c.Set(x + 1, y + 1, mark);
            }
        }

        Color dark = Hex("#6aa84f"), mid = Hex("#9ccc65"), light = Hex("#d4ee9a");
        // Three small crowns overlap from the bottom up, the top one last and therefore in front.
        // They cover the stem from about y 56, hiding the upper bark marks and the branch ends.
        Crown(c, r, 20, 70, 13, 14, dark, mid, light, 9);
        Crown(c, r, 37, 76, 14, 15, dark, mid, light, 9);
        Crown(c, r, 28, 86, 15, 12, dark, mid, light, 9);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Willow(Random r)
    {
        var c = new PixelCanvas(76, 92);
        Trunk(c, 38, 8, 50, Hex("#6d5238"), Hex("#4b3726"));
        Branch(c, 38, 44, 24, 58, Hex("#6d5238"), 3);
        Branch(c, 38, 48, 54, 60, Hex("#4b3726"), 3);
        Color dark = Hex("#5b7f2a"), mid = Hex("#86a83a"), light = Hex("#c0d870");
        Crown(c, r, 38, 68, 34, 20, dark, mid, light, 16);
        // Long drooping strands hanging from the whole crown.
        for (var x = 6; x < 71; x += 2)
        {
            var dx = (x - 38) / 34f;
            // Strands start along a shallower curve than the crown's underside, 12 deep where the
            // crown is 20, so their upper ends are rooted inside the leaves. At x 38 the top is
            // 56; at x 6, dx is about -0.94 and the top is 64.
            var top = 68 - (int)(12 * MathF.Sqrt(Math.Max(0, 1 - dx * dx)));
            // Strands shorten towards the sides: 14 to 35 pixels at the centre, but 5 to 26 at x
            // 6, where 9 is taken off.
            var length = 14 + r.Next(22) - (int)(10 * MathF.Abs(dx));
            var sway = r.Next(3) - 1;
            for (var k = 0; k < length; k++)
            {
                var y = top - k;
                if (y < 4)
                {
                    break;
                }

                // The lower half shifts by the strand's sway of -1, 0 or 1, giving one small bend.
                // Strands stand two columns apart, so the light pixel at px + 1 falls in the gap
                // between them.
                var px = x + (k > length / 2 ? sway : 0);
                c.Set(px, y, k % 3 == 0 ? mid : dark);
                if (k % 4 == 1)
                {
                    c.Set(px + 1, y, light);
                }
            }
        }

        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Pine(Random r)
    {
        var c = new PixelCanvas(56, 108);
        Trunk(c, 28, 6, 22, Hex("#6b4226"), Hex("#4a2c18"));
        Color dark = Hex("#1f5a3a"), mid = Hex("#2e7d4f"), light = Hex("#5fae75"), snowless = Hex("#174a2f");
        // Tiers from the bottom up, each a triangle with a ragged lower edge.
        for (var tier = 0; tier < 5; tier++)
        {
            // A tier starts 17 above the last but is 28 to 20 high, so it overlaps and covers the
            // tip of the one below. The first spans y 14 to 42 with half width 26, the fifth 82 to
            // 102 with half width 8, inside the canvas height of 108.
            float baseY = 14 + tier * 17, half = 26 - tier * 4.5f, top = baseY + 28 - tier * 2;
            c.FillPolygon(snowless, 28 - half, baseY, 28 + half, baseY, 28, top);
            c.FillPolygon(dark, 28 - half + 2, baseY + 2, 28 + half - 1, baseY + 1, 28, top - 1);
            // This innermost triangle stops at x 29, just past the centre line, so the left half
            // looks lit while the right keeps the darker colour. The three triangles must go down
            // from largest to smallest, or the rims vanish.
            c.FillPolygon(mid, 28 - half + 3, baseY + 3, 28 + 1, baseY + 3, 28, top - 2);
            for (var x = (int)(28 - half) + 1; x < 28 + half; x += 3)
            {
                c.Set(x, (int)baseY - 1, dark);
                // The teeth hang one or two rows below the base line. They land on the tier
                // beneath, which is already painted, and so separate the two.
                c.Set(x + 1, (int)baseY - 1 - r.Next(2), snowless);
            }

            for (var k = 0; k < 5; k++)
            {
                // The range for Next is the tier's height less 6, from 22 on the lowest tier to 14
                // on the highest. A tier of less than 6 would make it negative, and Next would
                // throw.
                var y = baseY + 4 + r.Next((int)(top - baseY - 6));
                // The triangle's half width at that height, by similar triangles: on the first
                // tier at y 28, half of 26 is left, so w is 13. The needle then lands between x 15
                // and 28, on the lit side.
                var w = half * (1 - (y - baseY) / (top - baseY));
                c.Set((int)(28 - w * (float)r.NextDouble()), (int)y, light);
            }
        }

        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Maple(Random r)
    {
        var c = new PixelCanvas(64, 90);
        Trunk(c, 32, 7, 44, Hex("#5d3a22"), Hex("#3f2716"));
        Branch(c, 32, 36, 20, 50, Hex("#5d3a22"), 3);
        Branch(c, 32, 40, 46, 52, Hex("#3f2716"), 3);
        Color dark = Hex("#b5301c"), mid = Hex("#e2572a"), light = Hex("#ffa24a");
        Crown(c, r, 32, 60, 28, 24, dark, mid, light, 16);
        for (var i = 0; i < 10; i++)
        {
            // The specks are scattered over a rectangle whose corners lie outside the crown: (8,
            // 42), for example, is beyond the ellipse, so a speck there shows as a loose leaf.
            c.Set(r.Next(8, 56), r.Next(42, 84), Hex("#ffd054"));
        }

        // A few leaves on the ground.
        c.FillRect(18, 0, 2, 1, mid);
        c.FillRect(44, 0, 2, 1, dark);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Sakura(Random r)
    {
        var c = new PixelCanvas(68, 88);
        Color bark = Hex("#4b3030"), barkDark = Hex("#2f1d1f");
        Trunk(c, 34, 7, 34, bark, barkDark);
        // Each of the three branches ends inside the crown meant for it, which hides the join.
        // Move a crown and its branch's end point has to move too.
        Branch(c, 34, 30, 14, 52, bark, 3);
        Branch(c, 34, 30, 54, 56, barkDark, 3);
        Branch(c, 34, 32, 32, 62, bark, 3);
        Color dark = Hex("#e07aa0"), mid = Hex("#f6a8c4"), light = Hex("#ffe0ec");
        Crown(c, r, 18, 58, 14, 12, dark, mid, light, 8);
        Crown(c, r, 50, 61, 15, 12, dark, mid, light, 8);
        // The middle crown comes last so that it sits in front of the two side ones.
        Crown(c, r, 34, 70, 20, 15, dark, mid, light, 10);
        for (var i = 0; i < 30; i++)
        {
            // Every third blossom is white, so 10 of the 30 are, and the rest are deep pink. Which
            // ones are white does not depend on the random source.
            c.Set(r.Next(4, 64), r.Next(48, 86), i % 3 == 0 ? Color.White : Hex("#d2557f"));
        }

        // Petals drifting down.
        for (var i = 0; i < 6; i++)
        {
            c.Set(r.Next(6, 62), r.Next(4, 40), mid);
        }

        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas BlueTree(Random r)
    {
        var c = new PixelCanvas(64, 100);
        Color bark = Hex("#5a4a8a"), barkDark = Hex("#3b2f63");
        Trunk(c, 32, 7, 50, bark, barkDark);
        // A twisting trunk: a curl on each side.
        c.DrawLine(32, 30, 22, 44, bark, 3);
        c.DrawLine(32, 40, 42, 54, barkDark, 3);
        Color dark = Hex("#1f5fbf"), mid = Hex("#3d9be9"), light = Hex("#9fe8ff");
        Crown(c, r, 32, 62, 26, 20, dark, mid, light, 14);
        Crown(c, r, 32, 82, 17, 14, dark, mid, light, 10);
        // Glowing motes.
        for (var i = 0; i < 12; i++)
        {
            var x = r.Next(10, 54);
            var y = r.Next(50, 94);
            // The position is drawn before the test, so a miss still uses up its two random
            // numbers and fewer than 12 motes may appear. Testing for paint keeps the glow on the
            // tree; the neighbour at x + 1 is not tested and can sit one pixel past the edge.
            if (c.IsFilled(x, y))
            {
                c.Set(x, y, Color.White);
                c.Set(x + 1, y, Hex("#c8f6ff"));
            }
        }

        // This tree is outlined in its own dark blue, where the other kinds use the shared outline
        // colour.
        c.Outline(Hex("#141a3a"));
        return c;
    }

    private static PixelCanvas OrangeTree(Random r)
    {
        var c = new PixelCanvas(64, 88);
        Trunk(c, 32, 7, 40, Bark, BarkDark);
        Crown(c, r, 32, 58, 27, 24, Hex("#2a7a36"), Hex("#3f9d45"), Hex("#7fcf6a"), 16);
        Color fruit = Hex("#ff8c1a"), fruitDark = Hex("#d9600b");
        for (var i = 0; i < 9; i++)
        {
            var a = r.NextDouble() * Math.PI * 2;
            // Fruit centres reach at most 0.85 of 24 across and 21 up, about 20 and 18 pixels.
            // With a radius of 3.2 they still fit inside the crown's 27 by 24. Positions are
            // independent, so oranges may overlap.
            var d = 0.2 + r.NextDouble() * 0.65;
            float x = 32 + (float)(Math.Cos(a) * d * 24), y = 58 + (float)(Math.Sin(a) * d * 21);
            c.FillCircle(x, y, 3.2f, fruitDark);
            // The smaller disc sits half a pixel up and left, leaving a dark crescent at the lower
            // right; the single pale pixel is the glint.
            c.FillCircle(x - 0.5f, y + 0.5f, 2.4f, fruit);
            c.Set((int)x - 1, (int)y + 1, Hex("#ffd08a"));
        }

        c.Outline(Outline);
        return c;
    }

    /// <summary>A curved leaf or stem: a quadratic curve whose thickness shrinks from start to end.</summary>
    public static void Curve(PixelCanvas c, float x0, float y0, float cx, float cy, float x1, float y1, Color color, float t0, float t1)
    {
        // The curve is approximated by 24 straight segments, each starting where the last ended so
        // there are no gaps. More steps smooth it at the cost of more line drawing.
        const int Steps = 24;
        float px = x0, py = y0;
        for (var i = 1; i <= Steps; i++)
        {
            var t = i / (float)Steps;
            var u = 1 - t;
            // The control point (cx, cy) pulls the curve without lying on it: halfway, the point
            // is a quarter of the start, half the control and a quarter of the end. From (36, 62)
            // to (6, 44) with control (10, 88), that is (15.5, 70.5), above both ends.
            float x = u * u * x0 + 2 * u * t * cx + t * t * x1, y = u * u * y0 + 2 * u * t * cy + t * t * y1;
            // The thickness moves linearly from t0 to t1: 5 to 3 gives 4 at the halfway step. A t1
            // larger than t0 makes the stroke widen, which the banana leaves use with 6 and 8.
            c.DrawLine(px, py, x, y, color, t0 + (t1 - t0) * t);
            px = x;
            py = y;
        }
    }

    private static PixelCanvas BananaPlant(Random r, bool fruit)
    {
        var c = new PixelCanvas(72, 96);
        Color stem = Hex("#8aa83a"), stemDark = Hex("#5f7a24");
        c.FillRect(33, 0, 7, 62, stem);
        c.FillRect(37, 0, 3, 62, stemDark);
        c.FillRect(34, 0, 1, 62, Lighter(stem, 0.3f));
        for (var y = 4; y < 60; y += 6)
        {
            // Rings go over the finished stem so they cross its light and shaded columns alike.
            c.FillRect(33, y, 7, 1, Darker(stemDark, 0.2f));
        }

        Color leaf = Hex("#4caf50"), leafDark = Hex("#2e7d32"), vein = Hex("#a5d66b");
        // Long leaves arching out from the top and drooping at their tips.
        // Broad paddle leaves: widest in the middle, drooping at the tips.
        (float X, float Y, float Cx, float Cy)[] leaves =
        [
            (6, 44, 10, 88), (66, 46, 62, 90), (14, 80, 18, 98), (58, 82, 54, 99), (36, 94, 30, 96),
        ];
        foreach (var (x, y, cx, cy) in leaves)
        {
            // The random tip, up to 2 pixels either way, moves the dark underlay and the broad
            // middle. The green top stroke, the vein and the dry tip keep the fixed x, so a little
            // dark edge shows beside them.
            var tip = x + r.Next(-2, 3);
            Curve(c, 36, 62, cx, cy, tip, y, leafDark, 5, 3);
            // The broad belly covers the inner part of the leaf, ending midway between tip and
            // control point, and widens on the way. For the first leaf with its tip at 6, it bends
            // at (15.2, 88) and ends at (8, 66). The next stroke repeats it one pixel higher and
            // thinner, leaving a dark underside.
            Curve(c, 36, 64, (36 + cx) / 2 + (cx - 36) * 0.3f, cy, (tip + cx) / 2, (y + cy) / 2, leafDark, 6, 8);
            Curve(c, 36, 64, (36 + cx) / 2 + (cx - 36) * 0.3f, cy + 1, (tip + cx) / 2, (y + cy) / 2 + 1, leaf, 4, 5);
            Curve(c, 36, 63, cx, cy + 1, x, y + 2, leaf, 3, 1);
            Curve(c, 36, 63, cx, cy, x, y + 1, vein, 1, 1);
            c.FillCircle(x, y, 1.5f, Hex("#9e8a3a")); // a dry tip
        }

        // Neither fruit branch draws random numbers, so the same seed gives both kinds the same
        // leaves.
        if (!fruit)
        {
            // A young plant: one bunch of green bananas on a drooping stalk, the purple flower bud below it.
            Color green = Hex("#9ccc3c"), greenDark = Hex("#6b8e23"), bud = Hex("#7b2d5b"), budLight = Hex("#b0467e");
            c.DrawLine(40, 60, 46, 48, stemDark, 2);
            c.DrawLine(46, 48, 47, 30, stemDark, 1);
            for (var row = 0; row < 3; row++)
            {
                for (var k = -1; k <= 1; k++)
                {
                    // Three rows of three, each row 4 lower and painted over the ends of the one
                    // above.
                    float x = 46 + k * 2.4f, y = 52 - row * 4;
                    Curve(c, x, y, x - 3, y - 3, x - 2, y - 6, greenDark, 3, 2);
                    Curve(c, x - 0.5f, y, x - 2.5f, y - 3, x - 1.5f, y - 5, green, 2, 1);
                }
            }

            // The bud spans y 22 to 32 and so covers the stalk's end at 30.
            c.FillEllipse(47, 27, 3, 5, bud);
            c.FillEllipse(46, 28, 1.5f, 3, budLight);
        }

        if (fruit)
        {
            Color yellow = Hex("#ffe135"), yellowDark = Hex("#d4a017"), tip = Hex("#5a3d1e");
            // Each point anchors one bunch, hung from a short stalk above it. Three bunches of
            // three rows of five make 45 bananas; the lower middle bunch is last and so in front.
            foreach (var (bx, by) in new[] { (28f, 52f), (46f, 50f), (37f, 44f) })
            {
                c.DrawLine(bx, by + 8, bx, by + 2, stemDark, 2);
                for (var row = 0; row < 3; row++)
                {
                    for (var k = -2; k <= 2; k++)
                    {
                        float x = bx + k * 2.2f, y = by - row * 4;
                        Curve(c, x, y + 2, x + 3, y - 2, x + 1, y - 6, yellowDark, 3, 2);
                        Curve(c, x - 0.5f, y + 2, x + 2.5f, y - 2, x + 0.5f, y - 5, yellow, 2, 1);
                        // The brown tip sits where the dark stroke ends, so it has to move with
                        // that curve's end point.
                        c.Set((int)(x + 1), (int)(y - 6), tip);
                    }
                }
            }
        }

        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Milk(Random r)
    {
        var c = new PixelCanvas(64, 92);
        Trunk(c, 32, 7, 42, Hex("#8d6e63"), Hex("#5d4037"));
        Crown(c, r, 32, 62, 27, 24, Hex("#3a8f5a"), Hex("#58b36f"), Hex("#a8e3a0"), 14);
        Color white = Hex("#fbfbf5"), shade = Hex("#d6d6cc"), band = Hex("#3f7fd9");
        // The points are the containers' bottom left corners, fixed by hand so that the crown's
        // random lumps do not move them. The highest, at y 78, puts the top of its stem on row 91,
        // the last of this canvas.
        foreach (var (x, y, carton) in new[] { (14, 50, true), (42, 46, false), (28, 66, true), (48, 68, false), (20, 78, false) })
        {
            // The stem goes first, so the container painted over it hides its lower end.
            c.DrawLine(x + 2, y + 10, x + 2, y + 13, Hex("#5d4037"));
            if (carton)
            {
                // A milk carton: a box with a gable top and a blue band.
                c.FillRect(x, y, 6, 8, white);
                c.FillRect(x + 4, y, 2, 8, shade);
                c.FillPolygon(shade, x, y + 8, x + 6, y + 8, x + 3, y + 11);
                c.FillRect(x, y + 3, 6, 2, band);
            }
            else
            {
                // A milk bottle: round shoulders, narrow neck, blue cap.
                c.FillRoundedRect(x, y, 6, 8, 2, white);
                c.FillRect(x + 4, y + 1, 1, 6, shade);
                c.FillRect(x + 1, y + 8, 4, 2, white);
                c.FillRect(x + 1, y + 10, 4, 1, band);
                c.FillRect(x + 1, y + 3, 4, 2, band);
            }
        }

        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Broccoli(Random r)
    {
        var c = new PixelCanvas(68, 88);
        Color stalk = Hex("#a6cf6b"), stalkDark = Hex("#7aa847");
        // The stalk tapers from 18 wide at the ground to 12 at y 44, and the darker slice shares
        // its right edge.
        c.FillPolygon(stalk, 25, 0, 43, 0, 40, 44, 28, 44);
        c.FillPolygon(stalkDark, 36, 0, 43, 0, 40, 44, 36, 44);
        c.FillRect(29, 2, 2, 38, Lighter(stalk, 0.3f));
        c.DrawLine(32, 34, 16, 52, stalk, 5);
        c.DrawLine(36, 36, 52, 54, stalkDark, 5);
        Color dark = Hex("#1e5e2a"), mid = Hex("#2f8a3a"), light = Hex("#6cc15b");
        // Florets: many small round bumps.
        foreach (var (x, y, rr) in new[] { (16f, 58f, 13f), (52f, 60f, 13f), (34f, 64f, 17f), (24f, 74f, 12f), (44f, 75f, 12f) })
        {
            c.FillCircle(x, y, rr, dark);
            for (var i = 0; i < 12; i++)
            {
                var a = r.NextDouble() * Math.PI * 2;
                // Without the square root used in Crown, bumps gather towards the floret's middle.
                // They also stay inside it: for radius 12, at most 9 out plus 2.6 of their own
                // makes 11.6.
                var d = r.NextDouble() * rr * 0.75;
                c.FillCircle(x + (float)(Math.Cos(a) * d), y + (float)(Math.Sin(a) * d), 2.6f, Jitter(mid, r, 0.08f));
            }

            for (var i = 0; i < 5; i++)
            {
                var a = Math.PI * (0.3 + r.NextDouble() * 0.7);
                var d = rr * 0.6;
                c.FillCircle(x + (float)(Math.Cos(a) * d), y + (float)(Math.Sin(a) * d), 1.3f, light);
            }
        }

        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Pizza(Random r)
    {
        var c = new PixelCanvas(64, 92);
        Trunk(c, 32, 7, 42, Bark, BarkDark);
        Crown(c, r, 32, 62, 27, 24, Hex("#3d8b3d"), Hex("#5aae4a"), Hex("#9bd86e"), 14);
        Color crust = Hex("#d08a3c"), cheese = Hex("#ffd54a"), cheeseDark = Hex("#e6a92a"), pepperoni = Hex("#c62828");
        // The points are the left end of the crust and a height one above the slice's tip; the
        // slice rises 12 rows from there.
        foreach (var (x, y) in new[] { (14, 52), (40, 48), (26, 66), (46, 68), (18, 76) })
        {
            // A slice hanging point down: crust along the top, cheese, two pepperoni.
            c.FillPolygon(cheeseDark, x - 0.5f, y + 10, x + 10.5f, y + 10, x + 5, y - 1);
            c.FillPolygon(cheese, x + 0.5f, y + 9, x + 9.5f, y + 9, x + 5, y + 1);
            // The crust follows the cheese because it covers the flat top edges of both triangles.
            // The smaller cheese triangle leaves a darker rim along the slanting sides.
            c.FillRect(x, y + 9, 11, 3, crust);
            c.FillRect(x, y + 11, 11, 1, Darker(crust, 0.2f));
            c.FillCircle(x + 3.5f, y + 6.5f, 1.5f, pepperoni);
            c.FillCircle(x + 6.5f, y + 4, 1.3f, pepperoni);
        }

        c.Outline(Outline);
        return c;
    }
}
