/*
 * Draws the whole art into an atlas with GameArt and checks properties of the resulting pixels
 * rather than comparing them with stored pictures. Atlas makes the sheet for a seed, and Cut
 * copies one sprite out of it into a PixelCanvas, where the tests can ask about single pixels. The
 * last tests leave the atlas aside and check PixelCanvas itself: clipping, the direction of y and
 * the outline.
 */
using System.Numerics;
using Grove.Game.Levels.Art;
using Grove.Platform;

namespace Grove.Game.Tests;

public class ArtTests
{
    private static SpriteAtlas Atlas(int seed)
    {
        var atlas = new SpriteAtlas();
        GameArt.Draw(atlas, seed);
        return atlas;
    }

    /// <summary>
    /// The atlas stores its rows from the top down while the canvas counts y from the bottom, so
    /// each row is flipped: row 0 of a sprite 10 high lands at y = 9. A pixel packs red, green,
    /// blue and alpha from the highest byte to the lowest, which is why the tests below find alpha
    /// with p &amp; 0xFF.
    /// </summary>
    private static PixelCanvas Cut(SpriteAtlas atlas, Sprite sprite)
    {
        var canvas = new PixelCanvas(sprite.Width, sprite.Height);
        for (var y = 0; y < sprite.Height; y++)
        {
            for (var x = 0; x < sprite.Width; x++)
            {
                var v = atlas.Pixels[(sprite.Y + y) * atlas.Width + sprite.X + x];
                canvas.Set(x, sprite.Height - 1 - y, Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v));
            }
        }

