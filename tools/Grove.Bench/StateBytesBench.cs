using System.Diagnostics;
using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.Tests;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>
/// Managed bytes of the headless frame in each state of play, each reached with the player's own keys:
/// the steady states (nothing comes or goes, so a frame should allocate nothing) and the two frames
/// that create something (a collection and a purchase, whose record stores are told apart).
/// </summary>
internal static class StateBytesBench
{
    /// <summary>Collections and purchases made before the one counted.</summary>
    private const int WarmActs = 6;

    /// <summary>Runs per state while tracing: a sample comes about every 100 KB, and a walk allocates a few KB.</summary>
    private const int TracedRuns = 40;

    /// <summary>
    /// Uncounted runs of each state first: code met a few times a run (a dig's start, a collection) must be
    /// called some 30 times before the runtime compiles it fully, and the full compilation allocates less.
    /// </summary>
    private const int WarmRuns = 12;

    public static void Run(GameAssets assets, int runs, bool trace, TextWriter output)
    {
        runs = trace ? Math.Max(runs, TracedRuns) : runs;
        // Uncounted runs first bring the helpers' code, the heaviest, to its steady compiled form.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(2))
        {
            _ = Steady(assets, PlayStates.Named("helpers working"), null);
        }

        output.WriteLine($"bytes per frame in each state (each reached with the player's keys and warmed; the last of {runs} runs after {WarmRuns} uncounted, the spread of the averages over all):");
        using var tracer = trace ? new AllocationTrace() : null;
        foreach (var state in PlayStates.All)
        {
            tracer?.Clear();
            for (var i = 0; i < WarmRuns; i++)
            {
                _ = Steady(assets, state, null);
            }

            var results = Enumerable.Range(0, runs).Select(_ => Steady(assets, state, tracer)).ToList();
            var last = results[^1];
            var spread = $"(runs {results.Min(r => r.Average):F1}-{results.Max(r => r.Average):F1})";
            output.WriteLine($"  {Row(state.Name, last.Steady)}  {spread}");
            if (state.ObjectsComeAndGo && last.Other.Count > 0)
            {
                output.WriteLine($"    and {last.Other.Count} frames in which objects came or went: {Averages(last.Other)}");
            }

            PrintTrace(tracer, output);
        }

        foreach (var (name, act) in new (string, Func<GameRun, AllocationTrace?, Act>)[] { ("collection", Collect), ("purchase", Purchase) })
        {
            tracer?.Clear();
            Act result = default;
            for (var i = 0; i < WarmRuns + runs; i++)
            {
                using var run = new GameRun(assets, countStores: true);
                result = act(run, i < WarmRuns ? null : tracer);
            }

            output.WriteLine($"  {name}: {result.Bytes:N0} B a frame on average, {(result.Bytes > 0 ? 1 : 0)} of 1 frames allocate, largest {result.Bytes:N0} B"
                + $"  ({result.Stores} record stores in it, {result.StoreBytes:N0} B each: {result.Bytes - result.Stores * result.StoreBytes:N0} B apart from them)");
            PrintTrace(tracer, output);
        }
    }

    private static string Row(string name, List<long> frames) =>
        $"{name}: {Averages(frames)}";

    private static string Averages(List<long> frames) =>
        $"{(frames.Count == 0 ? 0 : frames.Average()):F1} B a frame on average, {frames.Count(b => b > 0)} of {frames.Count} frames allocate, largest {(frames.Count == 0 ? 0 : frames.Max()):N0} B";

    private static void PrintTrace(AllocationTrace? tracer, TextWriter output)
    {
        foreach (var (type, samples, bytes) in tracer?.Top(6) ?? [])
        {
            output.WriteLine($"      {type,-70} {samples,5} samples {bytes,10} B");
        }
    }

    private sealed record Counted(List<long> Steady, List<long> Other)
    {
        public double Average => Steady.Count == 0 ? 0 : Steady.Average();
    }

    private static Counted Steady(GameAssets assets, PlayState state, AllocationTrace? tracer)
    {
        using var run = new GameRun(assets);
        var play = Begin(run, state.Record);
        state.Reach(play);
        var counted = PlayStates.Count(play, state, Tracing(tracer));
        var steady = new List<long>();
        var other = new List<long>();
        for (var i = 0; i < counted.Count; i++)
        {
            (counted.IsSteady(i) ? steady : other).Add(counted.Bytes(i));
        }

        if (!state.ObjectsComeAndGo && other.Count > 0)
        {
            throw new InvalidOperationException($"{state.Name}: objects came or went in {other.Count} of the counted frames");
        }

        return new Counted(steady, other);
    }

