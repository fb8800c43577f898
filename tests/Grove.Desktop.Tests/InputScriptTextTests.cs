/*
 * Feeds script text to InputScriptText.Parse and checks both outcomes. A refused script throws an
 * InputScriptException that carries the line number and an exact message; an accepted one becomes
 * a list of InputEvent values. The theory holds the refusals, and the fact holds one line of each
 * of six kinds and the round trip through Format.
 */
using System.Numerics;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The text of input scripts, read without starting the game.</summary>
public sealed class InputScriptTextTests
{
    [Theory]
    [InlineData("1 press A extra", 1, "expected \"<seconds> press KEY\".")]
    [InlineData("0 tap Q\n1 release D D", 2, "expected \"<seconds> release KEY\".")]
    [InlineData("1 click 10 20 30", 1, "expected \"<seconds> click X Y\".")]
    [InlineData("1 touch 10 20 0.5 later", 1, "expected \"<seconds> touch X Y SECONDS\".")]
    [InlineData("1 frame 0.1 0.1", 1, "expected \"<seconds> frame SECONDS\".")]
    [InlineData("inf press D", 1, "the time must be a number, not \"inf\".")]
    [InlineData("Infinity press D", 1, "the time must be a number, not \"Infinity\".")]
    [InlineData("NaN tap E", 1, "the time must be a number, not \"NaN\".")]
    [InlineData("1 touch 10 20 inf", 1, "the touch's seconds must be a number, not \"inf\".")]
    [InlineData("1 click inf 20", 1, "X must be a number, not \"inf\".")]
    [InlineData("# a comment\n\n1 frame Infinity", 3, "the frame's seconds must be a number, not \"Infinity\".")]
    public void A_line_with_words_left_over_or_a_number_that_is_not_finite_is_refused_by_its_line(string text, int line, string message)
    {
        var refused = Assert.Throws<InputScriptException>(() => InputScriptText.Parse(text));
        Assert.Equal(line, refused.Line);
        Assert.Equal($"line {line}: {message}", refused.Message);
    }

    [Fact]
    public void Every_kind_of_line_reads_as_its_event_and_written_back_reads_the_same()
    {
        // The text mixes in a trailing comment and a key in either case, so "RELEASE d" must give
        // the same Key.D as "press D".
        var events = InputScriptText.Parse("0.5 press D   # walk\n1 RELEASE d\n1.5 tap space\n2 click 10 20\n3 touch 1.5 2 0.25\n3.5 frame 0.016\n");

        InputEvent[] expected =
        [
            new(0.5, InputEventKind.Press, Key.D),
            new(1, InputEventKind.Release, Key.D),
            new(1.5, InputEventKind.Tap, Key.Space),
            new(2, InputEventKind.Click, Point: new Vector2(10, 20)),
            new(3, InputEventKind.Touch, Point: new Vector2(1.5f, 2), Seconds: 0.25),
            new(3.5, InputEventKind.Frame, Seconds: 0.016),
        ];
        // The lists are compared element by element, in script order.
        Assert.Equal(expected, events);
        Assert.Equal(expected, InputScriptText.Parse(InputScriptText.Format(events)));
    }
}
