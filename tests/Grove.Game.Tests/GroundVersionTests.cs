using System.Numerics;
using Grove.Game.World;

namespace Grove.Game.Tests;

/// <summary>The ground's count of changes, which the strip and the marks redraw by, moves on with every change of a slot and not while nothing changes.</summary>
public class GroundVersionTests
{
    [Fact]
    public void The_ground_counts_every_change_of_a_slot_and_nothing_else()
    {
        using var f = new PlayerFixture(playerX: 40f);
        f.Frames(2);
        var grid = WorldFixture.Grid;
        var seen = grid.Version;
        void Moved(string what)
        {
            Assert.True(grid.Version != seen, what);
            seen = grid.Version;
        }

        void Steady(string what)
        {
            seen = grid.Version;
            f.Frames(60);
            Assert.True(grid.Version == seen, what);
        }

        Steady("a new game");
        grid.DigHole(30);
        Moved("a hole dug");
        var tree = WorldFixture.Plant(f.Harness, 36);
        Moved("a tree planted");
        tree.speed = 0;
        f.Harness.Seconds(3);
        Steady("a tree that does not grow");
        tree.speed = 1;
        Assert.True(f.Harness.RunUntil(tree.GetDone, 5));
        Moved("the tree grown");
        grid.CollectTree(36);
        Assert.True(grid.Version != seen, "the tree collected");
        f.Frame();
        Assert.Null(grid.At(36));
        Moved("the collected tree gone");
        grid.PlantTree(30, f.Level.Instantiate(grid.allTrees[0], new Vector2(30, 3)));
        Moved("a sapling put into a hole");

        // Growing is no change of what the slot shows; the planting's effects are gone by now.
        f.Harness.Seconds(3);
        Assert.False(grid.IsTreeGrown(30));
        Steady("a tree growing");
    }

    [Fact]
    public void Objects_made_and_destroyed_elsewhere_leave_the_count_alone_and_a_slot_object_gone_or_its_tree_lost_moves_it()
    {
        using var f = new PlayerFixture(playerX: 40f);
        f.Frames(2);
        var grid = WorldFixture.Grid;
        var tree = WorldFixture.Plant(f.Harness, 36);
        grid.DigHole(44);
        f.Frame();
        var seen = grid.Version;

        var elsewhere = f.Level.Instantiate(grid.allTrees[0], new Vector2(60, 3));
        f.Frame();
        f.Level.Destroy(elsewhere);
        f.Frame();
        Assert.Equal(seen, grid.Version);

        // Destruction takes effect at the frame's end: the slot empties then, and the count moves with it.
        var hole = grid.At(44)!;
        f.Level.Destroy(hole);
        Assert.Equal(seen, grid.Version);
        f.Frame();
        Assert.Null(grid.At(44));
        Assert.NotEqual(seen, grid.Version);
        seen = grid.Version;
        f.Frame();
        Assert.Equal(seen, grid.Version);

        f.Level.Destroy(tree);
        f.Frame();
        Assert.NotNull(grid.At(36));
        Assert.Null(grid.At(36)!.GetComponent<Tree>());
        Assert.NotEqual(seen, grid.Version);
    }
}
