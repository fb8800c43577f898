/*
 * Plays the real game level in a window from a prepared save and judges what is drawn by comparing
 * pixels of screenshots. A test writes its save before the session starts, moves the player by
 * setting its position, runs frames so that the game reacts, and only then takes a picture. A
 * picture is mostly judged against another from the same run, so no stored reference images are
 * needed. Both tests end by looking for logged exceptions, because a behaviour that throws does
 * not stop the frame.
 */
using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>
/// The shops' pages, a fence's hint, the ground strip and the settings' switches drawn in a real
/// window (GROVE_SHOTS_DIR keeps the pictures to look at).
/// </summary>
public sealed class ShopEntryScreenshotTests
{
    /// <summary>
    /// LiveGame runs this callback before it prepares the session, so the record is already on disk
    /// when the game starts.
    /// </summary>
    private static LiveGame Start(PlayerSave record) => LiveGame.Start(dir =>
    {
        var prefs = Path.Combine(dir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
    });

    [WindowFact]
    public void Every_page_of_every_shop_is_drawn_and_its_arrows_are_gone_at_its_ends()
    {
        using var game = Start(new PlayerSave
        {
            gold = 300_000, bananas = 60, firstBanana = true, tutorial = false, secondArea = true, thirdArea = true, kestin = true, vosker = true,
        });
        game.Seconds(0.5f);
        var player = PlayerMovement.Instance!;
        // Each panel is given as a function, so its Instance is read when the loop reaches that
        // shop, not when the array is built.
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
            var first = game.Screenshot(shop.Counter + "-page0");
            var next = shop.GameObject.Find("Next");
            // Without a Next object there are no arrows to compare; the shop is still closed
            // before the loop moves to the next keeper.
            if (next == null)
            {
                shop.OpenCloseShop();
                game.Frames(2);
                continue;
            }

            // Both rectangles are measured once, on the first page, and reused, so the same pixels
            // are compared in both pictures.
            var nextRect = RenderLists.ScreenRect(next.GetComponent<UiImage>()!, game.Input);
            var previousRect = RenderLists.ScreenRect(shop.GameObject.Find("Previous")!.GetComponent<UiImage>()!, game.Input);
            var last = first;
            // Next going inactive ends the loop, so no page count is fixed here: three pages mean
            // two clicks, and the last picture is page2.
            for (var page = 1; next.ActiveSelf; page++)
            {
                game.Click(next.GetComponent<UiButton>()!);
                game.Frames(2);
                last = game.Screenshot(shop.Counter + "-page" + page);
            }

            // The arrow drawn on the first page is gone from the last, and the other way round.
            Assert.True(Pictures.Differing(first, last, Pictures.Inset(nextRect, 0.25f)) > 0.3, shop.Counter + ": the last page still shows its next arrow");
            Assert.True(Pictures.Differing(first, last, Pictures.Inset(previousRect, 0.25f)) > 0.3, shop.Counter + ": the first page shows a previous arrow");
            shop.OpenCloseShop();
            game.Frames(2);
        }

        game.AssertNoExceptions();
    }

    [WindowFact]
    public void A_fence_hint_the_ground_strip_and_the_settings_switches_are_drawn()
    {
        var layout = new int[150];
        // Sets every third entry from 5 to 23, seven in all; the other entries stay 0.
        for (var x = 5; x < 25; x += 3)
        {
            layout[x] = 1;
        }

        using var game = Start(new PlayerSave { gold = 300_000, tutorial = false, treeState = layout });
        game.Seconds(0.5f);
        var player = PlayerMovement.Instance!;
        player.Position = new Vector2(ShopTuning.BlockerX - 8f, 0);
        game.Seconds(1f);
        var far = game.Screenshot("fence-far");
        player.Position = new Vector2(ShopTuning.BlockerX - 1.5f, 0);
        game.Seconds(1f);
        var near = game.Screenshot("fence-near");
        // The hint's dark backing over the sky.
        var sky = new RectF(0, 0, game.WindowWidth, game.WindowHeight / 3f);
        // The far picture is the baseline, so darkness already in the sky does not count: a far
        // share of 0.02 needs more than 0.05 near the fence.
        Assert.True(Pictures.Share(near, sky, Pictures.IsDark) > Pictures.Share(far, sky, Pictures.IsDark) + 0.03, "no hint over the fence");

        for (var x = 30; x < 60; x += 3)
        {
            GroundGrid.Instance!.DigHole(x);
        }

        game.Frames(2);
        // No pixel of this picture is checked; digging and drawing the ten holes must only log no
        // exception.
        game.Screenshot("strip");

        SettingsPanel.Instance!.Open();
        game.Frames(2);
        var settings = game.Screenshot("settings");
        foreach (var look in new[] { SettingsPanel.Instance.fullScreen!, SettingsPanel.Instance.vsync! })
        {
            // A filled knob is white in the middle, a hollow one dark.
            var middle = RenderLists.ScreenRect(look.knob!, game.Input).Center;
            var (r, g, b) = Pictures.Rgb(settings[(int)middle.X, (int)middle.Y]);
            // Either state of the switch passes as long as the picture agrees with it: 210 + 210 +
            // 210 = 630 reads as on, 100 + 100 + 100 = 300 as off.
            Assert.Equal(look.On, r + g + b > 600);
        }

        game.AssertNoExceptions();
    }
}
