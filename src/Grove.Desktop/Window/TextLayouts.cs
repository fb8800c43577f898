using System.Numerics;
using System.Text;
using Grove.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Grove.Desktop.Window;

/// <summary>A piece of text laid out in runs, measured at its own sizes; drawn at any scale.</summary>
internal sealed class TextLayout
{
    public readonly List<LaidRun> Runs = [];
    public readonly List<float> LineWidths = [];
    public readonly List<float> LineHeights = [];
    public float Width;
    public float Height;
}

/// <summary>One run of text: its UTF-8 bytes (null-terminated for raylib), size, colour, line and x offset in its line.</summary>
internal readonly record struct LaidRun(byte[] Utf8, float Size, Platform.Color Color, int Line, float X);

/// <summary>
/// Rich text parsed and measured once per distinct (text, size, colour) and kept, so drawing a
/// steady frame allocates nothing. Uses raylib's built-in font, scaled.
/// </summary>
internal sealed unsafe class TextLayouts
{
    private const int Capacity = 2048;
    private readonly Dictionary<(string Text, float Size, Platform.Color Color), TextLayout> cache = [];

    public static float Spacing(float size) => size / 10f;

    public TextLayout Get(string text, float size, Platform.Color color)
    {
        var key = (text, size, color);
        if (cache.TryGetValue(key, out var layout))
        {
            return layout;
        }

        if (cache.Count >= Capacity)
        {
            cache.Clear();
        }

        layout = Build(text, size, color);
        cache[key] = layout;
        return layout;
    }

    private static TextLayout Build(string text, float size, Platform.Color color)
    {
        var layout = new TextLayout();
        var font = Raylib.GetFontDefault();
        var line = 0;
        var x = 0f;
        var lineHeight = 0f;
        foreach (var run in RichText.Parse(text, size, color))
        {
            if (run.Text.Length > 0)
            {
                var bytes = new byte[Encoding.UTF8.GetByteCount(run.Text) + 1];
                Encoding.UTF8.GetBytes(run.Text, bytes);
                Vector2 measured;
                fixed (byte* p = bytes)
                {
                    measured = Raylib.MeasureTextEx(font, (sbyte*)p, run.Size, Spacing(run.Size));
                }

                if (x > 0)
                {
                    x += Spacing(run.Size);
                }

                layout.Runs.Add(new LaidRun(bytes, run.Size, run.Color, line, x));
                x += measured.X;
                lineHeight = Math.Max(lineHeight, run.Size);
            }

            if (run.LineBreak)
            {
                EndLine(layout, x, lineHeight > 0 ? lineHeight : run.Size);
                line++;
                x = 0;
                lineHeight = 0;
            }
        }

        EndLine(layout, x, lineHeight > 0 ? lineHeight : size);
        return layout;
    }

    private static void EndLine(TextLayout layout, float width, float height)
    {
        layout.LineWidths.Add(width);
        layout.LineHeights.Add(height);
        layout.Width = Math.Max(layout.Width, width);
        layout.Height += height;
    }

    /// <summary>
    /// Draws a layout into a screen rectangle: lines aligned inside it, the block centred vertically.
    /// <paramref name="scale"/> turns the layout's sizes into pixels.
    /// </summary>
    public static void Draw(TextLayout layout, RectF rect, float scale, TextAlign align, float alpha, bool shadow)
    {
        if (alpha <= 0 || layout.Runs.Count == 0)
        {
            return;
        }

        var font = Raylib.GetFontDefault();
        var top = rect.Y + (rect.Height - layout.Height * scale) / 2;
        Span<float> lineTops = layout.LineHeights.Count <= 64 ? stackalloc float[layout.LineHeights.Count] : new float[layout.LineHeights.Count];
        var y = top;
        for (var i = 0; i < lineTops.Length; i++)
        {
            lineTops[i] = y;
            y += layout.LineHeights[i] * scale;
        }

        foreach (var run in layout.Runs)
        {
            var lineWidth = layout.LineWidths[run.Line] * scale;
            var left = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - lineWidth,
                _ => rect.X + (rect.Width - lineWidth) / 2,
            };
            var px = run.Size * scale;
            // Smaller runs sit on the line's baseline rather than its top.
            var pos = new Vector2(left + run.X * scale, lineTops[run.Line] + (layout.LineHeights[run.Line] * scale - px));
            fixed (byte* p = run.Utf8)
            {
                if (shadow)
                {
                    var d = Math.Max(1f, px * 0.06f);
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(d, d), px, Spacing(px), Colors.Of(Platform.Color.Black, 0.45f * alpha * run.Color.A));
                }

                Raylib.DrawTextEx(font, (sbyte*)p, pos, px, Spacing(px), Colors.Of(run.Color, alpha));
            }
        }
    }
}

internal static class Colors
{
    public static RlColor Of(Platform.Color c, float alpha = 1f) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
