using System.Numerics;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>A grown tree collected by the player's grab, followed through every part of the game that answers it.</summary>
public class EndToEndCollectTests
{
    private const int Slot = 18;

    /// <summary>
    /// A game whose stored layout holds one tree of <paramref name="kind"/> at the slot: it comes back as
    /// a falling sapling, takes root, and is then made to finish its growth quickly. The player stands on it.
    /// </summary>
    private static (EndToEndPlay Play, Tree Tree) GrownTree(string kind, int gold, Action<PlayerSave>? edit = null)
    {
        var record = Veteran(gold);
        edit?.Invoke(record);
        record.treeState = new int[150];
        record.treeState[Slot] = PlayerSave.CodeOf(kind);
        var play = new EndToEndPlay(StoredRecord(record));
        try
        {
            Assert.True(play.H.RunUntil(() => Grid.At(Slot)?.GetComponent<Tree>() is { IsPlanted: true }, 3f), "the restored sapling did not take root");
            var tree = Grid.At(Slot)!.GetComponent<Tree>()!;
            tree.speed = 0.05f;
            Assert.True(play.H.RunUntil(tree.GetDone, 3f), "the tree did not grow");
            play.WalkToSlot(Slot);
            return (play, tree);
        }
        catch
        {
            play.Dispose();
            throw;
        }
    }

