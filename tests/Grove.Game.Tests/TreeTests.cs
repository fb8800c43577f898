/*
 * Follows a tree from loose sapling through planting, growth and watering to collection, in a game
 * run by the harness. Bare makes a tree that no grid knows, for tests of speed alone; the others
 * go through WorldFixture, whose Grid holds holes and trees by whole x position. Tests set the
 * visitors and the purse straight on SaveManager's state and step frames to see the effect.
 * Collection is checked by the record, the stored text, the log and the popups, because it touches
 * all of them.
 */
using System.Numerics;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

public class TreeTests
{
    /// <summary>A bare tree with room to grow, planted where it stands; its speed is drawn around <paramref name="speed"/>.</summary>
    private static Tree Bare(GameHarness h, float speed)
    {
        Tree? tree = null;
        h.Level.Construct(() =>
        {
            var go = h.Level.CreateObject("Tree");
            go.Label = "Tree";
            go.AddComponent(new SpriteRenderer());
            // The maximum size is far beyond what these tests reach, so growth does not stop in
            // the middle of a measurement.
            tree = go.AddComponent(new Tree { maxSize = 1000, speed = speed });
        });
        // Planted without a hole or a grid slot, so growth begins but Grid cannot water or collect
        // this tree.
        tree!.PlantTree();
        return tree;
    }

    /// <summary>
    /// Growth per second is speed times 145: 0.01 gives 1.45. The first visitor makes it 1.5 times
    /// that, the second twice. With both it stays at 2.9, so the larger factor counts and they are
    /// not multiplied to 4.35.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1.45f)]
    [InlineData(true, false, 2.175f)]
    [InlineData(false, true, 2.9f)]
    [InlineData(true, true, 2.9f)]
    public void A_planted_tree_grows_linearly_faster_with_visitors(bool tarrow, bool golwin, float perSecond)
    {
        using var h = new GameHarness();
        h.Frame();
        SaveManager.Instance!.state.tarrow = tarrow;
        SaveManager.Instance.state.golwin = golwin;
        var tree = Bare(h, 0.01f);
        // Creation varied the speed at random, so the exact value is set again before measuring.
        tree.speed = 0.01f;
        h.Frame();
        var before = tree.Transform.LocalScale;

        // Sixty frames are one second, so the growth can be compared with the rate directly.
        h.Frames(60);

        var grown = tree.Transform.LocalScale - before;
        Assert.Equal(perSecond, grown.X, 0.001f);
        Assert.Equal(perSecond, grown.Y, 0.001f);
    }

    [Fact]
    public void A_visitor_bought_mid_growth_speeds_up_trees_from_the_next_frame()
    {
        using var h = new GameHarness();
        h.Frame();
        var tree = Bare(h, 0.01f);
        h.Frames(2);
        var s0 = tree.Transform.LocalScale.X;
        h.Frame();
        // The growth of one frame without visitors. The random speed does not matter here, as it
        // is the same on both sides of the comparison.
        var plain = tree.Transform.LocalScale.X - s0;

        SaveManager.Instance!.state.tarrow = true;
        var s1 = tree.Transform.LocalScale.X;
        h.Frame();

        Assert.Equal(plain * 1.5f, tree.Transform.LocalScale.X - s1, 1e-5f);
    }

