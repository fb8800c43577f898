using Grove.Game.Autoplay;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;
using Xunit.Abstractions;

namespace Grove.Game.Tests;

/// <summary>The bot past the first area: which area it works, what it buys next, and the third area played through.</summary>
public class BotProgressTests(ITestOutputHelper output)
{
    /// <summary>A record that owns everything of the first area and the helpers of the second.</summary>
    private static PlayerSave FirstAreaDone() => new()
    {
        tutorial = false, shovelTier = 2, wateringTier = 2, secondArea = true,
        vosker = true, fennor = true, sabel = true, wendrik = true, kestin = true, tarrow = true,
        voskerUpgrade = true, fennorUpgrade = true, sabelUpgrade = true, wendrikUpgrade = true, droneUpgrade = true,
        rusko = true, corvane = true, merrow = true,
    };

    [Theory]
    [InlineData(false, false, 100, 0, "the first area", "the first area")]
    [InlineData(true, false, 100, 0, "the first area", "the first area")]
    [InlineData(true, false, 20_000, 0, "the first area", "the second area")]
    [InlineData(true, true, 2_000_000, 0, "the second area", "the second area")]
    [InlineData(true, true, 2_000_000, 600, "the second area", "the third area")]
    [InlineData(true, true, 100, 5, "the second area", "the first area")]
    public void The_bot_works_the_area_that_earns_its_next_purchase(bool second, bool third, int gold, int bananas, string from, string expected)
    {
        var record = second ? FirstAreaDone() : new PlayerSave();
        record.secondArea = second;
        record.thirdArea = third;
        record.gold = gold;
        record.bananas = bananas;
        if (!third)
        {
            record.merrow = false;
        }

        using var h = new GameHarness();
        h.Frame();
        var current = new[] { BotArea.First, BotArea.Second, BotArea.Third }.Single(a => a.Name == from);
        Assert.Equal(expected, BotPlanner.ChooseHome(record, current).Name);
    }

    [Fact]
    public void Saving_for_bananas_the_bot_still_buys_what_its_gold_pays_for()
    {
        var record = FirstAreaDone();
        record.thirdArea = true;
        record.bananaMan = record.pellam = record.quillan = true;
        record.gold = Shop2OstrelPrice;
        record.bananas = 10;
        Assert.Equal("Golwin", BotShopping.Goal(record)!.Name);
        Assert.Equal("Ostrel", BotShopping.NextPurchase(record)!.Name);

        record.gold = Shop2OstrelPrice - 1;
        Assert.Null(BotShopping.NextPurchase(record));

        // Bananas are wanted and the second area sells one kind that pays them.
        Assert.Equal(("Banana", 2), BotPlanner.ChooseSaplings(BotArea.Second, 5, new PlayerSave { gold = 2_500_000 }, wantsBananas: true));
        Assert.Equal(("Orange", 3), BotPlanner.ChooseSaplings(BotArea.Second, 5, new PlayerSave { gold = 999_999 }, wantsBananas: true));
    }

    private const int Shop2OstrelPrice = Shops.Shop2.OstrelPrice;

    [Fact]
    public void From_the_opening_of_the_third_area_the_bot_buys_its_helpers_and_Golwin_through_the_controls()
    {
        var record = FirstAreaDone();
        record.thirdArea = true;
        record.firstBanana = true;
        record.gold = 2_000_000;
        record.bananas = 150;
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveManager.Key, SaveManager.Serialize(record));
        using var game = new GameHarness(prefs: prefs, seed: 5);
        var bot = new AutoplayBot(game.Runtime);
        var s = SaveManager.Instance!.state;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var sawThird = false;
        for (var i = 0; i < (int)(2400 / GameHarness.Step) && !s.golwin && wall.Elapsed < TimeSpan.FromMinutes(2); i++)
        {
            bot.BeforeFrame();
            game.Frame();
            sawThird |= bot.Area == BotArea.Third.Name;
        }

        foreach (var line in game.Log.Messages.Where(m => m.Contains("autoplay: bought", StringComparison.Ordinal)))
        {
            output.WriteLine(line);
        }

        Assert.True(sawThird);
        Assert.True(s is { bananaMan: true, pellam: true, quillan: true, golwin: true }, $"bought by {game.Runtime.Clock.Now:F0} s: BananaMan {s.bananaMan}, Pellam {s.pellam}, Quillan {s.quillan}, Golwin {s.golwin}");
        Assert.True(s.milks + s.broccolis + s.pizza > 0);
        Assert.Equal(0, game.Log.ExceptionCount);
    }
}
