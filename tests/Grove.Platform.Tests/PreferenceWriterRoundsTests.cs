namespace Grove.Platform.Tests;

/// <summary>How the preference writer keeps up when stores come faster than the disk takes them.</summary>
public sealed class PreferenceWriterRoundsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-rounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_record_reaches_the_disk_at_every_round_and_never_ahead_of_the_saplings_asked_with_it()
    {
        using var prefs = new FilePreferenceStore(dir, new Log());
        using var started = new SemaphoreSlim(0);
        using var finish = new SemaphoreSlim(0);
        var free = false;
        var made = new List<(string Key, int Store)>();

        // A value whose write holds the writer until the test lets it finish: a slow disk.
        Func<string> Slow(string key, int store) => () =>
        {
            lock (made)
            {
                made.Add((key, store));
            }

            started.Release();
            if (!Volatile.Read(ref free))
            {
                finish.Wait(Patience);
            }

            return $"{key} {store}";
        };

        // Each store asks for the saplings, then the record, as the game's stores do; every next store comes
        // while the writer is still busy with a write asked for by the one before.
        const int stores = 6;
        for (var store = 1; store <= stores; store++)
        {
            prefs.SetString("saplings", Slow("saplings", store));
            prefs.SetString("save", Slow("save", store));
            if (store > 1)
            {
                finish.Release();
            }

            Assert.True(started.Wait(Patience));
        }

        Volatile.Write(ref free, true);
        finish.Release();
        Assert.True(prefs.Flush(Patience));

        Assert.Equal("save 6", File.ReadAllText(Path.Combine(dir, "prefs", "save")));
        Assert.Equal("saplings 6", File.ReadAllText(Path.Combine(dir, "prefs", "saplings")));

        // Every round writes the record once: it never falls more than a round behind its companions.
        var records = made.Count(m => m.Key == "save");
        Assert.InRange(records, stores / 2, stores);

        // A crash between any two writes leaves saplings as new as the record, or newer.
        var saplings = 0;
        foreach (var (key, store) in made)
        {
            if (key == "saplings")
            {
                saplings = store;
            }
            else
            {
                Assert.True(store <= saplings, $"record {store} written with saplings {saplings} on the disk");
            }
        }
    }
}
