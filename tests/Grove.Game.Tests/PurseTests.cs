/*
 * Checks how spending and earning change the gold and banana counts, and when such a change
 * reaches the stored record. Each test starts a game harness, writes a balance straight into the
 * live state, makes one or two purchases through the player, then compares the state, the stored
 * text and the number of "saved" log lines. The log also counts lines from before the purchase, so
 * a baseline is taken first and subtracted.
 */
using Grove.Game.Characters;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

public class PurseTests
{
    /// <summary>
    /// The price is subtracted, so a negative one is a gain: 5 - (-10) = 15. A gain past
    /// int.MaxValue stops there: 2,000,000,000 + 200,000,000 gives 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(25, 25, 0)]
    [InlineData(100, 0, 100)]
    [InlineData(5, -10, 15)]
    [InlineData(2_000_000_000, -10, 2_000_000_010)]
    [InlineData(2_000_000_001, -10, 2_000_000_001)]
    [InlineData(2_100_000_000, 50, 2_099_999_950)]
    [InlineData(2_000_000_000, -200_000_000, int.MaxValue)]
    [InlineData(1_999_999_999, int.MinValue + 1, int.MaxValue)]
    public void BuyItem_changes_gold_and_stores_it_within_the_ceiling(int held, int price, int after)
    {
        using var h = new GameHarness();
        var store = SaveManager.Instance!;
        store.state.gold = held;
        // Each store of the record logs "saved" once written (at once, in memory); the stats beside it are written too.
        var writes = h.Log.Count("saved");

        PlayerMovement.Instance!.BuyItem(price);

        Assert.Equal(after, store.state.gold);
        // Only the balance held beforehand decides a refusal: from 2,000,000,000 a gain of 10 goes
        // through and ends above that figure, while from 2,000,000,001 it changes and stores
        // nothing. Spending is accepted at any balance.
        var refused = price < 0 && held > Purse.Ceiling;
        Assert.Equal(refused ? 0 : 1, h.Log.Count("saved") - writes);
        if (!refused)
        {
            Assert.Contains($"<gold>{after}</gold>", h.Prefs.GetString("save"), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_first_banana_change_sets_the_flag_and_stores_twice_later_ones_once()
    {
        using var h = new GameHarness();
        var store = SaveManager.Instance!;
        var player = PlayerMovement.Instance!;

        var writes = h.Log.Count("saved");
        player.BuyItemBanana(-20);
        Assert.Equal(2, h.Log.Count("saved") - writes);
        Assert.True(store.state.firstBanana);
        Assert.Equal(20, store.state.bananas);

        writes = h.Log.Count("saved");
        player.BuyItemBanana(15);
        Assert.Equal(1, h.Log.Count("saved") - writes);
        Assert.Equal(5, store.state.bananas);
        Assert.Contains("<bananas>5</bananas>", h.Prefs.GetString("save"), StringComparison.Ordinal);
        Assert.Contains("<firstBanana>true</firstBanana>", h.Prefs.GetString("save"), StringComparison.Ordinal);
        Assert.Equal(2, h.Log.Count("buying bananas"));
    }

    [Theory]
    [InlineData(2_000_000_001, -5, 2_000_000_001, false)]
    [InlineData(2_000_000_000, -5, 2_000_000_005, true)]
    [InlineData(2_100_000_000, 100, 2_099_999_900, true)]
    [InlineData(2_000_000_000, -500_000_000, int.MaxValue, true)]
    public void Bananas_stop_at_the_ceiling_and_never_wrap(int held, int price, int after, bool logged)
    {
        using var h = new GameHarness();
        var store = SaveManager.Instance!;
        store.state.bananas = held;
        // With the flag already set, the extra store of a first banana change cannot blur the
        // count below.
        store.state.firstBanana = true;
        var writes = h.Log.Count("saved");

        PlayerMovement.Instance!.BuyItemBanana(price);

        Assert.Equal(after, store.state.bananas);
        Assert.Equal(logged ? 1 : 0, h.Log.Count("buying bananas"));
        Assert.Equal(logged ? 1 : 0, h.Log.Count("saved") - writes);
    }
}
