using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>Every shop's pages drawn in a real window, turned from the first to the last.</summary>
public sealed class ShopEntryScreenshotTests
{
    [WindowFact]
    public void Every_page_of_every_shop_draws_its_entries_with_their_lines_and_currency_marks()
    {
        using var game = LiveGame.Start(dir =>
        {
            var prefs = Path.Combine(dir, "prefs");
            Directory.CreateDirectory(prefs);
            File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(new PlayerSave
            {
                gold = 300_000, bananas = 60, firstBanana = true, tutorial = false, secondArea = true, thirdArea = true, kestin = true, vosker = true,
            }));
        });
        game.Seconds(0.5f);
        var player = PlayerMovement.Instance!;
        foreach (var (keeperX, panel) in new (float, Func<ShopPanel?>)[]
                 {
                     (ShopTuning.ShopkeeperX, () => Shop.Instance), (ShopTuning.KestinX, () => KestinShop.Instance),
                     (ShopTuning.ShopKeeper2X, () => Shop2.Instance), (ShopTuning.ShopKeeper3X, () => Shop3.Instance),
                 })
        {
            var shop = panel()!;
            player.Position = new Vector2(keeperX + 0.8f, 0);
            game.Seconds(1f);
            shop.OpenCloseShop();
            game.Frames(3);
            Assert.True(shop.IsOpen);
            game.Screenshot(shop.Counter + "-page0");
            for (var page = 1; shop.GameObject.Find("Next") is { ActiveSelf: true } next && page < 6; page++)
            {
                game.Click(next.GetComponent<UiButton>()!);
                game.Frames(2);
                game.Screenshot(shop.Counter + "-page" + page);
            }

            shop.OpenCloseShop();
            game.Frames(2);
        }

        game.AssertNoExceptions();
    }

    [WindowFact]
    public void A_fence_shows_what_opens_it_to_a_player_beside_it()
    {
        using var game = LiveGame.Start(dir =>
        {
            var prefs = Path.Combine(dir, "prefs");
            Directory.CreateDirectory(prefs);
            File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(new PlayerSave { gold = 300_000, tutorial = false, treeState = Layout() }));
        });
        game.Seconds(0.5f);
        var player = PlayerMovement.Instance!;
        player.Position = new Vector2(ShopTuning.BlockerX - 1.5f, 0);
        game.Seconds(1.5f);
        game.Screenshot("fence");
        for (var x = 30; x < 60; x += 3)
        {
            Grove.Game.World.GroundGrid.Instance!.DigHole(x);
        }

        game.Frames(2);
        game.Screenshot("strip");
        Grove.Game.Presentation.SettingsPanel.Instance!.Open();
        game.Frames(2);
        game.Screenshot("settings");
        game.AssertNoExceptions();
    }

    private static int[] Layout()
    {
        var layout = new int[150];
        for (var x = 5; x < 25; x += 3)
        {
            layout[x] = 1;
        }

        return layout;
    }
}
