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
/// Rich text parsed and measured once per distinct (text, size, colour, width) and kept, so drawing a
/// steady frame allocates nothing. Uses raylib's built-in font, scaled.
/// </summary>
internal sealed unsafe class TextLayouts
{
    private const int Capacity = 2048;

    /// <summary>The font text is drawn with (the window's crisp one); the built-in font until one is set.</summary>
    public static Font? DrawFont { get; set; }
    private readonly Dictionary<(string Text, float Size, Platform.Color Color, float MaxWidth), TextLayout> cache = [];

    public static float Spacing(float size) => size / 10f;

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

        layout = Build(text, size, color, maxWidth);
        cache[key] = layout;
        return layout;
    }

    private static TextLayout Build(string text, float size, Platform.Color color, float maxWidth)
    {
        var layout = new TextLayout();
        var line = 0;
        var x = 0f;
        var lineHeight = 0f;
        foreach (var run in RichText.Parse(text, size, color))
        {
            // A run goes on word by word; a word that would pass the edge starts the next line.
            var rest = run.Text;
            while (rest.Length > 0)
            {
                var gap = x > 0 ? Spacing(run.Size) : 0;
                var fits = Fitting(rest, run.Size, maxWidth - x - gap);
                if (fits == 0 && x > 0)
                {
                    EndLine(layout, x, lineHeight > 0 ? lineHeight : run.Size);
                    line++;
                    x = 0;
                    lineHeight = 0;
                    rest = rest.TrimStart(' ');
                    continue;
                }

                // A single word wider than the box stays whole on its own line.
                var piece = fits > 0 ? rest[..fits] : rest[..WordEnd(rest, 0)];
                rest = rest[piece.Length..];
                if (rest.Length > 0)
                {
                    piece = piece.TrimEnd(' ');
                }

                var bytes = Utf8(piece);
                layout.Runs.Add(new LaidRun(bytes, run.Size, run.Color, line, x + gap));
                x += gap + Measure(bytes, run.Size);
                lineHeight = Math.Max(lineHeight, run.Size);
                if (rest.Length > 0)
                {
                    EndLine(layout, x, lineHeight);
                    line++;
                    x = 0;
                    lineHeight = 0;
                    rest = rest.TrimStart(' ');
                }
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

    /// <summary>How many characters of <paramref name="text"/>, ending at a word's end, fit in <paramref name="width"/>: all, or 0 if not even the first word.</summary>
    private static int Fitting(string text, float size, float width)
    {
        if (float.IsPositiveInfinity(width) || Measure(Utf8(text), size) <= width)
        {
            return text.Length;
        }

        var best = 0;
        for (var end = WordEnd(text, 0); end < text.Length; end = WordEnd(text, end + 1))
        {
            if (Measure(Utf8(text[..end]), size) > width)
            {
                break;
            }

            best = end;
        }

        return best;
    }

    /// <summary>The index just past the word that starts at or after <paramref name="from"/> (leading spaces belong to it).</summary>
    private static int WordEnd(string text, int from)
    {
        var i = from;
        while (i < text.Length && text[i] == ' ')
        {
            i++;
        }

        while (i < text.Length && text[i] != ' ')
        {
            i++;
        }

        return i;
    }

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static float Measure(byte[] utf8, float size)
    {
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, size, Spacing(size)).X;
        }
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

        // Text that still overflows its box after breaking its lines is drawn smaller, never outside.
        var width = layout.Width * scale;
        var height = layout.Height * scale;
        if (width > rect.Width + 0.5f || height > rect.Height + 0.5f)
        {
            scale *= Math.Min(rect.Width / Math.Max(width, 1e-3f), rect.Height / Math.Max(height, 1e-3f));
        }

        var font = DrawFont ?? Raylib.GetFontDefault();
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
            // On whole pixels: a glyph that starts between two pixels is drawn soft.
            var pos = new Vector2(MathF.Round(left + run.X * scale), MathF.Round(lineTops[run.Line] + (layout.LineHeights[run.Line] * scale - px)));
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
