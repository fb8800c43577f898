/*
 * Exercises the preference store that keeps each key as a file under prefs/, with the value before
 * it under prefs/previous/. Writes are queued and done by a background writer, so most tests go
 * through Store, which sets a value and flushes, before they look at the disk. Opening another
 * store on the same folder plays a restart of the game, and files changed by hand in between play
 * crashes, damage or edits. The helpers at the end serve the other tests of this namespace too.
 */
using System.Diagnostics;
using System.Text;

namespace Grove.Platform.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test works in a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private FilePreferenceStore Open() => new(dir, log);

    /// <summary>Writes and waits for the writer, as quitting does.</summary>
    private static void Store(FilePreferenceStore prefs, string key, string value)
    {
        // SetString returns before the disk is touched. A true Flush says the writer has finished,
        // not that the write succeeded: a failed one passes here too and has to be looked up with
        // TryTakeWrite.
        prefs.SetString(key, value);
        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
    }

    private string PrefsFile(params string[] parts) => Path.Combine([dir, "prefs", .. parts]);

    /// <summary>The files that hold values (the store's own digest lists are hidden files beside them).</summary>
    private static string[] ValueFiles(string folder) => Directory.GetFiles(folder).Where(f => !Path.GetFileName(f).StartsWith('.')).ToArray();

    [Fact]
    public void Values_survive_a_new_store_and_previous_keeps_the_value_before_the_last_write()
    {
        using var prefs = Open();
        Assert.False(prefs.HasKey("save"));
        Assert.Null(prefs.GetString("save"));

        // The first write has nothing to move aside, so previous stays empty. After "one", "two"
        // and "three" the disk holds "three" as current and "two" as previous, and "one" is gone.
        Store(prefs, "save", "one");
        Assert.Null(prefs.GetPrevious("save"));
        Store(prefs, "save", "two ü 🌳");
        Store(prefs, "save", "three");

        using var again = Open();
        Assert.True(again.HasKey("save"));
        Assert.Equal("three", again.GetString("save"));
        Assert.Equal("two ü 🌳", again.GetPrevious("save"));
        Assert.Equal("three", File.ReadAllText(PrefsFile("save"), Encoding.UTF8));
        Assert.Equal("two ü 🌳", File.ReadAllText(PrefsFile("previous", "save"), Encoding.UTF8));

        // Deleting removes the current value and leaves the previous one in place, so a deleted
        // save can still be found there.
        again.DeleteKey("save");
        Assert.False(again.HasKey("save"));
        Assert.Equal("two ü 🌳", again.GetPrevious("save"));

        // Folders removed while the game runs come back with the next write.
        Directory.Delete(Path.Combine(dir, "prefs"), recursive: true);
        Store(again, "save", "four");
        using var third = Open();
        Assert.Equal("four", third.GetString("save"));
    }

    [Fact]
    public void A_burst_of_writes_reads_back_at_once_and_reaches_the_disk_as_its_newest_value()
    {
        using var prefs = Open();
        for (var i = 0; i < 200; i++)
        {
            prefs.SetString("save", "value " + i);
            // The read has to answer with the value just asked for, whether or not the writer has
            // reached it yet.
            Assert.Equal("value " + i, prefs.GetString("save"));
        }

        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("value 199", File.ReadAllText(PrefsFile("save")));
        var writes = 0;
        // Each call hands out one finished write and removes it, and returns false once none is
        // left for that key. The loop therefore counts the real writes, which may be fewer than
        // the 200 requests because a newer value replaces one still waiting.
        while (prefs.TryTakeWrite("save", out var write))
        {
            Assert.Null(write.Error);
            writes++;
        }

        // The writer never falls behind by more than the newest value: far fewer writes than asks.
        Assert.InRange(writes, 1, 200);
        Assert.False(prefs.TryTakeWrite("other", out _));
    }

    /// <summary>
    /// A key asked for again goes to the back of the queue with its new value. Here "save" is first
    /// in line, then "saplings", then "save" again, so "saplings 2" is written before "record 2",
    /// and the text of "record 1" is never even made.
    /// </summary>
    [Fact]
    public void Keys_reach_the_disk_in_the_order_their_newest_values_were_asked_for()
    {
        using var prefs = Open();
        using var busy = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        var written = new List<string>();
        // Wraps a text in a function that notes when it is called. The store's writer calls it on
        // its own thread, hence the lock around the list.
        Func<string> Value(string text) => () =>
        {
            lock (written)
            {
                written.Add(text);
            }

            return text;
        };

        // The writer is busy while the values are asked for.
        prefs.SetString("other", () =>
        {
            busy.Set();
            go.Wait();
            return "other";
        });
        // Waiting here makes sure the writer is already held inside the first function. Otherwise
        // the three requests below could be taken one by one as they arrive, and the order would
        // depend on timing.
        Assert.True(busy.Wait(TimeSpan.FromSeconds(10)));
        prefs.SetString("save", Value("record 1"));
        prefs.SetString("saplings", Value("saplings 2"));
        prefs.SetString("save", Value("record 2"));
        go.Set();

        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(["saplings 2", "record 2"], written);
    }

    [Fact]
    public void A_temporary_file_beside_a_value_is_an_unfinished_write_and_is_cleaned_up()
    {
        // The inner block closes the first store before the files are changed by hand, as a game
        // that has stopped would leave them.
        using (var first = Open())
        {
            Store(first, "save", "old");
        }

        // A crash after the temporary file was written and before the value was moved aside.
        var temp = PrefsFile(".save.tmp");
        File.WriteAllText(temp, "new, never committed");

        using var prefs = Open();
        // The current value still exists, so it wins and the temporary file is removed, not taken
        // up.
        Assert.Equal("old", prefs.GetString("save"));
        Assert.False(File.Exists(temp));
        Store(prefs, "save", "newer");
        Assert.Equal("old", prefs.GetPrevious("save"));
        Assert.Single(ValueFiles(Path.Combine(dir, "prefs")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_temporary_file_with_no_value_beside_it_is_a_write_stopped_before_its_last_rename_and_is_taken_up(bool noDigests)
    {
        // Two stores leave "new" as current and "old" as previous. Renaming the current file to
        // the temporary name then gives the state between the two renames, where the temporary
        // file is the sole copy of "new".
        using (var first = Open())
        {
            Store(first, "save", "old");
            Store(first, "save", "new");
        }

        // A crash after the old value moved into previous/ and before the new one was renamed into place.
        File.Move(PrefsFile("save"), PrefsFile(".save.tmp"));
        File.Move(PrefsFile("previous", "save"), PrefsFile("previous", "save"), overwrite: true);
        // Both rows must end alike: with a digest list the temporary file can be recognised by it,
        // and without any list it is accepted as it is.
        if (noDigests)
        {
            // As a game that kept no digests of its stores left it: the finished write is still taken up.
            File.Delete(PrefsFile(".save.digest"));
        }

        using var prefs = Open();
        Assert.Equal("new", prefs.GetString("save"));
        Assert.Equal("old", prefs.GetPrevious("save"));
        Assert.False(File.Exists(PrefsFile(".save.tmp")));
    }

    /// <summary>
    /// The keys try to climb out of the folder, to clash with the store's own previous and backups
    /// folders (also in capitals, for disks that ignore case), and to look like its hidden or
    /// temporary files.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b\\c")]
    [InlineData("/etc/passwd")]
    [InlineData("previous")]
    [InlineData("PREVIOUS")]
    [InlineData("backups")]
    [InlineData(".hidden")]
    [InlineData("save.tmp")]
    [InlineData("100% ü 🌳 ok")]
    public void Any_key_stays_one_file_inside_prefs(string key)
    {
        using var prefs = Open();
        // Two writes put one file in prefs/ and one in prefs/previous/, so the escaping is checked
        // in both places.
        Store(prefs, key, "first");
        Store(prefs, key, "value of " + key);

        using var again = Open();
        Assert.Equal("value of " + key, again.GetString(key));
        Assert.Equal("first", prefs.GetPrevious(key));
        // ValueFiles skips names that start with a dot, so this also requires that ".hidden" is
        // stored under a name without a leading dot.
        var file = Assert.Single(ValueFiles(Path.Combine(dir, "prefs")));
        Assert.Equal(key, FilePreferenceStore.KeyFor(Path.GetFileName(file)));
        Assert.Single(ValueFiles(Path.Combine(dir, "prefs", "previous")));
        // Nothing but prefs may stand in the data folder; a key that climbed out would leave a
        // second entry here.
        Assert.Equal(["prefs"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Escaping_leaves_plain_keys_as_they_are()
    {
        Assert.Equal("save", FilePreferenceStore.FileNameFor("save"));
        Assert.Equal("Music_volume-2.0", FilePreferenceStore.FileNameFor("Music_volume-2.0"));
        // Just the leading dot and the slash are escaped: "." becomes %2E, the second dot stays,
        // "/" becomes %2F.
        Assert.Equal("%2E.%2Fx", FilePreferenceStore.FileNameFor("../x"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the bytes on disk and the text they must
    /// give. The UTF-32 LE mark begins with the same two bytes as the UTF-16 LE one, so a decoder
    /// has to try the longer mark first.
    /// </summary>
    public static TheoryData<string, byte[], string> EncodedValues => new()
    {
        { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("édité")], "édité" },
        { "UTF-16 LE", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("édité 🌳")], "édité 🌳" },
        { "UTF-16 BE", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("édité")], "édité" },
        { "UTF-32 LE", [0xFF, 0xFE, 0x00, 0x00, .. new UTF32Encoding(false, false).GetBytes("édité 🌳")], "édité 🌳" },
        { "UTF-32 BE", [0x00, 0x00, 0xFE, 0xFF, .. new UTF32Encoding(true, false).GetBytes("édité")], "édité" },
        { "UTF-8 without a mark", Encoding.UTF8.GetBytes("plain ü"), "plain ü" },
    };

    [Theory]
    [MemberData(nameof(EncodedValues))]
    public void A_value_is_decoded_by_its_byte_order_mark(string what, byte[] bytes, string text)
    {
        using var prefs = Open();
        // The store has to be open by now, because opening it creates the prefs folder this write
        // needs.
        File.WriteAllBytes(PrefsFile("save"), bytes);
        Assert.True(text == prefs.GetString("save"), what);
        Assert.Equal(PreferenceText.Decode(bytes).Text, new MemoryPreferenceStore().Also(m => m.SetBytes("save", bytes)).Read("save").Text);
    }

    [Fact]
    public void A_value_of_the_largest_size_is_read_and_one_byte_more_is_not()
    {
        // The four-byte mark makes this UTF-32, where every four zero bytes are one character. The
        // text is therefore (MaxBytes - 4) / 4 characters long, and the check below ties that to
        // the longest text XmlText allows.
        byte[] largest = [0xFF, 0xFE, 0x00, 0x00, .. new byte[PreferenceText.MaxBytes - 4]];
        Assert.Equal(PreferenceStatus.Present, PreferenceText.Decode(largest).Status);
        Assert.Equal(XmlText.MaxCharacters, PreferenceText.Decode(largest).Text!.Length);
        Assert.Equal(PreferenceStatus.Unreadable, PreferenceText.Decode([.. largest, 0x00]).Status);
    }

    [Fact]
    public void A_value_asked_to_be_kept_aside_never_becomes_the_previous_one_and_later_values_rotate_again()
    {
        using var prefs = Open();
        Store(prefs, "save", "good");
        Store(prefs, "save", "damaged");

        // A name too long for the disk: the damaged value stays where it is.
        Assert.False(prefs.KeepAside("save", new string('x', 300), out var problem));
        Assert.NotEmpty(problem);
        // The failed request still counts: "damaged" is overwritten by "after" instead of
        // rotating, so "good" stays previous. The mark holds for that one value, and "after"
        // rotates normally on the next write.
        Store(prefs, "save", "after");
        Assert.Equal("good", prefs.GetPrevious("save"));

        Store(prefs, "save", "later");
        Assert.Equal("after", prefs.GetPrevious("save"));
        Assert.Equal("later", prefs.GetString("save"));
    }

    public static TheoryData<string> UnreadableFiles => ["bad UTF-8", "bad UTF-16", "a folder", "a pipe", "a dangling link", "a link to an endless device", "too large"];

    /// <summary>Puts something at the value's path that no text can be read from.</summary>
    private void MakeUnreadable(string what, string path)
    {
        // Deleting first clears the place, since a folder, pipe or link cannot be created where a
        // file stands.
        File.Delete(path);
        switch (what)
        {
            case "bad UTF-8": File.WriteAllBytes(path, [0x3C, 0xC3, 0x28, 0xFF]); break;
            case "bad UTF-16": File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0xD8, 0x41, 0x00]); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // Opening a pipe that has no writer blocks, and the device below never reaches an end,
            // so a store that simply read whatever it found could hang in these rows.
            case "a pipe": Assert.Equal(0, Process.Start("mkfifo", path).WaitForExitAndCode()); break;
            case "a dangling link": File.CreateSymbolicLink(path, Path.Combine(dir, "nothing-here")); break;
            case "a link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "too large": File.WriteAllBytes(path, new byte[PreferenceText.MaxBytes + 1]); break;
        }
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void What_cannot_be_read_is_unreadable_not_absent_and_never_becomes_the_previous_value(string what)
    {
        // mkfifo and /dev/zero belong to Unix, so on Windows the rows end here without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (var first = Open())
        {
            // "good one" ends up as previous. "good two" is the current value that MakeUnreadable
            // deletes and replaces.
            Store(first, "save", "good one");
            Store(first, "save", "good two");
        }

        MakeUnreadable(what, PrefsFile("save"));
        using var prefs = Open();
        var read = prefs.Read("save");
        Assert.Equal(PreferenceStatus.Unreadable, read.Status);
        Assert.NotEmpty(read.Problem);
        Assert.Contains(log.Messages, m => m.StartsWith("could not read preference save", StringComparison.Ordinal));

        // Kept aside as it is, under a free name, whatever it is.
        Assert.True(prefs.KeepAside("save", "save.unreadable", out _));
        Assert.Equal(PathKind.Missing, FileKind.Of(PrefsFile("save")));
        Assert.NotEqual(PathKind.Missing, FileKind.Of(PrefsFile("save.unreadable")));

        Store(prefs, "save", "three");
        // The unreadable entry was moved away, so there was no current value to rotate and the
        // earlier previous one stays.
        Assert.Equal("good one", prefs.GetPrevious("save"));
        using var again = Open();
        Assert.Equal("three", again.GetString("save"));
    }

    [Fact]
    public void Values_kept_aside_keep_the_earlier_ones()
    {
        using var prefs = Open();
        // The base name is taken first, then .1 and .2, as each call finds the names before it in
        // use.
        foreach (var n in new[] { "", ".1", ".2" })
        {
            File.WriteAllText(PrefsFile("save"), "bad" + n);
            Assert.True(prefs.KeepAside("save", "save.unreadable", out _));
            Assert.Equal("bad" + n, File.ReadAllText(PrefsFile("save.unreadable" + n)));
        }

        // The third call moved the value away, so now there is nothing to keep. That counts as
        // success and creates no file.
        Assert.True(prefs.KeepAside("save", "save.unreadable", out _));
        Assert.False(File.Exists(PrefsFile("save.unreadable.3")));
    }

    [Fact]
    public void A_failed_write_is_reported_and_keeps_the_old_value_and_the_next_write_tries_again()
    {
        using var prefs = Open();
        Store(prefs, "save", "kept");
        Assert.True(prefs.TryTakeWrite("save", out var ok));
        Assert.Null(ok.Error);

        // Text that cannot be encoded fails and writes nothing.
        Store(prefs, "save", "\uD800");
        // A lone surrogate has no UTF-8 form, so the text fails to encode before any file is
        // replaced.
        Assert.True(prefs.TryTakeWrite("save", out var unencodable));
        Assert.NotNull(unencodable.Error);
        Assert.Equal("kept", File.ReadAllText(PrefsFile("save")));

        Store(prefs, "save", "again");
        Assert.True(prefs.TryTakeWrite("save", out var retried));
        Assert.Null(retried.Error);
        Assert.Equal("again", File.ReadAllText(PrefsFile("save")));
        // The failed write did not rotate anything: "kept" was still current when "again" arrived,
        // and moved to previous then.
        Assert.Equal("kept", prefs.GetPrevious("save"));
    }

    [Fact]
    public void A_deleted_key_reads_as_absent_at_once_even_when_it_was_set_in_this_run()
    {
        using var prefs = Open();
        Store(prefs, "settings", "stored");
        // This value is not flushed, so the delete may come while it still waits for the writer.
        // It must not reappear afterwards, neither in this store nor in a new one.
        prefs.SetString("settings", "set since");

        prefs.DeleteKey("settings");

        Assert.Equal(PreferenceStatus.Absent, prefs.Read("settings").Status);
        Assert.False(File.Exists(PrefsFile("settings")));
        Assert.Equal("stored", prefs.GetPrevious("settings"));
        using var again = Open();
        Assert.Equal(PreferenceStatus.Absent, again.Read("settings").Status);
    }

    [Fact]
    public void The_data_directory_is_the_one_given_or_the_per_user_folder()
    {
        var given = Path.Combine(dir, "given", "deeper");
        Assert.Equal(given, DataDirectory.Resolve(given));
        Assert.True(Directory.Exists(given));

        // DoNotVerify gives the path even if the folder does not exist yet, so the comparison also
        // holds on a fresh account.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(local, "grove"), DataDirectory.Default);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs the action on the value and hands the same value back, so that set-up fits inside an
    /// expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }

    public static int WaitForExitAndCode(this Process? process)
    {
        // Process.Start may return null, which is rejected here. The exit code can be read only
        // after the process has ended, hence the wait, which has no time limit.
        ArgumentNullException.ThrowIfNull(process);
        process.WaitForExit();
        return process.ExitCode;
    }
}
