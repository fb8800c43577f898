/*
 * Plays one staged scene in the real window and judges it from both game state and screenshot
 * pixels. Store writes a saved game before the start, and the test then places the hole, shovel
 * and sapling itself instead of playing up to them. The second half compares two shots of the same
 * spot, with and without the player, to tell who is drawn in front.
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

/// <summary>In the real window: the arrow to a hole beside a held sapling, and the player walking in front of a keeper.</summary>
public sealed class GrabScreenshotTests
{
    /// <summary>
    /// Runs from the LiveGame.Start callback, so the record is on disk under SaveManager.Key before
    /// the game is played.
    /// </summary>
    private static void Store(string dataDir, PlayerSave record)
    {
        var prefs = Path.Combine(dataDir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
    }

    /// <summary>
    /// The var pattern just names the three channels. A colour such as (255, 215, 0) passes, while
    /// white fails on its blue.
    /// </summary>
    private static bool IsYellow(uint p) => Rgb(p) is var (r, g, b) && r > 200 && g > 160 && b < 120;

    private static RectF Around(LiveGame game, Vector2 centre, float w, float h) =>
        ScreenBox(game.View, centre - new Vector2(w / 2, h / 2), centre + new Vector2(w / 2, h / 2));

    [WindowFact]
    public void A_held_sapling_one_slot_off_a_hole_is_pointed_at_the_hole_and_the_player_shows_in_front_of_a_keeper()
    {
        using var game = LiveGame.Start(dir => Store(dir, new PlayerSave { tutorial = false, secondArea = true }));
        game.Frames(2);
        var player = PlayerMovement.Instance!;
        var grid = GroundGrid.Instance!;
        grid.DigHole(12);
        // The shovel lies flat across the hole; a sapling lies at the player's feet.
        var shovel = Shovel.Instance!.GameObject;
        shovel.Transform.Position = new Vector2(12, 0.25f);
        shovel.Transform.Rotation = 90f;
        var sapling = game.Level.Instantiate(grid.allTrees[0], player.Transform.Position + new Vector2(0.2f, 0.3f));
        // The sapling needs time to become the planned target; pressing Space earlier could grab
        // something else.
        Assert.True(game.RunUntil(() => player.PlanGrab().Target == sapling, 3f), "the sapling did not come in reach");
        game.Press(Key.Space);
        Assert.Same(sapling, player.pickedupTool);
        Assert.True(game.HoldUntil(Key.D, () => player.Slot == 11, 5), "the player did not reach slot 11");
        game.Seconds(0.6f);
        // Asked again after the wait, since a player still moving could have left slot 11, the
        // neighbour of the hole at 12.
        Assert.Equal(11, player.Slot);

        var shot = game.Screenshot("step-onto-the-hole");
        Assert.Equal(GrabHighlight.StepOntoHole, GrabHighlight.Instance!.hint!.Text);
        Assert.Same(grid.At(12), GrabHighlight.Instance.HoleShown);
        // The box is 0.6 world units square around the marker, and a twentieth of it in yellow is
        // enough.
        Assert.True(Share(shot, Around(game, GrabHighlight.Instance.marker!.Transform.Position, 0.6f, 0.6f), IsYellow) > 0.05, "no arrow over the hole");

        // At the second keeper: the player is drawn over him, not hidden behind.
        var keeper = ShopKeeper2.Instance!;
        player.Transform.Position = new Vector2(keeper.Position.X + 0.1f, 0.05f);
        game.Seconds(0.6f);
        var before = game.Screenshot("player-before-the-second-keeper");
        player.Transform.Position = new Vector2(keeper.Position.X + 4f, 0.05f);
        game.Seconds(0.3f);
        var alone = game.Screenshot("second-keeper-alone");
        var torso = Around(game, keeper.Position + new Vector2(0.1f, 0.9f), 0.3f, 0.4f);
        // Were the player hidden behind the keeper, the two shots would hardly differ inside this
        // box.
        Assert.True(Differing(before, alone, torso) > 0.3, "the keeper covers the player");
        game.AssertNoExceptions();
    }
}
