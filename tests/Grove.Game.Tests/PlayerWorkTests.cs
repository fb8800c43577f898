/*
 * Checks the jobs the grab button does with a tool, a sapling or an empty hand. Holding gives the
 * player a start tool and runs frames until it is in the hand; PlantAt puts a tree straight into a
 * slot of the ground grid. A dig is both the digging flag and a scheduled call that makes the hole
 * later, so tests check the two together. Watering multiplies the tree's speed by the number in
 * the can's name, and ending it has to restore that speed.
 */
using System.Numerics;
using Grove.Game.Characters;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>Digging, planting, watering and collecting by the grab button, on the game level's ground.</summary>
public sealed class PlayerWorkTests
{
    /// <summary>The player standing at <paramref name="x"/> with a copy of <paramref name="tool"/> in the hand.</summary>
    private static PlayerFixture Holding(Template tool, float x = 10f) => Holding(_ => tool, x);

    /// <summary>
    /// Takes a function because a sapling template can only be found in the level, which exists
    /// once the fixture is built.
    /// </summary>
    private static PlayerFixture Holding(Func<PlayerFixture, Template> tool, float x) => PlayerFixture.Prepared(f =>
    {
        f.Player.startTool = tool(f);
        f.Frames(3);
        Assert.NotNull(f.Player.pickedupTool);
    }, playerX: x);

    private static GroundGrid Grid => GroundGrid.Instance ?? throw new InvalidOperationException("no ground grid");

    /// <summary>
    /// An empty slot gives null, which the pattern turns into false, as it does any object with
    /// another label.
    /// </summary>
    private static bool HoleAt(int x) => Grid.At(x) is { Label: "Hole" };

    [Fact]
    public void A_dig_with_a_shovel_named_1_makes_its_hole_after_one_second()
    {
        using var f = Holding(PlayerFixture.Tool("Shovel", "1"), 10f);
        f.Player.GrabButton();
        Assert.True(f.Player.digging);
        Assert.Equal(1f, f.Player.digTime);
        Assert.Equal(Vector2.Zero, f.Body.Velocity);

        // A second press halfway does not restart the timer.
        f.Harness.Seconds(0.5f);
        f.Player.GrabButton();
        // That makes 0.95 s since the first press, just short of the hole; the next 0.1 s passes
        // the full second. Had the second press restarted the timer, the hole would come at 1.5 s.
        f.Harness.Seconds(0.45f);
        Assert.False(HoleAt(10));
        Assert.True(f.Player.digging);
        f.Harness.Seconds(0.1f);
        Assert.True(HoleAt(10));
        Assert.False(f.Player.digging);
        Assert.Equal(10, f.Player.currentDiggingX);
    }

    [Fact]
    public void Walking_away_abandons_a_dig_and_a_later_dig_starts_afresh()
    {
        using var f = Holding(PlayerFixture.Tool("Shovel", "1"), 10f);
        f.Player.GrabButton();
        f.Harness.Seconds(0.5f);
        f.Hold(Key.D, 2);
        Assert.False(f.Player.digging);
        // Two seconds after the press, a timer that survived the walk would have fired. Slot 11 is
        // checked too, as the player walked that way.
        f.Harness.Seconds(1.5f);
        Assert.False(HoleAt(10));
        Assert.False(HoleAt(11));
        Assert.False(f.Player.IsScheduled(Actor.FinishDiggingCall));

        // Read after the walk, since the player no longer stands exactly at 10.
        var slot = f.Player.Slot;
        f.Player.GrabButton();
        f.Harness.Seconds(1.05f);
        Assert.True(HoleAt(slot));
    }

    [Fact]
    public void A_shovel_where_no_hole_may_be_dug_does_nothing()
    {
        using var f = Holding(PlayerFixture.Tool("Shovel", "1"), 0f);
        f.Player.GrabButton();
        Assert.False(f.Player.digging);
        Assert.False(f.Player.IsScheduled(Actor.FinishDiggingCall));
    }

    [Fact]
    public void A_sapling_plants_into_a_hole_underfoot_and_stays_in_the_hand_elsewhere()
    {
        // A sapling of the first kind, as the shop hands them out.
        using var f = Holding(p => p.Level.FindBehaviour<GroundGrid>()!.allTrees[0], 12f);
        var sapling = f.Player.pickedupTool!;

        f.Player.GrabButton();
        Assert.Same(sapling, f.Player.pickedupTool);

        // Digs through the grid directly, so the hole is there at once and the sapling can stay in
        // the hand.
        Grid.DigHole(12);
        f.Player.GrabButton();
        Assert.Null(f.Player.pickedupTool);
        // The held object itself goes into the slot, not a copy of it.
        Assert.Same(sapling, Grid.grid[12]);
        Assert.True(sapling.GetComponent<Tree>()!.IsPlanted);
        Assert.Null(sapling.Transform.Parent);
    }