    [Theory]
    [InlineData("Tree", false)]
    [InlineData("Banana", true)]
    [InlineData("BananaFruit", false)]
    public void Collecting_a_grown_tree_pays_stores_counts_and_shows_it(string kind, bool byOnScreenButton)
    {
        const int gold = 1234;
        var tuning = Tuning.Of(kind);
        var (play, tree) = GrownTree(kind, gold);
        using var _ = play;
        var h = play.H;
        var at = tree.Position;
        Assert.Equal(new Vector2(Slot, SampleScene.GroundTop), at);
        var forest = AddTreesToBG.Instance!.Transform;
        var bgTrees = forest.ChildCount;
        // Each store of the record logs "saved" once written (at once, in memory); the stats beside it are written too.
        var writes = h.Log.Count("saved");
        var popupsBefore = h.Popups().Count;

        if (byOnScreenButton)
        {
            // The click's frame collects; the harness then runs one more frame.
            h.Click(play.GrabButton);
        }
        else
        {
            h.Input.Tap(Key.Space);
            h.Frame();
        }

        // The record, in memory and as stored: the kind counted, the rewards paid.
        var stored = play.Stored;
        Assert.Equal(1, stored.treesGrown);
        Assert.Equal(1, KindCounter(stored, kind));
        Assert.Equal(gold + tuning.GoldReward, stored.gold);
        Assert.Equal(tuning.BananaReward, stored.bananas);
        Assert.Equal(tuning.BananaReward > 0, stored.firstBanana);
        Assert.Equal(stored.gold, SaveManager.Instance!.state.gold);
        // Stored once for the count and once for the gold; a first banana stores twice more.
        Assert.Equal(tuning.BananaReward > 0 ? 4 : 2, h.Log.Count("saved") - writes);

        // The HUD.
        var hud = GameUI.Instance!;
        Assert.Equal("1", hud.treeCounter!.Text);
        Assert.Equal(GameUI.Counter(gold + tuning.GoldReward), hud.money!.Text);
        Assert.Equal(tuning.BananaReward > 0, hud.bananas!.Transform.Parent!.GameObject.ActiveSelf);
        if (tuning.BananaReward > 0)
        {
            Assert.Equal(GameUI.Counter(tuning.BananaReward), hud.bananas.Text);
        }

        // The popups: their texts, colours and places above the tree, before they start to drift.
        var popups = h.Popups().Skip(popupsBefore).Select(p => (p.Text, p.Color, p.Transform.Position)).ToList();
        var expected = new List<(string, Color, Vector2)>();
        if (tuning.GoldReward > 0)
        {
            expected.Add(("Gold: +" + tuning.GoldReward, Tree.Yellow, at + new Vector2(0, 2)));
        }

        expected.Add(("+1 Tree Collected!", Tree.Green, at + new Vector2(0, 2.5f)));
        if (tuning.BananaReward > 0)
        {
            expected.Add(("Bananas: +" + tuning.BananaReward, Tree.Yellow, at + new Vector2(0, 1.5f)));
        }

        Assert.Equal(expected.Select(e => (e.Item1, e.Item2)), popups.Select(p => (p.Text, p.Color)));
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector2.Distance(expected[i].Item3, popups[i].Position) < 0.01f, $"\"{popups[i].Text}\" floats at {popups[i].Position}");
        }

        // Sounds, the forest, the effect; the tree itself is gone and its slot empty.
        Assert.Equal(1, Plays("Cash"));
        Assert.Equal(1, Plays("TreeGrab"));
        Assert.Equal(bgTrees + 1, forest.ChildCount);
        Assert.Equal("bg" + kind, forest.GetChild(forest.ChildCount - 1).GameObject.Name);
        Assert.Contains(h.Level.Objects, o => o.Name == "CollectFx" && Vector2.Distance(o.Position, at + new Vector2(0, 2)) < 0.5f);
        Assert.False(tree.GameObject.Exists);
        Assert.Null(Grid.At(Slot));
        Assert.Equal(1, h.Log.Count("adding: " + kind));
    }

    [Fact]
    public void Counts_at_their_largest_stay_there_when_a_tree_is_collected()
    {
        var (play, _) = GrownTree("Pizza", 10, r => (r.treesGrown, r.pizza) = (int.MaxValue, int.MaxValue));
        using var __ = play;

        play.Grab();

        Assert.Null(Grid.At(Slot));
        var stored = play.Stored;
        Assert.Equal((int.MaxValue, int.MaxValue), (stored.treesGrown, stored.pizza));
        Assert.Equal(GameUI.Counter(int.MaxValue), GameUI.Instance!.treeCounter!.Text);
    }

    [Fact]
    public void A_growing_tree_is_left_alone_by_the_grab()
    {
        var record = Veteran(50);
        record.treeState = new int[150];
        record.treeState[Slot] = 1;
        using var play = new EndToEndPlay(StoredRecord(record));
        Assert.True(play.H.RunUntil(() => Grid.At(Slot)?.GetComponent<Tree>() is { IsPlanted: true }, 3f));
        play.WalkToSlot(Slot);
        var writes = play.H.Prefs.WriteCount;

        play.Grab();

        Assert.NotNull(Grid.At(Slot));
        Assert.Equal(writes, play.H.Prefs.WriteCount);
        Assert.Equal(0, Plays("Cash"));
        Assert.Equal(0, SaveManager.Instance!.state.treesGrown);
        Assert.Equal(50, SaveManager.Instance.state.gold);
    }

    private static int KindCounter(PlayerSave s, string kind) => kind switch
    {
        "Tree" => s.trees,
        "Banana" => s.banana,
        "BananaFruit" => s.bananaFruits,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Fact]
    public void A_store_that_throws_during_a_collection_still_pays_and_the_next_store_succeeds()
    {
        const int gold = 1234;
        var (play, _) = GrownTree("Tree", gold);
        using var __ = play;
        var h = play.H;
        h.Prefs.ThrowOnNextWrite = "No space left on device";

        h.Input.Tap(Key.Space);
        h.Frame();

        // The collection is whole in memory: counted, paid, shown.
        var paid = gold + Tuning.Of("Tree").GoldReward;
        Assert.Equal(1, SaveManager.Instance!.state.treesGrown);
        Assert.Equal(paid, SaveManager.Instance.state.gold);
        Assert.Equal(GameUI.Counter(paid), GameUI.Instance!.money!.Text);
        Assert.Single(h.Log.Messages, m => m == "[ERROR] Could not save: No space left on device");
        var notice = GameUI.Instance.notice!;
        Assert.True(notice.Showing);
        Assert.Equal("Could not save: No space left on device", notice.Text);

        // The store that asked next (the payment) went through, and carries everything.
        Assert.Equal(1, play.Stored.treesGrown);
        Assert.Equal(paid, play.Stored.gold);
        h.Seconds(Notice.ShowSeconds + Notice.FadeSeconds + 0.5f);
        Assert.False(notice.Showing);
    }
}
