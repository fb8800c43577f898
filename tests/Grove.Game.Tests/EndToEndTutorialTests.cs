/*
 * Plays a new game from the first purchase to the collected tree, comparing the panel's text with
 * the message of each step as the matching action is done. The steps depend on each other, so
 * their order cannot be changed: the hole needs the shovel, planting needs the hole, and
 * collecting needs the grown tree. A second test starts from a record whose tutorial is over and
 * checks that the panel stays away.
 */
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>A new game played through its tutorial by the keys and buttons alone.</summary>
public class EndToEndTutorialTests
{
    private const int Slot = 16;

    [Fact]
    public void A_new_game_is_played_through_the_six_steps_and_the_tutorial_ends_for_good()
    {
        using var play = new EndToEndPlay();
        var h = play.H;
        var panel = Tutorial.Instance!.GameObject;
        var text = Tutorial.Instance.text!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Tutorial.Message(TutorialStep.Started), text.Text);

        play.OpenShop();
        play.ClickBuy();
        Assert.Equal(Tutorial.Message(TutorialStep.SaplingBought), text.Text);
        // Held from here on, so that the same object can be picked up later and recognised in the
        // grid.
        var sapling = Shop.Instance!.freeTrees.Single();
        play.CloseShop();

        play.PickUp(Shovel.Instance!.GameObject);
        play.WalkToSlot(Slot);
        play.DigHere();
        Assert.Equal(Tutorial.Message(TutorialStep.HoleDug), text.Text);

        // Grab acts on what the hand holds, so the shovel must go before the sapling can be picked
        // up and planted.
        play.Drop();
        h.Frames(60);
        play.PickUp(sapling);
        play.WalkToSlot(Slot);
        play.Grab();
        Assert.Same(sapling, Grid.At(Slot));
        Assert.Equal(Tutorial.Message(TutorialStep.SaplingPlanted), text.Text);

        // The plain kind grows unwatered in about a quarter of a minute.
        var tree = sapling.GetComponent<World.Tree>()!;
        Assert.True(h.RunUntil(tree.GetDone, 40f), "the tree did not grow");
        Assert.Equal(Tutorial.Message(TutorialStep.TreeGrown), text.Text);

        play.Grab();
        Assert.Equal(Tutorial.Message(TutorialStep.TreeCollected), text.Text);
        Assert.Equal(1, play.Stored.treesGrown);
        // The collected tree is stored at once, but the tutorial flag only clears after EndDelay:
        // 0.2 s before it the panel still shows, and 0.1 s after it the panel is gone.
        Assert.True(play.Stored.tutorial);

        h.Seconds(Tutorial.EndDelay - 0.2f);
        Assert.True(panel.ActiveSelf);
        h.Seconds(0.3f);
        Assert.False(panel.ActiveSelf);
        Assert.False(play.Stored.tutorial);
        Assert.False(SaveManager.Instance!.state.tutorial);
    }

    [Fact]
    public void A_finished_tutorial_stays_finished_at_the_next_start()
    {
        var prefs = StoredRecord(Veteran());
        using var play = new EndToEndPlay(prefs);
        Assert.False(Tutorial.Instance!.GameObject.ActiveSelf);
        Assert.False(Tutorial.Instance.tutorialActive);

        play.OpenShop();
        play.ClickBuy();
        Assert.Equal("", Tutorial.Instance.text!.Text);
    }
}
