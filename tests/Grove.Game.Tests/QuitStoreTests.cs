/*
 * Drives the quit hooks against a store that can be told to fail, and checks how often the record
 * is written and how a loss is reported. A write that fails outright is tried a second time, while
 * a flush that times out is not. Failures are switched on only after a few frames, so the stores
 * made at startup go through, and the writes are counted from a baseline taken just before
 * quitting.
 */
using Grove.Game.State;
using Grove.Game.Tests.Support;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>The store made when the game quits: tried once more when it fails, and never lost without a word.</summary>
public class QuitStoreTests
{
    private const string Reason = FailingSaves.Reason;

    /// <summary>
    /// With 0 failures one write is enough; with 1 the second attempt succeeds and nothing is
    /// reported. With 2 or 5 both attempts fail, and there is no third: Math.Min(5, 1) + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void A_last_store_that_fails_is_tried_once_more_and_a_second_failure_is_said_where_it_is_seen(int failing, bool lost)
    {
        var store = new FailingSaves();
        using var h = new GameHarness(store: store);
        var seen = new StringWriter();
        h.Log.Fallback = seen;
        h.Frames(3);
        SaveManager.Instance!.state.gold = 4321;
        store.FailuresLeft = failing;
        var before = store.SaveWrites;

        h.Runtime.RunQuitHooks();

        Assert.Equal(Math.Min(failing, 1) + 1, store.SaveWrites - before);
        Assert.Equal(lost ? Reason : null, SaveManager.Instance.LastStoreFailure);
        Assert.Equal(lost ? 1 : 0, h.Log.Count("the last store failed: " + Reason));
        // This log has no file to write to: the line that must be seen goes to standard error instead.
        h.Log.Dispose();
        Assert.Equal(lost, seen.ToString().Contains("the last store failed: " + Reason, StringComparison.Ordinal));
        // When both attempts fail, the inner store still holds the earlier record, whose gold is
        // 1.
        Assert.Equal(lost ? 1 : 4321, XmlText.Deserialize<PlayerSave>(store.Inner.GetString(SaveManager.Key)!)!.gold);
    }

    [Fact]
    public void A_disk_that_does_not_finish_the_last_store_in_time_is_not_asked_again_and_the_store_counts_as_failed()
    {
        var store = new FailingSaves();
        using var h = new GameHarness(store: store);
        h.Log.Fallback = TextWriter.Null;
        h.Frames(3);
        store.FlushTimesOut = true;
        var before = store.SaveWrites;

        h.Runtime.RunQuitHooks();

        // One write, not two: the timeout ends the attempt, and its own message becomes the
        // failure reason.
        Assert.Equal(1, store.SaveWrites - before);
        Assert.Equal("the disk did not finish the last save in time", SaveManager.Instance!.LastStoreFailure);
        Assert.Equal(1, h.Log.Count("the last store failed: the disk did not finish the last save in time"));
    }
}
