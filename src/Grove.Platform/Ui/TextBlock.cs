namespace Grove.Platform;

/// <summary>One piece of a laid-out text: its characters, size, colour, line and x offset in its line.</summary>
public readonly record struct TextPiece(string Text, float Size, Color Color, int Line, float X);

/// <summary>
/// A text with its mark-up laid out in lines, measured at its own sizes (<see cref="TextMeasure"/>):
/// lines longer than the box break between words, as a widget's text does. The window draws these
/// blocks, and a run without a window reports where its texts are from the same blocks.
/// </summary>
public sealed class TextBlock
{
    public List<TextPiece> Pieces { get; } = [];
    public List<float> LineWidths { get; } = [];
    public List<float> LineHeights { get; } = [];
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Lays out a text; lines longer than <paramref name="maxWidth"/> (in the text's own units) break between words.</summary>
    public static TextBlock Lay(string text, float size, Color color, float maxWidth = float.PositiveInfinity)
    {
        var block = new TextBlock();
        block.Relay(text, size, color, maxWidth);
        return block;
    }

    // The runs of the text being laid out, kept from layout to layout on each thread.
    [ThreadStatic]
    private static List<TextRun>? runsScratch;

    /// <summary>
    /// Lays out a text in this block again, in place of what it held: its lists are reused, so a new
    /// string costs only the pieces it is cut into (none when it fits on one line without mark-up).
    /// </summary>
    public void Relay(string text, float size, Color color, float maxWidth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(text);
        Pieces.Clear();
        LineWidths.Clear();
        LineHeights.Clear();
        Width = 0;
        Height = 0;
        var runs = runsScratch ??= [];
        RichText.Parse(text, size, color, runs);
        var line = 0;
        var x = 0f;
        var lineHeight = 0f;
        foreach (var run in runs)
        {
            // A run goes on word by word; a word that would pass the edge starts the next line.
            var rest = run.Text;
            while (rest.Length > 0)
            {
                var gap = x > 0 ? TextMeasure.Spacing(run.Size) : 0;
                var fits = Fitting(rest, run.Size, maxWidth - x - gap);
                if (fits == 0 && x > 0)
                {
                    EndLine(x, lineHeight > 0 ? lineHeight : run.Size);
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

                Pieces.Add(new TextPiece(piece, run.Size, run.Color, line, x + gap));
                x += gap + TextMeasure.Width(piece, run.Size);
                lineHeight = Math.Max(lineHeight, run.Size);
                if (rest.Length > 0)
                {
                    EndLine(x, lineHeight);
                    line++;
                    x = 0;
                    lineHeight = 0;
                    rest = rest.TrimStart(' ');
                }
            }

            if (run.LineBreak)
            {
                EndLine(x, lineHeight > 0 ? lineHeight : run.Size);
                line++;
                x = 0;
                lineHeight = 0;
            }
        }

        EndLine(x, lineHeight > 0 ? lineHeight : size);
        runs.Clear();
    }

    /// <summary>
    /// The scale the block is drawn at in <paramref name="box"/>: <paramref name="scale"/>, or smaller
    /// when the text still overflows the box after breaking its lines (it is never drawn outside).
    /// </summary>
    public float ScaleIn(RectF box, float scale) => ScaleIn(Width, Height, box, scale);

    /// <summary>
    /// The scale a laid-out text <paramref name="width"/> by <paramref name="height"/> is drawn at in
    /// <paramref name="box"/>: <paramref name="scale"/>, or smaller when it would overflow the box.
    /// </summary>
    public static float ScaleIn(float width, float height, RectF box, float scale)
    {
        var scaledWidth = width * scale;
        var scaledHeight = height * scale;
        if (scaledWidth > box.Width + 0.5f || scaledHeight > box.Height + 0.5f)
        {
            scale *= Math.Min(box.Width / Math.Max(scaledWidth, 1e-3f), box.Height / Math.Max(scaledHeight, 1e-3f));
        }

        return scale;
    }

    /// <summary>
    /// Where the drawn text lies in <paramref name="box"/>: its lines aligned inside the box, the block
    /// centred vertically, at the scale <see cref="ScaleIn(RectF, float)"/> gives.
    /// </summary>
    public RectF PlacedIn(RectF box, float scale, TextAlign align)
    {
        scale = ScaleIn(box, scale);
        var w = Width * scale;
        var h = Height * scale;
        var left = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - w,
            _ => box.X + (box.Width - w) / 2,
        };
        return new RectF(left, box.Y + (box.Height - h) / 2, w, h);
    }

    /// <summary>How many characters of <paramref name="text"/>, ending at a word's end, fit in <paramref name="width"/>: all, or 0 if not even the first word.</summary>
    private static int Fitting(string text, float size, float width)
    {
        if (float.IsPositiveInfinity(width) || TextMeasure.Width(text, size) <= width)
        {
            return text.Length;
        }

        var best = 0;
        for (var end = WordEnd(text, 0); end < text.Length; end = WordEnd(text, end + 1))
        {
            if (TextMeasure.Width(text.AsSpan(0, end), size) > width)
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

    private void EndLine(float width, float height)
    {
        LineWidths.Add(width);
        LineHeights.Add(height);
        Width = Math.Max(Width, width);
        Height += height;
    }
}

/// <summary>
/// Texts laid out for their measures only, kept by (text, size, width), so asking about the same text
/// every frame lays it out once and allocates nothing. A text's colour changes nothing here (a popup
/// that fades is still the same block).
/// </summary>
public sealed class TextBlocks
{
    private const int Capacity = 2048;

    // Blocks of texts that are gone, for new texts to lay themselves out in.
    private const int SpareBlocks = 256;
    private readonly Dictionary<(string Text, float Size, float MaxWidth), TextBlock> cache = [];
    private readonly Stack<TextBlock> spare = new();

    internal TextBlock Rent() => spare.Count > 0 ? spare.Pop() : new TextBlock();

    internal void Return(TextBlock block)
    {
        if (spare.Count < SpareBlocks)
        {
            spare.Push(block);
        }
    }

    public TextBlock Get(string text, float size, float maxWidth = float.PositiveInfinity)
    {
        var key = (text, size, maxWidth);
        if (cache.TryGetValue(key, out var block))
        {
            return block;
        }

        if (cache.Count >= Capacity)
        {
            cache.Clear();
        }

        block = TextBlock.Lay(text, size, Color.White, maxWidth);
        cache[key] = block;
        return block;
    }
}

/// <summary>
/// The layout of one text, kept with the text: asked again with the same string, size and width, it is
/// the same block, found without hashing the string; asked with a new string, the block is laid out again
/// in place.
/// </summary>
internal struct LastLayout
{
    private TextBlock? block;
    private string? text;
    private float size;
    private float maxWidth;

    public TextBlock Get(TextBlocks blocks, string text, float size, float maxWidth)
    {
        if (block != null && this.size == size && this.maxWidth == maxWidth && string.Equals(this.text, text, StringComparison.Ordinal))
        {
            this.text = text;
            return block;
        }

        block ??= blocks.Rent();
        block.Relay(text, size, Color.White, maxWidth);
        this.text = text;
        this.size = size;
        this.maxWidth = maxWidth;
        return block;
    }

    /// <summary>The text is gone: its block goes back for another text to use.</summary>
    public void Release(TextBlocks blocks)
    {
        if (block != null)
        {
            blocks.Return(block);
        }

        block = null;
        text = null;
    }
}
