/*
 * Compares CrispFont.FillLevels with a slow, plain calculation of the same pixels. The test draws
 * a repeatable random picture, lets Averaged build the expected levels down to 1 x 1, and gives
 * FillLevels a buffer of the same total length. The levels lie one after another, largest first,
 * so one array comparison covers their sizes, order and colours.
 */
using Grove.Desktop.Window;

namespace Grove.Desktop.Tests;

/// <summary>The font's smaller levels are what averaging each level's 2 x 2 blocks down to one pixel gives, as a graphics driver makes them.</summary>
public sealed unsafe class CrispFontLevelsTests
{
    [Theory]
    [InlineData(128, 128)]
    [InlineData(12, 10)]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    public void Every_level_is_the_blown_up_picture_averaged_level_by_level(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var source = new uint[width * height];
        for (var i = 0; i < source.Length; i++)
        {
            // Random.Next never sets the top bit, so it is added by a second draw; without it the
            // highest byte would stay below 128.
            source[i] = (uint)random.Next() | (random.Next(2) == 0 ? 0u : 0x8000_0000u);
        }

        var expected = Averaged(source, width, height);
        var made = new uint[expected.Length];
        fixed (uint* from = source)
        fixed (uint* into = made)
        {
            CrispFont.FillLevels(from, width, height, into);
        }

        Assert.Equal(expected, made);
    }

    /// <summary>The picture blown up pixel by pixel, then each level made from the one before, channel by channel rounded.</summary>
    private static uint[] Averaged(uint[] source, int width, int height)
    {
        int w = width * CrispFont.Factor, h = height * CrispFont.Factor;
        var all = new List<uint>();
        var level = new uint[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                level[y * w + x] = source[(y / CrispFont.Factor) * width + x / CrispFont.Factor];
            }
        }

        all.AddRange(level);
        while (w > 1 || h > 1)
        {
            // Halving rounds down but stops at 1, so a side of 5 becomes 2 and its last column is
            // not read.
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new uint[nw * nh];
            for (var y = 0; y < nh; y++)
            {
                for (var x = 0; x < nw; x++)
                {
                    uint sum(int shift)
                    {
                        uint total = 0;
                        foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                        {
                            // The limits matter only once a side is 1: index 1 then falls back to
                            // 0 and the same pixel counts twice.
                            total += (level[Math.Min(2 * y + dy, h - 1) * w + Math.Min(2 * x + dx, w - 1)] >> shift) & 0xFF;
                        }

                        // Adding 2 rounds to the nearest value, halves upwards: a total of 6 gives
                        // 2, a total of 5 gives 1.
                        return ((total + 2) / 4) << shift;
                    }

                    next[y * nw + x] = sum(0) | sum(8) | sum(16) | sum(24);
                }
            }

            all.AddRange(next);
            (level, w, h) = (next, nw, nh);
        }

        return [.. all];
    }
}