        return canvas;
    }

    [Fact]
    public void Every_named_sprite_is_drawn_with_a_pivot_inside_it()
    {
        var atlas = Atlas(1);
        var names = SpriteNames.All().ToList();
        // A name listed twice would have two pictures competing for one entry.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("Vosker.Head", names);
        foreach (var name in names)
        {
            var sprite = atlas.Get(name);
            Assert.True(sprite != null, $"no sprite {name}");
            Assert.InRange(sprite.Pivot.X, 0f, 1f);
            Assert.InRange(sprite.Pivot.Y, 0f, 1f);
            // One pixel with some alpha is enough to count as drawn.
            Assert.True(Cut(atlas, sprite).Pixels.ToArray().Any(p => (p & 0xFF) != 0), $"{name} is empty");
        }

        Assert.Equal(new Vector2(0.5f, 1f), atlas[SpriteNames.Arm(SpriteNames.Player)].Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), atlas[SpriteNames.Pizza].Pivot);
    }

    [Fact]
    public void Same_seed_draws_the_same_pixels_and_another_seed_may_differ()
    {
        var a = Atlas(7);
        var b = Atlas(7);
        Assert.True(a.Pixels.SequenceEqual(b.Pixels));
        Assert.Equal(a.Sprites.Select(s => (s.Name, s.X, s.Y, s.Width, s.Height)), b.Sprites.Select(s => (s.Name, s.X, s.Y, s.Width, s.Height)));
        // Guards against a seed that is accepted but never reaches the drawing.
        Assert.False(a.Pixels.SequenceEqual(Atlas(8).Pixels));
    }

    public static TheoryData<string> TreeKinds => [.. SpriteNames.Trees];

    [Theory]
    [MemberData(nameof(TreeKinds))]
    public void A_tree_is_a_picture_standing_on_its_trunk(string kind)
    {
        var atlas = Atlas(1);
        var tree = Cut(atlas, atlas[kind]);
        Assert.InRange(tree.Height, 64, 112);
        // Only pixels that show are counted, so the colour left in fully transparent ones cannot
        // raise the number.
        var colours = new HashSet<uint>();
        foreach (var p in tree.Pixels)
        {
            if ((p & 0xFF) != 0)
            {
                colours.Add(p);
            }
        }

        Assert.True(colours.Count >= 8, $"{kind} has only {colours.Count} colours");
        // Empty corners together with a filled bottom centre tell a tree shape from a filled
        // rectangle.
        Assert.False(tree.IsFilled(0, tree.Height - 1), "top left corner is drawn");
        Assert.False(tree.IsFilled(tree.Width - 1, tree.Height - 1), "top right corner is drawn");
        Assert.False(tree.IsFilled(0, 0), "bottom left corner is drawn");
        // Looks at seven columns round the middle, 29 to 35 for a width of 64, so the trunk may
        // stand a little off centre.
        Assert.True(Enumerable.Range(tree.Width / 2 - 3, 7).Any(x => tree.IsFilled(x, 0)), "no trunk at the bottom centre");
    }

    [Fact]
    public void Background_trees_are_grey_and_lower_than_the_trees_they_stand_for()
    {
        var atlas = Atlas(1);
        foreach (var (bg, kind) in new[] { (SpriteNames.BgTree, SpriteNames.Tree), (SpriteNames.BgMaple, SpriteNames.Maple), (SpriteNames.BgPine, SpriteNames.Pine) })
        {
            var canvas = Cut(atlas, atlas[bg]);
            Assert.True(canvas.Height < atlas[kind].Height);
            foreach (var p in canvas.Pixels)
            {
                if ((p & 0xFF) == 0)
                {
                    continue;
                }

                // Grey allows neighbouring channels to differ by less than 12 of 255: (100, 108,
                // 115) passes with differences of 8 and 7, while (100, 112, 112) fails.
                int r = (int)(p >> 24), g = (int)((p >> 16) & 0xFF), b = (int)((p >> 8) & 0xFF);
                Assert.True(Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12, $"{bg} has a coloured pixel");
            }
        }
    }

    [Fact]
    public void The_ground_tile_repeats_without_a_hard_seam()
    {
        var atlas = Atlas(3);
        var ground = Cut(atlas, atlas[SpriteNames.Ground]);
        Assert.Equal(32, ground.Width);
        // Tiles laid in a row put the right column of one against the left column of the next, so
        // these two columns are compared row by row. A difference of 0.1 in each channel sums to
        // 0.3 and passes; 0.15 in each sums to 0.45 and counts as a jump. Fewer than a quarter of
        // the rows may jump.
        var differing = 0;
        for (var y = 0; y < ground.Height; y++)
        {
            var left = ground.Get(0, y);
            var right = ground.Get(ground.Width - 1, y);
            if (MathF.Abs(left.R - right.R) + MathF.Abs(left.G - right.G) + MathF.Abs(left.B - right.B) > 0.35f)
            {
                differing++;
            }
        }

        Assert.True(ground.IsFilled(0, 0) && ground.IsFilled(31, ground.Height - 1), "the tile has holes at its corners");
        Assert.True(differing < ground.Height / 4, $"{differing} rows jump in colour across the seam");
    }

    /// <summary>Shapes that reach past the picture's edges are clipped, never written out of bounds.</summary>
    [Theory]
    [InlineData("ellipse")]
    [InlineData("rounded")]
    [InlineData("line")]
    [InlineData("polygon")]
    [InlineData("gradient")]
    public void Canvas_drawing_clips_at_the_edges(string shape)
    {
        // Smaller than the shapes below, each of which is given coordinates outside it on more
        // than one side.
        var canvas = new PixelCanvas(8, 6);
        var red = new Color(1, 0, 0);
        switch (shape)
        {
            case "ellipse": canvas.FillEllipse(-3, 7, 6, 5, red); break;
            case "rounded": canvas.FillRoundedRect(-4, -4, 20, 20, 3, red); break;
            case "line": canvas.DrawLine(-10, -10, 20, 20, red, 3); break;
            case "polygon": canvas.FillPolygon(red, -5, -5, 20, 0, 3, 30); break;
            default: canvas.FillVerticalGradient(-2, -2, 20, 20, red, Color.White); break;
        }

        // Outlining looks at the neighbours of pixels, so it too has to stay inside when the fill
        // touches the edge.
        canvas.Outline(Color.Black);
        // The main check is that nothing above threw. This one adds that the part of the shape
        // inside the canvas was really drawn.
        Assert.Contains(canvas.Pixels.ToArray(), p => p == red.ToRgba32() || (p & 0xFF) != 0);
    }

    [Fact]
    public void Canvas_counts_y_from_the_bottom_and_outlines_only_empty_neighbours()
    {
        var canvas = new PixelCanvas(5, 5);
        canvas.FillRect(2, 0, 1, 1, Color.White);
        // GetPixel counts y from the top, unlike FillRect and Get, so the bottom row y = 0 of a
        // canvas 5 high is its row 4.
        Assert.Equal(Color.White.ToRgba32(), canvas.GetPixel(2, 4));
        canvas.Outline(Color.Black);
        Assert.Equal(Color.White.ToRgba32(), canvas.Get(2, 0).ToRgba32());
        Assert.Equal(Color.Black.ToRgba32(), canvas.Get(1, 0).ToRgba32());
        Assert.Equal(Color.Black.ToRgba32(), canvas.Get(2, 1).ToRgba32());
        // This pixel touches the white one only at a corner, and the outline fills only neighbours
        // that share a side.
        Assert.False(canvas.IsFilled(1, 1));
    }
}
