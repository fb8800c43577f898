/*
 * Compares the drawn tree pictures pixel by pixel, to make sure that kinds can be told apart and
 * that some show the colour in their name. Pictures draws each kind once and both tests share the
 * result. Difference measures how far two pictures disagree, and Share how much of one picture
 * passes a colour test. Both count drawn pixels alone, so empty background does not water down the
 * result.
 */
using Grove.Game.Levels.Art;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>Each kind of tree is its own picture, in the colours its name promises.</summary>
public class TreeLookTests
{
    /// <summary>
    /// Each kind gets a new Random with the same seed, so its picture does not depend on the order
    /// of drawing and the thresholds below see the same pixels in each run.
    /// </summary>
    private static readonly Lazy<Dictionary<string, PixelCanvas>> Pictures =
        new(() => SpriteNames.Trees.ToDictionary(k => k, k => TreeArt.Draw(k, new Random(1))));

    /// <summary>The share of a picture's drawn pixels that differ from another's, over both pictures' drawn pixels.</summary>
    private static double Difference(PixelCanvas a, PixelCanvas b)
    {
        int width = Math.Max(a.Width, b.Width), height = Math.Max(a.Height, b.Height), drawn = 0, differ = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Both stand on the trunk at the bottom centre.
                int ax = x - (width - a.Width) / 2, bx = x - (width - b.Width) / 2;
                // The narrower picture is centred: at widths 10 and 6, columns 2 to 7 become its
                // columns 0 to 5. The bounds come first so that IsFilled is not asked outside the
                // canvas.
                bool inA = ax >= 0 && ax < a.Width && y < a.Height && a.IsFilled(ax, y);
                bool inB = bx >= 0 && bx < b.Width && y < b.Height && b.IsFilled(bx, y);
                if (!inA && !inB)
                {
                    continue;
                }

                drawn++;
                // A pixel drawn in one picture alone differs outright, so colours are read just
                // where both are drawn.
                if (inA != inB || !Close(a.Get(ax, y), b.Get(bx, y)))
                {
                    differ++;
                }
            }
        }

        // Two empty pictures count as equal, which also avoids dividing by zero.
        return drawn == 0 ? 0 : differ / (double)drawn;
    }

    /// <summary>
    /// Adds up the three channel differences and ignores alpha: 0.04 in each makes 0.12 and is
    /// close, 0.2 in a single one is not.
    /// </summary>
    private static bool Close(Color p, Color q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 0.15f;

    private static double Share(PixelCanvas c, Func<Color, bool> test)
    {
        int drawn = 0, matching = 0;
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                if (c.IsFilled(x, y))
                {
                    drawn++;
                    matching += test(c.Get(x, y)) ? 1 : 0;
                }
            }
        }

        return matching / (double)drawn;
    }

    /// <summary>The young banana plant and the fruiting one share their leaves; everything else differs far more.</summary>
    [Fact]
    public void No_two_kinds_share_a_picture()
    {
        var kinds = SpriteNames.Trees;
        for (var i = 0; i < kinds.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no kind with itself.
            for (var j = i + 1; j < kinds.Count; j++)
            {
                var d = Difference(Pictures.Value[kinds[i]], Pictures.Value[kinds[j]]);
                Assert.True(d > 0.2, $"{kinds[i]} and {kinds[j]} differ in only {d:P0} of their pixels");
            }
        }
    }

    public static TheoryData<string, string> Colours => new()
    {
        { "Sakura", "pink" },
        { "Blue", "blue" },
        { "Orange", "orange" },
        { "BananaFruit", "yellow" },
        { "Milk", "white" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_kind_shows_the_colour_of_its_name(string kind, string colour)
    {
        // Ranges keep neighbouring colours apart: green below 0.85 keeps white out of pink. Blue
        // is relative, so (0.3, 0.5, 0.7) passes, as 0.7 is above both 0.55 and 0.6.
        Func<Color, bool> test = colour switch
        {
            "pink" => c => c.R > 0.85f && c.G is > 0.45f and < 0.85f && c.B > 0.6f,
            "blue" => c => c.B > c.R + 0.25f && c.B > c.G + 0.1f,
            "orange" => c => c.R > 0.85f && c.G is > 0.35f and < 0.72f && c.B < 0.3f,
            "yellow" => c => c.R > 0.8f && c.G > 0.6f && c.B < 0.4f,
            "white" => c => c.R > 0.88f && c.G > 0.88f && c.B > 0.88f,
            _ => throw new ArgumentOutOfRangeException(nameof(colour)),
        };

        var share = Share(Pictures.Value[kind], test);
        var elsewhere = SpriteNames.Trees.Where(k => k != kind).Max(k => Share(Pictures.Value[k], test));
        // The kind must beat the runner-up by half: 3% needs the others below 2%. The floor of
        // 0.5% matters when no other kind has the colour, as a single pixel would then win.
        Assert.True(share > 0.005 && share > 1.5 * elsewhere, $"{kind}: {share:P1} {colour}, the most of another kind {elsewhere:P1}");
    }
}
