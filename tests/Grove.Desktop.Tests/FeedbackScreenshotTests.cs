/*
 * Plays the real game through its keys and buttons and checks, by counting pixels, that its
 * feedback is visible where the game's objects say it is. A test stores a PlayerSave before
 * LiveGame.Start loads it, drives the game into a state, takes a screenshot, and turns a world or
 * UI position into a screen box. Share then gives the part of that box whose pixels satisfy a
 * colour test, while Differing compares two pictures. Input, elapsed time and screenshots depend
 * on their order, because each picture shows the state reached at that moment.
 */
using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Game.Characters;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;
using static Grove.Desktop.Tests.GameStateScreenshotTests;
using static Grove.Desktop.Tests.Support.Pictures;

namespace Grove.Desktop.Tests;

/// <summary>
/// What the player is shown, in the real window: the grab highlight, the dig bar, a ready tree, an
/// entry the purse cannot pay, the pause switches, the ground's overview strip, and the HUD inside
/// the game's view in windows of other shapes.
/// </summary>
public sealed class FeedbackScreenshotTests
{
    /// <summary>
    /// Writes the record in the form SaveManager itself produces. It is called from the callback
    /// given to LiveGame.Start, which supplies the data directory, so that the record is there for
    /// the game to load.
    /// </summary>
    private static void Store(string dataDir, PlayerSave record)
    {
        var prefs = Path.Combine(dataDir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
    }

    /// <summary>
    /// Green must lead red by more than 40 and blue by more than 60: (60, 180, 80) passes, while a
    /// yellow such as (240, 200, 60) fails because its red is higher.
    /// </summary>
    private static bool IsGreen(uint p) => Rgb(p) is var (r, g, b) && g > 150 && g > r + 40 && g > b + 60;

    private static bool IsRed(uint p) => Rgb(p) is var (r, g, b) && r > 200 && g < 110 && b < 110;

    private static bool IsYellow(uint p) => Rgb(p) is var (r, g, b) && r > 200 && g > 160 && b < 120;

    /// <summary>The HUD's dark slate panels, as they show over the sky.</summary>
    private static bool IsSlate(uint p) => Rgb(p) is var (r, g, b) && r + g + b < 360 && b >= r;

    /// <summary>
    /// Neighbouring channels may differ by less than 12, and the brightness limits leave out both
    /// white and the dark slate of the panels.
    /// </summary>
    private static bool IsGrey(uint p) => Rgb(p) is var (r, g, b) && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r > 110 && r < 200;

    /// <summary>The screen box around a world point, <paramref name="w"/> by <paramref name="h"/> units.</summary>
    private static RectF Around(LiveGame game, Vector2 centre, float w, float h) =>
        ScreenBox(game.View, centre - new Vector2(w / 2, h / 2), centre + new Vector2(w / 2, h / 2));

    [WindowFact]
    public void The_highlight_the_dig_bar_and_the_overview_strip_show_where_they_belong()
    {
        using var game = LiveGame.Start(dir => Store(dir, new PlayerSave { tutorial = false }));
        game.Frames(2);
        var player = PlayerMovement.Instance!;
        var shovel = Shovel.Instance!.GameObject;
        // Waits for the planned grab rather than a position: the shovel must be what the grab key
        // would act on, which is also when the highlight should mark it. A false result means the
        // limit of 3 ran out.
        Assert.True(game.HoldUntil(Key.D, () => player.PlanGrab().Target == shovel, 3), "the player did not reach the shovel");
        game.Seconds(0.5f);
        var highlighted = game.Screenshot("highlight");
        Assert.True(GrabHighlight.Instance!.Showing);
        var marker = GrabHighlight.Instance.marker!.Transform.Position;
        // The box is 0.5 by 0.4 units, centred 0.2 above the marker's position. A tenth is enough
        // because an arrow fills only part of its box.
        Assert.True(Share(highlighted, Around(game, marker + new Vector2(0, 0.2f), 0.5f, 0.4f), IsYellow) > 0.1, "no arrow over the shovel");
        AssertRealDrawing(highlighted);

        game.Press(Key.Space);
        Assert.Same(shovel, player.pickedupTool);
        game.HoldUntil(Key.D, () => player.Transform.Position.X > 12, 3);
        game.Seconds(0.5f);
        game.Press(Key.Space);
        Assert.True(player.digging);
        game.Seconds(2f);
        var digging = game.Screenshot("dig-bar");
        var bar = WorkBars.Instance!.BarOf(player)!;
        // If the bar fills evenly, 0.4 to 0.7 after 2 seconds means a dig of about 2.9 to 5
        // seconds, so the further 4 seconds allowed below are enough to finish it.
        Assert.InRange(bar.Fill, 0.4f, 0.7f);
        var barBox = Around(game, bar.Root.Transform.Position, WorldMarks.Bar.Width, WorldMarks.Bar.Height);
        // The box covers the whole bar, so the green share follows the fill; 0.3 stays below the
        // lowest fill accepted above, 0.4.
        Assert.True(Share(digging, barBox, IsGreen) > 0.3, "no green dig bar over the player");

        // The overview strip marks the player's place and, once dug, the hole.
        Assert.True(game.RunUntil(() => !player.digging, 4f));
        game.Seconds(0.2f);
        var dug = game.Screenshot("overview");
        var overview = game.Level.FindBehaviour<GroundOverview>()!;
        var holeCell = UiBox(game, overview.cells[player.Slot]);
        Assert.Equal(GroundOverview.HoleColor, overview.cells[player.Slot].Color);
        // Compares the cell with a single pixel, its own centre in the picture taken during the
        // dig. More than half of the cell must have moved clearly away from that earlier colour.
        Assert.True(Share(dug, holeCell, p => Distance(p, digging[(int)holeCell.Center.X, (int)holeCell.Center.Y]) > 40) > 0.5, "the hole does not show on the strip");
        var mark = UiBox(game, overview.playerMark!);
        Assert.True(Share(dug, mark, p => Rgb(p) is var (r, g, b) && r > 230 && g > 230 && b > 230) > 0.5, "no marker of the player on the strip");
        game.AssertNoExceptions();
    }

    [WindowFact]
    public void A_ready_tree_sparkles_and_a_short_price_is_red_in_the_open_shop()
    {
        // The purse of 60 must lie between two prices: too little for Pine, enough for Willow. If
        // shop prices change, this amount may have to change too.
        using var game = LiveGame.Start(dir => Store(dir, new PlayerSave { gold = 60, tutorial = false }));
        game.Frames(2);
        var grid = GroundGrid.Instance!;
        // The hole comes first, then the grid is given the sapling for that slot, and the tree
        // itself is told to take root.
        grid.DigHole(3);
        var sapling = game.Level.Instantiate(grid.allTrees[0], new Vector2(3, 3));
        grid.PlantTree(3, sapling);
        var tree = sapling.GetComponent<Tree>()!;
        tree.PlantTree();
        // Multiplies the growth speed by 40 so that the tree is done within the limit of 10.
        tree.speed *= 40;
        Assert.True(game.RunUntil(tree.GetDone, 10f), "the tree did not grow");
        game.Seconds(0.5f);
        var ready = game.Screenshot("ready-tree");
        var mark = tree.GameObject.GetComponent<ReadyMark>()!;
        Assert.True(mark.Showing);
        // Hides the mark and also disables its component, which could otherwise show it again on
        // the next frame. The frame that follows redraws the scene, leaving the sparkle as the
        // intended difference between the pictures.
        mark.mark!.SetActive(false);
        mark.Enabled = false;
        game.Frames(1);
        var plain = game.Screenshot("tree-without-mark");
        Assert.True(Differing(ready, plain, Around(game, mark.mark.Transform.Position, 0.8f, 0.8f)) > 0.05, "no sparkle over the ready tree");

        var player = PlayerMovement.Instance!;
        var keeperX = Grove.Game.Levels.ShopTuning.ShopkeeperX;
        Assert.True(game.HoldUntil(Key.A, () => player.Transform.Position.X < keeperX + 1.2f, 5), "the player did not reach the shopkeeper");
        game.Seconds(0.5f);
        game.Press(Key.Space);
        Assert.True(Shop.Instance!.IsOpen);
        game.Seconds(0.3f);
        var shop = game.Screenshot("short-price");
        static UiText Price(string entry) => ShopPanelEntry(entry).Transform.GetChild(0).GameObject.GetComponent<UiText>()!;
        Assert.True(Share(shop, UiBox(game, Price("Pine")), IsRed) > 0.03, "the price the purse cannot pay is not red");
        // Compares to two decimals, so a few stray red pixels, a share below 0.005, still count as
        // none.
        Assert.Equal(0, Share(shop, UiBox(game, Price("Willow")), IsRed), 2);
        game.AssertNoExceptions();
    }

    [WindowFact]
    public void The_pause_switches_show_on_and_off()
    {
        using var game = LiveGame.Start(dir => Store(dir, new PlayerSave { tutorial = false }));
        game.Seconds(0.5f);
        game.Press(Key.Escape);
        var pause = PauseManager.Instance!;
        Assert.True(pause.IsOpen);
        game.Click(pause.GameObject.Find("MuteMusic")!.GetComponent<UiButton>()!);
        game.Seconds(0.2f);
        var shot = game.Screenshot("pause-switches");
        Assert.Equal("Music: OFF", pause.musicLabel!.Text);
        Assert.Equal("Sound: ON", pause.sfxLabel!.Text);
        // Trims the edges of the button so that its face outweighs the border in the share.
        var music = Inset(UiBox(game, pause.GameObject.Find("MuteMusic")!.GetComponent<UiImage>()!), 0.2f);
        var sound = Inset(UiBox(game, pause.GameObject.Find("MuteSfx")!.GetComponent<UiImage>()!), 0.2f);
        Assert.True(Share(shot, music, IsGrey) > 0.3, "the switched-off music button is not grey");
        Assert.True(Share(shot, sound, IsGreen) > 0.3, "the sound button that is on is not green");
        game.AssertNoExceptions();
    }

    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(1200, 400)]
    public void In_a_window_of_another_shape_the_hud_and_panels_stay_inside_the_view(int width, int height)
    {
        using var game = LiveGame.Start(dir => Store(dir, new PlayerSave { gold = 1234, tutorial = false }), width: width, height: height);
        game.Seconds(0.5f);
        var playing = game.Screenshot($"hud-{width}x{height}");
        Assert.Equal((width, height), (playing.Width, playing.Height));
        var view = GameView.For(width, height);
        // Ties the computed view to the one the game draws with; the box checks below would
        // otherwise measure against the wrong rectangle.
        Assert.Equal(view, game.View.Viewport);

        foreach (var name in new[] { "Gold", "TreeCounter" })
        {
            var box = UiBox(game, game.Level.Find("HUD")!.Find(name)!.GetComponent<UiImage>()!);
            Assert.True(box.X >= view.X && box.Y >= view.Y && box.X + box.Width <= view.X + view.Width && box.Y + box.Height <= view.Y + view.Height,
                $"{name} at {box} is outside the view {view}");
            Assert.True(Share(playing, Inset(box, 0.15f), IsSlate) > 0.3, $"the {name} panel is not drawn where it is laid out");
        }

        // The border around the view stays plain.
        var border = width * 9 > height * 16 ? new RectF(0, 0, view.X - 1, height) : new RectF(0, 0, width, view.Y - 1);
        // The top left pixel serves as the border's colour, as it lies outside the view in both
        // shapes. At 800 by 600, 7200 is less than 9600, so the strip above the view is checked;
        // at 1200 by 400, 10800 exceeds 6400, so it is the strip on the left.
        Assert.True(Share(playing, border, p => Distance(p, playing[0, 0]) < 10) > 0.99, "something is drawn on the border");

        game.Press(Key.Escape);
        var paused = game.Screenshot($"pause-{width}x{height}");
        var panel = UiBox(game, PauseManager.Instance!.GameObject.GetComponent<UiImage>()!);
        Assert.True(panel.X >= view.X && panel.X + panel.Width <= view.X + view.Width, $"the pause panel {panel} leaves the view {view}");
        Assert.True(Share(paused, Inset(panel, 0.1f), IsSlate) > 0.3, "the pause panel is not drawn where it is laid out");
        game.AssertNoExceptions();
    }

    /// <summary>
    /// Finds a shop entry by name among the images under the shop. The parent must be a page, which
    /// leaves out images of the same name elsewhere, and Single throws if none or several remain.
    /// </summary>
    private static UiImage ShopPanelEntry(string name)
    {
        var all = new List<UiImage>();
        Shop.Instance!.GameObject.GetComponentsInChildren(all);
        return all.Single(i => i.GameObject.Name == name && i.GameObject.Transform.Parent!.GameObject.Name.StartsWith("Page", StringComparison.Ordinal));
    }
}