    private static Action<bool>? Tracing(AllocationTrace? tracer) => tracer == null ? null : on =>
    {
        if (on)
        {
            tracer.Start();
        }
        else
        {
            tracer.Stop();
        }
    };

    private static Play Begin(GameRun run, Action<PlayerSave> record)
    {
        record((SaveManager.Instance ?? throw new InvalidOperationException("the level has no save store")).state);
        return new Play(run.Runtime, run.Frame);
    }

    /// <param name="Bytes">what the creating frame allocated</param>
    /// <param name="Stores">stores of the record in that frame</param>
    /// <param name="StoreBytes">what one store of the record allocates on its own, made right after</param>
    private readonly record struct Act(long Bytes, int Stores, long StoreBytes);

    /// <summary>Grown trees collected with the grab key; the last collection's frame is counted.</summary>
    private static Act Collect(GameRun run, AllocationTrace? tracer)
    {
        var play = Begin(run, PlayStates.PastTutorial);
        play.Frames(60);
        const int slot = 20;
        var grid = GroundGrid.Instance ?? throw new InvalidOperationException("the level has no ground grid");
        var kind = grid.allTrees[0].Name;
        long bytes = 0;
        var stores = 0;
        for (var i = 0; i <= WarmActs; i++)
        {
            play.StandAt(slot);
            var tree = PlayStates.PlantGrowing(play.Level, slot, kind);
            play.Frame();
            tree.Transform.LocalScale = tree.MaxScale + new System.Numerics.Vector2(0.01f, 0.01f);
            play.Frames(2);
            if (!tree.GetDone())
            {
                throw new InvalidOperationException("the tree to collect did not finish growing");
            }

            (bytes, stores) = CountOneFrame(play, run.Stores!, () => play.Input.Tap(Key.E), tracer);
            if (tree.Exists)
            {
                throw new InvalidOperationException("the grab key did not collect the grown tree underfoot");
            }

            play.Frames(180);
        }

        return new Act(bytes, stores, OneStore());
    }

    /// <summary>Saplings bought in the first shop with a click on their entry; the last purchase's frame is counted.</summary>
    private static Act Purchase(GameRun run, AllocationTrace? tracer)
    {
        var play = Begin(run, r =>
        {
            PlayStates.PastTutorial(r);
            r.gold = 1_000_000;
        });
        play.Frames(60);
        play.StandAt(ShopTuning.ShopkeeperX + 0.6f);
        play.Tap(Key.E);
        var shop = Shop.Instance ?? throw new InvalidOperationException("the level has no first shop");
        if (!shop.IsOpen)
        {
            throw new InvalidOperationException("the grab key did not open the first shop");
        }

        play.Frames(30);
        var entry = EntryButton(shop.GameObject, "Tree");
        var record = SaveManager.Instance!.state;
        long bytes = 0;
        var stores = 0;
        for (var i = 0; i <= WarmActs; i++)
        {
            var gold = record.gold;
            play.Input.TapTouch(RenderLists.ScreenRect(entry, play.Input).Center);
            var frames = 0;
            do
            {
                (bytes, stores) = CountOneFrame(play, run.Stores!, null, tracer);
                frames++;
            }
            while (record.gold == gold && frames < 3);

            if (record.gold == gold)
            {
                throw new InvalidOperationException("the click on the sapling's entry bought nothing");
            }

            play.Frames(180);
        }

        return new Act(bytes, stores, OneStore());
    }

    private static (long Bytes, int Stores) CountOneFrame(Play play, CountingStore store, Action? input, AllocationTrace? tracer)
    {
        input?.Invoke();
        var storesBefore = store.RecordStores;
        tracer?.Start();
        var before = GC.GetAllocatedBytesForCurrentThread();
        play.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        tracer?.Stop();
        return (bytes, store.RecordStores - storesBefore);
    }

    /// <summary>What one store of the record allocates by itself, taken after a few to warm it.</summary>
    private static long OneStore()
    {
        var save = SaveManager.Instance!;
        long bytes = 0;
        for (var i = 0; i < 5; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            save.Save();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return bytes;
    }

    /// <summary>The buy button of the shop's entry of that name (the entries' pictures sit on the panel's pages).</summary>
    private static UiButton EntryButton(GameObject panel, string name)
    {
        var images = new List<UiImage>();
        panel.GetComponentsInChildren(images);
        var image = images.First(i => i.GameObject.Name == name && i.Transform.Parent!.GameObject.Name.StartsWith("Page", StringComparison.Ordinal));
        return image.GameObject.Find("Buy")?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"the {name} entry has no buy button");
    }
}
