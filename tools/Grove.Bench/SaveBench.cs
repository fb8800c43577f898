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

    /// <summary>What one store costs, each figure in microseconds per sample.</summary>
    public sealed record SaveFigures(List<double> MainThread, List<double> Serialize, List<double> StoreWrite, List<double> BareWrite, int Bytes,
        List<double> StoreWithCompanion, List<double> BareWithCompanion, int CompanionBytes);

    /// <summary>A companion value of a long game's size: fifty loose saplings, each a kind and where it lies.</summary>
    public static string CompanionText() =>
        "<Saplings>" + string.Concat(Enumerable.Range(0, 50).Select(i => $"<s kind=\"{i % 13 + 1}\" x=\"{i * 1.25:F2}\" y=\"-3.50\"/>")) + "</Saplings>";

    /// <summary>
    /// In a running game with a full record: the main thread's part of a store (layout, text, hand-over),
    /// serializing alone, and one write through the preference store to the disk (asked, then waited for)
    /// beside a bare atomic write of the same bytes (temporary file, flushed, renamed), taken in turns.
    /// </summary>
    public static SaveFigures MeasureSaves(GameAssets assets, int count)
    {
        using var run = new GameRun(assets);
        run.Frames(10);
        var store = SaveManager.Instance ?? throw new InvalidOperationException("the level has no save store");
        var prefs = run.Runtime.Services.Prefs;
        store.state = FullRecord();
        store.Save();
        prefs.Flush(TimeSpan.FromSeconds(30));
        var text = SaveManager.Serialize(store.state);
        var bytes = PreferenceText.Encode(text);
        var bareDir = Directory.CreateTempSubdirectory("grove-bench-bare-").FullName;
        var companionKey = SaveManager.CompanionKeys[0];
        var companion = CompanionText();
        var companionBytes = PreferenceText.Encode(companion);

        var main = new List<double>();
        var serializes = new List<double>();
        var storeWrites = new List<double>();
        var bareWrites = new List<double>();
        var storeBoth = new List<double>();
        var bareBoth = new List<double>();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var clock = Stopwatch.StartNew();
                store.Save();
                main.Add(clock.Elapsed.TotalMicroseconds);
                prefs.Flush(TimeSpan.FromSeconds(30));

                clock.Restart();
                _ = SaveManager.Serialize(store.state);
                serializes.Add(clock.Elapsed.TotalMicroseconds);

                clock.Restart();
                prefs.SetString(SaveManager.Key, text);
                prefs.Flush(TimeSpan.FromSeconds(30));
                storeWrites.Add(clock.Elapsed.TotalMicroseconds);

                clock.Restart();
                BareAtomicWrite(Path.Combine(bareDir, "save"), bytes);
                bareWrites.Add(clock.Elapsed.TotalMicroseconds);

                // A store as the game makes it: the record and its companion key, each with its digest list.
                clock.Restart();
                prefs.SetString(SaveManager.Key, text);
                prefs.SetString(companionKey, companion);
                prefs.Flush(TimeSpan.FromSeconds(30));
                storeBoth.Add(clock.Elapsed.TotalMicroseconds);

                clock.Restart();
                BareAtomicWrite(Path.Combine(bareDir, "save"), bytes);
                BareAtomicWrite(Path.Combine(bareDir, companionKey), companionBytes);
                bareBoth.Add(clock.Elapsed.TotalMicroseconds);
            }
        }
        finally
        {
            Directory.Delete(bareDir, recursive: true);
        }

        return new SaveFigures(main, serializes, storeWrites, bareWrites, bytes.Length, storeBoth, bareBoth, companionBytes.Length);
    }

    /// <summary>The least an atomic replacement of a file can do: write a temporary file, flush it to the device, rename it over.</summary>
    public static void BareAtomicWrite(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Microseconds of frames of a running game whose whole ground holds grown trees: each frame in which
    /// one tree is collected (as the player's grab does), and the plain frame after it, in turns.
    /// </summary>
    public static (List<double> Collecting, List<double> Plain) MeasureCollectionFrames(GameAssets assets, int count)
    {
        var dir = PrepareDataDir();
        using var run = new GameRun(assets, dataDir: dir);
        var trees = new List<Grove.Game.World.Tree>();
        for (var f = 0; f < 3000 && trees.Count(t => t.GetDone()) < count; f++)
        {
            run.Frame();
            trees.Clear();
            foreach (var o in run.Level.Objects)
            {
                if (o.GetComponent<Grove.Game.World.Tree>() is { IsPlanted: true } tree)
                {
                    tree.speed = 0.05f;
                    trees.Add(tree);
                }
            }
        }

        var grown = trees.Where(t => t.GetDone()).Take(count).ToList();
        var collecting = new List<double>();
        var plain = new List<double>();
        foreach (var tree in grown)
        {
            var clock = Stopwatch.StartNew();
            tree.CollectTree();
            run.Frame();
            collecting.Add(clock.Elapsed.TotalMicroseconds);

            clock.Restart();
            run.Frame();
            plain.Add(clock.Elapsed.TotalMicroseconds);
        }

        return (collecting, plain);
    }

    /// <summary>Writes the full record as the stored save in a new data folder, and returns the folder.</summary>
    public static string PrepareDataDir()
    {
        var dir = Directory.CreateTempSubdirectory("grove-bench-load-").FullName;
        using var log = new Log();
        using var store = new FilePreferenceStore(dir, log);
        store.SetString(SaveManager.Key, SaveManager.Serialize(FullRecord()));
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
        ((IDisposable)services.Prefs).Dispose();
        return micros;
    }
}
