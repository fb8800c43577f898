/*
 * Tests the play stats from the event that raises a count to the text on disk and the panel that
 * shows it. StatsKeeper.Instance belongs to the running GameHarness and owns the PlayStats;
 * PlayStatsText turns them into lines of text, stored under StatsKeeper.Key beside the player's
 * record. Tests on counting use an in-memory store, while those on restarts and damaged files use
 * a FilePreferenceStore in a temporary folder. In the file tests the harness must be gone before
 * its store is disposed, and that store before the next one opens the same folder.
 */
using System.Text;
using Grove.Game.Characters;
using Grove.Game.Characters.Helpers;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.Tests.HelperCharacters;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// The stats count each tree, coin and banana once, for whoever brought it in; they come back after a
/// restart from the real file store; what cannot be read starts from zero, is said once and kept aside;
/// and no count wraps.
/// </summary>
public sealed class StatsTests : IDisposable
{
    private const int Banana = 8; // "Banana" in the record's order of kinds
    /// <summary>
    /// Read from the tuning table, so the tests keep holding when the rewards are rebalanced.
    /// </summary>
    private static readonly int BananaGold = Levels.Tuning.Of("Banana").GoldReward;
    private static readonly int BananaBananas = Levels.Tuning.Of("Banana").BananaReward;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own.
    /// Nothing is created until a file store uses it, which is why Dispose first checks that it
    /// exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-stats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static StatsKeeper Keeper => StatsKeeper.Instance!;

    private static PlayStats Stats => Keeper.Stats;

    public static TheoryData<string> Sources => ["player", "helper", "video", "away"];

    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_tree_and_reward_counts_for_whoever_brought_it_in(string source)
    {
        var ads = new ScriptedAds();
        // One tree and one milk put the record on known reward tiers, 10 gold and 200 bananas,
        // which are the amounts the video case expects.
        using var h = ShopWorld.Start(r =>
        {
            r.tutorial = false;
            r.trees = 1;
            r.milks = 1;
        }, ads);
        // The ads must have finished starting before the video case asks for one.
        ads.CompleteInitialization();

        Earner by;
        long gold, bananas;
        switch (source)
        {
            case "player":
                WorldFixture.PlantGrown(h, 12, "Banana");
                // The player has to stand at the tree's own position for the key press to collect
                // it.
                HelperFixture.Place(PlayerMovement.Instance!, 12);
                h.Input.Tap(Key.Space);
                h.Frames(2);
                (by, gold, bananas) = (Earner.Player, BananaGold, BananaBananas);
                break;
            case "helper":
                CollectedByWendrik(h);
                (by, gold, bananas) = (Earner.Helpers, BananaGold, BananaBananas);
                break;
            case "video":
                var ad = InitializeAdsInstance();
                // Argument 0 pays the gold reward and argument 1 the bananas. The reward comes
                // when the listener hears of completion, not when the video is asked for.
                ad.ShowRewardedVideo(0);
                ads.ShowListener!.OnShowComplete("rewardedVideo", ShowCompletion.Completed);
                ad.ShowRewardedVideo(1);
                ads.ShowListener.OnShowComplete("rewardedVideo", ShowCompletion.Completed);
                // A skipped video pays nothing and counts nothing.
                ad.ShowRewardedVideo(0);
                ads.ShowListener.OnShowComplete("rewardedVideo", ShowCompletion.Skipped);
                (by, gold, bananas) = (Earner.Videos, 10, 200);
                break;
            default:
                // From here until EndAway, what helpers bring in is credited to Away instead of
                // Helpers.
                Keeper.BeginAway();
                var played = Stats.Played;
                CollectedByWendrik(h);
                // The collection ran a frame of the game, yet time simulated for an absent player
                // must not count as played.
                Assert.Equal(played, Stats.Played);
                // The hour passed in is what CreditedAway must show below.
                Keeper.EndAway(3600);
                // While away nothing is stored until the catch-up's end stores the record and the stats together.
                Keeper.Store();
                (by, gold, bananas) = (Earner.Away, BananaGold, BananaBananas);
                break;
        }

        var trees = source == "video" ? 0 : 1;
        // Going through all the earners also catches a reward counted twice, once for the right
        // one and once for another.
        foreach (var earner in Enum.GetValues<Earner>())
        {
            var mine = earner == by;
            Assert.Equal(mine ? trees : 0, Stats.TreesBy(earner));
            Assert.Equal(mine ? gold : 0, Stats.Earned(Currency.Gold, earner));
            Assert.Equal(mine ? bananas : 0, Stats.Earned(Currency.Bananas, earner));
        }

        // The stats reach the store with the record: a collection's last reward too, a video's with the record's next store.
        var stored = PlayStatsText.Read(h.Prefs.GetString(StatsKeeper.Key) ?? PlayStatsText.Header, out _, out _)!;
        Assert.Equal(source == "video" ? 0 : bananas, stored.Earned(Currency.Bananas, by));
        Assert.Equal(trees, stored.TreesOfKind(Banana));
        Assert.Equal(trees, Stats.TreesOfKind(Banana));
        Assert.Equal(trees, Stats.TotalTrees);
        Assert.Equal(source == "away" ? 3600 : 0, Stats.CreditedAway);
        // Trees credited while away fall in no hour of play.
        Assert.Equal(source is "player" or "helper" ? 1 : 0, Stats.BestHourTrees);
    }

