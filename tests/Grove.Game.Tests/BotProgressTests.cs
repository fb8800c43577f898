/*
 * Tests the bot's decisions and then whole sessions that rest on them. The short tests hand a
 * made-up record straight to BotPlanner and BotShopping and compare the answer. The long ones run
 * the game frame by frame, with the bot acting before each frame, until a goal or a time limit is
 * reached, and then judge the save and the log. Late records are written to a preference store
 * before the harness is built, so that the game starts from them.
 */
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

    /// <summary>
    /// The rows pair up: with the second area open, 100 gold keeps the bot in the first area and
    /// 20,000 moves it on; with the third open, 600 bananas move it there. The last row shows that
    /// a poor bot also goes back, from the second area to the first.
    /// </summary>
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
        // Clearing Merrow leaves a second area purchase at 500,000 gold open, far below Ostrel's
        // 50,000,000.
        if (!third)
        {
            record.merrow = false;
        }

        using var h = new GameHarness();
        h.Frame();
        // Single throws if the name in the row matches no area, so a renamed area fails here and
        // not in the comparison.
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
        // Golwin costs 1,000,000 bananas and the record has 10, so the goal stays out of reach
        // while the gold exactly covers Ostrel. Goal and next purchase may therefore differ.
        Assert.Equal("Golwin", BotShopping.Goal(record)!.Name);
        Assert.Equal("Ostrel", BotShopping.NextPurchase(record)!.Name);

        // One gold short leaves nothing to buy, which pins the price test as inclusive.
        record.gold = Shop2OstrelPrice - 1;
        Assert.Null(BotShopping.NextPurchase(record));

        // Bananas are wanted and the second area sells one kind that pays them.
        Assert.Equal(("Banana", 2), BotPlanner.ChooseSaplings(BotArea.Second, 5, new PlayerSave { gold = 2_500_000 }, wantsBananas: true));
        // A Banana sapling costs 1,000,000 gold, so 2,500,000 paid for two above, while 999,999
        // pays for none. The choice falls back to Orange at 250,000: three cost 750,000, and a
        // fourth would be one gold too dear.
        Assert.Equal(("Orange", 3), BotPlanner.ChooseSaplings(BotArea.Second, 5, new PlayerSave { gold = 999_999 }, wantsBananas: true));
    }

    private static readonly int Shop2OstrelPrice = Shops.Shop2.OstrelPrice;

    [Fact]
    public void From_the_opening_of_the_third_area_the_bot_buys_its_helpers_and_Golwin_through_the_controls()
    {
        var record = FirstAreaDone();
        record.thirdArea = true;
        record.firstBanana = true;
        record.gold = 2_000_000;
        record.bananas = 150;
        var prefs = new MemoryPreferenceStore();
        // The record has to be in the store under the SaveManager's key before the harness is
        // built, since the game loads it from there.
        prefs.SetString(SaveManager.Key, SaveManager.Serialize(record));
        using var game = new GameHarness(prefs: prefs, seed: 5);
        var bot = new AutoplayBot(game.Runtime);
        // The game works on its own loaded state, not on the record built above, so progress has
        // to be read from here.
        var s = SaveManager.Instance!.state;
        var sawThird = false;
        // Stops as soon as Golwin is bought, or after 2,400 game seconds.
        for (var i = 0; i < (int)(2400 / GameHarness.Step) && !s.golwin; i++)
        {
            bot.BeforeFrame();
            game.Frame();
            // Kept once true, because the bot may be working another area when the loop ends.
            sawThird |= bot.Area == BotArea.Third.Name;
        }

        foreach (var line in game.Log.Messages.Where(m => m.Contains("autoplay: bought", StringComparison.Ordinal)))
        {
            output.WriteLine(line);
        }

        Assert.True(sawThird);
        // The 150 bananas at the start pay for BananaMan at 100 but not for Pellam at 5,000, so
        // the rest has to be earned during the run.
        Assert.True(s is { bananaMan: true, pellam: true, quillan: true, golwin: true }, $"bought by {game.Runtime.Clock.Now:F0} s: BananaMan {s.bananaMan}, Pellam {s.pellam}, Quillan {s.quillan}, Golwin {s.golwin}");
        Assert.True(s.milks + s.broccolis + s.pizza > 0);
        Assert.Equal(0, game.Log.ExceptionCount);
    }

    [Fact]
    public void From_the_title_on_seed_23_with_rewarded_videos_the_bot_buys_everything_within_eight_game_hours()
    {
        var ads = new SimulatedAdService(AdMode.On, new Log(), autoClose: true);
        using var game = new GameHarness(Levels.GameLevels.Title, seed: 23, ads: ads);
        var bot = new AutoplayBot(game.Runtime);
        var putDowns = 0;
        var last = "";
        // Runs for at most eight game hours and ends early on the bot's closing log line. The same
        // line is asserted below, so running out of time fails the test.
        for (var i = 0; i < (int)(8 * 3600 / GameHarness.Step) && !game.Log.Messages.Any(m => m.StartsWith("autoplay: everything bought", StringComparison.Ordinal)); i++)
        {
            bot.BeforeFrame();
            ads.Pump(GameHarness.Step);
            game.Frame();
            if (bot.JobName != last)
            {
                // Counts changes of job and not frames, so a put-down that lasts many frames
                // counts once.
                last = bot.JobName;
                putDowns += last == "put the tool down" ? 1 : 0;
            }
        }

        var bought = game.Log.Messages.Where(m => m.StartsWith("autoplay: bought", StringComparison.Ordinal)).ToList();
        bought.ForEach(output.WriteLine);
        output.WriteLine($"stopped at {game.Runtime.Clock.Now:F0} s, tools put down {putDowns} times");
        Assert.Contains(game.Log.Messages, m => m.StartsWith("autoplay: everything bought", StringComparison.Ordinal));
        // One log line for each purchase: a purchase skipped or logged twice breaks the count.
        Assert.Equal(BotShopping.Purchases.Length, bought.Count);
        Assert.True(putDowns < 300, $"the bot put a tool down {putDowns} times");
    }

    [Fact]
    public void Left_to_the_bot_from_a_late_record_the_grove_holds_a_steady_number_of_objects()
    {
        var record = FirstAreaDone();
        // Together with FirstAreaDone this marks all one-time purchases as made, so no helper
        // bought during the run can change the number of objects.
        record.thirdArea = record.ostrel = record.bananaMan = record.pellam = record.quillan = record.treeman = record.golwin = true;
        record.firstBanana = true;
        record.gold = 200_000_000;
        record.bananas = 20_000_000;
        // Enough trees collected that the background forest is full from the start.
        record.treesGrown = record.trees = record.bjorks = record.willows = record.pines = record.maples = 1000;
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveManager.Key, SaveManager.Serialize(record));
        using var game = new GameHarness(prefs: prefs, seed: 3);
        var bot = new AutoplayBot(game.Runtime);
        // Steps bot and game together for the given game seconds, rounded down to whole frames.
        void Play(float seconds)
        {
            for (var i = 0; i < (int)(seconds / GameHarness.Step); i++)
            {
                bot.BeforeFrame();
                game.Frame();
            }
        }

        // Once the background forest stands full, nothing more should pile up.
        Play(1);
        var forest = Presentation.AddTreesToBG.Instance!;
        // Waits up to 60 game minutes, checking once a minute; the assertion after the loop fails
        // if the forest is still not full.
        for (var minute = 0; minute < 60 && forest.Standing < Presentation.AddTreesToBG.MaxTrees; minute++)
        {
            Play(60);
        }

        Assert.Equal(Presentation.AddTreesToBG.MaxTrees, forest.Standing);
        // The baseline is taken only now, because a growing forest would itself raise the count.
        var full = game.Level.Objects.Count;
        var fullAt = game.Runtime.Clock.Now;
        Play(30 * 60);
        var later = game.Level.Objects.Count;
        output.WriteLine($"forest full at {fullAt:F0} s with {full} objects; {later} objects 30 game minutes later");
        // Objects come and go during play, so the count may differ by 60 either way; a steady leak
        // over 30 game minutes would go past that.
        Assert.InRange(later - full, -60, 60);
        Assert.True(Loose() < 20, $"{Loose()} saplings lie about");
        Assert.Equal(0, game.Log.ExceptionCount);

        // Counts trees that are not planted and have no parent, so a sapling attached to another
        // object is left out.
        int Loose() => game.Level.Objects.Count(o => o.Label == "Tree" && o.Transform.Parent == null && o.GetComponent<World.Tree>() is { IsPlanted: false });
    }
}
