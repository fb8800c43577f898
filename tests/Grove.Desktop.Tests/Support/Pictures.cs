/*
 * Turns what shows on a screenshot into a number a test can compare. Differing and the colour form
 * of Share both end in the coordinate form of Share, which clips the box to the picture and
 * counts; IsDark and IsFocus fit as its colour tests. Colours are packed as 0xRRGGBBAA, as
 * PngImage gives them, and the colour helpers ignore alpha.
 */
using Grove.Platform;

namespace Grove.Desktop.Tests.Support;

/// <summary>Measures on screenshots: shares of pixels in a box that pass a test or differ between two pictures.</summary>
internal static class Pictures
{
    public static RectF Inset(RectF r, float share) =>
        new(r.X + r.Width * share, r.Y + r.Height * share, r.Width * (1 - 2 * share), r.Height * (1 - 2 * share));

    public static double Differing(PngImage a, PngImage b, RectF box) => Share(a, box, (x, y) => Distance(a[x, y], b[x, y]) > 40);

    public static double Share(PngImage png, RectF box, Func<uint, bool> test) => Share(png, box, (x, y) => test(png[x, y]));

    public static double Share(PngImage png, RectF box, Func<int, int, bool> test)
    {
        ArgumentNullException.ThrowIfNull(png);
        // Only the part of the box on the picture counts: from X -10 and 30 wide, it covers
        // columns 0 to 19.
        int x0 = Math.Max(0, (int)box.X), y0 = Math.Max(0, (int)box.Y);
        int x1 = Math.Min(png.Width, (int)(box.X + box.Width)), y1 = Math.Min(png.Height, (int)(box.Y + box.Height));
        int all = 0, hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                all++;
                hits += test(x, y) ? 1 : 0;
            }
        }

        Assert.True(all > 0, $"the box {box} is off screen");
        return (double)hits / all;
    }

    /// <summary>
    /// Sums the red, green and blue differences, so it runs from 0 to 765: 0x102030FF and
    /// 0x152030FF are 5 apart.
    /// </summary>
    public static int Distance(uint p, uint q) =>
        Math.Abs((int)(p >> 24) - (int)(q >> 24)) + Math.Abs((int)((p >> 16) & 0xFF) - (int)((q >> 16) & 0xFF)) + Math.Abs((int)((p >> 8) & 0xFF) - (int)((q >> 8) & 0xFF));

    public static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    public static bool IsDark(uint p) => Rgb(p) is var (r, g, b) && r + g + b < 200;

    /// <summary>The bright yellow of the keyboard's and gamepad's focus frame.</summary>
    public static bool IsFocus(uint p) => Rgb(p) is var (r, g, b) && r > 235 && g > 195 && g < 235 && b < 100;
}
