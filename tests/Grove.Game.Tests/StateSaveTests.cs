/*
 * Tests how SaveManager keeps the player's record as XML text under the "save" key of a preference
 * store. Most tests put text into a MemoryPreferenceStore, start a GameHarness on it, and look at
 * SaveManager.Instance, which exists while the harness runs. They cover the exact text written,
 * reading it back, tolerance for missing or unknown elements, falling back from unreadable text,
 * and storing on quit. The manager must also outlive a level load, so that the state in memory is
 * not lost.
 */
using System.Reflection;
using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

public class StateSaveTests
{
    /// <summary>
    /// The exact text of a new record, with the elements in their stored order. It has 43 elements
    /// for 44 fields, because treeState is null in a new record and a null array is left out. The
    /// other tests edit this text with Replace, so its indentation and line ends matter to them
    /// too.
    /// </summary>
    private const string NewRecordText = """
        <?xml version="1.0" encoding="utf-16"?>
        <PlayerSave xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <treesGrown>0</treesGrown>
          <trees>0</trees>
          <bjorks>0</bjorks>
          <willows>0</willows>
          <pines>0</pines>
          <maples>0</maples>
          <sakura>0</sakura>
          <orange>0</orange>
          <blue>0</blue>
          <banana>0</banana>
          <bananaFruits>0</bananaFruits>
          <milks>0</milks>
          <broccolis>0</broccolis>
          <pizza>0</pizza>
          <gold>1</gold>
          <bananas>0</bananas>
          <firstBanana>false</firstBanana>
          <xp>0</xp>
          <tutorial>true</tutorial>
          <fennor>false</fennor>
          <vosker>false</vosker>
          <sabel>false</sabel>
          <wendrik>false</wendrik>
          <kestin>false</kestin>
          <tarrow>false</tarrow>
          <bananaMan>false</bananaMan>
          <quillan>false</quillan>
          <pellam>false</pellam>
          <treeman>false</treeman>
          <rusko>false</rusko>
          <corvane>false</corvane>
          <merrow>false</merrow>
          <ostrel>false</ostrel>
          <secondArea>false</secondArea>
          <thirdArea>false</thirdArea>
          <golwin>false</golwin>
          <fennorUpgrade>false</fennorUpgrade>
          <voskerUpgrade>false</voskerUpgrade>
          <sabelUpgrade>false</sabelUpgrade>
          <wendrikUpgrade>false</wendrikUpgrade>
          <droneUpgrade>false</droneUpgrade>
          <shovelTier>0</shovelTier>
          <wateringTier>0</wateringTier>
        </PlayerSave>
        """;

    private static IEnumerable<FieldInfo> RecordFields => typeof(PlayerSave).GetFields(BindingFlags.Public | BindingFlags.Instance);

    [Fact]
    public void The_first_start_stores_a_new_record_in_the_exact_form()
    {
        using var h = new GameHarness();

        Assert.Equal(NewRecordText, h.Prefs.GetString("save"));
        // Taking the first two matching messages checks the order as well: the record is stored
        // before its creation is announced.
        Assert.Equal(["saved", "Creating new save file"], h.Log.Messages.Where(m => m is "saved" or "Creating new save file").Take(2));
        // A field added to or removed from the record fails here, a reminder to update the
        // expected text as well.
        Assert.Equal(44, RecordFields.Count());
    }

    [Fact]
    public void A_stored_record_reads_back_field_by_field_with_its_layout()
    {
        var written = new PlayerSave();
        var n = 0;
        foreach (var f in RecordFields)
        {
            n++;
            // Gives the int fields distinct values (993 for the first field, 1993 for the second)
            // and lets bools alternate by position, so two mixed-up fields are likely to show. A
            // field of another type gets null, and treeState is filled below.
            f.SetValue(written, f.FieldType == typeof(int) ? n * 1_000 - 7 : f.FieldType == typeof(bool) ? n % 2 == 0 : null);
        }

        written.gold = -1500;
        // Every seventh cell holds a code from 1 to 13 and the rest are 0: cell 0 gets 1, cell 7
        // gets 8, cell 14 gets 2.
        written.treeState = Enumerable.Range(0, 150).Select(i => i % 7 == 0 ? i % 13 + 1 : 0).ToArray();
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("save", SaveManager.Serialize(written));

        using var h = new GameHarness(prefs: prefs);
        var read = SaveManager.Instance!.state;

        foreach (var f in RecordFields)
        {
            Assert.Equal(f.GetValue(written), f.GetValue(read));
        }

        Assert.Contains("<gold>-1500</gold>", prefs.GetString("save"), StringComparison.Ordinal);
        // Cells 13 and 14 of the layout, which also shows the four-space indent of array items.
        Assert.Contains("    <int>0</int>\n    <int>2</int>", SaveManager.Serialize(read), StringComparison.Ordinal);
        Assert.Equal(0, h.Log.Count("Creating new save file"));
    }

