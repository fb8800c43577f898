/*
 * Compares the rectangles ShownTexts reports with the pixels the window draws, for a canvas text
 * and a world text in each alignment. A small level is built in memory and stepped one frame, its
 * rectangles are read, and then it is drawn into an image. The texts are red and green on black,
 * so one image serves both and AssertInkFills can pick out either by colour.
 */
using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Platform;
using Raylib_cs;
using Color = Grove.Platform.Color;

namespace Grove.Desktop.Tests;

/// <summary>Where the runtime says a text is on screen is where the window draws it.</summary>
public sealed class ShownTextPlaceTests
{
    // Half the view's reference size: one reference pixel is half a window pixel.
    private const int Width = 960, Height = 540;

    /// <summary>
    /// Alignment decides where the ink lies inside the label's 900-wide box, so the reported
    /// rectangle has to follow it.
    /// </summary>
    [WindowTheory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void The_ink_of_a_screen_text_and_of_a_world_text_lies_where_their_rectangles_say(TextAlign align)
    {
        var runtime = new Runtime(Services.InMemory());
        runtime.AddLevel(new LevelDefinition("Texts", level =>
        {
            var camera = level.CreateObject("Camera");
            camera.AddComponent(new Camera { OrthographicSize = 4, Background = new Color(0, 0, 0) });
            camera.Transform.Position = new Vector2(3, 1);
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent(new Platform.Canvas());
            level.CreateObject("Label", canvas.Transform).AddComponent(new UiText
            {
                Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(200, 120), Size = new Vector2(900, 200),
                FontSize = 60, Color = new Color(1, 0, 0), Shadow = false, Align = align, Text = "HUT HIT HEN\nTEN",
            });
            var word = level.CreateObject("Word");
            word.Transform.Position = new Vector2(4.5f, -1.5f);
            word.AddComponent(new WorldText { Text = "HIT THE NET", Size = 0.5f, Color = new Color(0, 1, 0) });
        }));
        runtime.LoadLevelNow("Texts");
        runtime.Frame(1 / 60f);
        // Read before the window is opened, so the rectangles cannot depend on anything the
        // window's drawing does.
        var shown = ShownTexts.Of(runtime.Level);

        Image image;
        using (var window = GameWindow.Open(Width, Height, new SpriteAtlas(64, 64), verbose: false) ?? throw new InvalidOperationException("no window"))
        {
            window.Draw(runtime.Level, null, capture: false);
            image = window.Draw(runtime.Level, null, capture: true)!.Value;
        }

        try
        {
            // The limits leave out faint edge pixels: a smoothed (100, 0, 0) is not counted as
            // ink, which the tolerance in AssertInkFills allows for.
            AssertInkFills(image, shown.Single(t => t.Path == "Canvas/Label").Rect, c => c.R > 150 && c.G < 80);
            AssertInkFills(image, shown.Single(t => t.Path == "Word").Rect, c => c.G > 150 && c.R < 80);
        }
        finally
        {
            // A raylib image lives in main memory, so it can be read after the window has closed,
            // but it must be freed by hand.
            Raylib.UnloadImage(image);
            runtime.Shutdown();
        }
    }

    /// <summary>The ink of one colour spans the rectangle from side to side and stays inside it (to a window pixel).</summary>
    private static void AssertInkFills(Image image, RectF reference, Func<Raylib_cs.Color, bool> ink)
    {
        // These starting values let the first ink pixel set all four bounds; with no ink maxX
        // stays -1, which the first assertion catches.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (ink(Raylib.GetImageColor(image, x, y)))
                {
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }

        // Halving turns reference pixels into window pixels: an X of 200 becomes 100.
        var r = new RectF(reference.X / 2, reference.Y / 2, reference.Width / 2, reference.Height / 2);
        Assert.True(maxX >= 0, "no ink");
        Assert.InRange(minX, r.X - 1.5f, r.X + 1.5f);
        // maxX is the index of the last ink pixel, while the rectangle's side lies just past it:
        // ink in columns 100 to 149 ends at 150.
        Assert.InRange(maxX + 1, r.X + r.Width - 1.5f, r.X + r.Width + 1.5f);
        // Vertically the ink only has to stay inside, since letters need not fill the height of
        // their line.
        Assert.InRange(minY, r.Y - 1.5f, r.Y + r.Height);
        Assert.InRange(maxY + 1, r.Y, r.Y + r.Height + 1.5f);
    }
}
