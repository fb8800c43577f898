using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Grove.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Grove.Desktop.Window;

/// <summary>
/// One text laid out in lines (as <see cref="TextBlock"/> lays it), with each piece's UTF-8 bytes ready
/// for raylib. A layout belongs to one text on screen and is laid again, in its own lists and buffers,
/// only when that text's words, size, colour or width change: a counter that ticks every frame costs
/// no new memory.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<LaidRun> runs = new(4);
    private readonly List<float> lineWidths = new(4);
    private readonly List<float> lineHeights = new(4);
    // Room for a popup's or a button's words from the start, so a layout handed on to a new text seldom grows.
    private byte[] utf8 = new byte[64];
    private int utf8Used;

    // What was laid: the words (the string itself where there was one, so an unchanged text is known
    // at a glance) and the rest of the key.
    private char[] chars = new char[64];
    private int charCount;
    private string? laidString;
    private float laidSize = float.NaN;
    private Platform.Color laidColor;
    private float laidMaxWidth;
    private bool laid;

    /// <summary>The frame this layout was last asked for, so that texts gone from the screen are let go.</summary>
    internal long LastUsed { get; set; }

    public ReadOnlySpan<LaidRun> Runs => CollectionsMarshal.AsSpan(runs);
    public ReadOnlySpan<float> LineWidths => CollectionsMarshal.AsSpan(lineWidths);
    public ReadOnlySpan<float> LineHeights => CollectionsMarshal.AsSpan(lineHeights);
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>The bytes raylib draws for a run, without their closing NUL.</summary>
    public ReadOnlySpan<byte> Utf8Of(in LaidRun run) => utf8.AsSpan(run.Offset, run.Length);

    internal byte[] Buffer => utf8;

    /// <summary>Whether this layout is of exactly this text, size, colour and width.</summary>
    public bool Holds(string? whole, ReadOnlySpan<char> text, float size, Platform.Color color, float maxWidth) =>
        laid && laidSize.Equals(size) && laidColor.Equals(color) && laidMaxWidth.Equals(maxWidth) &&
        ((whole != null && ReferenceEquals(whole, laidString)) || text.SequenceEqual(chars.AsSpan(0, charCount)));

    /// <summary>
    /// Lays out a text in place; lines longer than <paramref name="maxWidth"/> break between words.
    /// <paramref name="whole"/> is the text as a string when the caller has one.
    /// </summary>
    public void Lay(string? whole, ReadOnlySpan<char> text, float size, Platform.Color color, float maxWidth)
    {
        runs.Clear();
        lineWidths.Clear();
        lineHeights.Clear();
        Width = 0;
        Height = 0;
        utf8Used = 0;
        Remember(whole, text, size, color, maxWidth);

        if (text.Length == 0)
        {
            EndLine(0, size);
            return;
        }

        // A plain line that fits its box is a single piece, as the full layout would make it, without
        // reading mark-up or breaking lines: most texts, counters among them, are laid this way.
        if (IsPlain(text))
        {
            var width = TextMeasure.Width(text, size);
            if (float.IsPositiveInfinity(maxWidth) || width <= maxWidth)
            {
                AddRun(text, size, color, 0, 0);
                EndLine(width, size);
                return;
            }
        }

        var block = TextBlock.Lay(whole ?? new string(text), size, color, maxWidth);
        foreach (var p in block.Pieces)
        {
            AddRun(p.Text, p.Size, p.Color, p.Line, p.X);
        }

        lineWidths.AddRange(block.LineWidths);
        lineHeights.AddRange(block.LineHeights);
        Width = block.Width;
        Height = block.Height;
    }

    /// <summary>
    /// The scale the layout is drawn at in <paramref name="box"/>, as <see cref="TextBlock.ScaleIn(RectF, float)"/>
    /// gives it: smaller when the text still overflows the box after breaking its lines.
    /// </summary>
    public float ScaleIn(RectF box, float scale) => TextBlock.ScaleIn(Width, Height, box, scale);

    /// <summary>Mark-up starts with '&lt;'; line breaks (and the carriage returns the layout drops) need the full layout.</summary>
    private static bool IsPlain(ReadOnlySpan<char> text) => text.IndexOfAny('<', '\n', '\r') < 0;

    private void Remember(string? whole, ReadOnlySpan<char> text, float size, Platform.Color color, float maxWidth)
    {
        if (chars.Length < text.Length)
        {
            chars = new char[Math.Max(text.Length, chars.Length * 2)];
        }

        text.CopyTo(chars);
        charCount = text.Length;
        laidString = whole;
        laidSize = size;
        laidColor = color;
        laidMaxWidth = maxWidth;
        laid = true;
    }

    private void AddRun(ReadOnlySpan<char> text, float size, Platform.Color color, int line, float x)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        var needed = utf8Used + count + 1;
        if (needed > utf8.Length)
        {
            Array.Resize(ref utf8, Math.Max(needed, utf8.Length * 2));
        }

        Encoding.UTF8.GetBytes(text, utf8.AsSpan(utf8Used));
        utf8[utf8Used + count] = 0;
        runs.Add(new LaidRun(utf8Used, count, size, color, line, x));
        utf8Used = needed;
    }

    private void EndLine(float width, float height)
    {
        lineWidths.Add(width);
        lineHeights.Add(height);
        Width = Math.Max(Width, width);
        Height += height;
    }
}

