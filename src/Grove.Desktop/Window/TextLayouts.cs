using System.Numerics;
using System.Text;
using Grove.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Grove.Desktop.Window;

/// <summary>A laid-out text (<see cref="TextBlock"/>) with each piece's UTF-8 bytes ready for raylib.</summary>
internal sealed class TextLayout
{
    public TextLayout(TextBlock block)
    {
        Block = block;
        Runs = new LaidRun[block.Pieces.Count];
        for (var i = 0; i < Runs.Length; i++)
        {
            var p = block.Pieces[i];
            Runs[i] = new LaidRun(Utf8(p.Text), p.Size, p.Color, p.Line, p.X);
        }
    }

    public TextBlock Block { get; }
    public LaidRun[] Runs { get; }
    public float Width => Block.Width;
    public float Height => Block.Height;

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}

/// <summary>One run of text: its UTF-8 bytes (null-terminated for raylib), size, colour, line and x offset in its line.</summary>
internal readonly record struct LaidRun(byte[] Utf8, float Size, Platform.Color Color, int Line, float X);

/// <summary>
/// Rich text laid out once per distinct (text, size, colour, width) and kept, so drawing a steady
/// frame allocates nothing. The layout and its widths are the runtime's (<see cref="TextBlock"/>,
/// <see cref="TextMeasure"/>): the built-in font's metrics, which the crisp copy shares.
/// </summary>
internal sealed unsafe class TextLayouts
{
    private const int Capacity = 2048;

    /// <summary>The font text is drawn with (the window's crisp one); the built-in font until one is set.</summary>
    public static Font? DrawFont { get; set; }
    private readonly Dictionary<(string Text, float Size, Platform.Color Color, float MaxWidth), TextLayout> cache = [];

    public static float Spacing(float size) => TextMeasure.Spacing(size);

    /// <summary>
    /// The layout of a text; lines longer than <paramref name="maxWidth"/> (in the text's own units)
    /// break between words, as a widget's text does in its box.
    /// </summary>
    public TextLayout Get(string text, float size, Platform.Color color, float maxWidth = float.PositiveInfinity)
    {
        var key = (text, size, color, maxWidth);
        if (cache.TryGetValue(key, out var layout))
        {
            return layout;
        }

        if (cache.Count >= Capacity)
        {
            cache.Clear();
        }

        layout = new TextLayout(TextBlock.Lay(text, size, color, maxWidth));
        cache[key] = layout;
        return layout;
    }

    /// <summary>
    /// Draws a layout into a screen rectangle: lines aligned inside it, the block centred vertically.
    /// <paramref name="scale"/> turns the layout's sizes into pixels.
    /// </summary>
    public static void Draw(TextLayout layout, RectF rect, float scale, TextAlign align, float alpha, bool shadow)
    {
        if (alpha <= 0 || layout.Runs.Length == 0)
        {
            return;
        }

        // Text that still overflows its box after breaking its lines is drawn smaller, never outside.
        var block = layout.Block;
        scale = block.ScaleIn(rect, scale);

        var font = DrawFont ?? Raylib.GetFontDefault();
        var top = rect.Y + (rect.Height - layout.Height * scale) / 2;
        Span<float> lineTops = block.LineHeights.Count <= 64 ? stackalloc float[block.LineHeights.Count] : new float[block.LineHeights.Count];
        var y = top;
        for (var i = 0; i < lineTops.Length; i++)
        {
            lineTops[i] = y;
            y += block.LineHeights[i] * scale;
        }

        foreach (var run in layout.Runs)
        {
            var lineWidth = block.LineWidths[run.Line] * scale;
            var left = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - lineWidth,
                _ => rect.X + (rect.Width - lineWidth) / 2,
            };
            var px = run.Size * scale;
            // Smaller runs sit on the line's baseline rather than its top.
            // On whole pixels: a glyph that starts between two pixels is drawn soft.
            var pos = new Vector2(MathF.Round(left + run.X * scale), MathF.Round(lineTops[run.Line] + (block.LineHeights[run.Line] * scale - px)));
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
