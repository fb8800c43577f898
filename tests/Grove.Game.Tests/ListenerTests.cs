/*
 * Follows payments, plantings and collections from the call that causes them to the sounds,
 * counters, camera shake and background trees that answer. The tests act through the player or the
 * ground grid and then read play counts and labels from the running level's singletons. Those
 * singletons are replaced when a level is loaded, so references must be taken after the load, or
 * kept on purpose to show that an old level no longer reacts. One test listens to WorldEvents
 * itself to see the record in the middle of a collection.
 */
using Grove.Game.Audio;
using Grove.Game.Characters;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>What the record and the world announce reaches the behaviours of the running level, once.</summary>
public class ListenerTests
{
    /// <summary>
    /// Needs exactly one sound of that name, since Single throws otherwise, and one whose source is
    /// already set.
    /// </summary>
    private static int Plays(AudioManager audio, string sound) => audio.sounds.Single(s => s.name == sound).source!.PlayCount;

    [Fact]
    public void A_payment_is_heard_once_and_only_by_the_level_now_running()
    {
        // Declared outside the block so that the first game's behaviours can still be examined
        // after that game has been disposed.
        AudioManager oldAudio;
        GameUI oldHud;
        using (var before = new GameHarness())
        {
            before.Frame();
            oldAudio = AudioManager.Instance!;
            oldHud = GameUI.Instance!;
        }

        // A second game in the same process installs the listeners again, then its level is loaded anew.
        using var h = new GameHarness();
        h.Frame();
        h.Runtime.LoadLevelNow(GameLevels.Game);
        h.Frame();
        // Read after the new level is up, so a difference found later can only come from the
        // payment.
        var oldMoney = oldHud.money!.Text;
        var audio = AudioManager.Instance!;
        var hud = GameUI.Instance!;
        Assert.NotSame(oldAudio, audio);
        Assert.NotSame(oldHud, hud);
        SaveManager.Instance!.state.gold = 10;

        PlayerMovement.Instance!.BuyItem(4);

        Assert.Equal(1, Plays(audio, "Buy"));
        Assert.Equal("6", hud.money!.Text);
        Assert.Equal(0, Plays(oldAudio, "Buy"));
        Assert.Equal(oldMoney, oldHud.money.Text);
    }

    [Fact]
    public void Before_the_sound_manager_registers_a_payment_reaches_the_HUD_alone()
    {
        // The HUD registers when it is made, the sound manager on its first frame.
        using var h = new GameHarness();
        Assert.Null(AudioManager.Instance);
        SaveManager.Instance!.state.gold = 10;

        PlayerMovement.Instance!.BuyItem(3);

        Assert.Equal("7", GameUI.Instance!.money!.Text);
        // The sound manager arrives now, after the payment, and must not play it belatedly.
        h.Frame();
        Assert.Equal(0, Plays(AudioManager.Instance!, "Buy"));
    }

    [Fact]
    public void The_first_bananas_show_their_panel_with_the_count_already_in_it()
    {
        using var h = new GameHarness();
        h.Frame();
        var hud = GameUI.Instance!;
        var panel = hud.bananas!.Transform.Parent!.GameObject;
        Assert.False(panel.ActiveSelf);

        // A negative price pays in: buying for -12 adds 12 bananas. It goes through the payment
        // path yet must not sound like a purchase, hence the 0 plays below.
        PlayerMovement.Instance!.BuyItemBanana(-12);

        Assert.True(panel.ActiveSelf);
        Assert.Equal("12", hud.bananas.Text);
        Assert.Equal(0, Plays(AudioManager.Instance!, "Buy"));
        var log = h.Log.Messages.ToList();
        Assert.True(log.IndexOf("buying bananas") < log.IndexOf("setting bananas online bois: " + panel.Name));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(40, false)]
    public void Trees_are_heard_and_felt_near_the_player_and_counted_anywhere(int slotsAway, bool near)
    {
        using var h = new GameHarness();
        h.Frame();
        SaveManager.Instance!.state.tutorial = false;
        var audio = AudioManager.Instance!;
        // Trees stand in whole slots, so the player's position is rounded before the distance is
        // added. Three slots away counts as near, forty does not.
        var x = (int)MathF.Round(PlayerMovement.Instance!.Position.X) + slotsAway;
        var forest = AddTreesToBG.Instance!.Transform;
        var bgTrees = forest.ChildCount;
        // The duration is static and outlives a level, so a shake left from an earlier test would
        // otherwise pass for this one.
        CameraShake.shakeDuration = 0;

        var tree = WorldFixture.Plant(h, x);
        Assert.Equal(near ? 1 : 0, Plays(audio, "PlantTree"));
        Assert.Equal(near, CameraShake.shakeDuration > 0);

        // The speed is set so that growth ends within the limit given to RunUntil.
        tree.speed = 1;
        Assert.True(h.RunUntil(tree.GetDone, 2));
        Assert.True(tree.GameObject.GetComponent<ReadyMark>()!.Showing);
        WorldFixture.Grid.CollectTree(x);

        Assert.Equal(near ? 1 : 0, Plays(audio, "Cash"));
        Assert.Equal(near ? 1 : 0, Plays(audio, "TreeGrab"));
        // The counter and the forest grow in both rows; distance silences only the sounds and the
        // shake.
        Assert.Equal("1", GameUI.Instance!.treeCounter!.Text);
        Assert.Equal(bgTrees + 1, forest.ChildCount);
        Assert.False(tree.GameObject.GetComponent<ReadyMark>()!.Showing);
    }

    [Fact]
    public void A_collection_is_announced_counted_and_stored_before_its_rewards_are_paid()
    {
        using var h = new GameHarness();
        h.Frame();
        var store = SaveManager.Instance!;
        store.state.tutorial = false;
        store.state.gold = 50;
        var tree = WorldFixture.PlantGrown(h, 40, "Banana");
        // Each entry is a snapshot taken inside the event, because by the time CollectTree returns
        // the rewards are already paid.
        var heard = new List<(int Trees, int Gold, int Bananas, string? Stored)>();
        void Listen(Tree collected, System.Numerics.Vector2 at) =>
            heard.Add((store.state.treesGrown, store.state.gold, store.state.bananas, h.Prefs.GetString(SaveManager.Key)));
        WorldEvents.TreeCollected += Listen;
        try
        {
            WorldFixture.Grid.CollectTree(40);
            // The slot is empty by now, so this second call must announce nothing; Assert.Single
            // below would fail on a second entry.
            WorldFixture.Grid.CollectTree(40);
        }
        finally
        {
            // The event is static, so a listener left behind by a failed assertion would go on
            // hearing later tests.
            WorldEvents.TreeCollected -= Listen;
        }

        var (trees, gold, bananas, stored) = Assert.Single(heard);
        // During the event the tree is counted, but gold is still at 50 and bananas at 0; the
        // rewards show up only in the last two checks.
        Assert.Equal((1, 50, 0), (trees, gold, bananas));
        Assert.Contains("<treesGrown>1</treesGrown>", stored, StringComparison.Ordinal);
        Assert.Equal(50 + tree.goldReward, store.state.gold);
        Assert.Equal(tree.bananaReward, store.state.bananas);
    }
}
