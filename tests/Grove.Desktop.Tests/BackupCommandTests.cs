using Grove.Desktop.Tests.Support;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>
/// A record damaged so that it still reads costs nothing: after sessions of play on it, the last record
/// the game stored is still on disk, <c>--backups</c> shows it and <c>--restore</c> brings it back.
/// </summary>
public sealed class BackupCommandTests
{
    private static readonly string[] Session = ["--headless", "--seconds", "20", "--level", "SampleScene", "--autoplay", "--ads", "off", "--seed", "3"];

    /// <summary>A record with trees in its layout, so that a deleted span can move them.</summary>
    private static string Record(int gold, int trees)
    {
        var record = new PlayerSave { gold = gold, bananas = 7, treesGrown = trees, tutorial = false, treeState = new int[20] };
        for (var i = 0; i < record.treeState.Length; i++)
        {
            record.treeState[i] = i % 3 == 0 ? 1 : 0;
        }

        return SaveManager.Serialize(record);
    }

    private static readonly string Good = Record(1111, 11);
    private static readonly string Last = Record(2222, 22);

    public static TheoryData<string> Damage =>
    [
        "a deleted span", "a flipped digit", "<PlayerSave/>", "a wrong root with a gold inside", "an empty record", "a truncation",
    ];

    private static string Damaged(string row) => row switch
    {
        // Two slots of the layout gone: the record reads, its trees moved.
        "a deleted span" => Last.Remove(Last.IndexOf("<int>", StringComparison.Ordinal), 2 * "<int>1</int>\n    ".Length),
        "a flipped digit" => Last.Replace("<gold>2222</gold>", "<gold>2922</gold>", StringComparison.Ordinal),
        "<PlayerSave/>" => "<PlayerSave/>",
        "a wrong root with a gold inside" => "<Inventory><gold>999999</gold></Inventory>",
        "an empty record" => "",
        "a truncation" => Last[..(Last.Length / 2)],
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    /// <summary>The game stored <see cref="Good"/>, then <see cref="Last"/>; then <see cref="Last"/> was damaged.</summary>
    private static void Prepare(string dataDir, string row)
    {
        using (var store = new FilePreferenceStore(dataDir, new Log()))
        {
            store.SetString(SaveManager.Key, Good);
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            store.SetString(SaveManager.Key, Last);
        }

        File.WriteAllText(Path.Combine(dataDir, "prefs", "save"), Damaged(row));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void After_play_on_a_damaged_record_the_last_good_one_is_still_there_and_restore_brings_it_back(string row)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Prepare(data, row);

        // Two sessions: the stores of the first, and a start over what the first stored.
        for (var i = 0; i < 2; i++)
        {
            var run = GroveProcess.Run([.. Session, "--data-dir", data]);
            Assert.True(run.ExitCode == 0, run.StandardError);
        }

        var log = File.ReadAllText(Path.Combine(data, "grove.log"));
        if (log.Contains("The saved game could not be read", StringComparison.Ordinal))
        {
            Assert.Equal(Damaged(row), File.ReadAllText(Path.Combine(data, "prefs", "save.unreadable")));
        }
        else
        {
            Assert.Single(log.Split('\n'), l => l.Contains("changed outside the game", StringComparison.Ordinal));
            Assert.Equal(Damaged(row), File.ReadAllText(Path.Combine(data, "prefs", "save.changed")));
        }

        var listed = GroveProcess.Run("--backups", "--data-dir", data);
        Assert.True(listed.ExitCode == 0, listed.StandardError);
        var lines = listed.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.Matches(@"^\S+  \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC  ", l));
        // Oldest first: the first such line is the record as the game stored it (a later start may hold one played on from it).
        var line = lines.First(l => l.EndsWith("gold 1111  bananas 7  trees collected 11", StringComparison.Ordinal));

        var restored = GroveProcess.Run("--restore", line.Split(' ')[0], "--data-dir", data);
        Assert.True(restored.ExitCode == 0, restored.StandardError);
        Assert.Equal(Good, File.ReadAllText(Path.Combine(data, "prefs", "save")));
        using var after = new FilePreferenceStore(data, new Log());
        Assert.Equal(PreferenceOrigin.Store, after.Read(SaveManager.Key).Origin);
    }

    [Fact]
    public void Restore_is_refused_while_the_game_runs_and_for_a_name_it_does_not_know()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Prepare(data, "a flipped digit");
        var first = GroveProcess.Run([.. Session, "--data-dir", data]);
        Assert.True(first.ExitCode == 0, first.StandardError);
        var name = GroveProcess.Run("--backups", "--data-dir", data).StandardOutput.Split(' ')[0];

        var unknown = GroveProcess.Run("--restore", "../prefs", "--data-dir", data);
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("no backup named", unknown.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', unknown.StandardError.TrimEnd('\n'));

        var logBefore = File.ReadAllText(Path.Combine(data, "grove.log")).Length;
        using var game = GroveProcess.StartDrained(["--headless", "--seconds", "100000", "--level", "SampleScene", "--ads", "off", "--data-dir", data], out _);
        try
        {
            WaitForLock(data, logBefore);
            var refused = GroveProcess.Run("--restore", name, "--data-dir", data);
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("another copy", refused.StandardError, StringComparison.Ordinal);
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }

        Assert.False(File.Exists(Path.Combine(data, "prefs", "save.before-restore")));
    }

    /// <summary>Waits until the running game holds the folder's lock: its log, past what it held before, says it started.</summary>
    private static void WaitForLock(string data, int logBefore)
    {
        var log = Path.Combine(data, "grove.log");
        for (var i = 0; i < 600; i++)
        {
            if (File.Exists(log) && File.ReadAllText(log) is var text && text.Length > logBefore && text[logBefore..].Contains("starting", StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the game never started");
    }
}
