/*
 * Holds the quick reader of a record's XML, WrittenFormReader, against XmlText.GeneralReader,
 * whose answer counts as the right one. Answer goes through XmlText.TryDeserialize and
 * GeneralAnswer straight to the general reader; both turn the outcome into one string, so a single
 * comparison covers values and error reasons alike. One test requires the quick reader itself to
 * accept what the writer wrote. The other two alter written text and ask only that both routes
 * agree, whether the result is a record or an error.
 */
namespace Grove.Platform.Tests;

/// <summary>
/// The record's own reader takes exactly the texts the writer makes and reads them as the general XML
/// reader does; every other text, however damaged, goes to the general reader and gets its answer and
/// its reason word for word.
/// </summary>
public sealed class WrittenFormReaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a directory name of its own.
    /// Nothing is created here: a test that opens no store leaves no directory, hence the check in
    /// Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-written-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The first four fields start at values other than their type's default, so an element a
    /// reader failed to deliver shows as 5 or "unnamed", not as a zero or null that could pass for
    /// a value read.
    /// </summary>
    public sealed class Kept
    {
        public int gold = 5;
        public bool tutorial = true;
        public string? name = "unnamed";
        public int[]? slots = [7];
        public int bananas;
        public bool music;
        public string note = "";
    }

    /// <summary>
    /// Describe walks the fields of this same shape, so a field the shape takes up is compared
    /// without a change to Describe.
    /// </summary>
    private static XmlRecordShape Shape => XmlRecordShape.Of(typeof(Kept));

    /// <summary>The answer through the game's path: every field of the record read, or the reason it is unreadable.</summary>
    private static string Answer(string text) =>
        XmlText.TryDeserialize<Kept>(text, out var value, out var error) ? Describe(value) : "unreadable: " + error;

    /// <summary>
    /// Asks the general reader directly. The "unreadable: " prefix must stay the same as in Answer,
    /// or equal reasons would compare as different.
    /// </summary>
    private static string GeneralAnswer(string text) =>
        XmlText.GeneralReader.TryRead(text, Shape, out var value, out var error) ? Describe((Kept?)value) : "unreadable: " + error;

    /// <summary>Every field as it is, line breaks and other characters shown by their codes (the writer's text would hide a CR).</summary>
    private static string Describe(Kept? record) => record == null ? "no record" : string.Join("; ", Shape.Fields.Select(f => f.Name + "=" + (f.Info.GetValue(record) switch
    {
        null => "null",
        string s => "\"" + string.Concat(s.Select(c => c is < ' ' or > '~' ? $"\\u{(int)c:x4}" : c.ToString())) + "\"",
        int[] a => "[" + string.Join(",", a) + "]",
        var v => v.ToString(),
    })));

    /// <summary>
    /// The first item of a row is a label for the failure message. The long layout runs from -75 *
    /// 9973 = -747975 to 74 * 9973 = 738002, which gives 150 numbers of varying length and both
    /// signs.
    /// </summary>
    public static TheoryData<string, Kept?> Records => new()
    {
        { "defaults", new Kept() },
        { "no record", null },
        { "nothing but nulls", new Kept { name = null, slots = null } },
        { "empty text and list", new Kept { name = "", slots = [] } },
        { "edges", new Kept { gold = int.MinValue, bananas = int.MaxValue, tutorial = false, music = true, slots = [0, -1, int.MinValue, int.MaxValue, 42] } },
        { "markup", new Kept { name = "a < b & c > d \"quoted\" 'single' ]]> &amp;", note = "&lt;" } },
        { "line breaks", new Kept { name = "line\r\nbreaks\rof\nevery\tkind", note = "\n\n" } },
        { "spaces only", new Kept { name = "   ", note = " \t " } },
        { "characters", new Kept { name = "\u0085\u2028\u00a0\u007f\ufffd smile \ud83d\ude00 \u00e9t\u00e9" } },
        { "a long layout", new Kept { slots = Enumerable.Range(-75, 150).Select(i => i * 9973).ToArray() } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Reads_what_the_writer_writes_as_the_general_reader_does_on_either_line_break(string what, Kept? record)
    {
        var written = XmlText.Serialize(record);
        // ReplaceLineEndings also changes breaks left raw inside values, U+0085 and U+2028 among
        // them. The expected value is therefore the general reader's answer to the same text, not
        // the record that was written.
        foreach (var text in new[] { written.ReplaceLineEndings("\n"), written.ReplaceLineEndings("\r\n") })
        {
            // Calls the quick reader itself, because through TryDeserialize a text it declined
            // would go to the general reader and the miss would not show.
            Assert.True(WrittenFormReader.TryRead(text, Shape, out var read), what);
            Assert.Equal(GeneralAnswer(text), Describe((Kept?)read));
        }
    }

    /// <summary>Every cut of a stored record, as a write stopped short leaves it, and every byte of it changed.</summary>
    [Fact]
    public void Every_cut_and_every_changed_character_of_a_stored_record_gets_the_general_readers_answer()
    {
        var record = new Kept { gold = -120, tutorial = false, name = "a & b\nc", slots = [3, -4], bananas = 12, note = "" };
        using var log = new Log();
        // The first store is flushed and disposed before a second one opens the same directory, so
        // the text below comes from the file and not from the first store's memory.
        using (var prefs = new FilePreferenceStore(dir, log))
        {
            prefs.SetString("save", XmlText.Serialize(record));
            Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        }

        // The text as the real store reads it from its file.
        using var reopened = new FilePreferenceStore(dir, log);
        var stored = reopened.Read("save").Text!;
        // Makes sure the untouched text reads back as the record. Without this, the comparisons
        // below could all agree on errors and prove little.
        Assert.Equal(Describe(record), Answer(stored));

        // Markup characters break the structure, '9' and '-' can leave a different but valid
        // number, and U+0000 and U+FFFF are not allowed in XML 1.0.
        var replacements = new[] { 'x', '<', '>', '&', ' ', '\r', '\0', '-', '9', '"', '/', '\uFFFF' };
        var cases = new List<string>();
        // The bound is inclusive, so the cuts run from the empty text to the whole one. With 12
        // replacements and one removal per position, a text of n characters gives (n + 1) + 13n =
        // 14n + 1 cases.
        for (var i = 0; i <= stored.Length; i++)
        {
            cases.Add(stored[..i]);
        }

        for (var i = 0; i < stored.Length; i++)
        {
            foreach (var c in replacements)
            {
                cases.Add(string.Concat(stored.AsSpan(0, i), new ReadOnlySpan<char>(in c), stored.AsSpan(i + 1)));
            }

            cases.Add(stored.Remove(i, 1));
        }

        foreach (var text in cases)
        {
            Assert.Equal(GeneralAnswer(text), Answer(text));
        }
    }

    /// <summary>
    /// Each row names a fragment of the written text and what takes its place. Some results are
    /// still readable, such as the one with a comment, and others are not; the rows do not say
    /// which, since only agreement is tested.
    /// </summary>
    [Theory]
    [InlineData("a field twice", "<gold>1</gold>", "<gold>1</gold><gold>2</gold>")]
    [InlineData("an unknown field", "<gold>1</gold>", "<gold>1</gold><coins>2</coins>")]
    [InlineData("a comment", "<gold>1</gold>", "<gold>1</gold><!-- kept -->")]
    [InlineData("an entity the writer never writes", "<name>x</name>", "<name>&#65;&quot;</name>")]
    [InlineData("CDATA", "<name>x</name>", "<name><![CDATA[<b>]]></name>")]
    [InlineData("a flag as 1", "<tutorial>false</tutorial>", "<tutorial>1</tutorial>")]
    [InlineData("a number with spaces and a sign", "<gold>1</gold>", "<gold> +1 </gold>")]
    [InlineData("a nil list", "<slots>", "<slots xsi:nil=\"true\" /><slots>")]
    [InlineData("a bad number", "<gold>1</gold>", "<gold>1e3</gold>")]
    [InlineData("a number too large", "<gold>1</gold>", "<gold>99999999999</gold>")]
    [InlineData("a number just too large", "<gold>1</gold>", "<gold>2147483648</gold>")]
    [InlineData("a number just too small", "<gold>1</gold>", "<gold>-2147483649</gold>")]
    [InlineData("a number with leading zeros", "<gold>1</gold>", "<gold>-0000000001</gold>")]
    [InlineData("an empty number", "<gold>1</gold>", "<gold />")]
    [InlineData("text after the root", "</Kept>", "</Kept>trailing")]
    [InlineData("a second root", "</Kept>", "</Kept><Kept />")]
    [InlineData("whitespace after the root", "</Kept>", "</Kept>\n\t \r\n")]
    [InlineData("another declaration", "utf-16", "utf-8")]
    [InlineData("a DTD", "?>", "?><!DOCTYPE Kept [ <!ENTITY e \"5\"> ]>")]
    public void A_text_hand_edited_or_damaged_gets_the_general_readers_answer(string what, string from, string to)
    {
        var written = XmlText.Serialize(new Kept { gold = 1, tutorial = false, name = "x", slots = [1, 2] });
        // Replace leaves the text unchanged when it finds nothing, and the case would then pass
        // without testing its damage. A change to the record above or to the writer's format is
        // caught here.
        Assert.Contains(from, written, StringComparison.Ordinal);
        var text = written.Replace(from, to, StringComparison.Ordinal);
        Assert.True(GeneralAnswer(text) == Answer(text), what);
    }
}
