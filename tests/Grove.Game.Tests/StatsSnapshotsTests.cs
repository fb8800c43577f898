using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>
/// The copies of the stats handed to the store are reused, yet every write holds the stats as they were
/// when it was queued, however far behind the writer is.
/// </summary>
public sealed class StatsSnapshotsTests
{
    private static string MadeOnAnotherThread(object snapshot)
    {
        string? text = null;
        var writer = new Thread(() => text = StatsSnapshots.Text(snapshot));
        writer.Start();
        writer.Join();
        return text!;
    }

    private static long Pines(string text) => PlayStatsText.Read(text, out _, out _)!.Trees(3, Earner.Player);

    [Fact]
    public void A_copy_the_writer_has_taken_but_not_written_keeps_what_it_held_while_more_are_queued()
    {
        var snapshots = new StatsSnapshots();
        var stats = new PlayStats();
        stats.CountTree(3, Earner.Player);
        var first = snapshots.Take(stats);
        StatsSnapshots.Queued(first);

        // The writer has taken the first and not yet made its text; the game goes on storing, more than it keeps copies for.
        var queued = new List<object>();
        for (var n = 2; n <= 12; n++)
        {
            stats.CountTree(3, Earner.Player);
            var s = snapshots.Take(stats);
            StatsSnapshots.Queued(s);
            Assert.NotSame(first, s);
            queued.Add(s);
        }

        Assert.Equal(1, Pines(MadeOnAnotherThread(first)));
        // The last one queued may still be read back; it holds the last figures.
        Assert.Equal(12, Pines(StatsSnapshots.Text(queued[^1])));
        Assert.Equal(12, Pines(MadeOnAnotherThread(queued[^1])));

        // Once the writer has made a later copy, the earlier ones are filled again rather than made anew.
        stats.CountTree(3, Earner.Player);
        var again = snapshots.Take(stats);
        Assert.Contains(again, queued.Take(queued.Count - 1).Append(first));
        Assert.Equal(13, Pines(StatsSnapshots.Text(again)));
        Assert.Equal(12, Pines(StatsSnapshots.Text(queued[^1])));
    }

    [Fact]
    public void A_store_that_makes_the_text_at_once_gives_the_copy_back_at_once()
    {
        var snapshots = new StatsSnapshots();
        var stats = new PlayStats();
        var store = new MemoryPreferenceStore();
        object? previous = null;
        for (var n = 1; n <= 5; n++)
        {
            stats.CountTree(3, Earner.Player);
            var s = snapshots.Take(stats);
            store.SetString(StatsKeeper.Key, s, StatsSnapshots.Text);
            StatsSnapshots.Queued(s);
            Assert.True(previous == null || ReferenceEquals(previous, s));
            previous = s;
            Assert.Equal(n, Pines(store.GetString(StatsKeeper.Key)!));
        }
    }

    [Fact]
    public void Stores_in_a_burst_to_the_file_store_leave_on_disk_the_stats_of_the_last()
    {
        var dir = Directory.CreateTempSubdirectory("grove-stats-burst").FullName;
        try
        {
            using (var store = new FilePreferenceStore(dir, new Log()))
            {
                var snapshots = new StatsSnapshots();
                var stats = new PlayStats();
                for (var n = 1; n <= 300; n++)
                {
                    stats.CountTree(3, Earner.Player);
                    var s = snapshots.Take(stats);
                    store.SetString(StatsKeeper.Key, s, StatsSnapshots.Text);
                    StatsSnapshots.Queued(s);
                    // Every value read back between writes is the one last queued.
                    Assert.Equal(n, Pines(store.GetString(StatsKeeper.Key)!));
                }

                Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
                while (store.TryTakeWrite(StatsKeeper.Key, out var write))
                {
                    Assert.Null(write.Error);
                }
            }

            using var reopened = new FilePreferenceStore(dir, new Log());
            Assert.Equal(300, Pines(reopened.GetString(StatsKeeper.Key)!));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
