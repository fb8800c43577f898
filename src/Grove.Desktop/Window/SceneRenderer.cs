using System.Buffers.Binary;
using System.Numerics;
using Grove.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Transform = Grove.Platform.Transform;

namespace Grove.Desktop.Window;

/// <summary>
/// Draws a level into the window: the camera's view of the sprites and world texts, then every canvas
/// of on-screen widgets. All sprites come from one atlas texture; the lists used for sorting are kept
/// between frames so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private float stepFraction;

    private static readonly RlColor Border = new(12, 14, 18, 255);
    private readonly TextLayouts texts = new();
    private readonly Texture2D atlas;
    private readonly CrispFont font;
    private readonly float atlasWidth;
    private readonly float atlasHeight;
    private WorldText[] worldTexts = new WorldText[64];
    private UiEntry[] ui = new UiEntry[256];
    private readonly Dictionary<Platform.Canvas, int> canvasIndex = [];

    /// <param name="source">The atlas to upload.</param>
    /// <param name="takePixels">Take the atlas's pixels for the upload rather than copy them: the game's own window needs them only once.</param>
    public SceneRenderer(SpriteAtlas source, bool takePixels = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Sprites stay crisp pixel art; text is drawn from a large copy of the built-in font, shrunk to size.
        // Its levels are made on a worker while the atlas goes up.
        var fontLevels = CrispFont.Levels.Start();
        // The atlas keeps R in the high byte of each uint; the texture wants bytes R, G, B, A in memory order.
        var pixels = takePixels ? source.TakePixels() : source.Pixels.ToArray();
        if (BitConverter.IsLittleEndian)
        {
            BinaryPrimitives.ReverseEndianness(pixels, pixels);
        }

        fixed (uint* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            atlas = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(atlas, TextureFilter.Point);
        font = new CrispFont(fontLevels);
        TextLayouts.DrawFont = font.Font;
        atlasWidth = source.Width;
        atlasHeight = source.Height;
        White = source.White;
    }

    private Sprite White { get; }

    /// <summary>The atlas texture, for a bare loop that draws the same quads.</summary>
    internal Texture2D AtlasTexture => atlas;

    /// <summary>When set, every sprite quad drawn is added here (the bench replays them in a bare loop).</summary>
    internal List<DrawnQuad>? Record { get; set; }

    /// <summary>The world's place in the window as last drawn.</summary>
    public WorldView LastView { get; private set; }

    public void Draw(Level level, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(level);
        DeferredPlacing.Settle(level);
        texts.BeginFrame();
        Raylib.ClearBackground(Border);
        var camera = level.MainCamera;
        // While the level fast-forwards only its panels are drawn.
        if (camera is { Exists: true } && camera.GameObject.ActiveInHierarchy && !level.FastForward)
        {
            var view = WorldView.For(screenWidth, screenHeight, camera.Transform.Position, camera.OrthographicSize);
            LastView = view;
            var vp = view.Viewport;
            Raylib.BeginScissorMode((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height);
            Raylib.DrawRectangleRec(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Colors.Of(camera.Background));
            DrawSprites(level, view);
            DrawWorldTexts(level, view);
            Raylib.EndScissorMode();
        }

        DrawCanvases(level, screenWidth, screenHeight);
    }

    /// <summary>
    /// The level keeps its sprites in drawing order, so this only walks them: the cheap flags and the view
    /// test come first, and only the sprites in view cost their drawing.
    /// </summary>
    private void DrawSprites(Level level, WorldView view)
    {
        stepFraction = level.Runtime.PhysicsStepFraction;
        var all = level.Render.Sprites;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.Sprite is not { } sprite || !s.Visible || !s.ActiveInHierarchy || s.DestroyRequested || s.Color.A <= 0)
            {
                continue;
            }

            var transform = s.Transform;
            var scale = transform.LossyScale;
            var w = sprite.Width / Sprite.PixelsPerUnit * MathF.Abs(scale.X);
            var h = sprite.Height / Sprite.PixelsPerUnit * MathF.Abs(scale.Y);
            // A body drawn between its steps is at most a step's travel from its transform.
            if (w <= 0 || h <= 0 || !view.Sees(transform.Position, w + h + InterpolationSlack))
            {
                continue;
            }

            DrawSprite(s, sprite, transform, scale, w, h, view);
        }
    }

    /// <summary>How far (in units) an interpolated body may be drawn from its transform and still be found by the first view test.</summary>
    private const float InterpolationSlack = 2f;

    private void DrawSprite(SpriteRenderer renderer, Sprite sprite, Transform transform, Vector2 scale, float w, float h, WorldView view)
    {
        var position = DrawPosition(renderer, transform);
        if (!view.Sees(position, w + h))
        {
            return;
        }

        var flipX = renderer.FlipX ^ (scale.X < 0);
        var flipY = renderer.FlipY ^ (scale.Y < 0);
        var ppu = view.PixelsPerUnit;
        var screen = view.ToScreen(position);
        var dest = new Rectangle(screen.X, screen.Y, w * ppu, h * ppu);
        var pivotX = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = flipY ? sprite.Pivot.Y : 1 - sprite.Pivot.Y;
        var origin = new Vector2(pivotX * dest.Width, pivotY * dest.Height);
        var src = new Rectangle(sprite.X, sprite.Y, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
        // The world turns counter-clockwise with y up; the screen's y points down.
        var tint = Colors.Of(renderer.Color);
        var rotation = -transform.Rotation;
        Raylib.DrawTexturePro(atlas, src, dest, origin, rotation, tint);
        Record?.Add(new DrawnQuad(src, dest, origin, rotation, tint));
    }

    /// <summary>Where to draw a sprite: bodies that ask for it are drawn between their last two physics steps.</summary>
    private Vector2 DrawPosition(SpriteRenderer renderer, Transform transform)
    {
        var position = transform.Position;
        var body = renderer.BodyAbove;
        if (body is { Interpolate: true, IsSimulated: true })
        {
            position += body.InterpolatedPosition(stepFraction) - body.Transform.Position;
        }

        return position;
    }

    private void DrawWorldTexts(Level level, WorldView view)
    {
        var all = level.Render.WorldTexts;
        var n = 0;
        foreach (var t in all)
        {
            if (t.Visible && !t.DestroyRequested && !string.IsNullOrEmpty(t.Text) && t.Color.A > 0)
            {
                Grow(ref worldTexts, n + 1);
                worldTexts[n++] = t;
            }
        }

        // Stable by creation order within the same sorting order.
        for (var i = 1; i < n; i++)
        {
            var t = worldTexts[i];
            var j = i - 1;
            while (j >= 0 && worldTexts[j].SortingOrder > t.SortingOrder)
            {
                worldTexts[j + 1] = worldTexts[j];
                j--;
            }

            worldTexts[j + 1] = t;
        }

        for (var i = 0; i < n; i++)
        {
            var t = worldTexts[i];
            worldTexts[i] = null!;
            var layout = texts.Get(t, t.Text, t.EffectiveSize, t.Color);
            var center = t.Transform.Position;
            if (!view.Sees(center, layout.Width + layout.Height))
            {
                continue;
            }

            var screen = view.ToScreen(center);
            var px = view.PixelsPerUnit;
            var rect = new RectF(screen.X - layout.Width * px / 2, screen.Y - layout.Height * px / 2, layout.Width * px, layout.Height * px);
            TextLayouts.Draw(layout, rect, px, TextAlign.Center, 1f, shadow: true);
        }
    }

    private void DrawCanvases(Level level, int screenWidth, int screenHeight)
    {
        // Every canvas lives inside the game's view, never on the border around it.
        var view = GameView.For(screenWidth, screenHeight);
        canvasIndex.Clear();
        var canvases = level.Render.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            canvasIndex[canvases[i]] = i;
        }

        var n = 0;
        var elements = level.Render.Ui;
        for (var index = 0; index < elements.Count; index++)
        {
            var element = elements[index];
            if (!element.Visible || element.DestroyRequested)
            {
                continue;
            }

            var canvas = element.Canvas;
            if (canvas == null || !canvas.GameObject.ActiveInHierarchy || !canvasIndex.TryGetValue(canvas, out var ci))
            {
                continue;
            }

            Grow(ref ui, n + 1);
            ui[n++] = new UiEntry(element, canvas, canvas.SortOrder, ci, element.Order, index);
        }

        for (var i = 1; i < n; i++)
        {
            var e = ui[i];
            var j = i - 1;
            while (j >= 0 && ui[j].CompareTo(e) > 0)
            {
                ui[j + 1] = ui[j];
                j--;
            }

            ui[j + 1] = e;
        }

        var focused = level.Render.Focus.Highlighted;
        for (var i = 0; i < n; i++)
        {
            var e = ui[i];
            ui[i] = default;
            var scale = e.Canvas.ScaleFor(screenWidth, screenHeight);
            var r = e.Element.LayoutRect(e.Canvas.RectFor(screenWidth, screenHeight));
            var rect = new RectF(view.X + r.X * scale, view.Y + r.Y * scale, r.Width * scale, r.Height * scale);
            switch (e.Element)
            {
                case UiImage image:
                    DrawImage(image, rect, scale);
                    break;
                case UiText text:
                    if (!string.IsNullOrEmpty(text.Text))
                    {
                        TextLayouts.Draw(texts.Get(text, text.Text, text.EffectiveFontSize, text.Color, r.Width), rect, scale, text.Align, text.FadeAlpha, text.Shadow);
                    }

                    break;
                case UiButton button when button.Pressed && button.Interactable:
                    var rounding = button.GameObject.GetComponent<UiImage>()?.Rounding ?? 0;
                    FillRect(rect, rounding * scale, new RlColor(0, 0, 0, 70));
                    break;
            }

            if (focused != null && e.Element == focused)
            {
                DrawFocus(rect, scale);
            }
        }
    }

    private void DrawImage(UiImage image, RectF rect, float scale)
    {
        if (image.Color.A <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var sprite = image.Sprite;
        if (sprite == null || sprite == White)
        {
            FillRect(rect, image.Rounding * scale, Colors.Of(image.Color));
            return;
        }

        var dest = rect;
        if (image.PreserveAspect)
        {
            var fit = Math.Min(rect.Width / sprite.Width, rect.Height / sprite.Height);
            var w = sprite.Width * fit;
            var h = sprite.Height * fit;
            dest = new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }

        Raylib.DrawTexturePro(atlas, new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, Colors.Of(image.Color));
    }

    /// <summary>The keyboard's and gamepad's focus: a bright frame around the button.</summary>
    public static void DrawFocus(RectF rect, float scale)
    {
        var pad = Math.Max(3f, 8 * scale);
        var thick = Math.Max(2f, 6 * scale);
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad), thick, FocusColour);
    }

    private static readonly RlColor FocusColour = new(255, 214, 64, 255);

    /// <summary>A solid rectangle, with rounded corners of <paramref name="radius"/> pixels if asked.</summary>
    public static void FillRect(RectF rect, float radius, RlColor color)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var shortSide = Math.Min(rect.Width, rect.Height);
        if (radius > 0 && shortSide > 0)
        {
            Raylib.DrawRectangleRounded(r, Math.Min(1f, 2 * radius / shortSide), 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(r, color);
        }
    }

    public TextLayouts Texts => texts;

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    public void Dispose()
    {
        TextLayouts.DrawFont = null;
        font.Dispose();
        Raylib.UnloadTexture(atlas);
    }

    /// <summary>One sprite as drawn: where from in the atlas, where to on screen, turned and tinted.</summary>
    internal readonly record struct DrawnQuad(Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, RlColor Tint);

    private readonly record struct UiEntry(UiElement Element, Platform.Canvas Canvas, int SortOrder, int CanvasIndex, int Order, int Sequence)
    {
        public int CompareTo(UiEntry other)
        {
            var c = SortOrder.CompareTo(other.SortOrder);
            if (c == 0)
            {
                c = CanvasIndex.CompareTo(other.CanvasIndex);
            }

            if (c == 0)
            {
                c = Order.CompareTo(other.Order);
            }

            return c != 0 ? c : Sequence.CompareTo(other.Sequence);
        }
    }
}
