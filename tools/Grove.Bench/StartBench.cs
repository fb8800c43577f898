using System.Diagnostics;
using Grove.Game.Levels;

namespace Grove.Bench;

/// <summary>Where a fresh process spends its start-up before the first frame: drawing and synthesizing the assets, building the level, its first frame.</summary>
internal static class StartBench
{
    public sealed record Pieces(double AssetsMs, double LevelMs, double FirstFrameMs);

    /// <summary>Meant to run first thing in a fresh process, so that every piece pays its own first-use costs.</summary>
    public static Pieces MeasureOnce()
    {
        var clock = Stopwatch.StartNew();
        var assets = GameAssets.Create(1);
        var assetsMs = clock.Elapsed.TotalMilliseconds;

        clock.Restart();
        using var run = new GameRun(assets);
        var levelMs = clock.Elapsed.TotalMilliseconds;

        clock.Restart();
        run.Frame();
        return new Pieces(assetsMs, levelMs, clock.Elapsed.TotalMilliseconds);
    }
}
