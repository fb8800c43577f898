/*
 * Tests XmlText, which turns a class of public fields into XML text and back. Text it cannot read
 * is an expected outcome: TryDeserialize returns false with a reason, and Deserialize throws an
 * XmlTextException with that same reason. A class it cannot store is a mistake in the program, and
 * both writing and reading throw NotSupportedException for it. Of the small classes below,
 * XmlRecord can be stored and each of the others breaks one rule.
 */
namespace Grove.Platform.Tests;

/// <summary>
/// The defaults 1 and true differ from what the types start with, so a test can tell an element
/// that was missing from one that was read as zero or false.
/// </summary>
public sealed class XmlRecord
{
    public int gold = 1;
    public bool tutorial = true;
    public string name = "";
    public int[]? slots;
}

public sealed class WithDouble { public int gold; public double rate; }

public sealed class WithReadOnly { public readonly int gold = 3; }

/// <summary>
/// The property stands beside a field that could be stored: the class is refused as a whole, and
/// the property is not silently left out.
/// </summary>
public sealed class WithProperty { public int gold; public int Level { get; set; } }

/// <summary>
/// Declaring a constructor with a parameter removes the implicit empty one.
/// </summary>
public sealed class WithoutEmptyConstructor { public int gold; public WithoutEmptyConstructor(int gold) => this.gold = gold; }

public sealed class XmlTextTests
{
    [Fact]
    public void Writes_the_usual_serializer_form_and_reads_it_back()
    {
        var record = new XmlRecord { gold = -1500, tutorial = false, name = "a < b & c", slots = [0, 3, 0] };
        var text = XmlText.Serialize(record);

        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-16\"?>", text, StringComparison.Ordinal);
        Assert.Contains("xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"", text, StringComparison.Ordinal);
        Assert.Contains("xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"", text, StringComparison.Ordinal);
        // Checks the two-space indent as well as the value; line endings are evened out first so
        // that the platform's own line break does not matter.
        Assert.Contains("\n  <gold>-1500</gold>", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("<tutorial>false</tutorial>", text, StringComparison.Ordinal);

        var back = XmlText.Deserialize<XmlRecord>(text)!;
        Assert.Equal(-1500, back.gold);
        Assert.False(back.tutorial);
        Assert.Equal("a < b & c", back.name);
        Assert.Equal([0, 3, 0], back.slots!);
        Assert.Equal(text, XmlText.Serialize(back));
    }

    [Fact]
    public void Missing_elements_keep_their_defaults_and_unknown_ones_are_skipped()
    {
        // The text has no declaration and no namespaces, and is still read. The true expected for
        // tutorial comes from the field's initializer.
        var back = XmlText.Deserialize<XmlRecord>("<XmlRecord><gold>7</gold><somethingNew>1</somethingNew></XmlRecord>")!;
        Assert.Equal(7, back.gold);
        Assert.True(back.tutorial);
        Assert.Null(back.slots);

        // Text that holds no object reads as none.
        Assert.Null(XmlText.Deserialize<XmlRecord>(XmlText.Serialize<XmlRecord?>(null)));
    }

    /// <summary>
    /// Written out, lol2 is 10 * 3 = 30 characters and lol3 is 10 * 30 = 300. The expected reason
    /// is the DTD itself, not the length of what it expands to.
    /// </summary>
    private const string Laughs = """
        <?xml version="1.0"?>
        <!DOCTYPE lolz [
          <!ENTITY lol "lol">
          <!ENTITY lol2 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;">
          <!ENTITY lol3 "&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;">
        ]>
        <XmlRecord><name>&lol3;</name></XmlRecord>
        """;

    /// <summary>
    /// The entity points to a local file. The expected answer is a refusal that names the DTD, with
    /// no record returned.
    /// </summary>
    private const string External = """
        <?xml version="1.0"?>
        <!DOCTYPE XmlRecord [ <!ENTITY secret SYSTEM "file:///etc/passwd"> ]>
        <XmlRecord><name>&secret;</name></XmlRecord>
        """;

    /// <summary>
    /// The second item is a fragment the reason must contain. In the last row the name alone has
    /// MaxCharacters characters, so its tags push the text over the cap.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { Laughs, "DTD" },
        { External, "DTD" },
        { "<XmlRecord><gold>lots</gold></XmlRecord>", "XmlRecord" },
        { "<XmlRecord><gold>1</gold>", "XmlRecord" },
        { "<Other />", "XmlRecord" },
        { "not xml at all", "XmlRecord" },
        { "", "XmlRecord" },
        { "<XmlRecord><name>" + new string('x', XmlText.MaxCharacters) + "</name></XmlRecord>", "too long" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Refuses_what_it_cannot_read_with_a_clear_reason(string text, string reasonMentions)
    {
        Assert.False(XmlText.TryDeserialize<XmlRecord>(text, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(reasonMentions, error, StringComparison.Ordinal);

        var ex = Assert.Throws<XmlTextException>(() => XmlText.Deserialize<XmlRecord>(text));
        Assert.Equal(error, ex.Message);
    }

    [Fact]
    public void A_document_just_under_the_cap_reads()
    {
        // The tags add 36 characters, so the whole text is MaxCharacters - 64 long: the cap is on
        // the text, not on the value inside it.
        var text = "<XmlRecord><name>" + new string('x', XmlText.MaxCharacters - 100) + "</name></XmlRecord>";
        Assert.True(XmlText.TryDeserialize<XmlRecord>(text, out var value, out _));
        Assert.Equal(XmlText.MaxCharacters - 100, value!.name.Length);
    }

    public static TheoryData<Type, string> Unstorable => new()
    {
        { typeof(WithDouble), "rate" },
        { typeof(WithReadOnly), "gold" },
        { typeof(WithProperty), "Level" },
        { typeof(WithoutEmptyConstructor), "constructor" },
    };

    [Theory]
    [MemberData(nameof(Unstorable))]
    public void A_class_it_cannot_store_is_refused_as_a_programming_error_not_as_unreadable_text(Type type, string named)
    {
        // The type is known only at run time, so the generic methods are closed over it by
        // reflection.
        var write = typeof(XmlText).GetMethod(nameof(XmlText.Serialize))!.MakeGenericMethod(type);
        var read = typeof(XmlText).GetMethod(nameof(XmlText.TryDeserialize))!.MakeGenericMethod(type);
        // Writing gets a null record and reading gets a text that fits none of the classes, yet
        // both must throw: the class is judged whatever the data. The last two nulls are places
        // for the out parameters.
        foreach (var call in new Action[] { () => write.Invoke(null, [null]), () => read.Invoke(null, ["<x />", null, null]) })
        {
            // Invoke wraps what the called method throws, so the exception to check is the inner
            // one.
            var ex = Assert.Throws<System.Reflection.TargetInvocationException>(call);
            var refused = Assert.IsType<NotSupportedException>(ex.InnerException);
            Assert.Contains(type.Name, refused.Message, StringComparison.Ordinal);
            Assert.Contains(named, refused.Message, StringComparison.Ordinal);
        }
    }
}
