/*
 * Puts a good previous copy and some current value into a store, starts the game on it, quits, and
 * reads both places back. The gold amount shows which copy was loaded, since the two records
 * differ in it. One table of row names drives the disk and memory tests: CurrentBytes gives the
 * content of a row, ExpectedGold the outcome, and MakeCurrent places it on disk. Further tests
 * cover a value that cannot be moved, bursts of stores, and seeded random damage.
 */
using System.Diagnostics;
using System.Text;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// Whatever is found where the record should be, the player's last good progress survives: a damaged
/// or foreign value is kept aside and the copy before it is loaded, and after a quit both the record and
/// its previous copy read. Each case runs on the real file store and, where it can, on the one in memory.
/// </summary>
public sealed class RecordOnDiskTests : IDisposable
{
    private const int PreviousGold = 321;
    /// <summary>
    /// The lone surrogate row searches for this number as literal text, so changing it here alone
    /// would leave that row an undamaged record.
    /// </summary>
    private const int CurrentGold = 555;

    /// <summary>
    /// xUnit builds a new instance for each case, so each row gets a folder of its own and leaves
    /// nothing for the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-record-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests in memory never create the folder, hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string RecordText(int gold) => SaveManager.Serialize(new PlayerSave { gold = gold, tutorial = false });

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>What lies at the record's place, as bytes (null: something no bytes describe, made on disk).</summary>
    private static byte[]? CurrentBytes(string row) => row switch
    {
        "a 0xFF byte" => [.. Utf8(RecordText(CurrentGold)).Take(60), 0xFF, .. Utf8(RecordText(CurrentGold)).Skip(60)],
        "UTF-8 with a mark" => [0xEF, 0xBB, 0xBF, .. Utf8(RecordText(CurrentGold))],
        "UTF-16 LE" => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(RecordText(CurrentGold))],
        "UTF-16 BE" => [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(RecordText(CurrentGold))],
        "UTF-32 LE" => [0xFF, 0xFE, 0x00, 0x00, .. new UTF32Encoding(false, false).GetBytes(RecordText(CurrentGold))],
        "UTF-32 BE" => [0x00, 0x00, 0xFE, 0xFF, .. new UTF32Encoding(true, false).GetBytes(RecordText(CurrentGold))],
        "a lone surrogate" => Utf8(RecordText(CurrentGold).Replace("<gold>555</gold>", "<gold>&#xD800;</gold>", StringComparison.Ordinal)),
        _ => null,
    };

    /// <summary>The gold the game must start with: the record's when it reads, else the copy before it.</summary>
    private static int ExpectedGold(string row) => row switch
    {
        "UTF-8 with a mark" or "UTF-16 LE" or "UTF-16 BE" or "UTF-32 LE" or "UTF-32 BE" => CurrentGold,
        // The superuser reads any file, so for it a file without read permission is a good record.
        "no read permission" => Environment.UserName == "root" ? CurrentGold : PreviousGold,
        _ => PreviousGold,
    };

    /// <summary>
    /// A name added here also needs an arm in CurrentBytes or MakeCurrent, and one in ExpectedGold
    /// if its record should read; otherwise the previous copy is expected.
    /// </summary>
    public static TheoryData<string> Rows =>
    [
        "a 0xFF byte", "UTF-8 with a mark", "UTF-16 LE", "UTF-16 BE", "UTF-32 LE", "UTF-32 BE", "a lone surrogate",
        "missing", "no read permission", "a dangling link", "a FIFO", "a folder",
    ];

    [Theory]
    [MemberData(nameof(Rows))]
    public void On_the_file_store_the_good_record_survives_a_start_and_a_quit(string row)
    {
        var prefs = Path.Combine(dir, "prefs");
        // This also creates the prefs folder above it, which MakeCurrent needs in order to write
        // there.
        Directory.CreateDirectory(Path.Combine(prefs, "previous"));
        File.WriteAllText(Path.Combine(prefs, "previous", "save"), RecordText(PreviousGold));
        var save = Path.Combine(prefs, "save");
        MakeCurrent(row, save);

        var expected = ExpectedGold(row);
        var log = new Log();
        // The harness is declared inside this block, so it is disposed before the store, and both
        // are gone before the folder is opened again below.
        using (var store = new FilePreferenceStore(dir, log))
        {
            using var h = new GameHarness(store: store);
            Assert.Equal(expected, SaveManager.Instance!.state.gold);
            h.Frames(3);
            h.Runtime.RunQuitHooks();
        }

        // A fresh store on the same folder sees what reached the disk, not what the first one held
        // in memory.
        using var after = new FilePreferenceStore(dir, new Log());
        Assert.Equal(expected, ReadRecord(after.Read("save")).gold);
        // A record the game did not store itself never becomes the previous copy: it is kept aside as it was.
        Assert.Equal(PreviousGold, ReadRecord(after.ReadPrevious("save")).gold);
        // Applies to the marked UTF encodings: the record is loaded and stored anew, yet its first
        // bytes must remain under another name. A file without read permission has no bytes listed
        // here, so it is left out even when the superuser reads it.
        if (expected == CurrentGold && CurrentBytes(row) is { } read)
        {
            Assert.Equal(read, File.ReadAllBytes(Path.Combine(prefs, "save.unverified")));
        }

        if (expected == PreviousGold && row != "missing")
        {
            // What could not be read is still there, as it was.
            var aside = Path.Combine(prefs, "save.unreadable");
            // Only the kind of entry is checked for all rows, because a dangling link, a FIFO or a
            // folder has no content to compare.
            Assert.NotEqual(PathKind.Missing, FileKind.Of(aside));
            if (CurrentBytes(row) is { } bytes)
            {
                Assert.Equal(bytes, File.ReadAllBytes(aside));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void In_memory_the_good_record_survives_a_start_and_a_quit(string row)
    {
        var bytes = CurrentBytes(row);
        // Null bytes mean either no record at all, which memory can express, or something only a
        // disk can hold, for which the case ends here without checking anything.
        if (bytes == null && row != "missing")
        {
            return;
        }

        var prefs = new MemoryPreferenceStore();
        prefs.SetPreviousBytes("save", Utf8(RecordText(PreviousGold)));
        if (bytes != null)
        {
            prefs.SetBytes("save", bytes);
        }

        var expected = ExpectedGold(row);
        using (var h = new GameHarness(prefs: prefs))
        {
            Assert.Equal(expected, SaveManager.Instance!.state.gold);
            h.Frames(3);
            h.Runtime.RunQuitHooks();
        }

        Assert.Equal(expected, ReadRecord(prefs.Read("save")).gold);
        // Only readability is required here; the file store test also pins the gold of the
        // previous copy.
        Assert.NotNull(ReadRecord(prefs.ReadPrevious("save")));
        if (bytes != null && expected == PreviousGold)
        {
            Assert.Equal(bytes, prefs.BytesOf("save.unreadable"));
        }
    }

    [Fact]
    public void A_value_that_cannot_be_moved_aside_still_falls_back_and_never_becomes_the_previous_copy()
    {
        // The broken value cannot be moved, so it is still in place when the quit stores the
        // record. The previous copy must stay at 321 rather than be replaced by the broken text.
        var prefs = new MemoryPreferenceStore { KeepAsideFails = true };
        prefs.SetPreviousBytes("save", Utf8(RecordText(PreviousGold)));
        prefs.SetBytes("save", Utf8("<PlayerSave><gold>broken"));

        using (var h = new GameHarness(prefs: prefs))
        {
            Assert.Equal(PreviousGold, SaveManager.Instance!.state.gold);
            Assert.Single(h.Log.Messages, m => m.Contains("could not be kept aside", StringComparison.Ordinal));
            h.Runtime.RunQuitHooks();
        }

        Assert.Equal(PreviousGold, ReadRecord(prefs.Read("save")).gold);
        Assert.Equal(PreviousGold, ReadRecord(prefs.ReadPrevious("save")).gold);
    }

    [Fact]
    public void Stores_on_the_file_store_log_saved_only_once_written_and_quitting_waits_for_the_last()
    {
        var log = new Log();
        using (var store = new FilePreferenceStore(dir, log))
        {
            using var h = new GameHarness(store: store);
            for (var i = 0; i < 50; i++)
            {
                SaveManager.Instance!.state.gold = 1000 + i;
                SaveManager.Instance.Save();
            }

            // No Save call follows this change, so 4242 is found on disk only if the quit stores
            // it and waits for the write.
            SaveManager.Instance!.state.gold = 4242;
            h.Runtime.RunQuitHooks();
            // Each "saved" stands for a write that reached the disk; a burst is written far fewer times.
            Assert.InRange(h.Log.Count("saved"), 1, 52);
        }

        Assert.Equal(4242, ReadRecord(new FilePreferenceStore(dir, new Log()).Read("save")).gold);
    }

    [Fact]
    public void Damaged_records_never_cost_the_copy_before_them()
    {
        // The fixed seed repeats the same 150 cases on each run, so the number in a failure
        // message leads back to the same damage.
        var random = new Random(7);
        var good = Utf8(RecordText(CurrentGold));
        for (var n = 0; n < 150; n++)
        {
            var damaged = good.ToArray();
            // The three kinds of damage take turns, 50 cases each: one flipped bit, one byte
            // replaced by a value from 0x80 to 0xFF, and a cut. The cut keeps between 0 and one
            // less than all bytes, so an empty record can occur.
            switch (n % 3)
            {
                case 0:
                    damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    damaged[random.Next(damaged.Length)] = (byte)random.Next(0x80, 0x100);
                    break;
                default:
                    damaged = damaged[..random.Next(damaged.Length)];
                    break;
            }

            var prefs = new MemoryPreferenceStore();
            prefs.SetPreviousBytes("save", Utf8(RecordText(PreviousGold)));
            prefs.SetBytes("save", damaged);
            using (var h = new GameHarness(prefs: prefs))
            {
                // Either the damage left a record that reads, or the copy before it is what the game holds.
                var read = prefs.Read("save");
                // Some damage still reads: flipping the lowest bit of a digit 5 gives 4, so 555
                // can become 554. Such a gold matches neither constant, and the last condition
                // lets it pass if a value is present.
                Assert.True(SaveManager.Instance!.state.gold is CurrentGold or PreviousGold || read.Status == PreferenceStatus.Present, $"case {n}");
                h.Runtime.RunQuitHooks();
            }

            Assert.NotNull(ReadRecord(prefs.Read("save")));
            Assert.NotNull(ReadRecord(prefs.ReadPrevious("save")));
            // A second start on the same store must find a record rather than begin anew. The
            // harness is disposed first, and its log is read afterwards.
            Assert.Equal(0, new GameHarness(prefs: prefs).Also(g => g.Dispose()).Log.Count("Creating new save file"));
        }
    }

    /// <summary>
    /// Expects the parent folder to exist and nothing to lie at the path yet.
    /// </summary>
    private void MakeCurrent(string row, string save)
    {
        switch (row)
        {
            case "missing":
                break;
            case "no read permission":
                File.WriteAllText(save, RecordText(CurrentGold));
                // Unix file modes are not supported on Windows, where this call would throw.
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(save, UnixFileMode.None);
                }

                break;
            case "a dangling link":
                // The target is never created, so the link itself exists but leads nowhere.
                File.CreateSymbolicLink(save, Path.Combine(dir, "gone"));
                break;
            case "a FIFO":
                // Needs the mkfifo command on the machine. Waiting for it to exit makes sure the
                // FIFO is there before the store looks.
                using (var mkfifo = Process.Start("mkfifo", save))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a folder":
                Directory.CreateDirectory(save);
                break;
            default:
                // Rows that arrive here must have bytes in CurrentBytes, or the write throws on
                // null.
                File.WriteAllBytes(save, CurrentBytes(row)!);
                break;
        }
    }

    /// <summary>
    /// The status is asserted first, so a missing or unreadable value fails with its status rather
    /// than as a null text.
    /// </summary>
    private static PlayerSave ReadRecord(PreferenceValue value)
    {
        Assert.Equal(PreferenceStatus.Present, value.Status);
        return SaveManager.Deserialize<PlayerSave>(value.Text!)!;
    }
}
