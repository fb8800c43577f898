/*
 * Compares a reused TextBlock with a fresh one, both as a description string and by the bytes that
 * laying it out again allocates. The allocation test relies on one block being warmed up before
 * the measured loops run.
 */
namespace Grove.Platform.Tests;

/// <summary>A text's layout laid out again in place is the layout of its new string, and costs no more than that string.</summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// Puts the pieces, line sizes and total size into one string, so anything left over from an
    /// earlier layout shows as a mismatch.
    /// </summary>
    private static string Describe(TextBlock b) =>
        string.Join(";", b.Pieces.Select(p => $"{p.Text}|{p.Size}|{p.Color.ToRgba32():X8}|{p.Line}|{p.X}")) +
        $" lines {string.Join(",", b.LineWidths)} / {string.Join(",", b.LineHeights)} size {b.Width}x{b.Height}";

    public static TheoryData<string, float> Texts => new()
    {
        { "12:00:01", float.PositiveInfinity },
        { "Gold: <color=yellow>1,234</color>\nnext <size=20>row</size>", float.PositiveInfinity },
        { "a long line of words that has to break between them", 120 },
        { "one\r\ntwo\r\n", float.PositiveInfinity },
        { "", float.PositiveInfinity },
        { "unbreakablewordwiderthanthebox and more", 40 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_block_laid_out_again_holds_what_a_new_block_of_that_text_holds(string text, float width)
    {
        // The first layout differs in markup, size, line count and width, so a field that Relay
        // failed to reset would survive into the comparison.
        var reused = TextBlock.Lay("<size=50>something else</size>\nentirely, on two lines", 30, Color.White, 100);
        reused.Relay(text, 30, Color.White, width);
        Assert.Equal(Describe(TextBlock.Lay(text, 30, Color.White, width)), Describe(reused));
    }

    [Fact]
    public void A_new_string_that_fits_its_line_costs_nothing_beyond_itself_and_marked_up_only_its_pieces()
    {
        var clock = Enumerable.Range(0, 64).Select(i => $"0:{i / 60:00}:{i % 60:00}").ToArray();
        var counters = Enumerable.Range(0, 64).Select(i => $"Gold: <color=yellow>{i}</color>").ToArray();
        var block = new TextBlock();
        // Eight rounds of both kinds let the block's buffers grow and the code paths run once
        // before allocation is counted.
        for (var i = 0; i < 8; i++)
        {
            block.Relay(clock[i], 36, Color.White);
            block.Relay(counters[i], 36, Color.White);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 8; i < clock.Length; i++)
        {
            block.Relay(clock[i], 36, Color.White);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(clock[^1], block.Pieces.Single().Text);

        // "Gold: " and the figure are pieces of the string: two short strings a layout, nothing else.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 8; i < counters.Length; i++)
        {
            block.Relay(counters[i], 36, Color.White);
        }

        // For 56 strings with two pieces of at most 40 bytes each, the ceiling is 4480 bytes.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 1, (counters.Length - 8) * 2 * 40);
        Assert.Equal(["Gold: ", "63"], block.Pieces.Select(p => p.Text));
    }
}
