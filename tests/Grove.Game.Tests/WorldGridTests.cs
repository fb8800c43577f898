/*
 * Exercises the ground: an array of 150 slots, each empty or holding a hole or a tree, with the
 * slot number doubling as the x position. Some tests dig, plant and collect through the grid and
 * check its answers. Others start a world from a saved layout, one kind code per slot, and follow
 * the saplings from their fall to their rooting, or dispose the harness and read back what was
 * stored. Tests run a frame before they touch the grid.
 */
using System.Numerics;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

public class WorldGridTests
{
    [Fact]
    public void Only_the_diggable_ranges_take_holes_on_an_empty_ground()
    {
        using var h = new GameHarness();
        h.Frame();
        // The two lists pin both ends of each diggable range and the slots just outside: 1 to 21,
        // 30 to 48, 53 to 71, 79 to 98, 103 to 121 and 129 to 148. Slots -1 and 150 lie outside
        // the array and must answer false rather than throw.
        int[] never = [-1, 0, 22, 29, 49, 52, 72, 78, 99, 102, 122, 128, 149, 150];
        int[] always = [1, 21, 30, 48, 53, 71, 79, 98, 103, 121, 129, 148];

        Assert.All(never, x => Assert.False(WorldFixture.Grid.CanDigHere(x), $"slot {x}"));
        Assert.All(always, x => Assert.True(WorldFixture.Grid.CanDigHere(x), $"slot {x}"));
        Assert.Equal(150, WorldFixture.Grid.grid.Length);
    }

    [Fact]
    public void A_hole_or_a_tree_blocks_digging_beside_it_and_only_a_hole_takes_a_sapling()
    {
        using var h = new GameHarness();
        h.Frame();
        var grid = WorldFixture.Grid;
        grid.DigHole(10);
        WorldFixture.Plant(h, 40);

        // A hole or tree blocks its own slot and one neighbour on each side: the hole at 10 takes
        // 9 to 11, while 8 and 12 stay free.
        foreach (var x in new[] { 9, 10, 11, 39, 40, 41 })
        {
            Assert.False(grid.CanDigHere(x), $"slot {x}");
        }

        Assert.True(grid.CanDigHere(8));
        Assert.True(grid.CanDigHere(12));
        Assert.True(grid.CanPlantHere(10));
        foreach (var x in new[] { -1, 9, 11, 40, 150 })
        {
            Assert.False(grid.CanPlantHere(x), $"slot {x}");
        }

        Assert.Equal("Hole", grid.grid[10]!.Label);
        Assert.Equal(new Vector2(10, grid.Height), grid.grid[10]!.Position);
        Assert.Equal(0f, grid.Height, 3);
    }

    [Fact]
    public void Digging_a_slot_that_still_holds_something_leaves_it_as_it_is()
    {
        using var h = new GameHarness();
        h.Frame();
        var grid = WorldFixture.Grid;
        var tree = WorldFixture.Plant(h, 30).GameObject;
        grid.DigHole(12);
        var hole = grid.grid[12];
        h.Frame();
        var holes = h.Level.Objects.Count(o => o.Label == "Hole");

        // A tree, a hole and two numbers off the array: each call must return quietly. Comparing
        // references and not labels also catches a hole being swapped for a new one.
        grid.DigHole(30);
        grid.DigHole(12);
        grid.DigHole(-3);
        grid.DigHole(150);
        h.Frame();

        Assert.Same(tree, grid.grid[30]);
        Assert.Same(hole, grid.grid[12]);
        Assert.Equal(holes, h.Level.Objects.Count(o => o.Label == "Hole"));
    }

