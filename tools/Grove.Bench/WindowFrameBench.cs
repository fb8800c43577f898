using System.Diagnostics;
using System.Numerics;
using Grove.Desktop.Window;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.World;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Grove.Bench;

/// <summary>
/// Window frames of the game level (one game frame, then the picture) against a bare raylib loop
/// that draws the very quads the game's last frame drew, from the same atlas texture, in the same window.
/// </summary>
internal static class WindowFrameBench
{
    public sealed record Scene(string Name, bool GrownTrees, int BackgroundTrees);

    public static readonly Scene[] Scenes =
    [
        new("window frame, new game", false, 0),
        new("window frame, 150 grown trees", true, 0),
        new("window frame, + 1,000 background trees", true, 1_000),
        new("window frame, + 10,000 background trees", true, 10_000),
        new("window frame, + 100,000 background trees", true, 100_000),
    ];

    /// <summary>Milliseconds per frame of the game and of the bare loop, one of each per paired run.</summary>
    public static (List<double> Game, List<double> Bare, int Quads, int Objects, double HeapMiB) Measure(GameWindow window, GameAssets assets, Scene scene, int runs, int frames)
    {
        using var run = new GameRun(assets);
        run.Frames(FrameBench.WarmupFrames);
        if (scene.GrownTrees)
        {
            GrowEverySlot(run);
        }

        AddBackgroundTrees(run, scene.BackgroundTrees);
        var game = new List<double>();
        var bare = new List<double>();
        var quads = new List<SceneRenderer.DrawnQuad>();
        for (var i = 0; i < frames / 4; i++)
        {
            run.Frame();
            window.Draw(run.Level, null, capture: false);
        }

        // The quads of one game frame are what the bare loop draws.
        window.Renderer.Record = quads;
        run.Frame();
        window.Draw(run.Level, null, capture: false);
        window.Renderer.Record = null;
        for (var i = 0; i < frames / 4; i++)
        {
            BareQuads.DrawFrame(window.Renderer.AtlasTexture, quads, Background);
        }

        // Short blocks of each in turn, so that whatever else the machine does falls on both alike.
        for (var r = 0; r < runs; r++)
        {
            double g = 0, b = 0;
            for (var block = 0; block < 10; block++)
            {
                g += TimeGame(run, window, frames / 10);
                b += TimeBare(window.Renderer.AtlasTexture, quads, frames / 10);
            }

            game.Add(g / 10);
            bare.Add(b / 10);
        }

        var heap = System.GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        return (game, bare, quads.Count, run.Level.Objects.Count, heap);
    }

    private static readonly Color Background = new(12, 14, 18, 255);

    private static double TimeGame(GameRun run, GameWindow window, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            run.Frame();
            window.Draw(run.Level, null, capture: false);
        }

        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static double TimeBare(Texture2D atlas, List<SceneRenderer.DrawnQuad> quads, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            BareQuads.DrawFrame(atlas, quads, Background);
        }

        return clock.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>A planted tree of the quickest kind in each of the 150 slots, grown to full size.</summary>
    public static void GrowEverySlot(GameRun run)
    {
        var grid = GroundGrid.Instance ?? throw new InvalidOperationException("the level has no ground grid");
        var template = grid.allTrees.First(t => t.Name == "Tree");
        for (var x = 0; x < grid.MapSize; x++)
        {
            var tree = run.Level.Instantiate(template, new Vector2(x, 1));
            grid.PlantTree(x, tree);
            tree.GetComponent<Tree>()!.PlantTree();
        }

        for (var i = 0; i < 60 * 60 && !AllGrown(grid); i++)
        {
            run.Frame();
        }

        if (!AllGrown(grid))
        {
            throw new InvalidOperationException("the trees did not grow within a minute of game time");
        }

        // Their planting effects and popups are gone.
        run.Frames(FrameBench.WarmupFrames);
    }

    private static bool AllGrown(GroundGrid grid)
    {
        for (var x = 0; x < grid.MapSize; x++)
        {
            if (grid.At(x)?.GetComponent<Tree>() is not { } t || !t.GetDone())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Background trees as collections add them, of the basic kind: a few each frame, not all at once.</summary>
    public static void AddBackgroundTrees(GameRun run, int count)
    {
        if (count == 0)
        {
            return;
        }

        var forest = AddTreesToBG.Instance ?? throw new InvalidOperationException("the level has no background forest");
        for (var i = 0; i < count; i++)
        {
            forest.SpawnOneTree(forest.tree!);
            if (i % 20 == 19)
            {
                run.Frame();
            }
        }

        run.Frame();
    }
}

/// <summary>The bare loop: clear the window, draw a list of quads from one texture, show it.</summary>
internal static class BareQuads
{
    public static void DrawFrame(Texture2D atlas, List<SceneRenderer.DrawnQuad> quads, Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        foreach (var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads))
        {
            Raylib.DrawTexturePro(atlas, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
        }

        Raylib.EndDrawing();
    }
}
