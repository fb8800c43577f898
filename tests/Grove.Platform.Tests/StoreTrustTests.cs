/*
 * Tests how the file store tells its own values from others by a list of digests kept in a hidden
 * file beside each value. Most tests write a few values through Store, close the store, change the
 * disk by hand, then open a new store and check text, origin and previous value. Further tests
 * cover obstacles in the store's paths, the ring of dated backups and the restoring of one. A
 * clock set by the test makes backup names predictable.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Grove.Platform.Tests;

/// <summary>
/// The file store knows the values it wrote from anyone else's: a value it did not write never becomes
/// the previous one, a crash between any two steps of a write leaves every value it wrote known as its
/// own, and whatever stands where it writes is moved aside instead of stopping the writes.
/// </summary>
public sealed class StoreTrustTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-trust-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Without a time provider null is passed on; the backup tests give a fixed clock, because
    /// backups are named by the time they are made.
    /// </summary>
    private FilePreferenceStore Open(TimeProvider? time = null) => new(dir, log, time);

    private string PrefsFile(params string[] parts) => Path.Combine([dir, "prefs", .. parts]);

    private static void Store(FilePreferenceStore prefs, string key, string value)
    {
        prefs.SetString(key, value);
        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        // Besides waiting for the writer, this takes the result of the write and fails with its
        // error text, so a write that was merely attempted does not pass.
        Assert.True(prefs.TryTakeWrite(key, out var write));
        Assert.True(write.Error == null, write.Error);
    }

    /// <summary>
    /// Builds one line of a digest list as the store expects it: the SHA-256 of the UTF-8 text in
    /// lower-case hex, 64 characters. The crash rows write lists by hand with it, so the two forms
    /// must stay the same.
    /// </summary>
    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>"w1" as previous, "w2" as current, both stored by the game.</summary>
    private void TwoStores()
    {
        // The store is closed on return, so a test can change the files before it opens the next
        // one.
        using var prefs = Open();
        Store(prefs, "save", "w1");
        Store(prefs, "save", "w2");
    }

    [Fact]
    public void A_value_written_by_someone_else_reads_as_it_is_and_is_kept_aside_instead_of_becoming_the_previous_one()
    {
        TwoStores();
        File.WriteAllText(PrefsFile("save"), "edited");

        using var prefs = Open();
        var read = prefs.Read("save");
        Assert.Equal(("edited", PreferenceOrigin.Outside), (read.Text, read.Origin));
        Assert.Equal(PreferenceOrigin.Store, prefs.ReadPrevious("save").Origin);

        // Writing w3 finds "edited" in the way and moves it to save.changed, leaving w1 as
        // previous. From w4 on the current value is the store's own again and rotates, so after w5
        // the previous one is w4.
        for (var i = 3; i <= 5; i++)
        {
            Store(prefs, "save", "w" + i);
            if (i == 3)
            {
                // The game's own copy stays the previous one; the edit is kept as it was.
                Assert.Equal("w1", prefs.GetPrevious("save"));
                Assert.Equal("edited", File.ReadAllText(PrefsFile("save.changed")));
            }
        }

        using var again = Open();
        Assert.Equal(("w5", PreferenceOrigin.Store), (again.Read("save").Text, again.Read("save").Origin));
        Assert.Equal(("w4", PreferenceOrigin.Store), (again.ReadPrevious("save").Text, again.ReadPrevious("save").Origin));

        // A second edit keeps the first one.
        File.WriteAllText(PrefsFile("save"), "edited again");
        Store(again, "save", "w6");
        Assert.Equal("edited", File.ReadAllText(PrefsFile("save.changed")));
        Assert.Equal("edited again", File.ReadAllText(PrefsFile("save.changed.1")));
        // The second edit had overwritten w5 on disk, so w5 is lost and w4 remains the newest
        // earlier value of the game.
        Assert.Equal("w4", again.GetPrevious("save"));
    }

    [Theory]
    [InlineData("not UTF-8")]
    [InlineData("too large")]
    public void An_unreadable_value_never_becomes_the_previous_one_and_is_kept_aside_byte_for_byte(string damage)
    {
        TwoStores();
        var bytes = damage == "too large" ? new byte[PreferenceText.MaxBytes + 1] : [0x3C, 0xC3, 0x28, 0xFF, 0x3E];
        File.WriteAllBytes(PrefsFile("save"), bytes);

        using var prefs = Open();
        Assert.Equal(PreferenceStatus.Unreadable, prefs.Read("save").Status);
        // The damaged bytes replaced w2, so this write has no value of its own to rotate: the
        // bytes go to save.changed and w1 stays previous.
        Store(prefs, "save", "w3");

        Assert.Equal("w3", prefs.GetString("save"));
        Assert.Equal(("w1", PreferenceOrigin.Store), (prefs.ReadPrevious("save").Text, prefs.ReadPrevious("save").Origin));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsFile("save.changed")));

        // The write after it rotates the game's own value as usual.
        Store(prefs, "save", "w4");
        Assert.Equal("w3", prefs.GetPrevious("save"));
    }

    [Fact]
    public void Values_from_before_the_store_kept_digests_are_kept_aside_once_and_previous_is_never_rotated_over_them()
    {
        // The files are laid out by hand with no digest list beside them, so the store cannot tell
        // who wrote them and reports them as unverified.
        Directory.CreateDirectory(PrefsFile("previous"));
        File.WriteAllText(PrefsFile("save"), "old current");
        File.WriteAllText(PrefsFile("previous", "save"), "old previous");

        using var prefs = Open();
        Assert.Equal(PreferenceOrigin.Unverified, prefs.Read("save").Origin);
        // The first write moves the unknown current value to save.unverified and leaves the
        // unknown previous one alone, as it may be the last good copy.
        Store(prefs, "save", "new 1");
        Assert.Equal("old current", File.ReadAllText(PrefsFile("save.unverified")));
        Assert.Equal("old previous", prefs.GetPrevious("save"));

        // Now "new 1" has to rotate into previous/, so the unknown value there is kept under a
        // name of its own before it is replaced.
        Store(prefs, "save", "new 2");
        Assert.Equal("old previous", File.ReadAllText(PrefsFile("save.unverified-previous")));
        Assert.Equal("new 1", prefs.GetPrevious("save"));
        Assert.Equal(PreferenceOrigin.Store, prefs.ReadPrevious("save").Origin);
    }

    /// <summary>
    /// The disk as a crash leaves it between two steps of writing "w3" over "w2" (previous "w1"): the
    /// files present, and the digest list's lines. Each row says what the next start must find.
    /// </summary>
    public static TheoryData<string, string, string> CrashPoints => new()
    {
        // row, expected current, expected previous
        { "while the temporary file was written", "w2", "w1" },
        { "after the temporary file, before the digest list", "w2", "w1" },
        { "while the digest list's temporary file was written", "w2", "w1" },
        { "after the digest list, before any rename", "w2", "w1" },
        { "after the current value moved into previous/", "w3", "w2" },
        { "after an edited current value was kept aside", "w3", "w1" },
        { "while the first value of a key was written", "", "w1" },
    };

    /// <summary>
    /// The rows follow the order of a write: temporary file, digest list (through a temporary file
    /// of its own), current value into previous/, temporary file into place. At the next start a
    /// temporary value is taken up when the current one is missing and the list knows its digest;
    /// in the other rows it is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_crash_between_any_two_steps_of_a_write_leaves_the_values_of_the_game_known_as_its_own(string row, string current, string previous)
    {
        TwoStores();
        static string[] Lines(params string[] values) => values.Select(Digest).ToArray();
        var digest = PrefsFile(".save.digest");
        var temp = PrefsFile(".save.tmp");
        switch (row)
        {
            case "while the temporary file was written":
                File.WriteAllText(temp, "w");
                break;
            case "after the temporary file, before the digest list":
                // The text is complete, but the list does not name it yet and w2 is still in
                // place, so w2 stays.
                File.WriteAllText(temp, "w3");
                break;
            case "while the digest list's temporary file was written":
                File.WriteAllText(temp, "w3");
                // Twenty of the 64 characters make a list cut off in the middle. It sits under the
                // temporary name, so the real list still applies.
                File.WriteAllText(PrefsFile("..save.digest.tmp"), Digest("w3")[..20]);
                break;
            case "after the digest list, before any rename":
                File.WriteAllText(temp, "w3");
                // The list names the coming value first, then the current and the previous one.
                // With all three known, a crash on either side of the renames finds no stranger.
                File.WriteAllLines(digest, Lines("w3", "w2", "w1"));
                break;
            case "after the current value moved into previous/":
                File.WriteAllText(temp, "w3");
                File.WriteAllLines(digest, Lines("w3", "w2", "w1"));
                File.Move(PrefsFile("save"), PrefsFile("previous", "save"), overwrite: true);
                break;
            case "after an edited current value was kept aside":
                File.WriteAllText(temp, "w3");
                // An edited value is not the game's, so the list leaves it out: just w3 and w1 are
                // named. The file moved here still holds w2, which merely plays the edit.
                File.WriteAllLines(digest, Lines("w3", "w1"));
                File.Move(PrefsFile("save"), PrefsFile("save.changed"));
                break;
            case "while the first value of a key was written":
                // No current value exists and the list left by TwoStores does not name the
                // fragment "w", so the key reads as absent instead of returning half a value.
                File.Delete(PrefsFile("save"));
                File.WriteAllText(temp, "w");
                break;
        }

        using var prefs = Open();
        var read = prefs.Read("save");
        // An absent value has no text, which the rows write as an empty string.
        Assert.Equal(current, read.Text ?? "");
        if (current != "")
        {
            Assert.Equal(PreferenceOrigin.Store, read.Origin);
        }

        Assert.Equal((previous, PreferenceOrigin.Store), (prefs.GetPrevious("save"), prefs.ReadPrevious("save").Origin));
        Assert.Empty(Directory.GetFiles(PrefsFile(), "*.tmp"));

        // The next write goes on from there: what the game wrote moves on into previous/.
        Store(prefs, "save", "w4");
        // Where a current value was found it rotates, for example w3 becomes previous once w4 is
        // written. In the last row there was none, so w1 stays.
        Assert.Equal(current == "" ? previous : current, prefs.GetPrevious("save"));
        Assert.Equal(PreferenceOrigin.Store, prefs.ReadPrevious("save").Origin);
    }

    public static TheoryData<string, string, bool> Obstacles
    {
        get
        {
            var rows = new TheoryData<string, string, bool>();
            // These are the places a write, a rotation or a backup of the key "save" passes
            // through, the temporary names included.
            foreach (var path in new[] { "save", ".save.tmp", "previous/save", ".save.digest", "..save.digest.tmp", "previous", "backups", "backups/.making-2026-12-25_08-00-00" })
            {
                // The store's own folders are in the way when they are anything but a folder.
                var first = path is "previous" or "backups" ? "a file" : "a folder";
                foreach (var kind in new[] { first, "a FIFO", "a dangling link", "a link to a file", "a link to a folder" })
                {
                    // A link to a file where a rename lands is simply replaced; a folder where a backup is made is a half-made one, removed.
                    if (path == "save" && kind == "a link to a file")
                    {
                        // That is a value from outside, kept aside as such (see above).
                        continue;
                    }

                    // False for a link to a file at the two paths where a rename simply replaces
                    // it, and for a folder left where a backup is being made. A link at .save.tmp
                    // gives true: writing through it would change a file elsewhere, so it has to
                    // be moved.
                    var movedAside = !(kind == "a link to a file" && path is "previous/save" or ".save.digest") && !(kind == "a folder" && path.StartsWith("backups/", StringComparison.Ordinal));
                    rows.Add(path, kind, movedAside);
                }
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Whatever_stands_where_the_store_writes_is_moved_aside_and_the_writes_succeed(string path, string kind, bool movedAside)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The clock stands at the very second in the name of the .making row, so the backup made
        // below runs straight into that obstacle.
        var time = new FixedTime(new DateTimeOffset(2026, 12, 25, 8, 0, 0, TimeSpan.Zero));
        using (var first = Open(time))
        {
            Store(first, "save", "one");
        }

        var at = PrefsFile(path.Split('/'));
        // The first store may have left a folder or a file at this path; both are cleared so that
        // the obstacle can take the place.
        if (Directory.Exists(at))
        {
            Directory.Delete(at, recursive: true);
        }

        // The parent may be missing, for instance backups/ before any backup was made, and nothing
        // can be put at the path without it.
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        File.Delete(at);
        // This file lies outside prefs/ and is the target of one kind of link. Its text is
        // compared at the end to show that nothing was written through the link.
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not the store's");
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(at); break;
            case "a file": File.WriteAllText(at, "a file"); break;
            case "a FIFO": Assert.Equal(0, Process.Start("mkfifo", at).WaitForExitAndCode()); break;
            case "a dangling link": File.CreateSymbolicLink(at, Path.Combine(dir, "nothing-here")); break;
            case "a link to a file": File.CreateSymbolicLink(at, outside); break;
            case "a link to a folder": Directory.CreateSymbolicLink(at, Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName); break;
        }

        // Twice, in two runs: a write, a rotation into previous/, and a backup go past the obstacle.
        for (var run = 0; run < 2; run++)
        {
            using var prefs = Open(time);
            Store(prefs, "save", "two " + run);
            // Both runs share one second of the clock, so the second backup has to find another
            // name or it would replace the first.
            prefs.Backup(new Dictionary<string, string> { ["save"] = "backed up " + run });
            Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        }

        using var after = Open(time);
        Assert.Equal(("two 1", PreferenceOrigin.Store), (after.Read("save").Text, after.Read("save").Origin));
        Assert.Equal("two 0", after.GetPrevious("save"));
        Assert.Equal(["backed up 0", "backed up 1"], after.ListBackups().Select(b => b.Values["save"].Text));
        Assert.Equal("not the store's", File.ReadAllText(outside));
        // The folder exists just in the rows with a link to a folder; there it must still be
        // empty, as nothing may be written through that link either.
        Assert.Empty(Directory.Exists(Path.Combine(dir, "elsewhere")) ? Directory.GetFileSystemEntries(Path.Combine(dir, "elsewhere")) : []);
        Assert.DoesNotContain(log.Messages, m => m.Contains("[ERROR]", StringComparison.Ordinal));
        // The log must name the obstacle where a move is expected. In the other rows the message
        // is not checked either way.
        if (movedAside)
        {
            Assert.Contains(log.Messages, m => m.StartsWith("moved " + at + " aside", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_ring_keeps_the_last_ten_starts_and_the_first_start_of_each_of_the_last_seven_days()
    {
        var time = new FixedTime(default);
        using (var prefs = Open(time))
        {
            // Four starts a day, at 00, 06, 12 and 18 o'clock, from the 1st to the 10th.
            for (var day = 1; day <= 10; day++)
            {
                for (var hour = 0; hour < 24; hour += 6)
                {
                    // The clock is set before each backup, and the flush below finishes that
                    // backup before the clock moves on.
                    time.Now = new DateTimeOffset(2026, 12, day, hour, 0, 0, TimeSpan.Zero);
                    prefs.Backup(new Dictionary<string, string> { ["save"] = $"{day}/{hour}", ["saplings"] = "s" });
                    Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
                }
            }
        }

        // Forty starts shrink to fifteen. The last ten are the four of the 10th, the four of the
        // 9th and the two latest of the 8th. The first starts of the 4th to the 10th add five
        // more, since those of the 9th and 10th are already among the ten.
        string[] expected =
        [
            "2026-12-04_00-00-00", "2026-12-05_00-00-00", "2026-12-06_00-00-00", "2026-12-07_00-00-00", "2026-12-08_00-00-00",
            "2026-12-08_12-00-00", "2026-12-08_18-00-00",
            "2026-12-09_00-00-00", "2026-12-09_06-00-00", "2026-12-09_12-00-00", "2026-12-09_18-00-00",
            "2026-12-10_00-00-00", "2026-12-10_06-00-00", "2026-12-10_12-00-00", "2026-12-10_18-00-00",
        ];
        using var again = Open(time);
        var kept = again.ListBackups();
        Assert.Equal(expected, kept.Select(b => b.Name));
        // The names run from year to second with leading zeros, so ordinal order is order of time.
        Assert.Equal(expected, Directory.GetDirectories(again.BackupsFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(("4/0", "s"), (kept[0].Values["save"].Text, kept[0].Values["saplings"].Text));

        // Two starts in one second keep both; a name that is no date is not the ring's and stays.
        Directory.CreateDirectory(Path.Combine(again.BackupsFolder, "mine"));
        // The clock still stands at the last start, whose plain name is taken, so "a" gets the
        // suffix -2 and "c" gets -3. The second argument of the call for "b" becomes its suffix
        // instead of a number.
        again.Backup(new Dictionary<string, string> { ["save"] = "a" });
        again.Backup(new Dictionary<string, string> { ["save"] = "b" }, "previous");
        again.Backup(new Dictionary<string, string> { ["save"] = "c" });
        Assert.True(again.Flush(TimeSpan.FromSeconds(10)));
        // Digits sort before letters, which puts the labelled backup last although it was made
        // before -3.
        Assert.Equal(["2026-12-10_18-00-00-2", "2026-12-10_18-00-00-3", "2026-12-10_18-00-00-previous"], again.ListBackups().TakeLast(3).Select(b => b.Name));
        Assert.True(Directory.Exists(Path.Combine(again.BackupsFolder, "mine")));
    }

    [Fact]
    public void A_restore_keeps_the_current_values_aside_and_puts_the_backup_back_as_the_stores_own()
    {
        using (var prefs = Open())
        {
            Store(prefs, "save", "at start");
            Store(prefs, "saplings", "two saplings");
            // The backup holds "save" alone, although "saplings" has a value too; the restore
            // below depends on that difference.
            prefs.Backup(new Dictionary<string, string> { ["save"] = "at start" });
            Store(prefs, "save", "later");
        }

        using var store = Open();
        var name = Assert.Single(store.ListBackups()).Name;
        // An unknown name is refused with a reason.
        Assert.False(store.RestoreBackup("no-such", ["save", "saplings"], out var unknown));
        Assert.Contains("no backup named", unknown, StringComparison.Ordinal);

        // The keys passed here are the ones the restore answers for. Each current value moves to a
        // before-restore file, and a key the backup lacks, such as "saplings", is then left
        // absent.
        Assert.True(store.RestoreBackup(name, ["save", "saplings"], out var problem), problem);
        using var after = Open();
        Assert.Equal(("at start", PreferenceOrigin.Store), (after.Read("save").Text, after.Read("save").Origin));
        // The backup held no saplings: the current ones do not join a record they never went with.
        Assert.Equal(PreferenceStatus.Absent, after.Read("saplings").Status);
        Assert.Equal("later", File.ReadAllText(PrefsFile("save.before-restore")));
        Assert.Equal("two saplings", File.ReadAllText(PrefsFile("saplings.before-restore")));
    }

    /// <summary>
    /// A clock that stands still until a test sets Now, so time passes in the store just when the
    /// test says so.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
