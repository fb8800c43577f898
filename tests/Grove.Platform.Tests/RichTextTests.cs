/*
 * Pins down how `RichText` reads size and colour mark-up. `Runs` parses a text with base size 10
 * and white and flattens each run into one string, so a row of `Cases` checks text, size, colour
 * and line break together. `Plain` is tested separately for dropping the tags.
 */
namespace Grove.Platform.Tests;

public sealed class RichTextTests
{
    private static readonly Color Base = Color.White;

    /// <summary>Runs as "text|size|#RRGGBBAA", a run that ends its line with "\n" after it.</summary>
    private static string[] Runs(string text) =>
        [.. RichText.Parse(text, 10, Base).Select(r => $"{r.Text}|{r.Size}|#{r.Color.ToRgba32():X8}" + (r.LineBreak ? "\\n" : ""))];

    /// <summary>
    /// An opening tag with a value that can't be used stays as text, while a closing tag with
    /// nothing open vanishes. Size and colour close independently: in the `both` row
    /// `&lt;/size&gt;` returns to 10 while red lasts. An empty line still gives a run, with empty
    /// text, to carry its break.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain", ["plain|10|#FFFFFFFF"] },
        { "a <size=20>big</size> b", ["a |10|#FFFFFFFF", "big|20|#FFFFFFFF", " b|10|#FFFFFFFF"] },
        { "<size=\"30\">q</size>", ["q|30|#FFFFFFFF"] },
        { "<color=\"red\">r</color>g", ["r|10|#FF0000FF", "g|10|#FFFFFFFF"] },
        { "<color=red>r", ["r|10|#FF0000FF"] },
        { "<color=#00FF00>x</color>", ["x|10|#00FF00FF"] },
        { "<color=#00FF0080>x", ["x|10|#00FF0080"] },
        { "<size=20><color=red>both</size> colour</color>", ["both|20|#FF0000FF", " colour|10|#FF0000FF"] },
        { "<size=20>unclosed", ["unclosed|20|#FFFFFFFF"] },
        { "1 < 2 > 0", ["1 < 2 > 0|10|#FFFFFFFF"] },
        { "a <b> c", ["a <b> c|10|#FFFFFFFF"] },
        { "x < y", ["x < y|10|#FFFFFFFF"] },
        { "<color=nosuch>t", ["<color=nosuch>t|10|#FFFFFFFF"] },
        { "<color=#GG0000>t", ["<color=#GG0000>t|10|#FFFFFFFF"] },
        { "<size=-3>t", ["<size=-3>t|10|#FFFFFFFF"] },
        { "<size=Infinity>t", ["<size=Infinity>t|10|#FFFFFFFF"] },
        { "<size=NaN>t", ["<size=NaN>t|10|#FFFFFFFF"] },
        { "</size>t</color>", ["t|10|#FFFFFFFF"] },
        { "one\r\ntwo", ["one|10|#FFFFFFFF\\n", "two|10|#FFFFFFFF"] },
        { "<size=20>a\n\nb", ["a|20|#FFFFFFFF\\n", "|20|#FFFFFFFF\\n", "b|20|#FFFFFFFF"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_size_and_colour_mark_up_and_shows_anything_else_as_written(string text, string[] expected) =>
        Assert.Equal(expected, Runs(text));

    [Fact]
    public void Plain_drops_the_mark_up_and_keeps_line_breaks_where_they_were()
    {
        // The `<3` has to survive next to real tags, since it opens none.
        Assert.Equal("Gold: 12\nnext <3", RichText.Plain("<size=40>Gold: <color=\"yellow\">12</color></size>\nnext <3"));
        Assert.Equal("one\ntwo\n\nthree", RichText.Plain("one\n<color=red>two</color>\n\nthree"));
    }
}
