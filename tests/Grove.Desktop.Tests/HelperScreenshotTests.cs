/*
 * Starts the game in a window from a saved record that already owns the helpers, then checks by
 * pixels that they and the upgrade panel are visible. Around turns a character's place in the
 * world into a screen box, and Share measures how much of a box passes a test. Helpers are told
 * from the sky by colour, the panel by comparing shots from before and after it opens.
 */
using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Game.Characters;
using Grove.Game.Characters.Helpers;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The helpers in a real window: each drawn where it works, the drone in the air, and Kestin's panel.</summary>
public sealed class HelperScreenshotTests
{
    private static void Store(string dataDir, PlayerSave record)
    {
        var prefs = Path.Combine(dataDir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
    }

    /// <summary>
    /// Red sits in the top byte and alpha in the lowest: 0x3366CCFF gives (51, 102, 204).
    /// </summary>
    private static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    /// <summary>
    /// Blue has to be strong and clearly above red, so (120, 180, 240) is sky and white is not.
    /// </summary>
    private static bool IsSky(uint p) => Rgb(p) is var (r, _, b) && b > 200 && b > r + 40;

    /// <summary>The share of the box's pixels that pass the test.</summary>
    private static double Share(PngImage png, RectF box, Func<int, int, bool> test)
    {
        int hit = 0, all = 0;
        for (var y = (int)Math.Max(0, box.Y); y < Math.Min(png.Height, box.Y + box.Height); y++)
        {
            for (var x = (int)Math.Max(0, box.X); x < Math.Min(png.Width, box.X + box.Width); x++)
            {
                all++;
                hit += test(x, y) ? 1 : 0;
            }
        }

        // A box wholly outside the picture counts no pixels and gives 0, which fails the "more
        // than" checks instead of dividing by zero.
        return all == 0 ? 0 : hit / (double)all;
    }

    /// <summary>The screen box of a character: from its feet up to its height, as wide as its body.</summary>
    private static RectF Around(LiveGame game, Behaviour who, float width, float height)
    {
        var view = game.View;
        var a = view.ToScreen(who.Position + new Vector2(-width / 2, height));
        var b = view.ToScreen(who.Position + new Vector2(width / 2, 0));
        // Min and Abs give a box of positive size whichever way the screen's axes run against the
        // world's.
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    [WindowFact]
    public void The_first_areas_helpers_and_the_drone_are_drawn_at_work_and_Kestins_panel_opens_beside_him()
    {
        using var game = LiveGame.Start(dir => Store(dir, new PlayerSave
        {
            gold = 200_000, tutorial = false, kestin = true,
            vosker = true, fennor = true, sabel = true, wendrik = true,
        }));
        var player = PlayerMovement.Instance!;
        game.Seconds(0.5f);
        player.Position = new Vector2(28, 0);
        game.Seconds(2.5f);
        var shot = game.Screenshot("helpers");
        foreach (Behaviour helper in new Behaviour[] { Vosker.Instance!, Fennor.Instance! })
        {
            // Abs keeps the box the right way round for a helper whose scale is negative.
            var box = Around(game, helper, 0.6f * Math.Abs(helper.Transform.LocalScale.X), 1.3f * Math.Abs(helper.Transform.LocalScale.Y));
            // A helper not wholly inside the picture from left to right is passed over, since its
            // box would be cut off.
            if (box.X > 0 && box.X + box.Width < shot.Width)
            {
                Assert.True(Share(shot, box, (x, y) => !IsSky(shot[x, y])) > 0.2, $"{helper.GetType().Name} is not drawn at {helper.Position}");
            }
        }

        var drone = Drone.Instance!;
        Assert.Equal(2, drone.Position.Y, 0.01f);

        player.Position = new Vector2(Grove.Game.Levels.ShopTuning.KestinX + 0.5f, 0);
        game.Seconds(1.5f);
        // Taken after the player has had time to settle, so that the difference from the next shot
        // is mainly the panel.
        var before = game.Screenshot("beside Kestin");
        game.Press(Key.E);
        game.Frames(2);
        Assert.True(KestinShop.Instance!.IsOpen, "the grab beside Kestin did not open his shop");
        var open = game.Screenshot("upgrade shop");
        var panel = RenderLists.ScreenRect(KestinShop.Instance.GameObject.GetComponent<UiImage>()!, game.Input);
        Assert.True(Share(open, panel, (x, y) => open[x, y] != before[x, y]) > 0.6, "no upgrade panel where it belongs");
        game.AssertNoExceptions();
    }
}
