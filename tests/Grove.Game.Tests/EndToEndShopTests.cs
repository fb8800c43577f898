using System.Numerics;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;
using static Grove.Game.Tests.EndToEndPlay;

namespace Grove.Game.Tests;

/// <summary>Buying from the first shop the way a player does: walk to the keeper, grab, click.</summary>
public class EndToEndShopTests
{
    [Fact]
    public void A_new_game_buys_its_first_sapling_from_the_keeper()
    {
        using var play = new EndToEndPlay();
        var h = play.H;
        Assert.True(play.Stored.tutorial);
        Assert.Equal(1, play.Stored.gold);
        var tutorialText = Tutorial.Instance!.text!;
        Assert.Equal(Tutorial.Message(TutorialStep.Started), tutorialText.Text);

        play.OpenShop();
        var keeper = Shopkeeper.Instance!.Position;
        var writes = h.Prefs.WriteCount;
        play.ClickBuy();

        var sapling = Assert.Single(Shop.Instance!.freeTrees);
        Assert.Equal("Tree", sapling.Name);
        Assert.Equal("Tree", sapling.Label);
        Assert.False(sapling.GetComponent<World.Tree>()!.IsPlanted);
        // Tossed from the keeper: two frames after the click it has barely left him.
        Assert.True(Vector2.Distance(keeper, sapling.Position) < 1f, $"the sapling is at {sapling.Position}");

        Assert.Equal(0, SaveManager.Instance!.state.gold);
        Assert.Equal(0, play.Stored.gold);
        // One store: the record, and beside it the sapling now lying about and the stats.
        Assert.Equal(3, h.Prefs.WriteCount - writes);
        Assert.Equal("0", GameUI.Instance!.money!.Text);
        // The payment plays "Buy" and so does the shop.
        Assert.Equal(2, Plays("Buy"));
        Assert.Equal(0, Plays("CantAfford"));
        Assert.Equal(Tutorial.Message(TutorialStep.SaplingBought), tutorialText.Text);
        Assert.True(Shop.Instance.IsOpen);

        // Nothing left to pay with: the next click is refused and changes nothing.
        play.ClickBuy();
        Assert.Single(Shop.Instance.freeTrees);
        Assert.Equal(1, Plays("CantAfford"));
        Assert.Equal(0, play.Stored.gold);
    }

    [Fact]
    public void The_keeper_opens_his_shop_only_within_reach_and_the_grab_button_closes_it()
    {
        using var play = new EndToEndPlay(StoredRecord(Veteran()));
        var keeper = Shopkeeper.Instance!.Position.X;

        play.WalkTo(keeper + 2.5f);
        play.Grab();
        Assert.False(Shop.Instance!.IsOpen);

        play.WalkTo(keeper + 0.5f);
        play.Grab();
        Assert.True(Shop.Instance.IsOpen);

        // The open shop holds the player still.
        play.H.Input.SetKey(Key.D, true);
        play.H.Frames(20);
        play.H.Input.SetKey(Key.D, false);
        Assert.InRange(play.X, keeper + 0.25f, keeper + 0.75f);

        // The keyboard's grab and the on-screen grab button both toggle the shop beside its keeper.
        play.Grab();
        Assert.False(Shop.Instance.IsOpen);
        play.Grab();
        Assert.True(Shop.Instance.IsOpen);
        play.H.Click(play.GrabButton);
        Assert.False(Shop.Instance.IsOpen);
    }

    [Fact]
    public void A_store_that_throws_during_a_purchase_still_sells_and_the_next_store_succeeds()
    {
        using var play = new EndToEndPlay();
        var h = play.H;
        play.OpenShop();
        h.Prefs.ThrowOnNextWrite = "No space left on device";
        play.ClickBuy();

        Assert.Single(Shop.Instance!.freeTrees);
        Assert.Equal(0, SaveManager.Instance!.state.gold);
        Assert.Equal("0", GameUI.Instance!.money!.Text);
        Assert.Equal(2, Plays("Buy"));
        Assert.Equal(1, play.Stored.gold);
        Assert.Equal("Could not save: No space left on device", GameUI.Instance.notice!.Text);

        SaveManager.Instance.Save();
        Assert.Equal(0, play.Stored.gold);
        Assert.Equal(1, h.Log.Count("[ERROR] Could not save: No space left on device"));
    }
}
