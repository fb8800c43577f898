namespace Grove.Platform;

/// <summary>A small RGBA picture that art code draws into before it goes into the atlas. Row 0 is the top of <see cref="Pixels"/>;
/// every drawing call counts y from the bottom, like the world.</summary>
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

    /// <summary>The colour at a pixel, y from the bottom; transparent outside the picture.</summary>
    public Color Get(int x, int y)
    {
        var v = GetPixel(x, Height - 1 - y);
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Whether a pixel (y from the bottom) holds anything; outside the picture counts as empty.</summary>
    public bool IsFilled(int x, int y) => (GetPixel(x, Height - 1 - y) & 0xFF) != 0;

    /// <summary>Makes a pixel fully transparent again.</summary>
    public void Erase(int x, int y)
    {
        var row = Height - 1 - y;
        if (x >= 0 && row >= 0 && x < Width && row < Height)
        {
            pixels[row * Width + x] = 0;
        }
    }

    /// <summary>An ellipse centred on (cx, cy); centres may fall between pixels (x.5 is a pixel's middle).</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color color)
    {
        if (rx <= 0 || ry <= 0)
        {
            return;
        }

        for (var y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
        {
            for (var x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f)
                {
                    Set(x, y, color);
                }
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, Color color) => FillEllipse(cx, cy, r, r, color);

    /// <summary>A rectangle with its corners rounded by radius r.</summary>
    public void FillRoundedRect(int x, int y, int w, int h, int r, Color color)
    {
        r = Math.Clamp(r, 0, Math.Min(w, h) / 2);
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                var dx = Math.Max(Math.Max(x + r - i, i - (x + w - 1 - r)), 0);
                var dy = Math.Max(Math.Max(y + r - j, j - (y + h - 1 - r)), 0);
                if (dx == 0 || dy == 0 || (dx - 0.5f) * (dx - 0.5f) + (dy - 0.5f) * (dy - 0.5f) <= r * r)
                {
                    Set(i, j, color);
                }
            }
        }
    }

    /// <summary>A straight line between two pixel centres, thickness in pixels (round ends).</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, Color color, float thickness = 1f)
    {
        var length = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        var steps = Math.Max(1, (int)MathF.Ceiling(length * 2));
        var half = thickness / 2f;
        var done = new HashSet<int>();
        for (var s = 0; s <= steps; s++)
        {
            var t = s / (float)steps;
            float px = x0 + (x1 - x0) * t, py = y0 + (y1 - y0) * t;
            if (thickness <= 1f)
            {
                int ix = (int)MathF.Round(px), iy = (int)MathF.Round(py);
                if (done.Add(iy * 65536 + ix))
                {
                    Set(ix, iy, color);
                }

                continue;
            }

            for (var y = (int)MathF.Floor(py - half); y <= (int)MathF.Ceiling(py + half); y++)
            {
                for (var x = (int)MathF.Floor(px - half); x <= (int)MathF.Ceiling(px + half); x++)
                {
                    float dx = x - px, dy = y - py;
                    if (dx * dx + dy * dy <= half * half && done.Add(y * 65536 + x))
                    {
                        Set(x, y, color);
                    }
                }
            }
        }
    }

    /// <summary>A filled polygon (even-odd rule), points as x, y pairs in pixel coordinates.</summary>
    public void FillPolygon(Color color, params ReadOnlySpan<float> points)
    {
        if (points.Length < 6 || points.Length % 2 != 0)
        {
            throw new ArgumentException("A polygon needs at least three x, y pairs.", nameof(points));
        }

        float minY = float.MaxValue, maxY = float.MinValue;
        for (var k = 1; k < points.Length; k += 2)
        {
            minY = MathF.Min(minY, points[k]);
            maxY = MathF.Max(maxY, points[k]);
        }

        Span<float> crossings = stackalloc float[points.Length / 2];
        for (var y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            var sy = y + 0.5f;
            var n = 0;
            for (var k = 0; k < points.Length; k += 2)
            {
                var j = (k + 2) % points.Length;
                float ax = points[k], ay = points[k + 1], bx = points[j], by = points[j + 1];
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                {
                    crossings[n++] = ax + (sy - ay) / (by - ay) * (bx - ax);
                }
            }

            crossings[..n].Sort();
            for (var c = 0; c + 1 < n; c += 2)
            {
                for (var x = (int)MathF.Ceiling(crossings[c] - 0.5f); x + 0.5f <= crossings[c + 1]; x++)
                {
                    Set(x, y, color);
                }
            }
        }
    }

    /// <summary>Fills a rectangle with colours from bottom to top.</summary>
    public void FillVerticalGradient(int x, int y, int w, int h, Color bottom, Color top)
    {
        for (var j = 0; j < h; j++)
        {
            var t = h == 1 ? 0f : j / (float)(h - 1);
            var c = new Color(bottom.R + (top.R - bottom.R) * t, bottom.G + (top.G - bottom.G) * t, bottom.B + (top.B - bottom.B) * t, bottom.A + (top.A - bottom.A) * t);
            FillRect(x, y + j, w, 1, c);
        }
    }

    /// <summary>Draws a line of the given colour around everything drawn so far, on the empty pixels that touch it side by side.</summary>
    public void Outline(Color color)
    {
        var edge = new List<(int X, int Y)>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (!IsFilled(x, y) && (IsFilled(x - 1, y) || IsFilled(x + 1, y) || IsFilled(x, y - 1) || IsFilled(x, y + 1)))
                {
                    edge.Add((x, y));
                }
            }
        }

        foreach (var (x, y) in edge)
        {
            Set(x, y, color);
        }
    }

    /// <summary>Replaces every drawn pixel's colour through a function (alpha kept unless the function changes it).</summary>
    public void Map(Func<Color, Color> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (IsFilled(x, y))
                {
                    var row = Height - 1 - y;
                    pixels[row * Width + x] = change(Get(x, y)).ToRgba32();
                }
            }
        }
    }

    /// <summary>Draws another picture over this one with its bottom left at (x, y).</summary>
    public void Stamp(PixelCanvas other, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var j = 0; j < other.Height; j++)
        {
            for (var i = 0; i < other.Width; i++)
            {
                if (other.IsFilled(i, j))
                {
                    Set(x + i, y + j, other.Get(i, j));
                }
            }
        }
    }

    /// <summary>A copy scaled by a factor with nearest-pixel sampling.</summary>
    public PixelCanvas Scaled(float factor)
    {
        var w = Math.Max(1, (int)MathF.Round(Width * factor));
        var h = Math.Max(1, (int)MathF.Round(Height * factor));
        var copy = new PixelCanvas(w, h);
        for (var row = 0; row < h; row++)
        {
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Min(Width - 1, (int)(x / factor));
                var srow = Math.Min(Height - 1, (int)(row / factor));
                copy.pixels[row * w + x] = pixels[srow * Width + sx];
            }
        }

        return copy;
    }

    /// <summary>A mirrored copy, left to right.</summary>
    public PixelCanvas MirroredX()
    {
        var copy = new PixelCanvas(Width, Height);
        for (var row = 0; row < Height; row++)
        {
            for (var x = 0; x < Width; x++)
            {
                copy.pixels[row * Width + x] = pixels[row * Width + Width - 1 - x];
            }
        }

        return copy;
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