    [Fact]
    public void Texts_missing_fields_or_with_unknown_elements_load_normally()
    {
        // Sets values that differ from a new record's, so the checks can tell a value that was
        // read from one that was filled in.
        var bought = NewRecordText.Replace("<golwin>false</golwin>", "<golwin>true</golwin>", StringComparison.Ordinal)
            .Replace("<gold>1</gold>", "<gold>77</gold>", StringComparison.Ordinal);

        var noGolwin = Load(bought.Replace("  <golwin>true</golwin>\n", "", StringComparison.Ordinal));
        Assert.False(noGolwin.golwin);
        Assert.Equal(77, noGolwin.gold);

        var noGold = Load(bought.Replace("  <gold>77</gold>\n", "  <unknown>3</unknown>\n  <nested><a /></nested>\n", StringComparison.Ordinal));
        // A missing element keeps the value a new PlayerSave starts with, so gold is 1 and not 0.
        Assert.Equal(1, noGold.gold);
        Assert.True(noGold.golwin);
        Assert.Null(noGold.treeState);

        var emptyLayout = Load(bought.Replace("  <fennor>", "  <treeState />\n  <fennor>", StringComparison.Ordinal));
        // An empty element is not the same as a missing one: it gives an array of length zero,
        // while a missing one leaves null.
        Assert.NotNull(emptyLayout.treeState);
        Assert.Empty(emptyLayout.treeState);
    }

    private static PlayerSave Load(string text)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("save", text);
        using var h = new GameHarness(prefs: prefs);
        Assert.Equal(0, h.Log.Count("Creating new save file"));
        Assert.DoesNotContain(h.Log.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
        // The state is fetched before the harness is disposed, which clears Instance; the record
        // itself stays usable afterwards.
        return SaveManager.Instance!.state;
    }

    /// <summary>
    /// Each text fails in its own way: empty, not XML, a wrong value type, cut short, another root
    /// element, a nil root that would give no record at all, a document type with an entity, and a
    /// text longer than XmlText.MaxCharacters.
    /// </summary>
    public static TheoryData<string> UnreadableTexts =>
    [
        "",
        "not a save at all",
        "<PlayerSave><gold>lots</gold></PlayerSave>",
        "<PlayerSave><gold>1</gold>",
        "<Other><gold>1</gold></Other>",
        "<PlayerSave xsi:nil=\"true\" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" />",
        "<?xml version=\"1.0\"?><!DOCTYPE PlayerSave [<!ENTITY a \"5\">]><PlayerSave><gold>&a;</gold></PlayerSave>",
        "<PlayerSave><gold>" + new string('9', XmlText.MaxCharacters) + "</gold></PlayerSave>",
    ];

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void An_unreadable_text_is_kept_aside_and_the_record_before_it_is_loaded(string bad)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("save", NewRecordText.Replace("<gold>1</gold>", "<gold>321</gold>", StringComparison.Ordinal));
        // Writing the same key twice makes the good text the previous value in the store, which is
        // what the loader falls back to.
        prefs.SetString("save", bad);

        using var h = new GameHarness(prefs: prefs);

        Assert.Equal(321, SaveManager.Instance!.state.gold);
        Assert.Equal(bad, prefs.GetString("save.unreadable"));
        // The player's text must be reported once, not again for each attempt at reading.
        Assert.Single(h.Log.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal(0, h.Log.Count("Creating new save file"));
    }

    [Fact]
    public void An_unreadable_text_with_nothing_readable_before_it_starts_a_new_record()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("save", "garbage one");
        prefs.SetString("save", "garbage two");

        using var h = new GameHarness(prefs: prefs);

        Assert.Equal(1, SaveManager.Instance!.state.gold);
        // With both values unreadable, the newest one is kept aside, and the "save" key then
        // receives a fresh record.
        Assert.Equal("garbage two", prefs.GetString("save.unreadable"));
        Assert.Equal(NewRecordText, prefs.GetString("save"));
        Assert.Equal(1, h.Log.Count("Creating new save file"));
    }

    [Fact]
    public void Two_stores_in_a_row_write_identical_text()
    {
        using var h = new GameHarness();
        var store = SaveManager.Instance!;
        store.state.gold = 1500;
        store.Save();
        var first = h.Prefs.GetString("save");
        // Nothing changes between the two stores, so a difference could only come from the writing
        // itself.
        store.Save();

        Assert.Equal(first, h.Prefs.GetString("save"));
        Assert.Contains("<gold>1500</gold>", first, StringComparison.Ordinal);
    }

    [Fact]
    public void Quitting_stores_what_changed_in_memory()
    {
        // Not a using declaration, because disposing the harness is the step under test and the
        // store is examined after it.
        var h = new GameHarness();
        h.Frames(3);
        // Changed without calling Save, so the value can reach the store only through the quit.
        SaveManager.Instance!.state.shovelTier = 2;

        h.Dispose();

        Assert.Contains("<shovelTier>2</shovelTier>", h.Prefs.GetString("save"), StringComparison.Ordinal);
        Assert.Null(SaveManager.Instance);
    }

    [Fact]
    public void The_store_survives_a_level_load_and_the_newcomer_goes()
    {
        using var h = new GameHarness();
        var store = SaveManager.Instance!;
        store.state.gold = 42;

        h.Runtime.LoadLevelNow(GameLevels.Game);
        // Gives the loaded level time to start its own SaveManager and remove it again in favour
        // of the surviving one.
        h.Frames(2);

        Assert.Same(store, SaveManager.Instance);
        Assert.True(store.Exists);
        Assert.Equal(42, store.state.gold);
        // Two live managers would each hold a record and could overwrite one another's stores.
        Assert.Single(h.Level.Objects, o => o.GetComponent<SaveManager>() != null);
    }
}