    [Fact]
    public void The_questions_about_trees_count_growing_and_grown_trees_and_ignore_holes()
    {
        using var h = new GameHarness();
        h.Frame();
        var grid = WorldFixture.Grid;
        WorldFixture.Plant(h, 5);
        var grown = WorldFixture.PlantGrown(h, 40);
        grid.DigHole(60);
        // The same grown tree is put into slot 0 as well, outside the diggable ranges. It counts
        // as a third tree, since counting goes by slot, yet IsTreeGrown(0) stays false.
        grid.grid[0] = grown.GameObject;

        Assert.Equal(3, grid.GetTreesCurrently());
        // CanCollectHere is true for the growing tree in slot 5 too: it tells that a tree is
        // there, and IsTreeGrown tells whether it is ready.
        Assert.True(grid.CanCollectHere(5));
        Assert.True(grid.CanCollectHere(40));
        Assert.False(grid.CanCollectHere(60));
        Assert.False(grid.CanCollectHere(150));
        Assert.False(grid.IsTreeGrown(5));
        Assert.True(grid.IsTreeGrown(40));
        Assert.False(grid.IsTreeGrown(0));
        Assert.False(grid.IsTreeGrown(60));
        Assert.Null(grid.Watering(60));
        Assert.Null(grid.Watering(-1));
        Assert.Same(grown, grid.Watering(40));
        grid.grid[0] = null;

        grid.CollectTree(40);
        // Collecting does not clear the slot at once; until the next frame the tree still counts
        // as standing there.
        Assert.True(grid.CanCollectHere(40));
        h.Frame();

        Assert.False(grid.CanCollectHere(40));
        Assert.Equal(1, grid.GetTreesCurrently());
        Assert.True(grid.CanDigHere(40));
    }

    [Fact]
    public void Growing_trees_are_left_alone_by_a_collection()
    {
        using var h = new GameHarness();
        h.Frame();
        WorldFixture.Plant(h, 7);
        var trees = SaveManager.Instance!.state.treesGrown;

        WorldFixture.Grid.CollectTree(7);
        WorldFixture.Grid.CollectTree(8);
        h.Frame();

        Assert.True(WorldFixture.Grid.CanCollectHere(7));
        Assert.Equal(trees, SaveManager.Instance.state.treesGrown);
    }

    [Fact]
    public void A_saved_layout_comes_back_as_falling_saplings_that_plant_themselves()
    {
        var layout = new int[150];
        // The index is the slot and the value is the kind's one-based place in allTrees, so 4 is
        // Pine and 13 is Pizza.
        layout[17] = 4;
        layout[120] = 13;
        using var h = WorldFixture.WithLayout(layout);
        h.Frame();
        var grid = WorldFixture.Grid;

        // While a sapling falls its slot holds a hole, and the sapling is a separate object
        // already labelled Tree, which starts at height 1.
        Assert.Equal("Hole", grid.grid[17]!.Label);
        Assert.Equal("Hole", grid.grid[120]!.Label);
        Assert.Equal(150, h.Log.Count("trying..."));
        Assert.Equal(["!!!!!!!found state at: x: 17, val: 4", "!!!!!!!found state at: x: 120, val: 13"],
            h.Log.Messages.Where(m => m.StartsWith("!!!!!!!found state at: x: ", StringComparison.Ordinal)));
        Assert.Equal(1, h.Log.Count("state loaded"));
        var pine = h.Level.Objects.Single(o => o.Name == "Pine" && o.Label == "Tree");
        Assert.Equal(new Vector2(17, 1), pine.Position);

        Assert.True(h.RunUntil(() => grid.CanCollectHere(17) && grid.CanCollectHere(120), 3), "the saplings did not take root");

        Assert.Equal("Pine", grid.grid[17]!.Name);
        Assert.Equal("Pizza", grid.grid[120]!.Name);
        Assert.Equal(new Vector2(17, grid.Height), grid.grid[17]!.Position);
        Assert.Null(grid.grid[17]!.GetComponent<Body>());
        Assert.Equal(2, grid.GetTreesCurrently());
        Assert.DoesNotContain(h.Level.Objects, o => o.Label == "Hole");
    }

    [Fact]
    public void A_restored_sapling_keeps_its_hole_until_it_stands_in_it_wherever_it_comes_down()
    {
        var layout = new int[150];
        layout[40] = 4;
        layout[60] = 13;
        layout[90] = 5;
        using var h = WorldFixture.WithLayout(layout);
        h.Frame();
        var grid = WorldFixture.Grid;
        GameObject Restored(string kind) => h.Level.Objects.Single(o => o.Name == kind && o.Label == "Tree");
        var pine = Restored("Pine");
        var pizza = Restored("Pizza");
        var maple = Restored("Maple");
        // The pine is pushed aside on its way down, another sapling reaches the pizza's hole first, and
        // the maple comes to rest on something that is not the ground.
        pine.Transform.Position = new Vector2(41.4f, 1);
        var other = h.Level.Instantiate(grid.allTrees[0], new Vector2(60, 0.05f));
        maple.GetComponent<Body>()!.Type = BodyType.Static;

        int[] kept = [40, 60, 90];
        Assert.All(kept, x => Assert.False(grid.CanPlantHere(x), $"slot {x}"));
        // No frame runs in this loop, so the saplings cannot land meanwhile. Asking fifty times
        // would expose a search that offers a reserved hole only now and then; -1 means no slot
        // was found.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(-1, grid.FindPlantPosition());
            Assert.Equal(-1, grid.FindPlantOstrelPosition());
        }

