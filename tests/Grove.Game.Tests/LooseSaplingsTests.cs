/*
 * Feeds stored sapling lists, sound and damaged, to a starting game and checks which saplings
 * return, what is logged and what is written back. A test puts a value under LooseSaplings.Key or
 * buys from a shop, lets LooseSaplings track the saplings, and reads the stored text again through
 * LooseSaplingText. The list works together with the tree layout in the record, which decides
 * whether a planted sapling still has to come back. The saplings are also written before the
 * record, an order one of the tests pins.
 */
using System.Numerics;
using System.Text;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>Whatever lies under the loose saplings' key, what reads comes back, the rest is told once and kept aside, and the game goes on.</summary>
public class LooseSaplingsTests
{
    private const string Head = LooseSaplingText.Header + "\n";

    /// <summary>
    /// Where a sapling lands, by the keeper named in its line, when its own position cannot be
    /// used. NaN, 200, a height of -5 and 1e39, which is too large for a float, all lead here; such
    /// a line is still restored and is not reported as an error.
    /// </summary>
    private static readonly Vector2 First = new(-1.25f, 0), Second = new(75.5f, 0), Third = new(125.5f, 0);

    /// <summary>What is stored, the layout of the record beside it, where saplings must stand after the first frame, and the one problem line.</summary>
    private static (byte[] Stored, int BjorkAt, Vector2[] Back, string? Problem) Case(string row) => row switch
    {
        "as written" => (Text("loose Pine first 12.5 0\nloose Pizza third 130 0.25\nloose Blue second 77 1.5"), -1,
            [new(12.5f, 0), new(130, 0.25f), new(77, 1.5f)], null),
        "an unknown kind" => (Text("loose Oak first 12 0\nloose pine first 13 0\nloose Pine first 14 0"), -1,
            [new(14, 0)], "[ERROR] 2 lines of the loose saplings could not be read (line 2 names no kind of tree); the rest are restored; it is kept under \"saplings.unreadable\"."),
        "bad words" => (Text("loose Pine nobody 12 0\nloose Pine first 12\nburied Pine first 12 0\nloose Pine first twelve 0\nloose Pine first 15 0"), -1,
            [new(15, 0)], "[ERROR] 4 lines of the loose saplings could not be read (line 2 names no keeper); the rest are restored; it is kept under \"saplings.unreadable\"."),
        "not finite, outside, below" => (Text("loose Pine first NaN 0\nloose Pine second 1e39 5\nloose Pine third 200 0\nloose Pine third 50 -5\nloose Pine first 60 -Infinity"), -1,
            [First, Second, Third, Third, First], null),
        "a huge line" => (Text(new string('7', 1_000_000) + "\nloose Pine first 15 0"), -1,
            [new(15, 0)], "[ERROR] 1 lines of the loose saplings could not be read (line 2 is 1000000 characters long); the rest are restored; it is kept under \"saplings.unreadable\"."),
        "not text" => ([0x6C, 0x6F, 0xFF, 0xFE, 0x00, 0xC3], -1, [], null),
        "planted since the record's layout" => (Text("planted Bjork first 20 0"), -1, [new(20, 1)], null),
        "planted and in the layout" => (Text("planted Bjork first 20 0"), 20, [], null),
        "loose above a tree coming back" => (Text("loose Pine first 20 0"), 20, [new(20, 3)], null),
        "planted where the layout has another tree" => (Text("planted Pine first 20 0"), 20, [new(20, 3)], null),
        "sunk a little into the ground" => (Text("loose Pine first 12 -0.25"), -1, [new(12, -0.25f)], null),
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    /// <summary>
    /// These names must match the arms of Case exactly, since an unknown one throws there. Passing
    /// a name instead of the data keeps a million-character line out of the test's parameters.
    /// </summary>
    public static TheoryData<string> Rows =>
    [
        "as written", "an unknown kind", "bad words", "not finite, outside, below", "a huge line", "not text",
        "planted since the record's layout", "planted and in the layout", "loose above a tree coming back",
        "planted where the layout has another tree", "sunk a little into the ground",
    ];

    [Theory]
    [MemberData(nameof(Rows))]
    public void What_reads_comes_back_and_the_rest_is_told_once(string row)
    {
        var (stored, bjorkAt, back, problem) = Case(row);
        var record = new PlayerSave { tutorial = false, gold = 0, treeState = new int[150] };
        // A value of -1 leaves the layout empty. For "planted Bjork first 20 0" the layout
        // decides: with slot 20 empty the sapling comes back at height 1, with a Bjork there it is
        // dropped because the tree itself returns, and with another kind of tree there it comes
        // back above it, at height 3.
        if (bjorkAt >= 0)
        {
            record.treeState[bjorkAt] = PlayerSave.CodeOf("Bjork");
        }

        var prefs = EndToEndPlay.StoredRecord(record);
        // Stored as raw bytes, because the "not text" row is not valid UTF-8 and would not survive
        // being turned into a string.
        prefs.SetBytes(LooseSaplings.Key, stored);
        using var h = new GameHarness(prefs: prefs);
        h.Frame();

        var restored = LooseSaplings.Instance!.Tracked;
        // The counts are compared first because Zip stops at the shorter list and would pass over
        // a missing or surplus sapling. The pairs also rely on saplings being tracked in the order
        // of their lines.
        Assert.Equal(back.Length, restored.Count);
        foreach (var (at, sapling) in back.Zip(restored))
        {
            Assert.True(Vector2.Distance(at, sapling.Position) < 0.05f, $"expected at {at}, found at {sapling.Position}");
        }

        var errors = h.Log.Messages.Where(m => m.Contains("[ERROR]", StringComparison.Ordinal)).ToList();
        // This row has no exact message in Case, so only the beginning of its one error is
        // checked.
        if (row == "not text")
        {
            Assert.Single(errors, e => e.StartsWith("[ERROR] The loose saplings could not be read", StringComparison.Ordinal));
        }
        else if (problem != null)
        {
            Assert.Equal([problem], errors);
        }
        else
        {
            Assert.Empty(errors);
        }

        // A value that did not read whole is kept as it was; the next store writes what came back.
        Assert.Equal(problem != null || row == "not text" ? stored : null, prefs.BytesOf(LooseSaplings.UnreadableKey));
        SaveManager.Instance!.Save();
        // Nothing stored under the key is read as a bare header, that is, as no saplings, which
        // suits the rows where none came back. The int.MaxValue lifts the limit on how many are
        // read.
        var rewritten = LooseSaplingText.Read(prefs.GetString(LooseSaplings.Key) ?? Head, int.MaxValue, out var bad, out _, out _);
        Assert.Equal(0, bad);
        Assert.Equal(restored.Count, rewritten.Count);
    }

    [Fact]
    public void No_more_than_a_few_thousand_come_back_and_the_rest_is_told()
    {
        var lines = new StringBuilder(Head);
        // A thousand more than the limit, which the message below gives as 2000. The positions run
        // from 1 to 140 and repeat, so no line is rejected for its place and the limit alone holds
        // saplings back.
        for (var i = 0; i < LooseSaplings.MaxRestored + 1000; i++)
        {
            lines.Append("loose Tree first ").Append(1 + (i % 140)).Append(" 0\n");
        }

        var prefs = new MemoryPreferenceStore();
        prefs.SetString(LooseSaplings.Key, lines.ToString());
        using var h = new GameHarness(prefs: prefs);
        h.Frame();

        Assert.Equal(LooseSaplings.MaxRestored, LooseSaplings.Instance!.Tracked.Count);
        Assert.Equal(1, h.Log.Count("[ERROR] 1000 loose saplings past the first 2000 were not restored"));
        // Going over the limit also keeps the stored value aside, although its lines could be
        // read.
        Assert.NotNull(prefs.BytesOf(LooseSaplings.UnreadableKey));
    }

    [Fact]
    public void The_loose_saplings_are_asked_for_before_the_record_and_a_failed_store_of_them_is_made_again()
    {
        var store = new FailingSaves(EndToEndPlay.StoredRecord(new PlayerSave { tutorial = false, gold = 100 }));
        using var h = new GameHarness(store: store);
        h.Frame();
        h.BuyFromShop("Bjork");
        h.Frames(30);
        var before = store.Inner.GetString(LooseSaplings.Key);
        // Moving the sapling makes the list differ from what is stored, so the coming save has
        // something new to write.
        LooseSaplings.Instance!.Tracked[0].Position = new Vector2(12.5f, 0);
        store.Asked.Clear();
        // The failure strikes the next write only, and the saplings are written first, so it is
        // their write that is lost. The keys after it are asked for all the same.
        store.Inner.FailNextWrite = FailingSaves.Reason;
        SaveManager.Instance!.Save();

        // A crash between the writes then never leaves a record newer than the saplings beside it (the stats go between).
        Assert.Equal([LooseSaplings.Key, StatsKeeper.Key, SaveManager.Key], store.Asked);
        Assert.Equal(before, store.Inner.GetString(LooseSaplings.Key));

        // Nothing moved since, yet the next store writes them.
        SaveManager.Instance.Save();
        // The moved position is found here, so the failed write was not taken for a completed one;
        // otherwise the unchanged list would have been skipped and 12.5 lost.
        var kept = Assert.Single(LooseSaplingText.Read(store.Inner.GetString(LooseSaplings.Key) ?? "", int.MaxValue, out _, out _, out _));
        Assert.Equal(("Bjork", 12.5f), (kept.Kind, kept.X));
    }

    [Fact]
    public void A_sapling_a_helper_drops_is_not_kept_but_one_from_a_shop_is()
    {
        using var h = new GameHarness(prefs: EndToEndPlay.StoredRecord(new PlayerSave { tutorial = false, gold = 100 }));
        h.Frame();
        var grid = World.GroundGrid.Instance!;
        // Dropped the way a helper does it, without a purchase. Only the Bjork bought next may
        // turn up in the stored list.
        Characters.Helpers.SaplingDrop.Drop(grid, null, grid.allTrees, 1);
        h.BuyFromShop("Bjork");
        h.Frames(30);
        SaveManager.Instance!.Save();

        var kept = LooseSaplingText.Read(h.Prefs.GetString(LooseSaplings.Key)!, int.MaxValue, out _, out _, out _);
        Assert.Equal("Bjork", Assert.Single(kept).Kind);
    }

    [Theory]
    [InlineData(2, "Blue")]
    [InlineData(3, "Pizza")]
    public void The_store_a_later_shop_sapling_is_paid_with_keeps_it(int shop, string kind)
    {
        // Both purses are filled because the second shop charges gold and the third bananas, and
        // both areas are open.
        var record = new PlayerSave { tutorial = false, gold = 100_000, bananas = 100_000, secondArea = true, thirdArea = true };
        using var h = new GameHarness(prefs: EndToEndPlay.StoredRecord(record));
        h.Frame();
        h.BuyFrom(shop, kind);

        // No store after the payment's: a crash now must not take the sapling back.
        var kept = LooseSaplingText.Read(h.Prefs.GetString(LooseSaplings.Key)!, int.MaxValue, out _, out _, out _);
        Assert.Equal(kind, Assert.Single(kept).Kind);
    }

    /// <summary>
    /// Adds the header and a closing line break, so the cases need only give the sapling lines.
    /// </summary>
    private static byte[] Text(string lines) => Encoding.UTF8.GetBytes(Head + lines + "\n");
}
