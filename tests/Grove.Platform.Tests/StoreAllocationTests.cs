/*
 * Counts the bytes the calling thread allocates while it hands 180 prepared values to the file
 * store, then checks that the newest one reached the disk. The text of each value is made later
 * from the snapshot, by a function kept for that purpose.
 */
namespace Grove.Platform.Tests;

/// <summary>Asking the file store to keep a value made later costs the game's thread nothing beyond the value itself.</summary>
public sealed class StoreAllocationTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-store-bytes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed record Snapshot(int Coins);

    /// <summary>
    /// A static lambda in a field captures nothing and is created once; the value travels
    /// separately as an object and is cast back here.
    /// </summary>
    private static readonly Func<object, string> Text = static made => "coins " + ((Snapshot)made).Coins;

    [Fact]
    public void A_store_with_a_kept_text_method_allocates_nothing_on_the_callers_thread_and_writes_its_own_value()
    {
        using var log = new Log();
        using var prefs = new FilePreferenceStore(dir, log);
        var snapshots = Enumerable.Range(0, 200).Select(i => new Snapshot(i)).ToArray();
        // Twenty full rounds, results drained, get first-use allocations out of the way.
        for (var i = 0; i < 20; i++)
        {
            prefs.SetString("record", snapshots[i], Text);
            Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
            while (prefs.TryTakeWrite("record", out _))
            {
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // There is no flush inside the counted stretch. The counter covers this thread alone, so
        // what the writer's thread allocates does not show.
        for (var i = 20; i < snapshots.Length; i++)
        {
            prefs.SetString("record", snapshots[i], Text);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, bytes);
        Assert.Equal("coins 199", prefs.Read("record").Text);
        using var reopened = new FilePreferenceStore(dir, log);
        var stored = reopened.Read("record");
        Assert.Equal("coins 199", stored.Text);
        Assert.Equal(PreferenceOrigin.Store, stored.Origin);
    }
}
