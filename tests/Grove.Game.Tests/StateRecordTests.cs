/*
 * Pins down the rules of PlayerSave, the plain record of a player's progress: its starting values,
 * the reward tiers worked out from its counters, how AddTree counts, and how SaveTree turns the
 * planted grid into codes. The tests walk the record's public fields by reflection, so a counter
 * changed by mistake shows up as well as the one expected to change. Only the SaveTree test needs
 * a running game, since it works on live level objects.
 */
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

public class StateRecordTests
{
    [Fact]
    public void A_new_record_holds_one_gold_a_pending_tutorial_and_nothing_else()
    {
        var s = new PlayerSave();
        Assert.Equal(1, s.gold);
        Assert.True(s.tutorial);
        Assert.Null(s.treeState);
        // Walks the fields by reflection, so a field added to the record later must also start at
        // false or zero, or be named in the exceptions here.
        foreach (var f in typeof(PlayerSave).GetFields())
        {
            if (f.Name is "gold" or "tutorial" or "treeState" || f.IsStatic)
            {
                continue;
            }

            Assert.Equal(f.FieldType == typeof(bool) ? false : 0, f.GetValue(s));
        }

        Assert.Equal(5, s.GetTreeTier());
        Assert.Equal(5, s.GetBananaTier());
    }

    public static TheoryData<string, int> TreeTiers => new()
    {
        { "", 5 },
        { "trees=1", 10 },
        { "bjorks=1", 25 },
        { "willows=1", 100 },
        { "pines=1", 500 },
        { "maples=1", 2_500 },
        { "sakura=1", 7_500 },
        { "blue=3", 50_000 },
        { "blue=3 orange=1", 250_000 },
        { "trees=9 blue=3 orange=1 banana=1", 1_000_000 },
        { "bananaFruits=4 milks=2 broccolis=1 pizza=1", 5 },
    };

    [Theory]
    [MemberData(nameof(TreeTiers))]
    public void The_gold_tier_follows_the_dearest_kind_collected(string counters, int tier) =>
        Assert.Equal(tier, With(counters).GetTreeTier());

    [Theory]
    [InlineData("", 5)]
    [InlineData("milks=2", 200)]
    [InlineData("milks=2 broccolis=1", 5_000)]
    [InlineData("milks=2 pizza=1", 200_000)]
    [InlineData("banana=5 orange=2", 5)]
    public void The_banana_tier_follows_the_third_area_kinds(string counters, int tier) =>
        Assert.Equal(tier, With(counters).GetBananaTier());

    [Theory]
    [InlineData("Tree", "trees")]
    [InlineData("Bjork", "bjorks")]
    [InlineData("Willow", "willows")]
    [InlineData("Pine", "pines")]
    [InlineData("Maple", "maples")]
    [InlineData("Sakura", "sakura")]
    [InlineData("Blue", "blue")]
    [InlineData("Orange", "orange")]
    [InlineData("Banana", "banana")]
    [InlineData("BananaFruit", "bananaFruits")]
    [InlineData("Milk", "milks")]
    [InlineData("Broccoli", "broccolis")]
    [InlineData("Pizza", "pizza")]
    [InlineData("pine", null)]
    [InlineData("Oak", null)]
    [InlineData("", null)]
    public void AddTree_counts_the_kind_and_every_tree_up_to_the_largest_count(string kind, string? counter)
    {
        // Kind names are matched by exact case. An unknown kind such as "pine" or "Oak" has a null
        // counter here: it raises treesGrown and no counter of its own.
        var s = new PlayerSave();
        s.AddTree(kind);
        s.AddTree(kind);
        Assert.Equal(2, s.treesGrown);
        // Takes in the other int fields too, such as shovelTier, so the loop proves AddTree leaves
        // them at zero.
        var counters = typeof(PlayerSave).GetFields().Where(f => f.FieldType == typeof(int) && f.Name is not ("treesGrown" or "gold"));
        foreach (var f in counters)
        {
            Assert.Equal(f.Name == counter ? 2 : 0, f.GetValue(s));
        }

        // Counts at their largest stay there instead of turning negative.
        var full = new PlayerSave { treesGrown = int.MaxValue };
        var kindCounter = counters.SingleOrDefault(f => f.Name == counter);
        kindCounter?.SetValue(full, int.MaxValue);
        // One more on top of int.MaxValue would wrap to a negative number without a limit in
        // AddTree.
        full.AddTree(kind);
        Assert.Equal(int.MaxValue, full.treesGrown);
        if (kindCounter != null)
        {
            Assert.Equal(int.MaxValue, kindCounter.GetValue(full));
        }
    }

    [Fact]
    public void SaveTree_writes_the_codes_of_planted_trees_and_nothing_for_holes()
    {
        using var h = new GameHarness();
        h.Frame();
        var level = h.Level;
        var grid = new GameObject?[150];
        // The object's name gives the kind and the label tells a tree from a hole. Willow becomes
        // 3 and Orange 8; the unknown Oak becomes 0 although it is labelled as a tree.
        grid[12] = Labelled(level, "Willow", "Tree");
        grid[13] = Labelled(level, "Hole", "Hole");
        grid[40] = Labelled(level, "Orange", "Tree");
        grid[41] = Labelled(level, "Oak", "Tree");

        // Collected in this frame: it still exists until the frame ends, but it is no longer the player's tree.
        grid[60] = Labelled(level, "Pine", "Tree");
        level.Destroy(grid[60]);
        var s = new PlayerSave();
        // The harness has already logged messages while starting, so the comparison below skips
        // that many.
        var before = h.Log.Messages.Count;

        s.SaveTree(grid);
        var first = s.treeState!;
        s.SaveTree(grid);

        Assert.Equal(150, first.Length);
        for (var i = 0; i < 150; i++)
        {
            Assert.Equal(i switch { 12 => 3, 40 => 8, _ => 0 }, first[i]);
        }

        Assert.Equal(first, s.treeState);
        // Each call must fill a new array: whoever still holds the earlier layout would otherwise
        // see it change under them.
        Assert.NotSame(first, s.treeState);
        // Each save logs three lines for five occupied cells. The hole at 13 adds none, and of the
        // Oak at 41 and the destroyed Pine at 60 just one logs its 0.
        Assert.Equal(
            ["read new tree: 3", "read new tree: 8", "read new tree: 0", "read new tree: 3", "read new tree: 8", "read new tree: 0"],
            h.Log.Messages.Skip(before));

        // An empty grid still gives 150 zeros, not null, and clears the codes of the layout before
        // it.
        s.SaveTree(new GameObject?[150]);
        Assert.Equal(new int[150], s.treeState);
    }

    private static GameObject Labelled(Level level, string name, string label)
    {
        var go = level.CreateObject(name);
        go.Label = label;
        return go;
    }

    /// <summary>A record with the counters written as "field=value" pairs.</summary>
    private static PlayerSave With(string counters)
    {
        // "blue=3 orange=1" sets two fields on an otherwise new record, and empty text sets none.
        // A name that is not a public field of the record throws here, so a typo in the test data
        // cannot pass unnoticed.
        var s = new PlayerSave();
        foreach (var pair in counters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            typeof(PlayerSave).GetField(name)!.SetValue(s, value);
        }

        return s;
    }
}
