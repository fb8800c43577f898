using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// Damage that leaves a record that still reads (a deleted span, a flipped digit, a cut closed off
/// again, an empty record) never costs the last record the game stored: after two sessions of stores
/// on the real file store, it is still on disk, in <c>previous/</c> or in a backup.
/// </summary>
public sealed class DamagedRecordSessionTests
{
    private static string GoodRecord(int gold)
    {
        var record = new PlayerSave { gold = gold, bananas = 40, treesGrown = 77, tutorial = false, secondArea = true, treeState = new int[60] };
        for (var i = 0; i < record.treeState.Length; i += 4)
        {
            record.treeState[i] = i % PlayerSave.TreeKinds.Count + 1;
        }

        return SaveManager.Serialize(record);
    }

    /// <summary>One random damage of <paramref name="text"/>; it may or may not still read.</summary>
    private static string Damage(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        switch (random.Next(6))
        {
            case 0:
                var from = random.Next(1, lines.Count - 1);
                lines.RemoveRange(from, Math.Min(random.Next(1, 8), lines.Count - 1 - from));
                return string.Join('\n', lines);
            case 1:
                var digits = Enumerable.Range(0, text.Length).Where(i => char.IsAsciiDigit(text[i])).ToList();
                var at = digits[random.Next(digits.Count)];
                return text[..at] + (char)('0' + ((text[at] - '0' + random.Next(1, 10)) % 10)) + text[(at + 1)..];
            case 2:
                return string.Join('\n', lines.Take(random.Next(2, lines.Count - 1))) + "\n</PlayerSave>";
            case 3:
                var a = random.Next(2, lines.Count - 2);
                (lines[a], lines[a + 1]) = (lines[a + 1], lines[a]);
                return string.Join('\n', lines);
            case 4:
                return random.Next(3) switch { 0 => "<PlayerSave/>", 1 => "<PlayerSave></PlayerSave>", _ => "<?xml version=\"1.0\"?>\n<PlayerSave />" };
            default:
                return text[..random.Next(text.Length)];
        }
    }

    /// <summary>A start, a run of stores as a minute of play makes them, and a quit.</summary>
    private static void Session(string dir, int stores)
    {
        using var prefs = new FilePreferenceStore(dir, new Log());
        using var h = new GameHarness(store: prefs);
        for (var i = 0; i < stores; i++)
        {
            SaveManager.Instance!.state.gold += 5;
            SaveManager.Instance.Save();
            h.Frames(3);
        }

        h.Runtime.RunQuitHooks();
    }

    [Fact]
    public void The_last_record_the_game_stored_survives_play_on_any_damaged_record_that_still_reads()
    {
        // GROVE_DAMAGE asks for more records than the suite's.
        var wanted = int.TryParse(Environment.GetEnvironmentVariable("GROVE_DAMAGE"), out var asked) && asked > 0 ? asked : 30;
        var random = new Random(20261225);
        var good = GoodRecord(4321);
        var last = GoodRecord(8765);
        int tried = 0, readable = 0, survived = 0;
        while (readable < wanted)
        {
            tried++;
            var damaged = Damage(last, random);
            // Two equal lines swapped are no damage: the record is still the one the game stored.
            if (damaged == last || !XmlText.TryDeserialize<PlayerSave>(damaged, out var record, out _) || record == null)
            {
                continue;
            }

            readable++;
            var dir = Path.Combine(Path.GetTempPath(), "grove-damage-" + Guid.NewGuid().ToString("N"));
            try
            {
                using (var store = new FilePreferenceStore(dir, new Log()))
                {
                    store.SetString(SaveManager.Key, good);
                    store.Flush(TimeSpan.FromSeconds(10));
                    store.SetString(SaveManager.Key, last);
                }

                File.WriteAllText(Path.Combine(dir, "prefs", SaveManager.Key), damaged);
                Session(dir, stores: 12);
                Session(dir, stores: 4);

                // The good copy is in previous/ or in a backup, byte for byte.
                var copies = Directory.EnumerateFiles(Path.Combine(dir, "prefs", "backups"), SaveManager.Key, SearchOption.AllDirectories)
                    .Append(Path.Combine(dir, "prefs", "previous", SaveManager.Key));
                if (copies.Any(f => File.Exists(f) && File.ReadAllText(f) == good))
                {
                    survived++;
                }

            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }

        // Printed for the measurement when asked for by hand.
        Console.WriteLine($"parseable damage: {readable} of {tried} damaged records read; the last good copy survived {survived} of {readable}");
        Assert.Equal(readable, survived);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_backs_up_the_record_read_with_its_companion_keys_and_beside_an_edited_one_the_last_the_game_stored(bool edited)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveManager.Key, GoodRecord(100));
        prefs.SetString(SaveManager.Key, GoodRecord(200));
        prefs.SetString("saplings", "three saplings");
        prefs.SetString("settings", "the player's");
        if (edited)
        {
            prefs.SetBytes(SaveManager.Key, System.Text.Encoding.UTF8.GetBytes(GoodRecord(999_999)));
        }

        using (var h = new GameHarness(prefs: prefs))
        {
            Assert.Equal(edited ? 1 : 0, h.Log.Count("The saved game was changed outside the game; it is loaded as it is, and the copy the game stored before it is kept."));
        }

        var expected = new List<(string?, string)> { (null, GoodRecord(edited ? 999_999 : 200)) };
        if (edited)
        {
            expected.Add(("previous", GoodRecord(100)));
        }

        Assert.Equal(expected, prefs.Backups.Select(b => (b.Label, b.Values[SaveManager.Key])));
        // The companion keys go with the record, the settings never do.
        Assert.Equal(["saplings", "save"], prefs.Backups[0].Values.Keys.Order(StringComparer.Ordinal));
    }
}
