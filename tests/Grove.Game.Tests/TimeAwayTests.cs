/*
 * Checks what a player is credited for time spent away, using real preference files in a temporary
 * folder. Prepare writes a record and perhaps a store time, then closes its store; Start opens the
 * same folder, builds the runtime and loads the game level. The tests then step frames, skip the
 * catch-up or let it run out, and compare the summary, the live record and the files, which OnDisk
 * reads through a store of its own. The managers are reached through static Instance properties,
 * so starts must follow one another and not overlap. Disposing a Start shuts the game down, which
 * also writes to the folder.
 */
using System.Globalization;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// The time away against the real file store: a record and the time of its last store on disk, a start
/// into the game with a fixed wall clock, and what the helpers are credited with.
/// </summary>
public sealed class TimeAwayTests : IDisposable
{
    /// <summary>
    /// Stored times are worked out from this one moment, so the credits expected below are exact
    /// and do not depend on the machine's clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a folder of
    /// its own and sees no other case's record.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("grove-away-test-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already let go of the
    /// stores over this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Every helper, both further areas and a full purse; the ground empty, for the helpers to dig.</summary>
    private static PlayerSave Late(bool helpers = true)
    {
        var record = new PlayerSave { tutorial = false, shovelTier = 2, wateringTier = 2, secondArea = true, thirdArea = true, gold = 2_000_000, bananas = 20_000, firstBanana = true };
        // Without helpers the areas and the purse stay the same, so the "no helpers" case differs
        // from "1 h" in nothing but who could do the work.
        if (helpers)
        {
            record.vosker = record.fennor = record.sabel = record.wendrik = record.kestin = record.tarrow = true;
            record.voskerUpgrade = record.fennorUpgrade = record.sabelUpgrade = record.wendrikUpgrade = record.droneUpgrade = true;
            record.rusko = record.corvane = record.merrow = record.ostrel = true;
            record.bananaMan = record.pellam = record.quillan = record.treeman = record.golwin = true;
        }

        return record;
    }

    /// <summary>
    /// Overwrites the record but, when storedAt is null, leaves a time already in the folder where
    /// it is. A test that calls this twice must therefore rule out the old time by other means,
    /// such as a null clock.
    /// </summary>
    private void Prepare(PlayerSave record, string? storedAt)
    {
        // This store must be closed before a Start opens the same folder, so the method holds it
        // no longer than its own body.
        using var store = new FilePreferenceStore(dir, new Log());
        store.SetString(SaveManager.Key, SaveManager.Serialize(record));
        if (storedAt != null)
        {
            store.SetString(TimeAway.StoredAtKey, storedAt);
        }
    }

    /// <summary>
    /// With Now at 12:00, At(3600) is 11:00. A negative argument gives a time in the future:
    /// At(-3600) is 13:00, as if the clock had since been put back.
    /// </summary>
    private static string At(double secondsBeforeNow) => TimeAway.Format(Now - TimeSpan.FromSeconds(secondsBeforeNow));

    /// <summary>A start of the game over the data folder, with the real file store and the given clock.</summary>
    private sealed class Start : IDisposable
    {
        /// <summary>
        /// When this returns, the level is loaded and a catch-up, if one is due, is already under
        /// way but has run no frames. The seed makes a run repeatable; awaySetting gives the time
        /// away directly, without a stored time.
        /// </summary>
        public Start(string dir, IWallClock? clock, double? awaySetting = null, int seed = 1, string? settings = null, Action? listen = null)
        {
            Log = new Log();
            Store = new FilePreferenceStore(dir, Log);
            if (settings != null)
            {
                // Written before the runtime and the level exist, so that the start already finds
                // this text when it reads the settings.
                Store.SetString(SettingsStore.Key, settings);
            }

            var services = new Services { Log = Log, Prefs = Store, Ads = new UnsupportedAdService(), Links = new RefusingWebLinks(), WallClock = clock };
            if (awaySetting is { } away)
            {
                // "R" keeps the full value, and the invariant culture keeps a decimal comma of the
                // machine's language out of the setting.
                services.Settings[TimeAway.AwaySetting] = away.ToString("R", CultureInfo.InvariantCulture);
            }

            // Several starts can run in one test process, so static state is cleared before the
            // new Runtime is built and not after it.
            LeftoverState.Clear();
            Runtime = new Runtime(services, seed);
            Log.Clock = Runtime.Clock;
            GameLevels.Install(Runtime, GameHarness.Assets);
            // Loading the level begins the catch-up, so handlers go in just before it. Attached
            // after the constructor, they could miss the beginning.
            listen?.Invoke();
            Runtime.LoadLevelNow(GameLevels.Game);
        }

