/*
 * Holds the game's own XML code, XmlText, to the behaviour of XmlSerializer by running both on the
 * same input. The writing tests compare the two texts directly. The reading tests pass one text
 * through OracleRead and OursRead, which both turn the object they get back into text with
 * OracleWrite, so one string comparison covers the whole result and null stands for unreadable on
 * either side. PlayerSave documents exercise numbers, flags and the layout array, while Named
 * exercises strings and initial values. Nothing here starts the game.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Serialization;
using Grove.Game.State;
using XmlText = Grove.Platform.XmlText;

namespace Grove.Game.Tests;

/// <summary>A small record with a string, for the text handling the saved game itself never needs.</summary>
public class Named
{
    /// <summary>
    /// A value that no test text contains, so that a name left alone can be told from one set to
    /// null or to an empty string: a document without the element reads back as "unnamed".
    /// </summary>
    public string? name = "unnamed";
    /// <summary>
    /// Starts with one entry so that an array that was never assigned shows up as 7 in the compared
    /// text, while one that was read as empty shows no entries.
    /// </summary>
    public int[]? slots = [7];
}

/// <summary>
/// The game writes and reads its record itself; the reflection-based serializer that wrote every save
/// so far stays here as the judge: the same text for the same record, and the same reading of any text.
/// </summary>
public class RecordXmlAgreementTests
{
    /// <summary>
    /// Spliced into a start tag wherever a case uses an xsi attribute. Without it the prefix would
    /// be undeclared, the reader would reject the document as malformed, and the case would no
    /// longer test nil or type handling.
    /// </summary>
    private const string XsiNs = "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"";

    /// <summary>
    /// Gives the oracle limits to match: a DTD makes the reader throw, which OracleRead reports as
    /// unreadable, and the length limit is XmlText's own constant, so changing it there moves both
    /// sides together.
    /// </summary>
    private static readonly XmlReaderSettings OracleSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = XmlText.MaxCharacters,
    };

    private static string OracleWrite<T>(T value)
    {
        // A StringWriter reports UTF-16 as its encoding, so the declaration in the text says
        // utf-16. The case with a utf-8 declaration further down depends on finding that word.
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        // The serializer is built from T and not from the value's own type, because the value may
        // be null; a null record is written as a root element marked nil.
        new XmlSerializer(typeof(T)).Serialize(writer, value);
        return writer.ToString();
    }

    /// <summary>The oracle's reading, as its own text of the result (so every field is compared), or null when unreadable.</summary>
    private static string? OracleRead<T>(string text)
    {
        try
        {
            // The text goes through an XmlReader because that is where the settings apply; handing
            // the StringReader straight to the serializer would bypass them.
            using var reader = XmlReader.Create(new StringReader(text), OracleSettings);
            // A nil root deserializes to null, and writing that null gives a nil document. The
            // result is therefore still a string, distinct from the null that means unreadable.
            return OracleWrite((T?)new XmlSerializer(typeof(T)).Deserialize(reader));
        }
        catch (InvalidOperationException)
        {
            // XmlSerializer wraps failures met while reading in this exception, both malformed XML
            // and a value that does not convert, such as "lots" for an int.
            return null;
        }
        catch (XmlException)
        {
            return null;
        }
    }

    /// <summary>
    /// Our reading is written out by the oracle and not by XmlText, so a difference in our writer
    /// cannot hide or imitate a difference in our reader.
    /// </summary>
    private static string? OursRead<T>(string text) =>
        XmlText.TryDeserialize<T>(text, out var value, out _) ? OracleWrite(value) : null;

    /// <summary>
    /// Builds the record with as much set as possible, so that nearly every field differs from an
    /// untouched one and a field lost on the way shows in the text.
    /// </summary>
    private static PlayerSave Full()
    {
        var record = new PlayerSave { gold = 123_456_789, bananas = 42, xp = 9, tutorial = false, shovelTier = 3, wateringTier = 2 };
        // Reflection finds the public flags, so a flag added to PlayerSave later is covered
        // without a change here.
        foreach (var f in typeof(PlayerSave).GetFields().Where(f => f.FieldType == typeof(bool)))
        {
            f.SetValue(record, true);
        }

        // The loop above has just turned this flag on along with the others, so it has to be
        // cleared again here and not only in the initializer.
        record.tutorial = false;
        // The 150 entries cycle through 0 to 13, so entry 13 is 13 and entry 14 is 0 again; a
        // shifted or dropped entry changes the text.
        record.treeState = Enumerable.Range(0, 150).Select(i => i % 14).ToArray();
        foreach (var kind in PlayerSave.TreeKinds)
        {
            record.AddTree(kind);
        }

        return record;
    }

    /// <summary>
    /// An empty array and a missing record are separate cases because they are written differently:
    /// the first as an empty element inside the record, the second as a nil root.
    /// </summary>
    public static TheoryData<string, PlayerSave?> Records => new()
    {
        { "new", new PlayerSave() },
        { "full", Full() },
        { "negative", new PlayerSave { gold = -1500, bananas = int.MinValue, xp = -1, treeState = [-3, 0, int.MaxValue] } },
        { "empty layout", new PlayerSave { treeState = [] } },
        { "none", null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Writes_exactly_the_serializers_text(string what, PlayerSave? record)
    {
        // The comparison is exact, so the declaration, the line breaks and the indentation count
        // as well as the values. The label is the failure message and tells which record differed.
        Assert.True(OracleWrite(record) == XmlText.Serialize(record), what);
    }

    /// <summary>
    /// Each string holds characters a writer may have to escape or could lose: markup signs, the
    /// different line breaks, a tab, outer spaces, and a complete surrogate pair, which must pass
    /// although half of one is refused below.
    /// </summary>
    public static TheoryData<string> NamedTexts =>
    [
        "", "a < b & c > d \"quoted\" 'single' ]]>", "line\r\nbreaks\rof\nevery\tkind", "  spaces  ", "\u0085\u2028\u00a0\u007f\ufffd", "smile \ud83d\ude00",
    ];

    [Theory]
    [MemberData(nameof(NamedTexts))]
    public void Writes_strings_as_the_serializer_does(string name)
    {
        // A null array is left out of the text altogether, so only the name is under test here.
        var record = new Named { name = name, slots = null };
        Assert.Equal(OracleWrite(record), XmlText.Serialize(record));
        // The opposite pair: a null string produces no element, while an empty array still
        // produces one.
        Assert.Equal(OracleWrite(new Named { name = null, slots = [] }), XmlText.Serialize(new Named { name = null, slots = [] }));
    }

    /// <summary>
    /// The values are control characters, a noncharacter, and the high and the low half of a
    /// surrogate pair, each standing alone between ordinary text.
    /// </summary>
    [Theory]
    [InlineData(0x01)]
    [InlineData(0x00)]
    [InlineData(0xffff)]
    [InlineData(0xd800)]
    [InlineData(0xdc00)]
    public void A_character_xml_cannot_hold_is_refused_as_the_serializer_refuses_it(int character)
    {
        // Built here: a lone surrogate would not survive the trip through the test's own data.
        var record = new Named { name = "before " + (char)character + " after" };
        // Asked first, so that the exception type expected of XmlText is shown to be the
        // serializer's real answer and not an assumption.
        Assert.Throws<InvalidOperationException>(() => OracleWrite(record));
        Assert.Throws<InvalidOperationException>(() => XmlText.Serialize(record));
    }

    /// <summary>
    /// Adds neither a declaration nor a namespace, so inner text that uses a prefix must declare it
    /// itself.
    /// </summary>
    private static string Doc(string inner) => "<PlayerSave>" + inner + "</PlayerSave>";

    /// <summary>
    /// Puts the attributes on the root's start tag; the caller supplies the namespace declaration
    /// too, which lets cases bind xsi to an older namespace.
    /// </summary>
    private static string NilDoc(string attributes, string inner = "") => $"<PlayerSave {attributes}>{inner}</PlayerSave>";

    /// <summary>
    /// No case states an expected result, because the oracle supplies it when the test runs. A new
    /// case needs only a label and a text, whether or not the text is readable.
    /// </summary>
    public static TheoryData<string, string> PlayerSaveTexts()
    {
        // Comes from our writer, which the writing test above holds to the serializer's text for
        // this same record.
        var full = XmlText.Serialize(Full());
        var fields = new XmlDocument();
        fields.LoadXml(full);
        // Only the record's direct children change order; the entries inside the layout keep
        // theirs. The root is dropped along the way, which is why the result is wrapped in Doc
        // again.
        var reversed = string.Concat(fields.DocumentElement!.ChildNodes.Cast<XmlNode>().Reverse().Select(n => n.OuterXml));
        return new()
        {
            { "as written", full },
            { "new record as written", XmlText.Serialize(new PlayerSave()) },
            { "fields reversed", Doc(reversed) },
            { "written with a utf-8 declaration", full.Replace("utf-16", "utf-8", StringComparison.Ordinal) },
            { "unknown elements", Doc("<gold>7</gold><somethingNew>1</somethingNew><unknown><gold>8</gold></unknown><Gold>9</Gold>") },
            { "a field in another namespace", Doc("<gold xmlns=\"urn:x\">4</gold><bananas>2</bananas>") },
            { "attributes anywhere", "<PlayerSave a=\"b\" " + XsiNs + "><gold c=\"d\" xsi:type=\"xsd:string\">4</gold></PlayerSave>" },
            { "a second number, unconvertible, is skipped", Doc("<gold>2</gold><gold>3</gold><gold>x</gold>") },
            { "a second flag", Doc("<tutorial>false</tutorial><tutorial>true</tutorial>") },
            { "a second layout replaces the first", Doc("<treeState><int>1</int></treeState><treeState><int>4</int><int>5</int></treeState>") },
            { "a second layout, empty", Doc("<treeState><int>1</int></treeState><treeState />") },
            { "a second layout, nil", Doc($"<treeState><int>1</int></treeState><treeState xsi:nil=\"true\" {XsiNs} />") },
            { "whitespace, comments and instructions", "<!--c--><?pi x?>\n<PlayerSave>\n  <!-- note -->\n  <gold>\n    5\n  </gold><?pi?>\n  <xp>1<!--c-->2</xp>\n</PlayerSave>\n" },
            { "stray text and CDATA between fields", Doc("text<![CDATA[x]]><gold>3</gold>more") },
            { "number in CDATA", Doc("<gold><![CDATA[12]]></gold>") },
            { "flags as 1 and 0 with spaces", Doc("<tutorial> 0 </tutorial><firstBanana>1</firstBanana>") },
            { "flag True", Doc("<tutorial>True</tutorial>") },
            { "flag yes", Doc("<tutorial>yes</tutorial>") },
            { "signs", Doc("<gold>+7</gold><xp>-0</xp>") },
            { "edges of int", Doc("<gold>2147483647</gold><xp>-2147483648</xp>") },
            { "overflow", Doc("<gold>2147483648</gold>") },
            { "underflow", Doc("<gold>-99999999999</gold>") },
            { "not a number", Doc("<gold>lots</gold>") },
            { "hex", Doc("<gold>0x10</gold>") },
            { "grouped", Doc("<gold>1,500</gold>") },
            { "decimal", Doc("<gold>1.0</gold>") },
            { "other digits", Doc("<gold>\u0661\u0662</gold>") },
            { "empty number", Doc("<gold></gold>") },
            { "empty number, short", Doc("<gold />") },
            { "nil number", Doc($"<gold xsi:nil=\"true\" {XsiNs} />") },
            { "number with markup", Doc("<gold><b>1</b></gold>") },
            { "empty root", "<PlayerSave />" },
            { "empty root, long", "<PlayerSave></PlayerSave>" },
            { "nil root", $"<PlayerSave {XsiNs} xsi:nil=\"true\" />" },
            { "nil root with fields", NilDoc($"{XsiNs} xsi:nil=\"true\"", "<gold>x</gold><a><b/></a>text") },
            { "nil root as 1", NilDoc($"{XsiNs} xsi:nil=\"1\"") },
            { "nil root false", NilDoc($"{XsiNs} xsi:nil=\"false\"", "<gold>4</gold>") },
            { "nil root unconvertible", NilDoc($"{XsiNs} xsi:nil=\"maybe\"") },
            { "null root in an older namespace", NilDoc("xmlns:xsi=\"http://www.w3.org/1999/XMLSchema-instance\" xsi:null=\"true\"") },
            { "null root in the 2000 namespace", NilDoc("xmlns:xsi=\"http://www.w3.org/2000/10/XMLSchema-instance\" xsi:null=\"1\"") },
            { "nil root in an older namespace", NilDoc("xmlns:xsi=\"http://www.w3.org/1999/XMLSchema-instance\" xsi:nil=\"true\"") },
            { "xsi:type of the record", NilDoc($"{XsiNs} xsi:type=\"PlayerSave\"", "<gold>4</gold>") },
            { "xsi:type of another type", NilDoc($"{XsiNs} xsi:type=\"Other\"", "<gold>4</gold>") },
            { "xsi:type with an undefined prefix", NilDoc($"{XsiNs} xsi:type=\"q:PlayerSave\"") },
            { "xsi:type of a schema type", NilDoc($"{XsiNs} xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\" xsi:type=\"xsd:int\"") },
            { "empty layout", Doc("<treeState />") },
            { "empty layout, long", Doc("<treeState></treeState>") },
            { "nil layout", Doc($"<treeState xsi:nil=\"true\" {XsiNs} />") },
            { "nil layout with entries", Doc($"<treeState xsi:nil=\"true\" {XsiNs}><int>3</int></treeState>") },
            { "layout with other children", Doc("<treeState><int>1</int><long>2</long>text<!--c--><?pi x?><int> 3 </int><x:int xmlns:x=\"u\">9</x:int><Int>8</Int></treeState>") },
            { "layout with an empty entry", Doc("<treeState><int /></treeState>") },
            { "layout with a bad entry", Doc("<treeState><int>1</int><int>two</int></treeState>") },
            { "layout with a nested entry", Doc("<treeState><int><b /></int></treeState>") },
            { "wrong root", "<Other><gold>4</gold></Other>" },
            { "wrong case of root", "<playersave><gold>4</gold></playersave>" },
            { "root in a namespace", "<PlayerSave xmlns=\"urn:x\"><gold>4</gold></PlayerSave>" },
            { "root in the empty namespace", "<PlayerSave xmlns=\"\"><gold>4</gold></PlayerSave>" },
            { "not xml", "not xml at all" },
            { "nothing", "" },
            { "blank", " \n" },
            { "text before the root", "text" + Doc("<gold>4</gold>") },
            { "text after the root", Doc("<gold>4</gold>") + "trailing" },
            { "a second root", Doc("") + "<Other/>" },
            { "a second root after a line break", Doc("") + "\n<Other/>" },
            { "truncated after a field", "<PlayerSave><gold>1</gold>" },
            { "truncated mid-tag", Doc("<gold>4</gold>")[..^1] },
            { "truncated in the middle", full[..(full.Length / 2)] },
            { "a DTD", "<!DOCTYPE PlayerSave [ <!ENTITY e \"5\"> ]>" + Doc("<gold>&e;</gold>") },
        };
    }

    [Theory]
    [MemberData(nameof(PlayerSaveTexts))]
    public void Reads_every_record_text_as_the_serializer_does(string what, string text)
    {
        var expected = OracleRead<PlayerSave>(text);
        var actual = OursRead<PlayerSave>(text);
        // Two nulls are equal, so agreeing that a text is unreadable passes. The message spells
        // null out as "unreadable", since it would otherwise print as nothing.
        Assert.True(expected == actual, $"{what}: the serializer gives {expected ?? "unreadable"}, we give {actual ?? "unreadable"}");
    }

    /// <summary>
    /// Line breaks are the subtle case: the reader turns a literal \r\n or \r into \n but keeps a
    /// carriage return written as &amp;#13;, so that name must read as "line1\nline2\rx\ny\nz".
    /// </summary>
    public static TheoryData<string, string> NamedDocuments => new()
    {
        { "entities and CDATA", "<Named><name>a &amp; <![CDATA[<b>]]> &#65; &lt;&gt;&quot;&apos;</name></Named>" },
        { "line breaks", "<Named><name>line1\r\nline2&#13;x&#10;y\rz</name></Named>" },
        { "a second name", "<Named><name>a</name><name>b</name></Named>" },
        { "empty name", "<Named><name /></Named>" },
        { "nil name", $"<Named><name xsi:nil=\"true\" {XsiNs} /></Named>" },
        { "name with markup", "<Named><name>a<b/>c</name></Named>" },
        { "nil array keeps its default", $"<Named><slots xsi:nil=\"true\" {XsiNs} /></Named>" },
        { "nil array, not true", $"<Named><slots xsi:nil=\"false\" {XsiNs}><int>3</int></slots></Named>" },
        { "nil array, unconvertible", $"<Named><slots xsi:nil=\"perhaps\" {XsiNs}><int>3</int></slots></Named>" },
        { "no fields", "<Named />" },
    };

    [Theory]
    [MemberData(nameof(NamedDocuments))]
    public void Reads_strings_and_defaults_as_the_serializer_does(string what, string text)
    {
        // Initial values count as part of the result: for a root without fields, the text must
        // still show "unnamed" and the entry 7.
        var expected = OracleRead<Named>(text);
        var actual = OursRead<Named>(text);
        Assert.True(expected == actual, $"{what}: the serializer gives {expected ?? "unreadable"}, we give {actual ?? "unreadable"}");
    }
}