/// <summary>One run of text: where its UTF-8 bytes lie in its layout's buffer (a NUL follows them), its size, colour, line and x offset in its line.</summary>
internal readonly record struct LaidRun(int Offset, int Length, float Size, Platform.Color Color, int Line, float X);

/// <summary>
/// The layouts of the texts on screen, one for each text (a widget, a world text, a line of the
/// advertisement card), kept from frame to frame and laid again only when the text changes. Texts
/// not drawn for a while are let go, their layouts kept for new texts, so neither a counter's many
/// values nor texts that come and go pile up. The layout and its widths are the runtime's
/// (<see cref="TextBlock"/>, <see cref="TextMeasure"/>): the built-in font's metrics, which the crisp copy shares.
/// </summary>
internal sealed unsafe class TextLayouts
{
    /// <summary>Frames (a second) a text may go undrawn before its layout is let go, to be handed on to the next new text (a popup's, say).</summary>
    internal const int KeepFrames = 60;

    /// <summary>At most this many texts are held before the ones not drawn this frame are let go at once.</summary>
    internal const int Capacity = 2048;

    private const int SpareCapacity = 256;

    /// <summary>The font text is drawn with (the window's crisp one); the built-in font until one is set.</summary>
    public static Font? DrawFont { get; set; }

    private readonly Dictionary<object, TextLayout> byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<TextLayout> spare = new(SpareCapacity);
    private long frame;
    private static float[] lineTops = new float[16];

    /// <summary>How many texts have a layout held now.</summary>
    public int Count => byOwner.Count;

    public static float Spacing(float size) => TextMeasure.Spacing(size);

    /// <summary>Called once at the start of each drawn frame: now and then lets go of texts no longer drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % KeepFrames == 0)
        {
            LetGo(frame - KeepFrames);
        }
    }

    /// <summary>
    /// The layout of the text that <paramref name="owner"/> shows; lines longer than
    /// <paramref name="maxWidth"/> (in the text's own units) break between words, as a widget's text
    /// does in its box.
    /// </summary>
    public TextLayout Get(object owner, string text, float size, Platform.Color color, float maxWidth = float.PositiveInfinity) =>
        Get(owner, text, text, size, color, maxWidth);

    /// <summary>The same for words not kept as a string (a number written into a buffer).</summary>
    public TextLayout Get(object owner, ReadOnlySpan<char> text, float size, Platform.Color color, float maxWidth = float.PositiveInfinity) =>
        Get(owner, null, text, size, color, maxWidth);

    private TextLayout Get(object owner, string? whole, ReadOnlySpan<char> text, float size, Platform.Color color, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!byOwner.TryGetValue(owner, out var layout))
        {
            if (byOwner.Count >= Capacity)
            {
                LetGo(frame);
            }

            layout = spare.Count > 0 ? spare.Pop() : new TextLayout();
            byOwner[owner] = layout;
        }

        layout.LastUsed = frame;
        if (!layout.Holds(whole, text, size, color, maxWidth))
        {
            layout.Lay(whole, text, size, color, maxWidth);
        }

        return layout;
    }

    /// <summary>Lets go of every text last drawn before <paramref name="before"/>.</summary>
    private void LetGo(long before)
    {
        foreach (var (owner, layout) in byOwner)
        {
            if (layout.LastUsed < before)
            {
                byOwner.Remove(owner);
                if (spare.Count < SpareCapacity)
                {
                    spare.Push(layout);
                }
            }
        }
    }

    /// <summary>
    /// Draws a layout into a screen rectangle: lines aligned inside it, the block centred vertically.
    /// <paramref name="scale"/> turns the layout's sizes into pixels.
    /// </summary>
    public static void Draw(TextLayout layout, RectF rect, float scale, TextAlign align, float alpha, bool shadow)
    {
        var runs = layout.Runs;
        if (alpha <= 0 || runs.Length == 0)
        {
            return;
        }

        // Text that still overflows its box after breaking its lines is drawn smaller, never outside.
        scale = layout.ScaleIn(rect, scale);

        var font = DrawFont ?? Raylib.GetFontDefault();
        var top = rect.Y + (rect.Height - layout.Height * scale) / 2;
        var heights = layout.LineHeights;
        var widths = layout.LineWidths;
        if (lineTops.Length < heights.Length)
        {
            lineTops = new float[Math.Max(heights.Length, lineTops.Length * 2)];
        }

        var y = top;
        for (var i = 0; i < heights.Length; i++)
        {
            lineTops[i] = y;
            y += heights[i] * scale;
        }

        fixed (byte* bytes = layout.Buffer)
        {
            foreach (ref readonly var run in runs)
            {
                var lineWidth = widths[run.Line] * scale;
                var left = align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.Width - lineWidth,
                    _ => rect.X + (rect.Width - lineWidth) / 2,
                };
                var px = run.Size * scale;
                // Smaller runs sit on the line's baseline rather than its top.
                // On whole pixels: a glyph that starts between two pixels is drawn soft.
                var pos = new Vector2(MathF.Round(left + run.X * scale), MathF.Round(lineTops[run.Line] + (heights[run.Line] * scale - px)));
                var p = (sbyte*)(bytes + run.Offset);
                if (shadow)
                {
                    var d = Math.Max(1f, px * 0.06f);
                    Raylib.DrawTextEx(font, p, pos + new Vector2(d, d), px, Spacing(px), Colors.Of(Platform.Color.Black, 0.45f * alpha * run.Color.A));
                }

                Raylib.DrawTextEx(font, p, pos, px, Spacing(px), Colors.Of(run.Color, alpha));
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