        public Log Log { get; }
        public FilePreferenceStore Store { get; }
        public Runtime Runtime { get; }
        /// <summary>
        /// Reads the static instance, so it must be asked while this Start is the latest one.
        /// </summary>
        public CatchUp CatchUp => CatchUp.Instance!;

        /// <summary>Runs the whole catch-up, then a frame of play.</summary>
        public void Finish()
        {
            // The level itself ends the loop by leaving fast forward. At 60 frames a second a
            // batch is 100 seconds of game time, so half an hour away takes about 18 rounds.
            while (Runtime.Level.FastForward)
            {
                Runtime.FrameBatch(6000);
            }

            Runtime.Frame(GameHarness.Step);
        }

        public void Dispose()
        {
            // The runtime goes first because its shutdown still writes the record and the time;
            // the store has to be open for that.
            Runtime.Shutdown();
            Store.Dispose();
            // Makes each test that uses Start fail on an exception that was logged and not thrown,
            // those during shutdown included.
            Assert.Equal(0, Log.ExceptionCount);
        }
    }

    /// <summary>
    /// A second store sees what has reached the files, not what the running game's store still
    /// holds in memory. While a game runs, call Flush on its store first. A missing key reads as an
    /// empty string.
    /// </summary>
    private string OnDisk(string key)
    {
        using var store = new FilePreferenceStore(dir, new Log());
        return store.Read(key).Text ?? "";
    }

    /// <summary>
    /// Adds up the collected count of each kind by its index in TreeKinds. Late() starts with none,
    /// so the sum is also what a run has collected.
    /// </summary>
    private static int Trees(PlayerSave s) => Enumerable.Range(0, PlayerSave.TreeKinds.Count).Sum(k => AwaySummary.Collected(s, k));

