using System.Diagnostics;
using Grove.Game.Levels;
using Grove.Game.World;
using Grove.Platform;

namespace Grove.Bench;

/// <summary>What the ground holds while frames are measured.</summary>
internal enum Ground
{
    /// <summary>A new game: the player, the tutorial, empty ground.</summary>
    NewGame,

    /// <summary>A planted, still growing tree in every one of the 150 slots.</summary>
    EverySlotGrowing,

    /// <summary>The same ground, with a record that owns all three areas and every helper, all of them at work.</summary>
    EverySlotGrowingWithHelpers,
}

/// <summary>The cost of one steady headless frame of the game level, in time and in managed bytes.</summary>
internal static class FrameBench
{
    /// <summary>Game time run before measuring (6 s): the start-up calls and the first run of the shop's 5-second check are behind.</summary>
    public const int WarmupFrames = 360;

    // The slowest kind (about four minutes to grow), so every tree is still growing when the measurement ends.
    private const string SlowKind = "Pizza";

    public sealed record Result(double MicrosPerFrame, double BytesPerFrame, int Objects, int GrowingTrees, IReadOnlyDictionary<long, int> FramesByBytes);

    /// <summary>Runs the scenario for a while of wall-clock time, so that the code is in its final compiled form.</summary>
    public static void WarmUpCode(GameAssets assets, Ground ground, TimeSpan atLeast)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < atLeast)
        {
            _ = Run(assets, ground, 600);
        }
    }

    public static Result Run(GameAssets assets, Ground ground, int frames, AllocationTrace? trace = null)
    {
        using var run = new GameRun(assets);
        Prepare(run, ground);

        // Time and bytes are taken over separate passes so that neither disturbs the other.
        trace?.Start();
        // Each frame's bytes go into an array made beforehand, so that counting allocates nothing itself.
        var perFrame = new long[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var last = before;
        for (var i = 0; i < frames; i++)
        {
            run.Frame();
            var now = GC.GetAllocatedBytesForCurrentThread();
            perFrame[i] = now - last;
            last = now;
        }

        var bytes = last - before;
        trace?.Stop();

        var clock = Stopwatch.StartNew();
        run.Frames(frames);
        clock.Stop();

        var result = new Result(
            clock.Elapsed.TotalMicroseconds / frames,
            (double)bytes / frames,
            run.Level.Objects.Count,
            CountGrowing(),
            perFrame.CountBy(b => b).OrderBy(p => p.Key).ToDictionary());
        // The helpers collect and replant: only the ground without them must still be full of growing trees.
        if (ground == Ground.EverySlotGrowing && result.GrowingTrees != GroundGrid.Instance!.MapSize)
        {
            throw new InvalidOperationException($"only {result.GrowingTrees} trees were still growing at the end; the run measured less than a full ground");
        }

        return result;
    }

    /// <summary>Brings a new run to the ground asked for, its start-up frames behind it.</summary>
    public static void Prepare(GameRun run, Ground ground)
    {
        if (ground == Ground.EverySlotGrowingWithHelpers)
        {
            OwnEveryHelper();
        }

        run.Frames(WarmupFrames);
        if (ground != Ground.NewGame)
        {
            PlantEverySlot(run.Level);
            run.Frames(WarmupFrames);
        }
    }

    /// <summary>
    /// Puts a sapling into every slot, 0 to 149, and lets it take root at once, through the grid's own
    /// planting: slots that could never be dug get a tree too, so the ground holds all 150.
    /// </summary>
    private static void PlantEverySlot(Level level)
    {
        var grid = GroundGrid.Instance ?? throw new InvalidOperationException("the level has no ground grid");
        for (var x = 0; x < grid.MapSize; x++)
        {
            var template = grid.allTrees.First(t => t.Name == SlowKind);
            var tree = level.Instantiate(template, new System.Numerics.Vector2(x, 1));
            grid.PlantTree(x, tree);
            tree.GetComponent<Tree>()!.PlantTree();
        }
    }

    /// <summary>Sets the record, before the level's first frame, to own the areas and all twelve bought helpers (Sabel brings the drone).</summary>
    private static void OwnEveryHelper()
    {
        var s = Grove.Game.State.SaveManager.Instance?.state ?? throw new InvalidOperationException("the level has no save store");
        s.tutorial = false;
        s.secondArea = s.thirdArea = true;
        s.vosker = s.fennor = s.sabel = s.wendrik = true;
        s.rusko = s.corvane = s.merrow = s.ostrel = true;
        s.bananaMan = s.pellam = s.quillan = s.treeman = true;
    }

    private static int CountGrowing()
    {
        var grid = GroundGrid.Instance!;
        var n = 0;
        for (var x = 0; x < grid.MapSize; x++)
        {
            if (grid.At(x)?.GetComponent<Tree>() is { IsPlanted: true } t && !t.GetDone())
            {
                n++;
            }
        }

        return n;
    }
}
