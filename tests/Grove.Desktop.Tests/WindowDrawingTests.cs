/*
 * Checks the window's drawing in two ways: by the colours of captured pixels and by the recorded
 * list of drawn quads. For the first, Showcase builds a level with known places and colours,
 * DrawShowcase draws it and copies the image into a Picture, and the tests look up points in world
 * units or screen pixels. Large text has its own level and is judged by how few blended pixels it
 * leaves. For the second, many sprites are shuffled over layers and orders, and the tints of the
 * quads must come out in sorted order.
 */
using System.Numerics;
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Platform;
using Raylib_cs;
using Color = Grove.Platform.Color;

namespace Grove.Desktop.Tests;

/// <summary>
/// A small level with one of each drawable thing, drawn in real windows of several shapes; the
/// picture is read back and checked where each thing must be.
/// </summary>
public sealed class WindowDrawingTests
{
    private static readonly Color Sky = new(0.2f, 0.6f, 0.9f);
    /// <summary>
    /// The packed form of Sky: 0.2, 0.6 and 0.9 of 255 are 51, 153 and 229.5, the last rounded to
    /// 230, giving 33, 99 and E6. Change both together.
    /// </summary>
    private const uint SkyRgb = 0x3399E6;
    private const uint BorderRgb = 0x0C0E12;
    private const uint RedRgb = 0xFF0000, GreenRgb = 0x00FF00, BlueRgb = 0x0000FF, YellowRgb = 0xFFFF00, MagentaRgb = 0xFF00FF;

    private static (Runtime Runtime, SpriteAtlas Atlas) Showcase()
    {
        var atlas = new SpriteAtlas(256, 256);
        // The block is white so that a sprite's tint comes out unchanged as its colour on screen.
        // Its 64 pixels span 2 world units, so 32 pixels make one unit.
        var block = new PixelCanvas(64, 64);
        block.FillRect(0, 0, 64, 64, Color.White);
        atlas.Add("block", block);
        // Two different halves make mirroring visible: drawn as it is, blue is on the left and
        // yellow on the right.
        var halves = new PixelCanvas(64, 32);
        halves.FillRect(0, 0, 32, 32, new Color(0, 0, 1));
        halves.FillRect(32, 0, 32, 32, new Color(1, 1, 0));
        atlas.Add("halves", halves);

        var runtime = new Runtime(Services.InMemory());
        Grove.Game.Levels.SortingLayers.Register(runtime);
        runtime.AddLevel(new LevelDefinition("Showcase", level =>
        {
            level.CreateObject("Camera").AddComponent(new Camera { OrthographicSize = 5, Background = Sky });

            // A 2x2 block standing on (-4, -2).
            var red = level.CreateObject("Red");
            // The position is the middle of the sprite's bottom edge, so the block fills x -5 to
            // -3 and y -2 to 0. The test reads (-4, -1) inside it and (-4, -2.3) just below.
            red.Position = new Vector2(-4, -2);
            red.AddComponent(new SpriteRenderer { Sprite = atlas["block"], Color = new Color(1, 0, 0) });

            // Blue | yellow, mirrored: yellow | blue. Standing on (3, 0), 2 x 1 units.
            var flipped = level.CreateObject("Flipped");
            flipped.Position = new Vector2(3, 0);
            flipped.AddComponent(new SpriteRenderer { Sprite = atlas["halves"], FlipX = true });

            // Mirrored by a negative scale of its parent instead, and twice as large: standing on (-4, 1).
            var parent = level.CreateObject("Mirror");
            parent.Position = new Vector2(-4, 1);
            // The scale doubles the 2 x 1 sprite to 4 x 2, filling x -6 to -2 and y 1 to 3, and
            // the minus sign puts yellow on the left.
            parent.Transform.LocalScale = new Vector2(-2, 2);
            level.CreateObject("Child", parent.Transform).AddComponent(new SpriteRenderer { Sprite = atlas["halves"] });

            // The front layer wins over creation order.
            var front = level.CreateObject("Front");
            // Front and back share the same place, and the red one is created later. Green at (0,
            // 3) therefore shows that the layer decided, not the order of creation.
            front.Position = new Vector2(0, 2);
            front.AddComponent(new SpriteRenderer { Sprite = atlas["block"], Color = new Color(0, 1, 0), SortingLayer = "Foreground" });
            var back = level.CreateObject("Back");
            back.Position = new Vector2(0, 2);
            back.AddComponent(new SpriteRenderer { Sprite = atlas["block"], Color = new Color(1, 0, 0) });

            // Switched off: not drawn.
            var off = level.CreateObject("Off");
            off.Position = new Vector2(5, -4);
            off.AddComponent(new SpriteRenderer { Sprite = atlas["block"], Color = new Color(1, 0, 0) });
            off.SetActive(false);

            var popup = level.CreateObject("Popup");
            popup.Position = new Vector2(0, -3);
            popup.AddComponent(new WorldText { Text = "+25", Size = 1, Color = new Color(1, 0.92f, 0.02f) });

            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent(new Platform.Canvas());
            var panel = level.CreateObject("Panel", canvas.Transform);
            panel.AddComponent(new UiImage { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(20, 20), Size = new Vector2(200, 100), Color = new Color(1, 0, 1), Rounding = 12 });
            var label = level.CreateObject("Label", canvas.Transform);
            label.AddComponent(new UiText { Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Size = new Vector2(800, 120), Text = "<size=72>Gold</size> <color=#FF8800>123</color>\nsecond line" });
            var faded = level.CreateObject("Faded", canvas.Transform);
            var fadedText = faded.AddComponent(new UiText { Anchor = new Vector2(1, 1), Pivot = new Vector2(1, 1), Size = new Vector2(300, 100), Text = "gone" });
            fadedText.CrossFadeAlpha(0, 0);
        }));
        runtime.LoadLevelNow("Showcase");
        runtime.Frame(1 / 60f);
        return (runtime, atlas);
    }