    /// <summary>
    /// Each row holds a name for the failure message, whether there are helpers, the stored time
    /// and the seconds to be credited. Thirty seconds is too short to count, 30 hours is cut to 8
    /// (28,800 s), and a future or unreadable time gives 0 instead of an error.
    /// </summary>
    public static TheoryData<string, bool, string?, double> Starts() => new()
    {
        { "no time stored", true, null, 0 },
        { "30 s", true, At(30), 0 },
        { "1 h", true, At(3600), 3600 },
        { "8 h", true, At(8 * 3600), 8 * 3600 },
        { "30 h, over the cap", true, At(30 * 3600), 8 * 3600 },
        { "a clock that went back", true, At(-3600), 0 },
        { "a time that is no time", true, "yesterday", 0 },
        { "no helpers", false, At(3600), 0 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_into_the_game_credits_the_time_away_up_to_the_cap_and_stores_the_time_when_it_ends(string name, bool helpers, string? storedAt, double credit)
    {
        Prepare(Late(helpers), storedAt);
        using (var start = new Start(dir, new FixedWallClock(Now)))
        {
            // The comparison with zero binds tighter than ==, so this reads: fast forward exactly
            // when there is something to credit.
            Assert.True(start.Runtime.Level.FastForward == credit > 0, name);
            Assert.Equal(credit, start.CatchUp.ToDoSeconds, 3);
            if (credit > 0)
            {
                // Ten game minutes are enough to see the record grow; the rest is skipped.
                start.Runtime.FrameBatch(36_000);
                // The 36,000 frames make 600 seconds, the figure the log line below must name.
                // Skipping credits those and drops the rest, even when hours were left.
                start.CatchUp.Skip();
                Assert.False(start.Runtime.Level.FastForward);
                Assert.Contains(start.Log.Messages, l => l.EndsWith("away: 600 s credited in 0.0 s", StringComparison.Ordinal));
            }

            start.Runtime.Frame(GameHarness.Step);
        }

        // Whatever was credited, the time stored at the end is the clock's: the next start credits nothing again.
        Assert.Equal(TimeAway.Format(Now), OnDisk(TimeAway.StoredAtKey));
        // Thirty seconds later is below the shortest credited absence, so a catch-up here would
        // mean that the old time had survived the first start.
        using var again = new Start(dir, new FixedWallClock(Now + TimeSpan.FromSeconds(30)));
        Assert.False(again.Runtime.Level.FastForward);
    }

    [Fact]
    public void The_cap_setting_limits_the_credit_and_off_keeps_the_game_as_it_was()
    {
        Prepare(Late(), At(5 * 3600));
        // Five hours away against a cap of two leaves 2 * 3600 = 7200 seconds to do.
        using (var capped = new Start(dir, new FixedWallClock(Now), settings: "away-cap-hours=2\n"))
        {
            Assert.Equal(2 * 3600, capped.CatchUp.ToDoSeconds, 3);
            capped.CatchUp.Skip();
        }

        // The first start has replaced the stored time. Without writing it again, the second would
        // have nothing to credit whatever the cap, and would prove nothing about 0.
        Prepare(Late(), At(5 * 3600));
        using var off = new Start(dir, new FixedWallClock(Now), settings: "away-cap-hours=0\n");
        Assert.False(off.Runtime.Level.FastForward);
        Assert.Equal(0, off.CatchUp.ToDoSeconds);
    }

    [Fact]
    public void The_catch_up_collects_what_a_played_run_of_the_same_length_collects()
    {
        const double Seconds = 30 * 60;
        Prepare(Late(), At(Seconds));
        int caughtUp;
        using (var start = new Start(dir, new FixedWallClock(Now)))
        {
            start.Finish();
            caughtUp = Trees(SaveManager.Instance!.state);
            Assert.Equal(Seconds, start.CatchUp.Summary!.CreditedSeconds, 3);
            // The summary counts a difference between two records, and the record began without
            // trees, so both counts must agree.
            Assert.Equal(caughtUp, start.CatchUp.Summary.Trees);
        }

        // The same record left alone for as long, the player idle, everything drawn: no clock, no catch-up.
        Prepare(Late(), null);
        int played;
        // The time stored by the first run is still on disk, since Prepare was given null; it is
        // the missing clock that keeps a catch-up from starting.
        using (var plain = new Start(dir, clock: null))
        {
            // 1800 seconds at 60 frames each are 108,000 single frames, the same game time as the
            // batches above.
            for (var i = 0; i < Seconds * 60; i++)
            {
                plain.Runtime.Frame(GameHarness.Step);
            }

            played = Trees(SaveManager.Instance!.state);
        }

        // Guards the comparison below: with nothing collected in either run, 0 would lie between 0
        // and 0 and the test would pass.
        Assert.True(played > 100, $"a played half hour collects trees ({played})");
        // The two runs need not match tree for tree. With 200 played, anything from 190 to 210
        // will do.
        Assert.InRange(caughtUp, played * 0.95, played * 1.05);
    }

    [Fact]
    public void Skip_keeps_what_was_done_and_stores_it_and_the_summary_tells_it()
    {
        Prepare(Late(), At(3600));
        var told = new List<string>();
        void Listen()
        {
            StateEvents.AwayBegan += () => told.Add("began");
            StateEvents.AwayEnded += s => told.Add(string.Create(CultureInfo.InvariantCulture, $"ended {s:F0}"));
        }

        using (var start = new Start(dir, new FixedWallClock(Now), listen: Listen))
        {
            // 72,000 frames at 60 a second are 1200 seconds, a third of the hour away and the
            // number told by "ended 1200".
            start.Runtime.FrameBatch(20 * 60 * 60);
            var skip = start.Runtime.Level.Objects.First(o => o.Name == "Skip").GetComponent<UiButton>()!;
            // Goes through touch input at the button's place on the screen instead of calling
            // Skip, so the layout and the button's wiring are tested too.
            start.Runtime.Input.TapTouch(RenderLists.ScreenRect(skip, start.Runtime.Input).Center);
            // Gives the tap frames in which to be handled. Some may still be credited, which is
            // why the summary may exceed 20 minutes by up to a second.
            start.Runtime.FrameBatch(10);
            Assert.False(start.Runtime.Level.FastForward);
            start.Runtime.Frame(GameHarness.Step);

            var summary = start.CatchUp.Summary!;
            Assert.Equal(["began", "ended 1200"], told);
            Assert.True(summary.Skipped);
            Assert.InRange(summary.CreditedSeconds, 20 * 60, 20 * 60 + 1);
            Assert.True(summary.Trees > 0);
            // Waits for the running store to finish writing, at most 30 seconds; reading the files
            // earlier would race with it.
            Assert.True(start.Store.Flush(TimeSpan.FromSeconds(30)));
            var stored = SaveManager.Deserialize<PlayerSave>(OnDisk(SaveManager.Key))!;
            Assert.Equal(Trees(SaveManager.Instance!.state), Trees(stored));
            // Late() makes a fresh record, so its gold is the purse before the catch-up, and the
            // stored purse must be that plus the gain.
            Assert.Equal(Late().gold + summary.Gold, stored.gold);

            var panel = start.Runtime.Level.Objects.First(o => o.Name == "AwaySummary");
            Assert.True(panel.ActiveInHierarchy);
            Assert.Contains("skipped", start.Runtime.Level.Objects.First(o => o.Name == "Credited").GetComponent<UiText>()!.Text, StringComparison.Ordinal);
        }

        // Skipping gives up the remaining 40 minutes: the stored time is the clock's, not the
        // point the catch-up had reached.
        Assert.Equal(TimeAway.Format(Now), OnDisk(TimeAway.StoredAtKey));
    }

    [Fact]
    public void What_the_helpers_did_while_the_player_was_away_counts_in_the_stats_as_while_away_and_is_stored_with_the_record()
    {
        Prepare(Late(), At(3600));
        using (var start = new Start(dir, new FixedWallClock(Now)))
        {
            // 36,000 frames, or 600 of the 3600 seconds. The stats text would say "away 600" had
            // it been written by now.
            start.Runtime.FrameBatch(10 * 60 * 60);
            // Halfway, nothing of the catch-up has reached the disk: neither the record nor the stats.
            Assert.True(start.Store.Flush(TimeSpan.FromSeconds(30)));
            Assert.DoesNotContain("away 600", OnDisk(StatsKeeper.Key), StringComparison.Ordinal);

            start.CatchUp.Skip();
            start.Runtime.Frame(GameHarness.Step);
            var summary = start.CatchUp.Summary!;
            var stats = StatsKeeper.Instance!.Stats;
            Assert.True(summary.Trees > 0);
            // The helpers' work during a catch-up is booked under Away alone. Counted under
            // Helpers as well, the same trees would appear twice.
            Assert.Equal(summary.Trees, stats.TreesBy(Earner.Away));
            Assert.Equal(0, stats.TreesBy(Earner.Helpers));
            Assert.InRange(stats.CreditedAway, 599.9, 600.1);
            Assert.True(start.Store.Flush(TimeSpan.FromSeconds(30)));
        }

        using var again = new Start(dir, new FixedWallClock(Now + TimeSpan.FromSeconds(30)));
        // The second start credits nothing, so the 600 seconds must have come back from the disk,
        // neither lost nor added twice.
        Assert.InRange(StatsKeeper.Instance!.Stats.CreditedAway, 599.9, 600.1);
    }

    [Fact]
    public void A_game_closed_during_the_catch_up_keeps_what_was_done_and_credits_the_rest_at_the_next_start()
    {
        Prepare(Late(), At(3600));
        int treesAtClose;
        using (var start = new Start(dir, new FixedWallClock(Now)))
        {
            // Ten of the sixty minutes are done when the game closes.
            start.Runtime.FrameBatch(10 * 60 * 60);
            treesAtClose = Trees(SaveManager.Instance!.state);

            // Halfway the disk still holds the record and the time the catch-up began from: a game that dies
            // here runs the same catch-up again at its next start.
            Assert.True(start.Store.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal(0, Trees(SaveManager.Deserialize<PlayerSave>(OnDisk(SaveManager.Key))!));
            Assert.Equal(At(3600), OnDisk(TimeAway.StoredAtKey));
        }

        // Leaving the block closed the game without a skip, and that close is what writes the
        // partly caught-up record checked next.
        Assert.True(treesAtClose > 0);
        Assert.Equal(treesAtClose, Trees(SaveManager.Deserialize<PlayerSave>(OnDisk(SaveManager.Key))!));
        Assert.True(TimeAway.TryParse(OnDisk(TimeAway.StoredAtKey), out var storedAt));
        // The stored time moves forward by what was done: from 60 minutes before Now to 50. It is
        // compared in milliseconds with one to spare, as frame steps do not add up exactly.
        Assert.Equal((Now - TimeSpan.FromMinutes(50)).ToUnixTimeMilliseconds(), storedAt.ToUnixTimeMilliseconds(), 1.0);
        // The same clock reading is used, so the 3000 seconds still to do come from the stored
        // time alone.
        using var next = new Start(dir, new FixedWallClock(Now));
        Assert.Equal(50 * 60, next.CatchUp.ToDoSeconds, 1);
        next.CatchUp.Skip();
    }

    [Fact]
    public void The_same_record_seed_and_time_away_end_in_the_same_record()
    {
        // Plays ten minutes away from a fresh record and returns the saved text. Comparing texts
        // covers every stored field, so a single unseeded random draw that reaches the record
        // would show.
        string Once()
        {
            Prepare(Late(), null);
            using (var start = new Start(dir, new FixedWallClock(Now), awaySetting: 10 * 60, seed: 7))
            {
                start.Finish();
            }

            return OnDisk(SaveManager.Key);
        }

        var first = Once();
        Assert.Equal(first, Once());
        // Two runs that did nothing would also be equal, so the record must hold some trees.
        Assert.True(Trees(SaveManager.Deserialize<PlayerSave>(first)!) > 0);
    }

    [Fact]
    public void The_summary_names_the_kinds_collected_and_what_the_purse_buys_now()
    {
        var before = new PlayerSave { gold = 100 };
        var after = new PlayerSave { gold = 2500, pines = 3, maples = 12, trees = 1 };
        // The summary is the difference of the two records: 2500 - 100 = 2400 gold and 3 + 12 + 1
        // = 16 trees.
        var summary = AwaySummary.Between(before, after, 3600, skipped: false);
        Assert.Equal("Trees collected: 16\nMaple 12, Pine 3, Tree 1", AwayPanels.TreesText(summary));
        Assert.Equal(2400, summary.Gold);
        var affordable = AwayPanels.NowAffordable(summary);
        Assert.Contains("Maple", affordable);
        Assert.Contains("Golden Shovel", affordable);
        Assert.DoesNotContain("Bjork", affordable);
        // Comparing a record with itself gives no difference, which must read as a sentence and
        // not as a total of 0 with an empty list.
        Assert.Equal("No trees were collected.", AwayPanels.TreesText(AwaySummary.Between(before, before, 60, skipped: true)));
    }

    /// <summary>
    /// An hours value of -1 marks text that must be refused. Whole hours from 0 to 24 are accepted,
    /// 25, -1 and 8.5 are not, and text without the key gets the default.
    /// </summary>
    [Theory]
    [InlineData("away-cap-hours=0\n", 0)]
    [InlineData("away-cap-hours=24\n", 24)]
    [InlineData("music=1\n", TimeAway.DefaultCapHours)]
    [InlineData("away-cap-hours=25\n", -1)]
    [InlineData("away-cap-hours=-1\n", -1)]
    [InlineData("away-cap-hours=8.5\n", -1)]
    public void The_cap_is_kept_in_the_settings_and_a_value_it_cannot_be_is_unreadable(string text, int hours)
    {
        var ok = SettingsText.TryRead(text, out var settings, out _);
        Assert.Equal(hours >= 0, ok);
        if (ok)
        {
            Assert.Equal(hours, settings.AwayCapHours);
            // Writes the settings out and reads them back, so a cap that is read but not written
            // would be caught, even for 0.
            Assert.True(SettingsText.TryRead(SettingsText.Write(settings), out var again, out _));
            Assert.Equal(hours, again.AwayCapHours);
        }
    }
}
