/*
 * Starts real game processes on a shared data folder, ends them by kill or signal, and reads back
 * the save they leave. The kill test carries the highest progress forward from run to run and
 * finally compares the stored tree layout with a dumped world. The other tests cover a second
 * process on the same folder and output paths that must be refused before the game starts.
 * StoredRecord is called only once the game process has exited.
 */
using System.Diagnostics;
using System.Globalization;
using Grove.Desktop.Tests.Support;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The player's record against what a desktop does to a process: kills, signals, a second copy.</summary>
public sealed class RecordSafetyTests
{
    /// <summary>
    /// The bot plays for so long a time that the runs end by the test's kill or signal, not by
    /// themselves.
    /// </summary>
    private static readonly string[] Play = ["--headless", "--seconds", "100000", "--level", "SampleScene", "--autoplay", "--ads", "off"];

    /// <summary>
    /// Fails the calling test when the save is absent or does not parse, so a half-written record
    /// shows up here and not as zero progress.
    /// </summary>
    private static PlayerSave StoredRecord(string dataDir)
    {
        using var store = new FilePreferenceStore(dataDir, new Log());
        var value = store.Read("save");
        Assert.True(value.Status == PreferenceStatus.Present, value.Problem);
        Assert.True(XmlText.TryDeserialize<PlayerSave>(value.Text, out var record, out var error), error);
        return record!;
    }

