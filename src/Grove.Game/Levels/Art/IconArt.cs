using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>
/// The game's icon: a round tree on a strip of grass under a blue sky, with a gold coin at its foot.
/// It is pixel art at 16 or 32 pixels, grown by whole factors, so every size stays crisp. The icon
/// is the same in every run and every build (its own fixed seed, not the run's): the window, the
/// Windows executable, the macOS bundle and the Linux desktop entry all show one picture.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes the window is given, the Windows icon holds and the Linux desktop entry installs.</summary>
    public static readonly IReadOnlyList<int> WindowSizes = [16, 32, 48, 64, 128, 256];

    private const int Seed = 22;
    private static readonly Color SkyTop = Hex("#6ec6f0");
    private static readonly Color SkyLow = Hex("#c4ecfb");
    private static readonly Color Grass = Hex("#5cb83c");
    private static readonly Color GrassLight = Hex("#9be36a");
    private static readonly Color Soil = Hex("#8a5a34");

    /// <summary>The icon at a size in pixels: any multiple of 16 (16 ... 1024).</summary>
    public static PixelCanvas Draw(int size)
    {
        if (size < 16 || size % 16 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The icon is drawn at multiples of 16 pixels.");
        }

        var basis = size % 32 == 0 ? 32 : 16;
        var picture = Picture(basis);
        return size == basis ? picture : picture.Scaled(size / basis);
    }

    /// <summary>The picture itself at 16 or 32 pixels; the smaller one leaves out the coin's detail, not the coin.</summary>
    private static PixelCanvas Picture(int size)
    {
        var u = size / 32f;
        var c = new PixelCanvas(size, size);
        c.FillVerticalGradient(0, 0, size, size, SkyLow, SkyTop);
        var ground = (int)(8 * u);
        c.FillRect(0, 0, size, ground, Soil);
        c.FillRect(0, ground - (int)Math.Max(1, 3 * u), size, (int)Math.Max(1, 3 * u), Grass);
        c.FillRect(0, ground - 1, size, 1, GrassLight);

        var tree = new PixelCanvas(size, size);
        var trunkWidth = Math.Max(2, (int)(4 * u));
        tree.FillRect(size / 2 - trunkWidth / 2, ground - 1, trunkWidth, (int)(10 * u), Bark);
        tree.FillRect(size / 2 + trunkWidth / 2 - 1, ground - 1, 1, (int)(10 * u), BarkDark);
        TreeArt.Crown(tree, GameArt.RandomFor(Seed, "icon"), size / 2f, 19.5f * u, 11 * u, 9 * u, LeafDark, Leaf, LeafLight, lumps: size >= 32 ? 10 : 5);
        tree.Outline(Outline);
        c.Stamp(tree, 0, 0);

        var coin = ItemArt.Coin(size >= 32 ? 12 : 7);
        c.Stamp(coin, size - coin.Width - (int)(2 * u), (int)(2 * u));

        // Rounded corners, as an icon sits among others.
        var r = 5 * u;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = Math.Max(Math.Max(r - x - 0.5f, x + 0.5f - (size - r)), 0);
                var dy = Math.Max(Math.Max(r - y - 0.5f, y + 0.5f - (size - r)), 0);
                if (dx * dx + dy * dy > r * r)
                {
                    c.Erase(x, y);
                }
            }
        }

        return c;
    }
}
