using System.Diagnostics;
using Grove.Game.Levels;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// Storing the record with a full ground (150 trees in the layout) to preferences on disk, and loading it
/// when the game starts (the save store's creation: read, then turn the text back into the record).
/// </summary>
internal static class SaveBench
{
    private const string LoadLevel = "bench-load";

    /// <summary>A record of a long game: every slot holds a tree, every kind has been collected.</summary>
    public static PlayerSave FullRecord()
    {
        var record = new PlayerSave
        {
            gold = 123_456_789,
            bananas = 987_654,
            treesGrown = 5_000,
            tutorial = false,
            shovelTier = 2,
            wateringTier = 2,
            secondArea = true,
            thirdArea = true,
            treeState = new int[150],
        };
        for (var i = 0; i < record.treeState.Length; i++)
        {
            record.treeState[i] = i % PlayerSave.TreeKinds.Count + 1;
        }

        foreach (var kind in PlayerSave.TreeKinds)
        {
            for (var n = 0; n < 100; n++)
            {
                record.AddTree(kind);
            }
        }

        return record;
    }

    /// <summary>
    /// The bare baseline of a save: the same bytes written the same safe way (a temporary file, flushed to
    /// disk, renamed over the old one), in microseconds per write.
    /// </summary>
    public static List<double> BareAtomicWrites(byte[] bytes, int count)
    {
        var dir = Directory.CreateTempSubdirectory("grove-bench-bare-write-").FullName;
        try
        {
            var path = Path.Combine(dir, "save");
            var temp = Path.Combine(dir, ".save.tmp");
            var times = new List<double>();
            for (var i = 0; i < count + 3; i++)
            {
                var clock = Stopwatch.StartNew();
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temp, path, overwrite: true);
                if (i >= 3)
                {
                    times.Add(clock.Elapsed.TotalMicroseconds);
                }
            }

            return times;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Microseconds of each of <paramref name="count"/> saves, and of serializing alone, in a running game.</summary>
    public static (List<double> Save, List<double> Serialize, int Bytes) MeasureSaves(GameAssets assets, int count)
    {
        using var run = new GameRun(assets);
        run.Frames(10);
        var store = SaveManager.Instance ?? throw new InvalidOperationException("the level has no save store");
        store.state = FullRecord();
        store.Save();

        var saves = new List<double>();
        var serializes = new List<double>();
        for (var i = 0; i < count; i++)
        {
            var clock = Stopwatch.StartNew();
            store.Save();
            saves.Add(clock.Elapsed.TotalMicroseconds);

            clock.Restart();
            _ = SaveManager.Serialize(store.state);
            serializes.Add(clock.Elapsed.TotalMicroseconds);
        }

        var bytes = File.ReadAllBytes(Path.Combine(run.DataDir, "prefs", SaveManager.Key)).Length;
        return (saves, serializes, bytes);
    }

    /// <summary>The stored bytes of the full record, as a save writes them.</summary>
    public static byte[] StoredBytes(GameAssets assets)
    {
        using var run = new GameRun(assets);
        run.Frames(10);
        var store = SaveManager.Instance ?? throw new InvalidOperationException("the level has no save store");
        store.state = FullRecord();
        store.Save();
        return File.ReadAllBytes(Path.Combine(run.DataDir, "prefs", SaveManager.Key));
    }

    /// <summary>Writes the full record as the stored save in a new data folder, and returns the folder.</summary>
    public static string PrepareDataDir()
    {
        var dir = Directory.CreateTempSubdirectory("grove-bench-load-").FullName;
        using var log = new Log();
        new FilePreferenceStore(dir, log).SetString(SaveManager.Key, SaveManager.Serialize(FullRecord()));
        return dir;
    }

    /// <summary>Microseconds to create the save store over the stored full record (the store reads and parses it).</summary>
    public static double LoadOnce(string dataDir)
    {
        using var log = new Log();
        var services = new Services
        {
            Log = log,
            Prefs = new FilePreferenceStore(dataDir, log),
            Ads = new UnsupportedAdService(),
            Links = new RefusingWebLinks(),
        };
        var runtime = new Runtime(services, 1);
        runtime.AddLevel(new LevelDefinition(LoadLevel, level => level.CreateObject("SaveManager").AddComponent(new SaveManager())));

        var clock = Stopwatch.StartNew();
        runtime.LoadLevelNow(LoadLevel);
        var micros = clock.Elapsed.TotalMicroseconds;

        var loaded = SaveManager.Instance?.state;
        if (loaded?.treeState is not { Length: 150 } || loaded.gold != 123_456_789)
        {
            throw new InvalidOperationException("the store did not load the full record");
        }

        runtime.Shutdown();
        return micros;
    }
}