    /// <summary>
    /// Looks every 50 ms; a log that does not exist yet counts as not having said the text, and
    /// running out of time fails the test.
    /// </summary>
    private static void WaitForLog(string dataDir, string text, TimeSpan timeout)
    {
        var log = Path.Combine(dataDir, "grove.log");
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(log) && File.ReadAllText(log).Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"the log never said \"{text}\"");
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill cannot send a signal the game could
    /// handle. It waits for that command only; callers wait for the game themselves.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    [Fact]
    public void A_game_killed_at_random_moments_always_comes_back_with_its_progress()
    {
        using var dir = new TempDir();
        // A fixed seed repeats the same delays on each test run, though the point in play at which
        // a kill lands still varies.
        var random = new Random(20261223);
        var progress = 0;
        var owned = 0;
        // GROVE_KILLS asks for a longer run than the suite's.
        var kills = int.TryParse(Environment.GetEnvironmentVariable("GROVE_KILLS"), out var asked) && asked > 0 ? asked : 24;
        // All passes use one data folder, so each run resumes from what the killed one stored.
        // Even the first kill, after as little as 300 ms, must leave a readable record.
        for (var i = 0; i < kills; i++)
        {
            using var game = GroveProcess.StartDrained([.. Play, "--seed", i.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path], out _);
            Thread.Sleep(random.Next(300, 2500));
            game.Kill();
            game.WaitForExit();

            var record = StoredRecord(dir.Path);
            Assert.True(record.treesGrown >= progress, $"kill {i}: trees collected went back from {progress} to {record.treesGrown}");
            // Purchases are summed to one number: shovel tier 2, watering tier 1, tarrow and the
            // second area give 5.
            var ownedNow = record.shovelTier + record.wateringTier + (record.tarrow ? 1 : 0) + (record.kestin ? 1 : 0) + (record.secondArea ? 1 : 0);
            Assert.True(ownedNow >= owned, $"kill {i}: purchases went back");
            progress = record.treesGrown;
            owned = ownedNow;
        }

        Assert.True(progress > 0, "the bot never collected a tree between kills");

        // The trees of the stored layout are the ones the ground comes back with.
        var layout = StoredRecord(dir.Path).treeState;
        Assert.NotNull(layout);
        var dump = Path.Combine(dir.Path, "world.json");
        // No bot plays in this run and it lasts two frames, so the dump shows the ground as it was
        // loaded.
        var run = GroveProcess.Run("--headless", "--frames", "2", "--level", "SampleScene", "--ads", "off", "--data-dir", dir.Path, "--dump-world", dump);
        Assert.True(run.ExitCode == 0, run.StandardError);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // A tree's x, rounded to a whole number, is its index in the layout: x of 6.98 means slot
        // 7.
        var trees = json.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("label").GetString() == "Tree" && o.GetProperty("active").GetBoolean())
            .Select(o => (Name: o.GetProperty("name").GetString(), Slot: (int)Math.Round(o.GetProperty("x").GetDouble())))
            .ToList();
        for (var slot = 0; slot < layout!.Length; slot++)
        {
            // Slots holding 0 are passed over; the others need an active tree with the matching
            // code.
            if (layout[slot] != 0)
            {
                Assert.Contains(trees, t => t.Slot == slot && PlayerSave.CodeOf(t.Name!) == layout[slot]);
            }
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_a_terminate_signal_quits_with_the_record_stored()
    {
        using var dir = new TempDir();
        using var first = GroveProcess.StartDrained([.. Play, "--seed", "5", "--data-dir", dir.Path], out var firstErr);
        // The first copy must be up and using the folder before the second starts, or the two
        // would race for it.
        WaitForLog(dir.Path, "level loaded: SampleScene", TimeSpan.FromSeconds(30));
        var logBefore = File.ReadAllText(Path.Combine(dir.Path, "grove.log"));

        var second = GroveProcess.Run("--headless", "--frames", "10", "--level", "SampleScene", "--data-dir", dir.Path);
        Assert.Equal(2, second.ExitCode);
        Assert.Contains("another copy of the game is using the data folder", second.StandardError, StringComparison.Ordinal);
        // The final newline is trimmed first, so one left over would mean the refusal took more
        // than one line.
        Assert.DoesNotContain('\n', second.StandardError.TrimEnd('\n'));
        // A prefix is compared because the first copy keeps logging; the refused one must not have
        // emptied or replaced its log.
        Assert.StartsWith(logBefore, File.ReadAllText(Path.Combine(dir.Path, "grove.log")), StringComparison.Ordinal);

        // Gives the bot time to collect a tree, which the stored record must show below.
        Thread.Sleep(1500);
        Signal(first, "TERM");
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not quit on SIGTERM");
        Assert.True(first.ExitCode == 0, firstErr.ToString());
        var log = File.ReadAllLines(Path.Combine(dir.Path, "grove.log"));
        // The last line but one, without its prefix: in "[12.3] saved" the bracket is at 5, so the
        // text starts at 7.
        Assert.Equal("saved", log[^2][(log[^2].IndexOf(']', StringComparison.Ordinal) + 2)..]);
        Assert.True(StoredRecord(dir.Path).treesGrown > 0);

        // The lock went with the process.
        var third = GroveProcess.Run("--headless", "--frames", "2", "--level", "SampleScene", "--data-dir", dir.Path);
        Assert.True(third.ExitCode == 0, third.StandardError);
    }

    /// <summary>
    /// "{dir}" stands for the temporary folder, whose path is known only once a test runs.
    /// </summary>
    public static TheoryData<string, string> BadOutputs => new()
    {
        { "--dump-world", "/dev/null" },
        { "--dump-world", "{dir}" },
        { "--dump-world", "{dir}/missing/world.json" },
        { "--dump-world", "{dir}/fifo" },
        { "--screenshot", "{dir}" },
        { "--screenshot", "{dir}/missing/shot.png" },
    };

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void Output_goes_only_to_a_new_or_regular_file_in_a_folder_that_exists(string option, string path)
    {
        using var dir = new TempDir();
        using (var mkfifo = Process.Start("mkfifo", dir.File("fifo")))
        {
            mkfifo.WaitForExit();
        }

        var target = path.Replace("{dir}", dir.Path, StringComparison.Ordinal);
        var run = GroveProcess.Run("--frames", "1", "--level", "SampleScene", "--data-dir", dir.File("data"), option, target);

        // A start without a display also ends with 2, so the message is checked as well.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"{option} cannot write to", run.StandardError, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir.File("data")), "the game started");
        Assert.False(Directory.Exists(dir.File("missing")));
        // The pipe must still be a pipe, neither written over nor replaced by a regular file.
        Assert.Equal(PathKind.Special, FileKind.Of(dir.File("fifo")));
    }
}