    [Theory]
    [InlineData(-1, 10)]
    [InlineData(1, 11)]
    public void Watering_reaches_the_slot_in_front(int facing, int slot)
    {
        using var f = Holding(PlayerFixture.Tool("WateringCan", "4"), 10.2f);
        var tree = PlantAt(f, slot);
        Face(f, facing);
        // Turning takes a step, so the player is put back at 10.2, from where slot 10 is in front
        // to the left and slot 11 to the right.
        f.Player.Transform.Position = new Vector2(10.2f, f.Player.Transform.Position.Y);
        var before = tree.speed;

        f.Player.GrabButton();
        Assert.True(f.Player.watering);
        Assert.True(f.Player.water!.ActiveSelf);
        Assert.Same(tree, f.Player.currentTree);
        Assert.Equal(4f, tree.speed / before, 5);
        Assert.Equal(Vector2.Zero, f.Body.Velocity);
    }

    [Fact]
    public void Walking_ends_a_watering_and_gives_the_tree_back_its_speed_even_if_the_can_changed()
    {
        using var f = Holding(PlayerFixture.Tool("WateringCan", "4"), 10.2f);
        var tree = PlantAt(f, 11);
        var before = tree.speed;
        f.Player.GrabButton();
        f.Frames(10);
        Assert.Same(tree, f.Player.currentTree);

        // A better can bought meanwhile renames the one in the hand.
        f.Player.pickedupTool!.Name = "8";
        f.Hold(Key.A, 1);
        Assert.False(f.Player.watering);
        Assert.False(f.Player.water!.ActiveSelf);
        Assert.Null(f.Player.currentTree);
        // Watering multiplied the speed by 4. Dividing by the new name's 8 would leave half the
        // speed, so the factor that was applied must be the one undone.
        Assert.Equal(1f, tree.speed / before, 5);
        Assert.Equal(8f, f.Player.wateringMultiplier);
    }

    [Fact]
    public void Watering_an_empty_slot_shows_the_water_and_holds_still_then_only_hides_it()
    {
        using var f = Holding(PlayerFixture.Tool("WateringCan", "4"), 30f);
        f.Player.GrabButton();
        Assert.True(f.Player.watering);
        Assert.True(f.Player.water!.ActiveSelf);
        Assert.Null(f.Player.currentTree);

        // Standing still while watering: a touch in the right half does not end it.
        f.Input.SetTouch(new Vector2(1200, 300));
        // The screen is 1280 wide, so a touch at 1200 lies well inside the right half.
        f.Frames(5);
        Assert.True(f.Player.watering);
        f.Input.SetTouch(null);

        f.Player.DropButton();
        Assert.False(f.Player.watering);
        Assert.False(f.Player.water.ActiveSelf);
    }

    [Fact]
    public void Stopping_a_watering_with_a_shovel_in_the_hand_does_nothing()
    {
        using var f = Holding(PlayerFixture.Tool("Shovel", "1"), 30f);
        // Set by hand, because a shovel cannot start a watering; the walk that would end one with
        // a can leaves the flag alone.
        f.Player.watering = true;
        f.Hold(Key.D, 2);
        Assert.True(f.Player.watering);
    }

    [Fact]
    public void Grab_collects_a_grown_tree_underfoot_and_leaves_a_growing_one()
    {
        using var f = new PlayerFixture(playerX: 40f);
        f.Frames(3);
        var tree = PlantAt(f, 40);
        var treesGrown = Grove.Game.State.SaveManager.Instance!.state.treesGrown;

        f.Player.GrabButton();
        f.Frame();
        Assert.True(tree.Exists);

        // Pushes the tree just past its full size instead of waiting for it to grow; the frame
        // after lets it notice.
        tree.Transform.LocalScale = tree.MaxScale + new Vector2(0.01f, 0.01f);
        f.Frame();
        Assert.True(tree.GetDone());
        f.Player.GrabButton();
        f.Frame();
        Assert.False(tree.Exists);
        Assert.False(Grid.CanCollectHere(40));
        Assert.Equal(treesGrown + 1, Grove.Game.State.SaveManager.Instance!.state.treesGrown);
    }

    /// <summary>A tree growing in slot <paramref name="x"/>, planted the way the grid plants one.</summary>
    private static Tree PlantAt(PlayerFixture f, int x)
    {
        // The hole comes first, then the grid records the tree in the slot, then the tree itself
        // is told it is planted.
        Grid.DigHole(x);
        var go = f.Level.Instantiate(Grid.allTrees[0], new Vector2(x, 1));
        Grid.PlantTree(x, go);
        var tree = go.GetComponent<Tree>()!;
        tree.PlantTree();
        f.Frame();
        return tree;
    }

    /// <summary>
    /// Turns the player by one frame of walking, then waits for it to stop. This shifts its
    /// position slightly, so a caller that depends on the exact spot must set it again.
    /// </summary>
    private static void Face(PlayerFixture f, int facing)
    {
        f.Hold(facing < 0 ? Key.A : Key.D, 1);
        f.Frames(30);
        Assert.Equal(facing, Math.Sign(f.Player.Transform.LocalScale.X));
    }
}