    [Fact]
    public void Waterings_multiply_the_speed_and_two_at_once_run_it_at_fifty_times()
    {
        using var h = new GameHarness();
        h.Frame();
        var tree = Bare(h, 0.002f);
        var b = tree.BaseSpeed;
        // The speed is drawn within 20% of the 0.002 asked for.
        Assert.InRange(b, 0.0016f, 0.0024f);

        tree.Boost(4);
        Assert.Equal(4 * b, tree.speed, 6);
        // The second watering does not multiply again to 16 times the base but sets 50 times.
        // Ending one returns to 4 times, ending the last to the base.
        tree.Boost(4);
        Assert.Equal(50 * b, tree.speed, 6);
        tree.StopBoost(4);
        Assert.Equal(4 * b, tree.speed, 6);
        tree.StopBoost(4);
        Assert.Equal(b, tree.speed, 6);
        Assert.Equal(0, tree.WaterAmount);

        tree.Boost(4);
        tree.Boost(4);
        // A third watering raises the count but not the speed.
        tree.Boost(4);
        Assert.Equal(50 * b, tree.speed, 6);
        Assert.Equal(3, tree.WaterAmount);
        tree.StopBoost(4);
        Assert.Equal(4 * b, tree.speed, 6);
        // The message is matched letter for letter, so its spelling must stay as it is in the
        // game.
        Assert.Contains("bossitng with: 4", h.Log.Messages);
        Assert.Contains(h.Log.Messages, m => m.StartsWith("s before: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_grid_ends_a_watering_of_the_tree_it_handed_out()
    {
        using var h = new GameHarness();
        h.Frame();
        var tree = WorldFixture.Plant(h, 20);
        var b = tree.speed;

        WorldFixture.Grid.Watering(20)!.Boost(3);
        WorldFixture.Grid.StopWatering(3);
        // The grid must forget the tree after the first stop. A second one getting through would
        // divide the speed again and take WaterAmount below zero.
        WorldFixture.Grid.StopWatering(3);

        Assert.Equal(b, tree.speed, 6);
        Assert.Equal(0, tree.WaterAmount);
    }

    [Fact]
    public void A_tree_is_born_varied_and_planting_starts_it_from_scale_one()
    {
        using var h = new GameHarness();
        h.Frame();
        var template = WorldFixture.Grid.allTrees[0];
        var speeds = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            // Made from the grid's own template, so the random variation at creation is what is
            // tested, not values set by hand.
            var t = h.Level.Instantiate(template, new Vector2(5 + i, 3)).GetComponent<Tree>()!;
            speeds.Add(t.speed);
            Assert.Equal(t.speed, t.BaseSpeed);
            var scale = t.Transform.LocalScale.X;
            // The final size is the starting scale times maxSize, enlarged at random by up to 30%;
            // the small extra allows for float rounding.
            Assert.InRange(t.MaxScale.X, scale * t.maxSize, scale * t.maxSize * 1.3f + 1e-5f);
            var c = t.GameObject.GetComponentInChildren<SpriteRenderer>()!.Color;
            // Variation can take up to colorVariety off the red channel but leaves the tree
            // opaque.
            Assert.InRange(c.R, 1 - t.colorVariety - 1e-5f, 1);
            Assert.Equal(1, c.A);
        }

        var tuned = Levels.Tuning.Of("Tree").Speed;
        Assert.All(speeds, s => Assert.InRange(s, tuned * 0.8f - 1e-9f, tuned * 1.2f + 1e-9f));
        // The range check alone would also pass if all eight trees had the same speed.
        Assert.True(speeds.Distinct().Count() > 1);

        var planted = WorldFixture.Plant(h, 30);
        h.Frame();
        // Two decimals are enough, as one frame of growth has already been added to the scale of
        // 1.
        Assert.Equal(1f, planted.Transform.LocalScale.X, 2);
        Assert.Equal("Background1", planted.GameObject.GetComponentInChildren<SpriteRenderer>()!.SortingLayer);
        // Once planted, a tree has no body, box or Pickup child, so code that handles planted
        // trees cannot count on them.
        Assert.Null(planted.GameObject.GetComponent<Body>());
        Assert.Null(planted.GameObject.GetComponent<BoxShape>());
        Assert.DoesNotContain(planted.Transform.Children, c => c.GameObject.Name == "Pickup");
        Assert.Contains(h.Level.Objects, o => o.Name == "PlantedFx");
    }

    [Fact]
    public void A_tree_is_done_once_it_passes_its_final_size_and_then_stops()
    {
        using var h = new GameHarness();
        h.Frame();
        var tree = WorldFixture.Plant(h, 30);
        tree.speed = 0.005f;
        Assert.True(h.RunUntil(tree.GetDone, 5));
        var size = tree.Transform.LocalScale.X;

        h.Frames(30);

        Assert.True(tree.GetDone());
        Assert.Equal(size, tree.Transform.LocalScale.X);
        // Size is checked after growing, so the last step may overshoot by one frame's growth:
        // 0.005 * 145 / 60, about 0.012.
        Assert.InRange(size, tree.MaxScale.X, tree.MaxScale.X + 0.005f * 145 / 60 + 1e-4f);
    }

    [Fact]
    public void A_sapling_waits_outside_the_frame_calls_until_planted_and_a_grown_tree_leaves_them_yet_answers_as_before()
    {
        using var h = new GameHarness();
        h.Frame();
        var template = WorldFixture.Grid.allTrees.Single(t => t.Name == "Tree");
        var loose = h.Level.Instantiate(template, new Vector2(40, 3)).GetComponent<Tree>()!;
        h.Frame();
        Assert.False(loose.InUpdates);

        // The order matters: the grid needs a hole before it can take the tree, and the tree's own
        // PlantTree then starts its growth and its frame calls.
        WorldFixture.Grid.DigHole(40);
        WorldFixture.Grid.PlantTree(40, loose.GameObject);
        loose.PlantTree();
        Assert.True(loose.InUpdates);
        loose.speed = 1;
        var s0 = loose.Transform.LocalScale.X;
        h.Frame();
        Assert.True(loose.Transform.LocalScale.X > s0);
        Assert.True(h.RunUntil(loose.GetDone, 2));
        // A tree counts as done before it leaves the frame calls, so one more frame is run before
        // looking.
        h.Frame();
        Assert.False(loose.InUpdates);

        // Watered again, a grown tree's speed follows the same arithmetic and its size stays put.
        var size = loose.Transform.LocalScale;
        var b = loose.BaseSpeed;
        // The first watering multiplies the current speed, set to 1 by hand, and the second goes
        // by BaseSpeed. After both stops the speed is 1 again, not BaseSpeed.
        loose.Boost(4);
        Assert.Equal(4f, loose.speed, 6);
        loose.Boost(4);
        Assert.Equal(50 * b, loose.speed, 6);
        loose.StopBoost(4);
        loose.StopBoost(4);
        Assert.Equal(1f, loose.speed, 6);
        h.Frames(30);
        Assert.Equal(size, loose.Transform.LocalScale);
        Assert.True(loose.GetDone());

        // Collected, it pays once, and a second collection in the frame finds nothing.
        var gold = SaveManager.Instance!.state.gold;
        WorldFixture.Grid.CollectTree(40);
        // The tree's object exists until the next frame, so the grid itself has to turn down a
        // second collection within this one.
        WorldFixture.Grid.CollectTree(40);
        Assert.Equal(gold + loose.goldReward, SaveManager.Instance.state.gold);
        Assert.Equal(1, SaveManager.Instance.state.treesGrown);
        h.Frame();
        Assert.False(loose.Exists);
    }

    [Fact]
    public void Collecting_a_grown_tree_counts_it_stores_it_and_pays_once()
    {
        using var h = new GameHarness();
        h.Frame();
        var tree = WorldFixture.PlantGrown(h, 40, "Willow");
        tree.goldReward = 95;
        var store = SaveManager.Instance!;
        store.state.gold = 10;
        var at = tree.Position;
        // Each store of the record logs "saved" once written (at once, in memory); the stats beside it are written too.
        var writes = h.Log.Count("saved");

        WorldFixture.Grid.CollectTree(40);
        WorldFixture.Grid.CollectTree(40);

        Assert.Equal(1, store.state.treesGrown);
        Assert.Equal(1, store.state.willows);
        Assert.Equal(105, store.state.gold);
        // One collection stores twice, once for the record and once for the stats; a second
        // payment would show up as more.
        Assert.Equal(2, h.Log.Count("saved") - writes);
        Assert.Equal(1, h.Log.Count("adding: Willow"));
        var stored = SaveManager.Deserialize<PlayerSave>(h.Prefs.GetString("save")!)!;
        Assert.Equal((1, 1, 105), (stored.treesGrown, stored.willows, stored.gold));
        // The popup 2 above the tree belongs to the gold, the one at 2.5 appears whatever is paid,
        // and bananas use 1.5, as the next test shows.
        Assert.Equal([at + new Vector2(0, 2), at + new Vector2(0, 2.5f)], Popups(h));
        Assert.Contains(h.Level.Objects, o => o.Name == "CollectFx" && o.Position == at + new Vector2(0, 2));

        h.Frame();
        Assert.False(tree.Exists);
        Assert.False(WorldFixture.Grid.CanCollectHere(40));
    }

    /// <summary>
    /// With no reward at all the record and the stats are still stored, two writes. Paying bananas
    /// adds two more.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(0, 200, 4)]
    public void Collections_without_gold_show_only_what_they_pay(int gold, int bananas, int writes)
    {
        using var h = new GameHarness();
        h.Frame();
        var tree = WorldFixture.PlantGrown(h, 50, "Milk");
        tree.goldReward = gold;
        tree.bananaReward = bananas;
        var at = tree.Position;
        var before = h.Log.Count("saved");

        WorldFixture.Grid.CollectTree(50);

        var state = SaveManager.Instance!.state;
        Assert.Equal(1, state.gold);
        Assert.Equal(bananas, state.bananas);
        Assert.Equal(writes, h.Log.Count("saved") - before);
        Vector2[] expected = bananas > 0 ? [at + new Vector2(0, 2.5f), at + new Vector2(0, 1.5f)] : [at + new Vector2(0, 2.5f)];
        Assert.Equal(expected, Popups(h));
    }

    [Fact]
    public void A_falling_sapling_takes_root_in_the_hole_under_its_rounded_x()
    {
        using var h = new GameHarness();
        h.Frame();
        var grid = WorldFixture.Grid;
        grid.DigHole(10);
        grid.DigHole(12);
        grid.DigHole(16);
        var template = grid.allTrees[1];
        // Halves round to the even number: 10.5 goes to hole 10 and 11.5 to hole 12. 14.2 becomes
        // 14, where there is no hole, so that sapling comes to rest on the ground.
        var half = h.Level.Instantiate(template, new Vector2(10.5f, 2)).GetComponent<Tree>()!;
        var oddHalf = h.Level.Instantiate(template, new Vector2(11.5f, 2)).GetComponent<Tree>()!;
        var beside = h.Level.Instantiate(template, new Vector2(14.2f, 2)).GetComponent<Tree>()!;

        h.Seconds(2);

        Assert.Same(half.GameObject, grid.grid[10]);
        Assert.Same(oddHalf.GameObject, grid.grid[12]);
        Assert.True(half.IsPlanted && oddHalf.IsPlanted);
        Assert.False(beside.IsPlanted);
        Assert.True(beside.Exists);
        // Hole 16 was within two units of the loose sapling and must still be empty: a sapling
        // does not look for the nearest hole.
        Assert.Equal("Hole", grid.grid[16]!.Label);
        Assert.InRange(beside.Position.Y, grid.Height - 0.1f, grid.Height + 0.1f);
    }

    /// <summary>
    /// Leaves out popups already marked for removal and keeps the level's object order, which the
    /// list comparisons above rely on.
    /// </summary>
    private static List<Vector2> Popups(GameHarness h) =>
        h.Level.Objects.Where(o => o.Name == "Popup" && !o.DestroyRequested).Select(o => o.Position).ToList();
}
