using System.Numerics;
using System.Text;
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Game.Presentation;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Game.World;
using Grove.Platform;
using Raylib_cs;
using Color = Grove.Platform.Color;

namespace Grove.Desktop.Tests;

/// <summary>
/// Each text on screen keeps its layout and lays it again in place when its words change: the layout
/// is the runtime's own, the picture does not change when a layout is reused, and drawing a late game
/// whose counters change every frame costs no new memory, with or without a panel open.
/// </summary>
public sealed class TextLayoutReuseTests
{
    private static readonly string[] Texts =
    [
        "12,345",
        "",
        "+25",
        "  spaced out  ",
        "<size=72>Gold</size> <color=#FF8800>123</color>\nsecond line",
        "a long line of several words that has to break between them",
        "carriage\r\nreturn",
        "Ünïcödé € and a 0",
        "<color=\"nope\">not a tag</color> <b>",
        "12,346",
    ];

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(120f)]
    [InlineData(8f)]
    public void A_reused_layout_is_laid_as_the_runtime_lays_its_text(float maxWidth)
    {
        // One layout laid over and over, longer texts and shorter ones in turn, as a widget's layout is.
        var layout = new TextLayout();
        var colour = new Color(0.2f, 0.9f, 0.4f, 0.8f);
        foreach (var text in Texts.Concat(Texts.Reverse()))
        {
            layout.Lay(text, text, 30, colour, maxWidth);
            var block = TextBlock.Lay(text, 30, colour, maxWidth);

            var laid = layout.Runs.ToArray().Select(r => new TextPiece(Encoding.UTF8.GetString(layout.Utf8Of(r)), r.Size, r.Color, r.Line, r.X));
            Assert.Equal(block.Pieces, laid);
            Assert.Equal(block.LineWidths, layout.LineWidths.ToArray());
            Assert.Equal(block.LineHeights, layout.LineHeights.ToArray());
            Assert.Equal((block.Width, block.Height), (layout.Width, layout.Height));
            foreach (var run in layout.Runs)
            {
                Assert.Equal(0, layout.Buffer[run.Offset + run.Length]);
            }
        }
    }

    [Fact]
    public void A_text_keeps_its_layout_until_its_words_change_and_texts_no_longer_drawn_are_let_go()
    {
        var texts = new TextLayouts();
        object counter = new(), popup = new();
        texts.BeginFrame();
        var first = texts.Get(counter, "1,000", 30, Color.White);
        // The same words in a new string, and the same words written into a buffer, are the same text.
        Assert.Same(first, texts.Get(counter, new string("1,000".AsSpan()), 30, Color.White));
        Assert.Same(first, texts.Get(counter, "1,000".AsSpan(), 30, Color.White));
        Assert.Same(first, texts.Get(counter, "1,001", 30, Color.White));
        Assert.Equal("1,001", Encoding.UTF8.GetString(first.Utf8Of(first.Runs[0])));

        // A counter through many values holds one layout; a text gone from the screen is let go after a while.
        for (var value = 0; value < 5_000; value++)
        {
            texts.BeginFrame();
            texts.Get(counter, value.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), 30, Color.White);
            if (value == 0)
            {
                texts.Get(popup, "+25", 20, Color.White);
            }
        }

        Assert.Equal(1, texts.Count);
    }

    [WindowFact]
    public void A_text_drawn_again_after_its_words_change_and_change_back_looks_the_same()
    {
        var runtime = new Runtime(Services.InMemory());
        UiText? label = null;
        WorldText? popup = null;
        runtime.AddLevel(new LevelDefinition("Words", level =>
        {
            level.CreateObject("Camera").AddComponent(new Camera { OrthographicSize = 5, Background = new Color(0.2f, 0.6f, 0.9f) });
            popup = level.CreateObject("Popup").AddComponent(new WorldText { Text = "+25", Size = 1, Color = new Color(1, 0.92f, 0.02f) });
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent(new Platform.Canvas());
            label = level.CreateObject("Label", canvas.Transform).AddComponent(new UiText
            {
                Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Size = new Vector2(800, 240), FontSize = 60, Text = "12,345",
            });
        }));
        runtime.LoadLevelNow("Words");
        runtime.Frame(1 / 60f);
        using var window = GameWindow.Open(640, 360, new SpriteAtlas(64, 64), verbose: false) ?? throw new InvalidOperationException("no window");

        var before = Capture(window, runtime.Level);
        // Longer words with mark-up over several lines, then a plain one, then the first words again.
        label!.Text = "<size=90>Gold</size> <color=#FF8800>1,234,567</color>\nand a second line of words that breaks";
        popup!.Text = "+1,000,000";
        window.Draw(runtime.Level, null, capture: false);
        label.Text = "99";
        popup.Text = "+7";
        window.Draw(runtime.Level, null, capture: false);
        label.Text = new string("12,345".AsSpan());
        popup.Text = "+25";
        var after = Capture(window, runtime.Level);

        Assert.Equal(before.Length, after.Length);
        var differing = before.Zip(after).Count(p => p.First != p.Second);
        Assert.True(differing == 0, $"{differing} pixels differ once the words are back");
        // The words are there at all: the label is drawn white.
        Assert.Contains(0xFFFFFFu, before);
    }

    private static uint[] Capture(GameWindow window, Level level)
    {
        window.Draw(level, null, capture: false);
        var image = window.Draw(level, null, capture: true)!.Value;
        try
        {
            var pixels = new uint[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = (uint)(c.R << 16 | c.G << 8 | c.B);
                }
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void A_late_game_with_its_counters_changing_is_drawn_without_new_memory_with_or_without_a_panel_open()
    {
        using var game = LiveGame.Start(dir => Store(dir, LateRecord()));
        game.Seconds(0.5f);
        PlantEverySlot(game.Level);
        // Long enough for the helpers' first collections and their popups to come and go.
        game.Seconds(8);
        var state = SaveManager.Instance!.state;
        var money = game.Level.Render.Ui.OfType<UiText>().First(t => t.Text == GameUI.Counter(state.gold));
        // Every frame the purse grows and the counters show a new value.
        void Earn()
        {
            state.gold += 7;
            state.bananas += 3;
            GameUI.Instance!.UpdateCoins();
        }

        var faults = new List<string>();
        foreach (var (panel, open) in new (string, Action?)[]
                 {
                     ("no panel", null),
                     ("the pause menu", () => PauseManager.Instance!.OpenClose()),
                     ("the settings", () => SettingsPanel.Instance!.Open()),
                     ("the stats", () => { SettingsPanel.Instance!.Close(); PauseManager.Instance!.OpenClose(); StatsPanel.Instance!.Open(); }),
                     ("the shop", () => { StatsPanel.Instance!.Close(); Shop.Instance!.OpenCloseShop(); }),
                 })
        {
            open?.Invoke();
            game.DrawingBytes(240, Earn);
            var shown = money.Text;
            var bytes = game.DrawingBytes(180, Earn);
            Assert.NotEqual(shown, money.Text);
            if (bytes.Any(b => b != 0))
            {
                faults.Add($"{panel}: {bytes.Count(b => b != 0)} of {bytes.Length} frames allocated, {bytes.Sum()} B in all");
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
        game.AssertNoExceptions();
    }

    private static PlayerSave LateRecord() => new()
    {
        gold = 1_234_567, bananas = 4_321, firstBanana = true, treesGrown = 5_000, tutorial = false,
        secondArea = true, thirdArea = true,
        vosker = true, fennor = true, sabel = true, wendrik = true,
        rusko = true, corvane = true, merrow = true, ostrel = true,
        bananaMan = true, pellam = true, quillan = true, treeman = true,
    };

    private static void Store(string dataDir, PlayerSave record)
    {
        var prefs = Path.Combine(dataDir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, SaveManager.Key), SaveManager.Serialize(record));
    }

    /// <summary>A tree of the quickest kind in every slot, so the helpers have work.</summary>
    private static void PlantEverySlot(Level level)
    {
        var grid = GroundGrid.Instance!;
        var template = grid.allTrees.First(t => t.Name == "Tree");
        for (var x = 0; x < grid.MapSize; x++)
        {
            var tree = level.Instantiate(template, new Vector2(x, 1));
            grid.PlantTree(x, tree);
            tree.GetComponent<Tree>()!.PlantTree();
        }
    }
}