    [Fact]
    public void After_the_catch_up_the_helpers_count_as_the_helpers_again()
    {
        using var h = HelperFixture.Start();
        Keeper.BeginAway();
        // Neither a negative time nor NaN may reach the total, where NaN would spoil every later
        // sum. The second call also shows that ending twice is harmless here.
        Keeper.EndAway(-5);
        Keeper.EndAway(double.NaN);
        CollectedByWendrik(h);
        Assert.Equal(1, Stats.TreesBy(Earner.Helpers));
        Assert.Equal(0, Stats.CreditedAway);
        Assert.False(Keeper.IsAway);
    }

    [Fact]
    public void Time_is_played_in_the_game_while_the_pause_menu_is_closed_and_the_best_hour_is_the_one_with_most_trees()
    {
        var prefs = EndToEndPlay.StoredRecord(EndToEndPlay.Veteran());
        // Two seconds before the end of the first hour, which saw three trees.
        prefs.SetString(StatsKeeper.Key, PlayStatsText.Header + "\nplayed 3598\nhour 0 3\nbest 0 3\n");
        using var h = new GameHarness(prefs: prefs);
        h.Frame();

        h.Seconds(1);
        // The upper bound leaves room for the frame run before the measured second.
        Assert.InRange(Keeper.SessionPlayed, 1, 1.1);
        // Five seconds pass with the menu open, and neither the session's time nor the total may
        // move.
        PauseManager.Instance!.OpenClose();
        h.Seconds(5);
        PauseManager.Instance.OpenClose();
        Assert.InRange(Keeper.SessionPlayed, 1, 1.1);
        Assert.InRange(Stats.Played, 3599, 3599.1);
        WorldFixture.PlantGrown(h, 30).CollectTree();
        // Played time is near 3599 s, still inside hour 0, so this tree joins the three stored
        // ones.
        Assert.Equal((0, 4), (Stats.BestHour, Stats.BestHourTrees));

        // Moves played time to about 3601 s, past 3600, so counting goes on in hour 1 from zero.
        h.Seconds(2);
        for (var i = 0; i < 4; i++)
        {
            WorldFixture.PlantGrown(h, 31 + i).CollectTree();
        }

        // The second hour has as many as the first: the first stays the best until the second has more.
        Assert.Equal((1, 4), (Stats.CurrentHour, Stats.CurrentHourTrees));
        Assert.Equal((0, 4), (Stats.BestHour, Stats.BestHourTrees));
        WorldFixture.PlantGrown(h, 40).CollectTree();
        // The fifth tree beats the four of hour 0; a tie was not enough to replace it.
        Assert.Equal((1, 5), (Stats.BestHour, Stats.BestHourTrees));
    }