    private static Picture DrawShowcase(int width, int height, ShownAd? card = null)
    {
        var (runtime, atlas) = Showcase();
        using var window = GameWindow.Open(width, height, atlas, verbose: false) ?? throw new InvalidOperationException("no window");
        // The points to read are worked out from the requested size, so a window of another size
        // would make the later colour checks meaningless.
        Assert.Equal(width, window.Width);
        Assert.Equal(height, window.Height);
        window.Draw(runtime.Level, card, capture: false);
        var image = window.Draw(runtime.Level, card, capture: true)!.Value;
        try
        {
            // Picture copies the pixels, so it stays readable after the image is unloaded and the
            // window closed. The view's centre and size, zero and 5, must match the camera in
            // Showcase, or world points would be read from the wrong pixels.
            return new Picture(image, WorldView.For(width, height, Vector2.Zero, 5));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowTheory]
    [InlineData(640, 360)]
    [InlineData(1200, 400)]
    [InlineData(450, 800)]
    public void Every_kind_of_drawable_lands_where_it_belongs_in_any_window_shape(int width, int height)
    {
        var p = DrawShowcase(width, height);

        Assert.Equal(width, p.Width);
        Assert.Equal(height, p.Height);
        Assert.Equal(SkyRgb, p.World(6, 4));
        // This is the middle of the switched-off block, which would fill x 4 to 6 and y -4 to -2.
        Assert.Equal(SkyRgb, p.World(5, -3)); // switched off: not drawn
        Assert.Equal(RedRgb, p.World(-4, -1));
        Assert.Equal(SkyRgb, p.World(-4, -2.3f));
        Assert.Equal(YellowRgb, p.World(2.5f, 0.5f));
        Assert.Equal(BlueRgb, p.World(3.5f, 0.5f));
        Assert.Equal(YellowRgb, p.World(-5, 1.5f));
        Assert.Equal(BlueRgb, p.World(-3, 1.5f));
        Assert.Equal(GreenRgb, p.World(0, 3));

        // The canvas lives inside the game's view, never on the border around it.
        var view = GameView.For(width, height);
        // Screen pixels per canvas unit, the canvas being 1920 wide: a view 640 wide gives a
        // third.
        var s = view.Width / 1920f;
        // The middle of the panel, which starts at (20, 20) and is 200 x 100, lies clear of its
        // rounded corners. With a 640 x 360 view at the origin, canvas point (120, 70) is read at
        // pixel (40, 23).
        Assert.Equal(MagentaRgb, p.Screen(view.X + (20 + 100) * s, view.Y + (20 + 50) * s));
        Assert.NotEqual(MagentaRgb, p.Screen(view.X - 2, view.Y + (20 + 50) * s));

        // Compares the shape with 16:9 in whole numbers. 1200 x 400 gives 10800 against 6400, so
        // the borders are at the sides; 450 x 800 gives 4050 against 12800, so one is looked for
        // at the bottom; 640 x 360 gives 5760 twice and has none to check.
        if (width * 9 > height * 16)
        {
            Assert.Equal(BorderRgb, p.Screen(2, height / 2f));
            Assert.Equal(BorderRgb, p.Screen(width - 3, height / 2f));
        }
        else if (width * 9 < height * 16)
        {
            Assert.Equal(BorderRgb, p.Screen(width / 2f, height - 3));
        }
    }

    [WindowFact]
    public void Large_text_is_drawn_crisp_not_stretched_soft()
    {
        var runtime = new Runtime(Services.InMemory());
        runtime.AddLevel(new LevelDefinition("Big", level =>
        {
            level.CreateObject("Camera").AddComponent(new Camera { Background = Sky });
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent(new Platform.Canvas());
            // With white text and no shadow, only two colours are expected in the scanned area,
            // and anything else counts as a soft edge.
            level.CreateObject("Digit", canvas.Transform).AddComponent(new UiText { Size = new Vector2(900, 900), FontSize = 600, Text = "8", Shadow = false, Color = Color.White });
        }));
        runtime.LoadLevelNow("Big");
        runtime.Frame(1 / 60f);
        using var window = GameWindow.Open(1280, 720, new SpriteAtlas(64, 64), verbose: false) ?? throw new InvalidOperationException("no window");
        window.Draw(runtime.Level, null, capture: false);
        var image = window.Draw(runtime.Level, null, capture: true)!.Value;
        try
        {
            // The digit's box: a crisp glyph is white or sky; a stretched soft one has wide blurred edges.
            int white = 0, between = 0;
            // The canvas is drawn at two thirds, so font size 600 becomes 400 pixels, and the scan
            // covers a 400 x 400 square around the window's centre (640, 360).
            for (var y = 160; y < 560; y++)
            {
                for (var x = 440; x < 840; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Both distances are sums over the three channels: white is 765 in all, and
                    // 51, 153, 230 is the sky. A pixel halfway between, such as (153, 204, 243),
                    // is 165 from white and 166 from the sky, so it counts as between.
                    var toWhite = 765 - c.R - c.G - c.B;
                    var toSky = Math.Abs(c.R - 51) + Math.Abs(c.G - 153) + Math.Abs(c.B - 230);
                    white += toWhite < 40 ? 1 : 0;
                    between += toWhite >= 40 && toSky >= 40 ? 1 : 0;
                }
            }

            Assert.True(white > 5000, $"no digit drawn ({white} white pixels)");
            // The limit grows with the digit's area: 6000 white pixels allow at most 599 blended
            // ones. The check before it makes sure there is a digit to compare with.
            Assert.True(between < white / 10, $"soft edges: {between} pixels between the text and the sky, {white} white");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void An_advertisement_card_covers_the_whole_window()
    {
        var p = DrawShowcase(640, 360, new ShownAd("Advertisement", 4.2f, true, () => { }));

        // Without a card these two points are sky and the red block, as the showcase test asserts,
        // so a change at both shows that the card hides the level there.
        Assert.NotEqual(SkyRgb, p.World(6, 4));
        Assert.NotEqual(RedRgb, p.World(-4, -1));
        var close = AdCardView.CloseButton(640, 360);
        // The point lies on the button's vertical centre line, 15% of its height below its top
        // edge.
        var button = p.Screen(close.Center.X, close.Y + close.Height * 0.15f);
        // The packed colour has no alpha, so shifting by 16 leaves red alone.
        Assert.True(button >> 16 > 150 && ((button >> 8) & 0xFF) < 100, $"the close button is red, not {button:X6}");
    }

    /// <summary>A captured window picture, read by screen pixel or by world point.</summary>
    private sealed class Picture
    {
        /// <summary>
        /// Row after row from the top, each pixel as 0xRRGGBB without alpha, so it can be compared
        /// directly with the colour constants.
        /// </summary>
        private readonly uint[] rgb;
        private readonly WorldView view;

        public Picture(Image image, WorldView view)
        {
            Width = image.Width;
            Height = image.Height;
            this.view = view;
            rgb = new uint[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    rgb[y * Width + x] = ((uint)c.R << 16) | ((uint)c.G << 8) | c.B;
                }
            }
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>
        /// Fractions are cut off, not rounded: (40, 23.3) in a picture 640 wide reads index 23 *
        /// 640 + 40 = 14760. The point must lie inside the picture, since only the final index is
        /// checked by the array.
        /// </summary>
        public uint Screen(float x, float y) => rgb[(int)y * Width + (int)x];

        public uint World(float x, float y)
        {
            var s = view.ToScreen(new Vector2(x, y));
            return Screen(s.X, s.Y);
        }
    }
}

/// <summary>
/// Tests the order of drawing from the recorded quads, which also shows the place of sprites that
/// others cover completely.
/// </summary>
public sealed class WindowDrawingOrderTests
{
    [WindowFact]
    public void The_window_draws_sprites_by_layer_order_and_creation_whatever_order_they_came_and_changed_in()
    {
        var atlas = new SpriteAtlas(64, 64);
        var block = new PixelCanvas(8, 8);
        block.FillRect(0, 0, 8, 8, Color.White);
        atlas.Add("block", block);
        // The fixed seed gives the same places, layers and orders on repeated runs, so a failure
        // can be reproduced.
        var random = new Random(3);
        var made = new List<SpriteRenderer>();
        var runtime = new Runtime(Services.InMemory());
        Grove.Game.Levels.SortingLayers.Register(runtime);
        runtime.AddLevel(new LevelDefinition("Order", level =>
        {
            level.CreateObject("Camera").AddComponent(new Camera { OrthographicSize = 5 });
            // With 300 sprites over the layers and only five orders, -2 to 2, many share both, so
            // creation order has to decide between them.
            for (var i = 0; i < 300; i++)
            {
                var go = level.CreateObject("s" + i);
                go.Position = new Vector2(random.Next(-6, 7), random.Next(-4, 5));
                // Each sprite's tint names it in the drawn quads.
                made.Add(go.AddComponent(new SpriteRenderer
                {
                    Sprite = atlas["block"],
                    Color = new Color(i / 255f % 1, i / 255 / 255f, 0.5f),
                    SortingLayer = Grove.Game.Levels.SortingLayers.Names[random.Next(Grove.Game.Levels.SortingLayers.Names.Count)],
                    SortingOrder = random.Next(-2, 3),
                }));
            }
        }));
        // Loading runs the level's builder, which fills made; before this call the list is empty.
        // Its index then equals the creation order, which the expected list relies on.
        runtime.LoadLevelNow("Order");
        runtime.Frame(1 / 60f);

        // A sapling carried in front, planted into the background after all of them; one sprite changes order.
        var sapling = made[0].Level.CreateObject("sapling").AddComponent(new SpriteRenderer { Sprite = atlas["block"], Color = new Color(1, 1, 1), SortingLayer = "Shovel" });
        // Appended last because it is created last, keeping list index and creation order the
        // same.
        made.Add(sapling);
        runtime.Frame(1 / 60f);
        sapling.SortingLayer = "Background1";
        // Above the random orders, which end at 2, so this sprite must move to the end of its
        // layer. Both changes come after a frame has run, so they test an order that must be
        // updated, not one built afresh.
        made[10].SortingOrder = 9;
        runtime.Frame(1 / 60f);

        using var window = GameWindow.Open(640, 360, atlas, verbose: false) ?? throw new InvalidOperationException("no window");
        var quads = new List<SceneRenderer.DrawnQuad>();
        // Must be set before Draw, which puts the quads it draws into this list.
        window.Renderer.Record = quads;
        window.Draw(runtime.Level, null, capture: false);

        // Sorts independently of the renderer: by layer, then order, then creation. The tints tell
        // the sprites apart: number 254 has red 254/255 and green 0, number 255 has red 0 and
        // green 1/255, and the sapling alone is white.
        var expected = made.Select((s, creation) => (s, creation))
            .OrderBy(p => p.s.SortingLayerIndex).ThenBy(p => p.s.SortingOrder).ThenBy(p => p.creation)
            .Select(p => Colors.Of(p.s.Color));
        // Compares the whole sequence, so a sprite that is missing, drawn twice or out of place
        // fails it.
        Assert.Equal(expected, quads.Select(q => q.Tint));
    }
}
