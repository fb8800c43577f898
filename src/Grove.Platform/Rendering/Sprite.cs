using System.Numerics;

namespace Grove.Platform;

/// <summary>A picture in the atlas: its pixel rectangle and its pivot (0..1 from the bottom left).</summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 32f;

    internal Sprite(string name, int x, int y, int width, int height, Vector2 pivot)
    {
        Name = name;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
    }

    public string Name { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>
/// One RGBA picture holding every sprite of the game, packed in rows. Sprites are drawn in code at
/// start-up (see <see cref="PixelCanvas"/>); the window uploads the pixels once as one texture.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private uint[] pixels;
    private int cursorX = 1;
    private int cursorY = 1;
    private int rowHeight;

    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels to start with; it doubles as sprites fill it.</param>
    /// <param name="keepPixels">False for a run that never draws (headless): only the sprites' rectangles are kept.</param>
    public SpriteAtlas(int width = 2048, int height = 2048, bool keepPixels = true)
    {
        Width = width;
        Height = height;
        KeepsPixels = keepPixels;
        pixels = keepPixels ? new uint[width * height] : [];
        // A white pixel at (0,0) for solid rectangles.
        if (keepPixels)
        {
            pixels[0] = 0xFFFFFFFF;
        }

        White = new Sprite("white", 0, 0, 1, 1, new Vector2(0.5f, 0.5f));
    }

    public int Width { get; }
    public int Height { get; private set; }

    /// <summary>Whether the atlas holds its pixels (a headless run's atlas keeps only rectangles).</summary>
    public bool KeepsPixels { get; }

    /// <summary>RGBA, one uint per pixel (R in the high byte), rows from the top; empty once taken.</summary>
    public ReadOnlySpan<uint> Pixels => pixels;

    /// <summary>
    /// Hands the pixels over for good (to a texture upload): the atlas keeps only its sprites' rectangles,
    /// so the picture does not stay on the heap beside the copy the graphics device holds.
    /// </summary>
    public uint[] TakePixels()
    {
        var taken = pixels;
        pixels = [];
        return taken;
    }

    public Sprite White { get; }

    public IReadOnlyCollection<Sprite> Sprites => sprites.Values;

    public Sprite? Get(string name) => sprites.GetValueOrDefault(name);

    public Sprite this[string name] => sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named \"{name}\".");

    /// <summary>Packs a drawn picture; the pivot defaults to the bottom centre.</summary>
    public Sprite Add(string name, PixelCanvas canvas, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (sprites.ContainsKey(name))
        {
            throw new InvalidOperationException($"Sprite \"{name}\" is drawn twice.");
        }

        if (cursorX + canvas.Width + 1 > Width)
        {
            cursorX = 1;
            cursorY += rowHeight + 1;
            rowHeight = 0;
        }

        while (cursorY + canvas.Height + 1 > Height)
        {
            Grow();
        }

        for (var y = 0; KeepsPixels && y < canvas.Height; y++)
        {
            canvas.Pixels.Slice(y * canvas.Width, canvas.Width).CopyTo(pixels.AsSpan((cursorY + y) * Width + cursorX, canvas.Width));
        }

        var sprite = new Sprite(name, cursorX, cursorY, canvas.Width, canvas.Height, pivot ?? new Vector2(0.5f, 0f));
        sprites.Add(name, sprite);
        cursorX += canvas.Width + 1;
        rowHeight = Math.Max(rowHeight, canvas.Height);
        return sprite;
    }

    private void Grow()
    {
        if (KeepsPixels)
        {
            var bigger = new uint[Width * Height * 2];
            pixels.CopyTo(bigger, 0);
            pixels = bigger;
        }

        Height *= 2;
    }
}
