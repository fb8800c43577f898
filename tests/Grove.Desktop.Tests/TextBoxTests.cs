/*
 * Lays one white label on a black canvas, draws it in a real window and judges the result from the
 * pixels alone. The bright pixels are gathered as ink while the window is open; afterwards the
 * test checks that there is some, that it lies inside the label's box, and that its rows form the
 * expected number of lines.
 */
using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Platform;
using Raylib_cs;
using Color = Grove.Platform.Color;

namespace Grove.Desktop.Tests;

/// <summary>A widget's text stays in its box: long lines break between words, and what still does not fit is drawn smaller.</summary>
public sealed class TextBoxTests
{
    // A 600 x 200 box in the middle of a 1920 x 1080 canvas, drawn into a 960 x 540 window: 300 x 100 pixels.
    private const int Width = 960, Height = 540;
    /// <summary>
    /// The canvas is drawn at half size, and the box is centred: (960 - 300) / 2 = 330 and (540 -
    /// 100) / 2 = 220.
    /// </summary>
    private static readonly RectF Box = new(330, 220, 300, 100);

    [WindowTheory]
    [InlineData("Your first tree is growing! You can speed it up by watering it!", 2)]
    [InlineData("Unbreakablewordthatisfartoolongforitsbox", 1)]
    [InlineData("Nice!\nNow grab the shovel, and dig a hole in the ground over there!", 3)]
    public void Text_is_drawn_only_inside_its_box(string text, int lines)
    {
        var runtime = new Runtime(Services.InMemory());
        runtime.AddLevel(new LevelDefinition("Text", level =>
        {
            level.CreateObject("Camera").AddComponent(new Camera { OrthographicSize = 5, Background = new Color(0, 0, 0) });
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent(new Platform.Canvas());
            level.CreateObject("Label", canvas.Transform).AddComponent(new UiText
            {
                Size = new Vector2(600, 200), FontSize = 40, Color = new Color(1, 1, 1), Shadow = false, Text = text,
            });
        }));
        runtime.LoadLevelNow("Text");
        runtime.Frame(1 / 60f);

        var ink = new List<(int X, int Y)>();
        using (var window = GameWindow.Open(Width, Height, new SpriteAtlas(64, 64), verbose: false) ?? throw new InvalidOperationException("no window"))
        {
            window.Draw(runtime.Level, null, capture: false);
            var image = window.Draw(runtime.Level, null, capture: true)!.Value;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    if (Raylib.GetImageColor(image, x, y).R > 100)
                    {
                        ink.Add((x, y));
                    }
                }
            }

            Raylib.UnloadImage(image);
        }

        runtime.Shutdown();
        // Must come before the other checks: with no ink, nothing would lie outside and the bands
        // would come to 1, so the one-line case would pass on an empty picture.
        Assert.NotEmpty(ink);
        var outside = ink.Where(p => p.X < Box.X || p.X >= Box.X + Box.Width || p.Y < Box.Y || p.Y >= Box.Y + Box.Height).ToList();
        // The message is built even when the check passes, so FirstOrDefault is needed where First
        // would throw on the empty list.
        Assert.True(outside.Count == 0, $"{outside.Count} pixels of text outside the box, the first at {outside.FirstOrDefault()}");

        // Lines are the bands of rows with ink, parted by empty rows.
        var rows = ink.Select(p => p.Y).Distinct().Order().ToList();
        // Counts the jumps between neighbouring inked rows: rows 230, 231, 240, 241 have one gap
        // above 1, which makes two bands.
        var bands = 1 + rows.Zip(rows.Skip(1)).Count(r => r.Second - r.First > 1);
        Assert.Equal(lines, bands);
    }
}
