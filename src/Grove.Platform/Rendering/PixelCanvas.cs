namespace Grove.Platform;

/// <summary>A small RGBA picture that art code draws into before it goes into the atlas. Row 0 is the top.</summary>
public sealed class PixelCanvas
{
    private readonly uint[] pixels;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new uint[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public ReadOnlySpan<uint> Pixels => pixels;

    public uint GetPixel(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? 0 : pixels[y * Width + x];

    /// <summary>Sets a pixel; y counts from the bottom, like the world. Outside the picture: nothing.</summary>
    public void Set(int x, int y, Color color)
    {
        var row = Height - 1 - y;
        if (x < 0 || row < 0 || x >= Width || row >= Height)
        {
            return;
        }

        if (color.A >= 1f)
        {
            pixels[row * Width + x] = color.ToRgba32();
            return;
        }

        pixels[row * Width + x] = Blend(pixels[row * Width + x], color);
    }

    public void FillRect(int x, int y, int w, int h, Color color)
    {
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                Set(i, j, color);
            }
        }
    }

    private static uint Blend(uint dst, Color src)
    {
        float dr = (dst >> 24) / 255f, dg = ((dst >> 16) & 0xFF) / 255f, db = ((dst >> 8) & 0xFF) / 255f, da = (dst & 0xFF) / 255f;
        var a = src.A + da * (1 - src.A);
        if (a <= 0)
        {
            return 0;
        }

        var r = (src.R * src.A + dr * da * (1 - src.A)) / a;
        var g = (src.G * src.A + dg * da * (1 - src.A)) / a;
        var b = (src.B * src.A + db * da * (1 - src.A)) / a;
        return new Color(r, g, b, a).ToRgba32();
    }
}
