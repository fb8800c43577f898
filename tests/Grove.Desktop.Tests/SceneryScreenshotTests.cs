using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Game.Characters;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>
/// A player with both later areas open walks from the first area to the third: in every area the
/// window shows sky, the distant hills with the grey forest before them, and rocks in the soil.
/// </summary>
public sealed class SceneryScreenshotTests
{
    [WindowFact]
    public void Every_area_is_dressed_with_sky_hills_forest_and_rocks_in_the_soil()
    {
        var record = new PlayerSave { tutorial = false, secondArea = true, thirdArea = true, treesGrown = 120, bjorks = 20, pines = 20 };
        using var game = LiveGame.Start(dir =>
        {
            var prefs = Path.Combine(dir, "prefs");
            Directory.CreateDirectory(prefs);
            File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
        });
        var player = PlayerMovement.Instance!;
        game.Seconds(0.5f);

        foreach (var (area, x) in new[] { ("first", 40f), ("second", 88f), ("third", 138f) })
        {
            Assert.True(game.HoldUntil(Key.D, () => player.Transform.Position.X >= x, 40), $"the player did not reach the {area} area");
            game.Seconds(1.5f);
            var shot = game.Screenshot($"{area}-area");
            var view = game.View;
            var c = player.Transform.Position.X;

            // The top of the view, under the HUD's row, is sky and clouds; between the hills and the grass the grey forest stands.
            var sky = Share(shot, Box(view, c - 4, 3.9f, c + 4, 4.4f), p => IsSky(p) || IsCloud(p));
            var forest = Share(shot, Box(view, c - 9, 1f, c + 9, 1.8f), IsGrey);
            var hills = Share(shot, Box(view, c - 9, 1f, c + 9, 3f), IsHill);
            var rocks = Share(shot, Box(view, c - 9, -2.7f, c + 6, -1.8f), IsGrey);
            var seen = $"the {area} area: sky {sky:P1}, forest {forest:P1}, hills {hills:P1}, rocks {rocks:P1}";
            Assert.True(sky > 0.9, seen);
            Assert.True(forest > 0.005, seen);
            Assert.True(hills > 0.2, seen);

            // The soil along the bottom of the view holds rocks.
            Assert.True(rocks > 0.01, seen);
        }

        game.AssertNoExceptions();
    }

    private static RectF Box(WorldView view, float x0, float y0, float x1, float y1)
    {
        var a = view.ToScreen(new Vector2(x0, y0));
        var b = view.ToScreen(new Vector2(x1, y1));
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    private static double Share(PngImage png, RectF box, Func<uint, bool> test)
    {
        int x0 = Math.Max(0, (int)box.X), y0 = Math.Max(0, (int)box.Y);
        int x1 = Math.Min(png.Width, (int)(box.X + box.Width)), y1 = Math.Min(png.Height, (int)(box.Y + box.Height));
        int all = 0, hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                all++;
                hits += test(png[x, y]) ? 1 : 0;
            }
        }

        Assert.True(all > 0, $"the box {box} is off screen");
        return (double)hits / all;
    }

    private static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    private static bool IsSky(uint p) => Rgb(p) is var (r, g, b) && b > 180 && b > r + 30 && (b >= g || r > 230);

    private static bool IsCloud(uint p) => Rgb(p) is var (r, g, b) && r > 200 && g > 215 && b > 230;

    private static bool IsHill(uint p) => Rgb(p) is var (r, g, b) && g > r + 20 && g > b - 10 && g > 120;

    /// <summary>Grey: the rocks' stone and the background trees, never the brown soil, the green hills or the blue sky.</summary>
    private static bool IsGrey(uint p) => Rgb(p) is var (r, g, b) && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 18 && r > 40;
}
