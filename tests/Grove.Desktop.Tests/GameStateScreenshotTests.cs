using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;
using static Grove.Desktop.Tests.Support.Pictures;

namespace Grove.Desktop.Tests;

/// <summary>
/// The real game level in a real window, driven through its input into the states a player sees:
/// a restored grove growing, a dig, the shop, the pause menu and an advertisement. Each screenshot
/// must be the whole window with real drawing, and show that state where it belongs.
/// </summary>
public sealed class GameStateScreenshotTests
{
    /// <summary>A stored layout of several kinds on both sides of the player's start (slot 5), as slot and kind.</summary>
    private static readonly (int Slot, string Kind)[] Layout = [(2, "Bjork"), (4, "Sakura"), (8, "Orange"), (11, "Pine")];

    /// <summary>Long enough for every kind of the layout to grow visibly from its sapling.</summary>
    private const float GrowingTime = 20f;

    private static PlayerSave RecordWithTrees()
    {
        var record = new PlayerSave { gold = 5_000, treeState = new int[150] };
        foreach (var (slot, kind) in Layout)
        {
            record.treeState[slot] = PlayerSave.CodeOf(kind);
        }

        return record;
    }

    /// <summary>Puts a record where the game keeps it, in the game's own stored form.</summary>
    private static void Store(string dataDir, PlayerSave record)
    {
        var prefs = Path.Combine(dataDir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
    }

    [WindowFact]
    public void A_restored_grove_grows_its_stored_kinds_under_the_hud_and_the_tutorial()
    {
        PngImage plain;
        WorldView view;
        using (var empty = LiveGame.Start(dir => Store(dir, new PlayerSave { gold = 5_000 })))
        {
            HideWorkMarks(empty);
            empty.Seconds(GrowingTime);
            plain = empty.Screenshot("plain");
            empty.AssertNoExceptions();
        }

        using var game = LiveGame.Start(dir => Store(dir, RecordWithTrees()));
        HideWorkMarks(game);
        game.Seconds(0.2f);
        var falling = game.Screenshot("restoring");
        game.Seconds(GrowingTime - 0.2f);
        var grown = game.Screenshot("restored");
        view = game.View;

        AssertRealDrawing(falling);
        AssertRealDrawing(grown);
        foreach (var (slot, kind) in Layout)
        {
            var tree = game.Level.Objects.SingleOrDefault(o => o.Label == "Tree" && o.Name == kind);
            Assert.True(tree != null && Math.Abs(tree.Transform.Position.X - slot) < 0.1f, $"no {kind} stands at slot {slot}");
            Assert.True(tree.GetComponent<Grove.Game.World.Tree>()!.IsPlanted, $"the {kind} at slot {slot} did not take root");

            // Around the slot, above the ground: a tree centred on the slot, where the plain level shows sky and hills.
            var around = ScreenBox(view, new Vector2(slot - 0.8f, 0.05f), new Vector2(slot + 0.8f, 4.5f));
            var (drawn, centre) = Changed(grown, plain, around);
            Assert.True(drawn > 0.02, $"the {kind} at slot {slot} is not drawn");
            Assert.InRange(centre, view.ToScreen(new Vector2(slot - 0.3f, 0)).X, view.ToScreen(new Vector2(slot + 0.3f, 0)).X);

            // Growing: the tree covers clearly more than its sapling did.
            var (sapling, _) = Changed(falling, plain, around);
            Assert.True(drawn > 1.3 * sapling, $"the {kind} at slot {slot} did not grow ({sapling:P1} then {drawn:P1})");
        }

        // The HUD's counters along the top, the tutorial's cream panel in the row under them.
        Assert.True(Share(grown, new RectF(20, 20, 200, 130), p => !IsSky(p)) > 0.5, "no HUD counters");
        var tutorial = UiBox(game, game.Level.Find("Tutorial")!.GetComponent<UiImage>()!);
        Assert.True(Share(grown, tutorial, IsCream) > 0.5, "no tutorial panel");

        // Its longer messages break into lines inside the panel: beside it there is only sky.
        var left = new RectF(0, tutorial.Y + 10, tutorial.X - 2, tutorial.Height - 20);
        var right = new RectF(tutorial.X + tutorial.Width + 2, tutorial.Y + 10, LiveGame.Width * 0.9f - tutorial.X - tutorial.Width, tutorial.Height - 20);
        // (The first area's wall stands at the left edge: the sky starts beyond it.)
        var wallEdge = Math.Max(20, view.ToScreen(new Vector2(SampleScene.LeftWallX + SampleScene.WallHalfWidth, 0)).X + 2);
        Assert.True(Share(grown, left with { X = wallEdge, Width = left.Width - wallEdge }, IsSky) > 0.99, "the tutorial's text runs out of its panel on the left");
        Assert.True(Share(grown, right, IsSky) > 0.99, "the tutorial's text runs out of its panel on the right");
        game.AssertNoExceptions();
    }

    [WindowFact]
    public void A_dig_shows_the_player_working_the_ground_and_then_the_hole()
    {
        using var game = LiveGame.Start();
        var player = PlayerMovement.Instance!;
        Assert.True(game.HoldUntil(Key.D, () => player.Transform.Position.X > Grove.Game.Levels.ShopTuning.ShovelX - 0.4f, 3), "the player did not reach the shovel");
        game.Press(Key.E);
        Assert.Equal("Shovel", player.pickedupTool?.Label);
        game.Seconds(0.5f);
        var holding = game.Screenshot("holding-shovel");
        var view = game.View;
        var slot = (int)MathF.Round(player.Transform.Position.X);

        game.Press(Key.E);
        Assert.True(player.digging, "the grab did not start a dig");
        game.Seconds(0.8f);
        var digging = game.Screenshot("digging");
        Assert.True(player.digging, "the dig ended too soon for its picture");
        Assert.True(game.RunUntil(() => !player.digging, 10), "the dig never finished");
        game.Seconds(0.5f);
        var dug = game.Screenshot("dug");

        AssertRealDrawing(digging);
        var body = ScreenBox(view, new Vector2(slot - 1, 0), new Vector2(slot + 1, 1.8f));
        Assert.True(Differing(digging, holding, body) > 0.02, "the dig looks like standing still");
        Assert.Equal("Hole", Grove.Game.World.GroundGrid.Instance!.At(slot)?.Label);
        var ground = ScreenBox(game.View, new Vector2(slot - 0.4f, -0.45f), new Vector2(slot + 0.4f, -0.05f));
        Assert.True(Differing(dug, holding, ground) > 0.3, "no hole in the ground where it was dug");
        game.AssertNoExceptions();
    }

    [WindowFact]
    public void The_shopkeeper_opens_the_shop_panel_over_the_game()
    {
        using var game = LiveGame.Start();
        var player = PlayerMovement.Instance!;
        var keeperX = Grove.Game.Levels.ShopTuning.ShopkeeperX;
        Assert.True(game.HoldUntil(Key.A, () => player.Transform.Position.X < keeperX + 1.2f, 5), "the player did not reach the shopkeeper");
        game.Seconds(0.5f);
        var before = game.Screenshot("at-shopkeeper");
        game.Press(Key.E);
        Assert.True(Shop.Instance!.IsOpen, "the grab did not open the shop");
        game.Seconds(0.3f);
        var open = game.Screenshot("shop");

        AssertRealDrawing(open);
        var panel = UiBox(game, Shop.Instance.GameObject.GetComponent<UiImage>()!);
        Assert.True(Differing(open, before, panel) > 0.6, "no shop panel where it belongs");
        Assert.True(Share(open, Inset(panel, 0.03f), IsWood) > 0.5, "the shop panel is not wooden");
        Assert.True(Differing(open, before, new RectF(0, 0, panel.X - 10, 120)) < 0.05, "the game around the panel changed");
        game.AssertNoExceptions();
    }

    [WindowFact]
    public void Escape_opens_the_dark_pause_panel()
    {
        using var game = LiveGame.Start();
        game.Seconds(1);
        var before = game.Screenshot("playing");
        game.Press(Key.Escape);
        Assert.True(PauseManager.Instance!.IsOpen, "Escape did not pause");
        var paused = game.Screenshot("paused");

        AssertRealDrawing(paused);
        var panel = UiBox(game, PauseManager.Instance.GameObject.GetComponent<UiImage>()!);
        Assert.True(Differing(paused, before, panel) > 0.6, "no pause panel where it belongs");
        Assert.True(Share(paused, Inset(panel, 0.05f), IsDark) > 0.3, "the pause panel is not dark");
        game.AssertNoExceptions();
    }

    [WindowFact]
    public void Buying_a_shovel_shows_an_advertisement_card_over_the_whole_window()
    {
        using var game = LiveGame.Start(dir => Store(dir, new PlayerSave { gold = 5_000, tutorial = false }));
        var player = PlayerMovement.Instance!;
        var keeperX = Grove.Game.Levels.ShopTuning.ShopkeeperX;
        Assert.True(game.HoldUntil(Key.A, () => player.Transform.Position.X < keeperX + 1.2f, 5), "the player did not reach the shopkeeper");
        game.Seconds(1);
        game.Press(Key.E);
        var shop = Shop.Instance!;
        Assert.True(shop.IsOpen);
        game.Click(shop.GameObject.Find("Next")!.GetComponent<UiButton>()!);
        game.Seconds(1);
        game.Click(shop.shovel[0]!.GameObject.Find("Buy")!.GetComponent<UiButton>()!);
        Assert.True(game.Card != null, "no advertisement after the purchase");
        Assert.Equal(1, game.Log.Count("Showing AD video"));
        game.Seconds(1);
        var card = game.Screenshot("ad-card");

        AssertRealDrawing(card);
        var close = AdCardView.CloseButton(LiveGame.Width, LiveGame.Height);
        var button = card[(int)close.Center.X, (int)(close.Y + close.Height * 0.15f)] >> 8;
        Assert.True(button >> 16 > 150 && ((button >> 8) & 0xFF) < 100, $"the close button is red, not {button:X6}");
        Assert.True(Share(card, new RectF(0, 0, LiveGame.Width, LiveGame.Height), IsSky) < 0.02, "the game shows through the card");
        game.AssertNoExceptions();
    }

    /// <summary>
    /// Switches off the marks drawn over the world (what grab would do, growth, readiness), so that
    /// a picture compared with a plain one shows only the world itself.
    /// </summary>
    internal static void HideWorkMarks(LiveGame game)
    {
        game.Frames(1);
        foreach (var b in game.Level.Behaviours.ToList())
        {
            if (b is GrabHighlight or GrowthBar or ReadyMark)
            {
                b.Enabled = false;
            }
        }

        foreach (var name in new[] { "GrabHighlight", "GrowthBar" })
        {
            game.Level.Find(name)?.SetActive(false);
        }
    }

    internal static void AssertRealDrawing(PngImage png)
    {
        Assert.Equal((LiveGame.Width, LiveGame.Height), (png.Width, png.Height));
        var colours = png.DistinctColours();
        Assert.True(colours > 40, $"only {colours} colours in the screenshot");
    }

    /// <summary>The screen rectangle of a world box from its lower left to its upper right corner.</summary>
    internal static RectF ScreenBox(WorldView view, Vector2 lowerLeft, Vector2 upperRight)
    {
        var a = view.ToScreen(lowerLeft);
        var b = view.ToScreen(upperRight);
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    internal static RectF UiBox(LiveGame game, UiElement element) => RenderLists.ScreenRect(element, game.Input);

    /// <summary>The share of the box's pixels that differ clearly between two pictures, and the mean x of those pixels.</summary>
    private static (double Share, float CentreX) Changed(PngImage a, PngImage b, RectF box)
    {
        long sumX = 0, count = 0;
        var share = Share(a, box, (x, y) =>
        {
            var changed = Distance(a[x, y], b[x, y]) > 40;
            if (changed)
            {
                sumX += x;
                count++;
            }

            return changed;
        });
        return (share, count > 0 ? (float)sumX / count : float.NaN);
    }

    private static bool IsCream(uint p) => Rgb(p) is var (r, g, b) && r > 200 && g > 180 && b > 130 && r >= b;

    private static bool IsWood(uint p) => Rgb(p) is var (r, g, b) && r > g && g > b && r - b > 40;


    private static bool IsSky(uint p) => Rgb(p) is var (r, _, b) && b > 200 && b > r + 40;
}
