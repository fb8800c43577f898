using System.Diagnostics;
using System.Numerics;
using Grove.Desktop;
using Grove.Desktop.Window;
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Game.Shops;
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
    /// <summary>What is on screen besides the ground: nothing more, a late game with its helpers at work, a panel over it, the advertisement card.</summary>
    public enum Shown
    {
        Ground,
        LateGame,
        PausePanel,
        SettingsPanel,
        StatsPanel,
        ShopPanel,
        AdCard,
    }

    public sealed record Scene(string Name, bool GrownTrees, int BackgroundTrees, Shown Shown = Shown.Ground);

    public static readonly Scene[] Scenes =
    [
        new("window frame, new game", false, 0),
        new("window frame, 150 grown trees", true, 0),
        new("window frame, + 1,000 background trees", true, 1_000),
        new("window frame, + 10,000 background trees", true, 10_000),
        new("window frame, + 100,000 background trees", true, 100_000),
        new("window frame, late game, every helper at work, counters changing", false, 0, Shown.LateGame),
        new("window frame, late game, pause panel open", false, 0, Shown.PausePanel),
        new("window frame, late game, settings panel open", false, 0, Shown.SettingsPanel),
        new("window frame, late game, stats panel open", false, 0, Shown.StatsPanel),
        new("window frame, late game, shop open", false, 0, Shown.ShopPanel),
        new("window frame, new game, advertisement card", false, 0, Shown.AdCard),
    ];

    /// <summary>
    /// Milliseconds per frame of the game and of the bare loop, one of each per paired run. Before the
    /// timed runs the managed bytes of the window's drawing (and of the game frame beside it) are
    /// counted over as many frames and printed.
    /// </summary>
    public static (List<double> Game, List<double> Bare, int Quads, int Objects, double HeapMiB) Measure(GameWindow window, GameAssets assets, Scene scene, int runs, int frames)
    {
        using var run = new GameRun(assets);
        if (scene.Shown is Shown.Ground or Shown.AdCard)
        {
            run.Frames(FrameBench.WarmupFrames);
        }
        else
        {
            FrameBench.Prepare(run, Ground.EverySlotGrowingWithHelpers);
        }

        if (scene.GrownTrees)
        {
            GrowEverySlot(run);
        }

        AddBackgroundTrees(run, scene.BackgroundTrees);
        Open(scene.Shown);
        var shown = new Showing(scene.Shown);
        var game = new List<double>();
        var bare = new List<double>();
        var quads = new List<SceneRenderer.DrawnQuad>();
        for (var i = 0; i < frames / 4; i++)
        {
            shown.Earn();
            run.Frame();
            shown.Draw(window, run.Level);
        }

        CountBytes(run, window, shown, scene, frames);

        // The quads of one game frame are what the bare loop draws.
        window.Renderer.Record = quads;
        shown.Earn();
        run.Frame();
        shown.Draw(window, run.Level);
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
                g += TimeGame(run, window, shown, frames / 10);
                b += TimeBare(window.Renderer.AtlasTexture, quads, frames / 10);
            }

            game.Add(g / 10);
            bare.Add(b / 10);
        }

        var heap = System.GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        return (game, bare, quads.Count, run.Level.Objects.Count, heap);
    }

    /// <summary>Managed bytes per frame of the window's drawing alone and of the game frame before it (the purse's growth not counted), over frames already warmed up.</summary>
    private static void CountBytes(GameRun run, GameWindow window, Showing shown, Scene scene, int frames)
    {
        long drawing = 0, frame = 0, worst = 0;
        for (var i = 0; i < frames; i++)
        {
            shown.Earn();
            var start = System.GC.GetAllocatedBytesForCurrentThread();
            run.Frame();
            var framed = System.GC.GetAllocatedBytesForCurrentThread();
            shown.Draw(window, run.Level);
            var drawn = System.GC.GetAllocatedBytesForCurrentThread();
            frame += framed - start;
            drawing += drawn - framed;
            worst = Math.Max(worst, drawn - framed);
        }

        Console.WriteLine($"{scene.Name}: the window's drawing {(double)drawing / frames:F1} B per frame (most in one frame {worst} B), the game frame {(double)frame / frames:F1} B");
    }

    /// <summary>Opens the panel the scene shows, through the game's own buttons' calls.</summary>
    private static void Open(Shown shown)
    {
        switch (shown)
        {
            case Shown.PausePanel:
                (PauseManager.Instance ?? throw new InvalidOperationException("the level has no pause menu")).OpenClose();
                break;
            case Shown.SettingsPanel:
                (PauseManager.Instance ?? throw new InvalidOperationException("the level has no pause menu")).OpenClose();
                (SettingsPanel.Instance ?? throw new InvalidOperationException("the level has no settings panel")).Open();
                break;
            case Shown.StatsPanel:
                (StatsPanel.Instance ?? throw new InvalidOperationException("the level has no stats panel")).Open();
                break;
            case Shown.ShopPanel:
                (Shop.Instance ?? throw new InvalidOperationException("the level has no shop")).OpenCloseShop();
                break;
        }
    }

    /// <summary>
    /// Draws a frame, with the advertisement card over it counting down when the scene shows one. In a
    /// late game the purse grows before every frame, so the counters show a new value in each.
    /// </summary>
    private sealed class Showing(Shown shown)
    {
        private static readonly Action Close = () => { };
        private int frame;

        public void Earn()
        {
            if (shown is Shown.Ground or Shown.AdCard || Grove.Game.State.SaveManager.Instance?.state is not { } state)
            {
                return;
            }

            state.gold += 7;
            state.bananas += 3;
            GameUI.Instance?.UpdateCoins();
        }

        public void Draw(GameWindow window, Grove.Platform.Level level)
        {
            frame++;
            ShownAd? card = shown == Shown.AdCard ? new ShownAd("Advertisement", 30 - frame % 1800 / 60f, true, Close) : null;
            window.Draw(level, card, capture: false);
        }
    }

    private static readonly Color Background = new(12, 14, 18, 255);

    private static double TimeGame(GameRun run, GameWindow window, Showing shown, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            shown.Earn();
            run.Frame();
            shown.Draw(window, run.Level);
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