        h.Seconds(1);
        Assert.Same(pine, grid.At(40));
        Assert.Equal(new Vector2(40, grid.Height), pine.Position);
        Assert.Same(pizza, grid.At(60));
        Assert.False(other.GetComponent<Tree>()!.IsPlanted);
        Assert.True(grid.IsBeingRestored(90));

        // The maple cannot fall, so only the time limit can root it. Once that is up it stands in
        // slot 90, and none of the three slots is reserved any longer.
        h.Seconds(GroundGrid.RestoredRootBy);
        Assert.Same(maple, grid.At(90));
        Assert.True(maple.GetComponent<Tree>()!.IsPlanted);
        Assert.All(kept, x => Assert.False(grid.IsBeingRestored(x), $"slot {x}"));
    }

    [Fact]
    public void A_new_game_reads_no_layout()
    {
        using var h = new GameHarness();
        h.Frames(2);

        Assert.Equal(0, h.Log.Count("trying..."));
        Assert.Equal(0, h.Log.Count("state loaded"));
    }

    [Fact]
    public void Codes_without_a_template_and_slots_past_the_end_restore_nothing()
    {
        // 14 is one past the thirteen kinds and -2 is negative, so both are skipped. Slot 155
        // carries a valid code but lies past the ground: 160 entries minus 150 slots gives the 10
        // in the message. Only slot 6 gets a sapling.
        var layout = new int[160];
        layout[3] = 14;
        layout[4] = -2;
        layout[6] = 1;
        layout[155] = 2;
        using var h = WorldFixture.WithLayout(layout);
        h.Frame();

        Assert.Equal(150, h.Log.Count("trying..."));
        Assert.Single(h.Log.Messages, m => m.StartsWith("the saved layout has 10 entries past the ground's 150 slots", StringComparison.Ordinal));
        Assert.Null(WorldFixture.Grid.grid[3]);
        Assert.Null(WorldFixture.Grid.grid[4]);
        Assert.Equal("Hole", WorldFixture.Grid.grid[6]!.Label);
        Assert.Single(h.Level.Objects, o => o.Label == "Tree");
        Assert.Equal(1, h.Log.Count("state loaded"));
    }

    [Fact]
    public void Quitting_right_after_start_keeps_the_layout_of_saplings_still_falling()
    {
        var layout = new int[150];
        layout[17] = 4;
        layout[120] = 13;
        // No using here: the harness is disposed by hand, because disposing is the quit that
        // writes the save read afterwards.
        var h = WorldFixture.WithLayout(layout);
        h.Frames(2);
        // Slot 17 holds no tree yet, so the save must also take in saplings still on their way;
        // otherwise quitting early would lose them.
        Assert.False(WorldFixture.Grid.CanCollectHere(17));

        h.Dispose();

        var stored = SaveManager.Deserialize<PlayerSave>(h.Prefs.GetString("save")!)!;
        Assert.Equal(layout, stored.treeState);
    }

    [Fact]
    public void Quitting_stores_the_trees_standing_in_the_ground()
    {
        var h = new GameHarness();
        h.Frame();
        WorldFixture.Plant(h, 12, "Willow");
        WorldFixture.PlantGrown(h, 40, "Orange");
        WorldFixture.Grid.DigHole(60);

        h.Dispose();

        var stored = SaveManager.Deserialize<PlayerSave>(h.Prefs.GetString("save")!)!;
        // Willow is third in the list and Orange eighth. The growing and the grown tree are both
        // stored by kind alone, and the hole at 60 is stored as 0.
        var expected = new int[150];
        expected[12] = 3;
        expected[40] = 8;
        Assert.Equal(expected, stored.treeState);
    }
}
