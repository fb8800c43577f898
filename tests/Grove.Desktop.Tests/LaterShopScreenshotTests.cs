/*
 * Starts a live game from a prepared save, then walks through the second and third shops in turn.
 * At each keeper it takes a picture, presses the grab key, takes another, and compares the two
 * inside the panel's own screen rectangle. The same key then closes the shop before the player is
 * moved to the next keeper.
 */
using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The second and third shops in a real window: grab beside each keeper opens a drawn panel.</summary>
public sealed class LaterShopScreenshotTests
{
    [WindowFact]
    public void Grab_beside_the_later_keepers_opens_their_drawn_panels()
    {
        // The callback writes the save into the data folder before play begins, with both later
        // areas already open.
        using var game = LiveGame.Start(dir =>
        {
            var prefs = Path.Combine(dir, "prefs");
            Directory.CreateDirectory(prefs);
            File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(new PlayerSave
            {
                gold = 300_000, bananas = 60, firstBanana = true, tutorial = false, secondArea = true, thirdArea = true,
            }));
        });
        game.Seconds(0.5f);
        var player = PlayerMovement.Instance!;
        // The panels are given as functions so that each Instance is read after the grab, not when
        // the array is built.
        foreach (var (keeperX, panel) in new (float, Func<IShopPanel?>)[]
                 {
                     (ShopTuning.ShopKeeper2X, () => Shop2.Instance), (ShopTuning.ShopKeeper3X, () => Shop3.Instance),
                 })
        {
            player.Position = new Vector2(keeperX + 0.8f, 0);
            game.Seconds(1.5f);
            var before = game.Screenshot("beside the keeper at " + keeperX);
            game.Press(Key.E);
            game.Frames(2);
            var shop = panel()!;
            Assert.True(shop.IsOpen, $"the grab beside the keeper at {keeperX} did not open his shop");
            var open = game.Screenshot("shop at " + keeperX);
            var rect = RenderLists.ScreenRect(((Behaviour)shop).GameObject.GetComponent<UiImage>()!, game.Input);
            // Every second pixel is sampled both ways, so a 400 by 300 panel gives 30,000 samples
            // and more than 18,000 must have changed. A rectangle with no samples fails too, as 0
            // is not above 0.
            var changed = 0;
            var all = 0;
            for (var y = (int)rect.Y; y < rect.Y + rect.Height && y < open.Height; y += 2)
            {
                for (var x = (int)rect.X; x < rect.X + rect.Width && x < open.Width; x += 2)
                {
                    all++;
                    changed += open[x, y] != before[x, y] ? 1 : 0;
                }
            }

            Assert.True(changed > 0.6 * all, $"no panel drawn where the shop at {keeperX} belongs");
            game.Press(Key.E);
            game.Frames(2);
            Assert.False(shop.IsOpen);
        }

        game.AssertNoExceptions();
    }
}