    [Fact]
    public void The_pause_menus_Stats_row_opens_the_panel_by_pointer_and_by_keys_and_Back_or_Escape_closes_it()
    {
        using var h = ShopWorld.Start(r => r.tutorial = false);
        var pause = PauseManager.Instance!;
        var panel = StatsPanel.Instance!;
        var row = pause.GameObject.Find("Stats")!.GetComponent<UiButton>()!;
        var back = panel.panel!.Find("Panel")!.Find("Back")!.GetComponent<UiButton>()!;

        pause.OpenClose();
        // A frame has to pass before the opened menu's rows can be clicked.
        h.Frame();
        h.Click(row);
        Assert.True(panel.IsOpen);
        h.Click(back);
        Assert.False(panel.IsOpen);
        Assert.True(pause.IsOpen);

        // Escape closes the panel and leaves the menu open; the next Escape closes the menu.
        h.Click(row);
        Tap(h, Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(pause.IsOpen);
        Tap(h, Key.Escape);
        Assert.False(pause.IsOpen);

        // With the keys alone: Escape, the focus on the row, Enter; the panel's focus is on Back, and Enter again closes it.
        Tap(h, Key.Escape);
        Tap(h, Key.Down);
        // Puts the focus on the row directly, so the test does not depend on how many rows lie
        // above it.
        h.Level.Render.Focus.Focus(row);
        Tap(h, Key.Enter);
        Assert.True(panel.IsOpen);
        // Opening the panel must move the focus to Back, or the next Enter would press the row
        // underneath again.
        Assert.Same(back, h.Level.Render.Focus.Current);
        Tap(h, Key.Enter);
        Assert.False(panel.IsOpen);
        Assert.True(pause.IsOpen);
    }

    [Fact]
    public void The_open_panel_follows_the_game_underneath()
    {
        using var h = ShopWorld.Start(r => r.tutorial = false);
        var panel = StatsPanel.Instance!;
        PauseManager.Instance!.OpenClose();
        panel.Open();
        h.Frame();
        // Looks the text up anew on each call, so the checks see what the panel shows now.
        UiText Text(string name) => panel.panel!.Find("Panel")!.Find(name)!.GetComponent<UiText>()!;
        Assert.Equal("0", Text("CountPine").Text);
        Assert.Equal("none yet", Text("BestHour").Text);

        WorldFixture.PlantGrown(h, 30, "Pine").CollectTree();
        // The panel picks up new figures as frames run, so one is needed between the collection
        // and the check.
        h.Frame();
        Assert.Equal("1", Text("CountPine").Text);
        Assert.Equal("1", Text("Trees").Text);
        Assert.Equal(Levels.Tuning.Of("Pine").GoldReward.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), Text("Gold0").Text);
        Assert.Equal("1 trees, hour 1", Text("BestHour").Text);
        Assert.Equal("by you 1, by helpers 0, while away 0", Text("TreesBy").Text);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives 59 s. From an hour on the seconds are dropped, so
    /// 26 h 7 min 5 s reads "26 h 07 min". The 1e300 case shows a cap: 1.28e15 hours are about
    /// 4.6e18 seconds, a number that still fits a long.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59.9, "59 s")]
    [InlineData(61, "1 min 01 s")]
    [InlineData(3600 * 26 + 7 * 60 + 5, "26 h 07 min")]
    [InlineData(double.NaN, "0 s")]
    [InlineData(1e300, "1.28e15 h 45 min")]
    public void Times_read_as_a_player_reads_them(double seconds, string shown) => Assert.Equal(shown, StatsPanel.Duration(seconds));

    private static void Tap(GameHarness h, Key key)
    {
        // Two frames let the key press be handled and its effect on panels and focus settle before
        // the test looks.
        h.Input.Tap(key);
        h.Frames(2);
    }

    [Fact]
    public void The_stats_come_back_after_a_restart_from_the_file_store_and_the_session_starts_anew()
    {
        // Carries the total across the two runs, to compare what was read with what was stored.
        double played;
        using (var store = new FilePreferenceStore(dir, new Log()))
        {
            using var h = new GameHarness(store: store);
            SaveManager.Instance!.state.tutorial = false;
            h.Frame();
            WorldFixture.PlantGrown(h, 30, "Pine").CollectTree();
            Keeper.BeginAway();
            // Collected directly instead of by a helper, and still credited to Away: being away
            // decides the earner here.
            WorldFixture.PlantGrown(h, 31, "Milk").CollectTree();
            Keeper.EndAway(1234.5);
            h.Seconds(2);
            played = Stats.Played;
            // Runs what a normal exit would run, which writes the stats gathered since the last
            // store. The total was noted just before, so no frame lies between the two.
            h.Runtime.RunQuitHooks();
        }

        Assert.True(File.Exists(Path.Combine(dir, "prefs", StatsKeeper.Key)));
        using (var store = new FilePreferenceStore(dir, new Log()))
        {
            using var h = new GameHarness(store: store);
            h.Frame();
            // Allows for the single frame run since the restart. The total goes on from the stored
            // figure, while the session's time begins again at zero.
            Assert.InRange(Stats.Played, played, played + 0.02);
            Assert.InRange(Keeper.SessionPlayed, 0, 0.02);
            // Kinds are numbered from 0 in the record's order, so Pine is 3 and Milk is 10.
            Assert.Equal(1, Stats.Trees(3, Earner.Player));
            Assert.Equal(1, Stats.Trees(10, Earner.Away));
            Assert.Equal(Levels.Tuning.Of("Pine").GoldReward, Stats.Earned(Currency.Gold, Earner.Player));
            Assert.Equal(Levels.Tuning.Of("Milk").BananaReward, Stats.Earned(Currency.Bananas, Earner.Away));
            Assert.Equal(1234.5, Stats.CreditedAway);
            // The milk credited while away is missing from the best hour, which holds the pine
            // alone.
            Assert.Equal((0, 1), (Stats.BestHour, Stats.BestHourTrees));
            Assert.DoesNotContain(h.Log.Messages, m => m.Contains("[ERROR]", StringComparison.Ordinal));
        }
    }

    /// <summary>What lies under the stats' key, and the trees of each kind it must give (the rest zeros).</summary>
    private static (byte[] Stored, long Pines, long Gold, bool Aside) Unreadable(string row) => row switch
    {
        "not text" => ([0x70, 0x6C, 0xFF, 0xFE, 0x00, 0xC3], 0, 0, true),
        "not the stats" => (Utf8("<PlayerSave><gold>5</gold></PlayerSave>"), 0, 0, true),
        "empty" => ([], 0, 0, true),
        "one bad line among good ones" => (Utf8(PlayStatsText.Header + "\ntree Pine 4 0 0\ntree Oak 1 1 1\ngold 7 0 0 0\n"), 4, 7, true),
        "a count past the largest" => (Utf8(PlayStatsText.Header + "\ntree Pine 99999999999999999999 0 0\ngold 7 0 0 0\n"), 0, 7, true),
        "negative and not finite" => (Utf8(PlayStatsText.Header + "\ntree Pine -1 0 0\nplayed Infinity\naway -3\ngold 7 0 0 0\n"), 0, 7, true),
        "a huge line" => (Utf8(PlayStatsText.Header + "\n" + new string('7', 100_000) + "\ntree Pine 4 0 0\n"), 4, 0, true),
        "as the game writes it" => (Utf8(PlayStatsText.Header + "\n\ntree Pine 4 0 0\r\ngold 7 0 0 0\n"), 4, 7, false),
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    /// <summary>
    /// Each name must match an arm of the switch in Unreadable, which throws for a name it does not
    /// know.
    /// </summary>
    public static TheoryData<string> UnreadableRows =>
    [
        "not text", "not the stats", "empty", "one bad line among good ones", "a count past the largest", "negative and not finite",
        "a huge line", "as the game writes it",
    ];

    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void An_unreadable_value_starts_from_zero_is_told_once_and_kept_aside_on_disk(string row)
    {
        var (stored, pines, gold, aside) = Unreadable(row);
        var prefsDir = Path.Combine(dir, "prefs");
        // A first store writes a good player's record, so the test can show that damaged stats
        // leave it alone. It is flushed and disposed before the stats file is written behind its
        // back.
        using (var seed = new FilePreferenceStore(dir, new Log()))
        {
            seed.SetString(SaveManager.Key, SaveManager.Serialize(new PlayerSave { gold = 77, tutorial = false }));
            Assert.True(seed.Flush(TimeSpan.FromSeconds(30)));
        }

        // Written straight to disk because SetString takes text, and one row holds bytes that are
        // not valid UTF-8.
        File.WriteAllBytes(Path.Combine(prefsDir, StatsKeeper.Key), stored);
        using (var store = new FilePreferenceStore(dir, new Log()))
        {
            using var h = new GameHarness(store: store);
            h.Frame();
            // The readable lines count even when others are bad: a bad "tree Oak" line costs
            // neither the four pines nor the seven gold.
            Assert.Equal(pines, Stats.TreesOfKind(3));
            Assert.Equal(gold, Stats.Earned(Currency.Gold, Earner.Player));
            Assert.InRange(Stats.Played, 0, 0.02);
            Assert.Equal(0, Stats.CreditedAway);
            var errors = h.Log.Messages.Where(m => m.Contains("[ERROR]", StringComparison.Ordinal)).ToList();
            // One message per value, however many lines are bad; the row with a negative count, an
            // infinite time and a negative away time still gives one.
            Assert.Equal(aside ? 1 : 0, errors.Count);
            Assert.All(errors, e => Assert.EndsWith("it is kept under \"stats.unreadable\".", e, StringComparison.Ordinal));

            // Nothing else is touched: the record is the one stored, and the next store writes what was read.
            Assert.Equal(77, SaveManager.Instance!.state.gold);
            SaveManager.Instance.Save();
            h.Runtime.RunQuitHooks();
        }

        if (aside)
        {
            // Compared as bytes: decoding and writing the value again would replace the invalid
            // ones and lose what was there.
            Assert.Equal(stored, File.ReadAllBytes(Path.Combine(prefsDir, StatsKeeper.UnreadableKey)));
        }

        // A third store reads what the run left on disk. No bad lines remain, since the stats were
        // written again from the figures that had been understood.
        using var after = new FilePreferenceStore(dir, new Log());
        var back = PlayStatsText.Read(after.Read(StatsKeeper.Key).Text!, out var bad, out _)!;
        Assert.Equal(0, bad);
        Assert.Equal(pines, back.TreesOfKind(3));
        Assert.Equal(77, SaveManager.Deserialize<PlayerSave>(after.Read(SaveManager.Key).Text!)!.gold);
    }

    [Fact]
    public void Counts_at_their_largest_stay_there()
    {
        var max = long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var prefs = EndToEndPlay.StoredRecord(EndToEndPlay.Veteran());
        // Two of the earners start at the largest count, so the totals are tested as well as the
        // single counts: adding long.MaxValue to itself would wrap to -2.
        prefs.SetString(StatsKeeper.Key, $"{PlayStatsText.Header}\ntree Banana {max} {max} 0\ngold {max} 0 0 0\nbananas 0 {max} 0 {max}\nhour 0 {max}\nbest 0 {max}\n");
        using var h = new GameHarness(prefs: prefs);
        h.Frame();

        // Adds one more tree and its rewards to counts that have no room left.
        WorldFixture.PlantGrown(h, 30, "Banana").CollectTree();

        Assert.Equal(long.MaxValue, Stats.Trees(Banana, Earner.Player));
        Assert.Equal(long.MaxValue, Stats.TreesOfKind(Banana));
        Assert.Equal(long.MaxValue, Stats.TotalTrees);
        Assert.Equal(long.MaxValue, Stats.Earned(Currency.Gold, Earner.Player));
        Assert.Equal(long.MaxValue, Stats.TotalEarned(Currency.Bananas));
        Assert.Equal(long.MaxValue, Stats.BestHourTrees);
        // Past a trillion the panel writes a count short.
        Assert.Equal("9.22e18", StatsPanel.Count(long.MaxValue));
    }

    [Fact]
    public void Backups_carry_the_stats_with_the_record()
    {
        Assert.Contains(StatsKeeper.Key, SaveManager.CompanionKeys);
        var prefs = EndToEndPlay.StoredRecord(EndToEndPlay.Veteran());
        prefs.SetString(StatsKeeper.Key, PlayStatsText.Header + "\ngold 5 0 0 0\n");
        using var h = new GameHarness(prefs: prefs);
        // The backup is taken during the harness's start, before any frame runs, and holds the
        // stats text as it was stored.
        Assert.Contains(prefs.Backups, b => b.Values.TryGetValue(StatsKeeper.Key, out var text) && text.Contains("gold 5 0 0 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lets the helper collect a grown banana tree at 20, starting 0.4 away from it with the target
    /// already set, so a single frame is enough.
    /// </summary>
    private static void CollectedByWendrik(GameHarness h)
    {
        WorldFixture.PlantGrown(h, 20, "Banana");
        var wendrik = HelperFixture.Spawn<Wendrik>(h, "Wendrik", 19.6f);
        HelperFixture.Place(wendrik, 19.6f);
        wendrik.targetX = 20;
        h.Frame();
        // A target of -1 means the helper has none any more. Checking it here makes a failed
        // collection show up at its cause instead of in the counts later.
        Assert.Equal(-1, wendrik.targetX);
    }

    private static Ads.InitializeAds InitializeAdsInstance() => Ads.InitializeAds.Instance!;

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
