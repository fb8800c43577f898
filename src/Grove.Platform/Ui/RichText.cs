namespace Grove.Platform;

/// <summary>A stretch of text with one size and one colour.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool LineBreak);

/// <summary>
/// Reads the inline mark-up of texts: <c>&lt;size=N&gt;</c>, <c>&lt;color="name"&gt;</c>, <c>&lt;color=name&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c>, their closing tags, and line breaks. Unclosed tags simply last to the end;
/// anything that is not a known tag is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["blue"] = new(0, 0, 1), ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["cyan"] = new(0, 1, 1), ["green"] = new(0, 0.5f, 0), ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f), ["lightblue"] = new(0.68f, 0.85f, 0.9f), ["lime"] = new(0, 1, 0),
        ["magenta"] = new(1, 0, 1), ["orange"] = new(1, 0.65f, 0), ["purple"] = new(0.5f, 0, 0.5f),
        ["red"] = new(1, 0, 0), ["white"] = new(1, 1, 1), ["yellow"] = new(1, 0.92156863f, 0.015686275f),
    };

    public static List<TextRun> Parse(string text, float baseSize, Color baseColor)
    {
        var runs = new List<TextRun>();
        Parse(text, baseSize, baseColor, runs);
        return runs;
    }

    /// <summary>
    /// Reads <paramref name="text"/> into <paramref name="runs"/> (emptied first). A run is the text itself
    /// when it has no mark-up, else a piece of it: nothing else is made.
    /// </summary>
    public static void Parse(string text, float baseSize, Color baseColor, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        var reader = reading ??= new Reader();
        reader.Begin(text, baseSize, baseColor, runs);
        try
        {
            reader.Read();
        }
        finally
        {
            reader.End();
        }
    }

    // One reader per thread, its stacks kept from text to text.
    [ThreadStatic]
    private static Reader? reading;

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamedBySpan = Named.GetAlternateLookup<ReadOnlySpan<char>>();

    private sealed class Reader
    {
        private readonly Stack<float> sizes = new();
        private readonly Stack<Color> colors = new();
        private string text = "";
        private List<TextRun>? runs;
        private float baseSize;
        private Color baseColor;
        private float size;
        private Color color;

        // The run under way: its first character and how many carriage returns it skips.
        private int start;
        private int returns;

        public void Begin(string text, float baseSize, Color baseColor, List<TextRun> runs)
        {
            this.text = text;
            this.runs = runs;
            this.baseSize = size = baseSize;
            this.baseColor = color = baseColor;
        }

        public void End()
        {
            text = "";
            runs = null;
            sizes.Clear();
            colors.Clear();
        }

        public void Read()
        {
            start = 0;
            returns = 0;
            var i = 0;
            while (i < text.Length)
            {
                var ch = text[i];
                if (ch == '\n')
                {
                    Flush(i, lineBreak: true);
                    i++;
                    start = i;
                    continue;
                }

                if (ch == '<')
                {
                    var close = text.IndexOf('>', i + 1);
                    if (close > i)
                    {
                        var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                        if (TryApplyTag(tag, i))
                        {
                            i = close + 1;
                            start = i;
                            continue;
                        }
                    }
                }

                if (ch == '\r')
                {
                    returns++;
                }

                i++;
            }

            Flush(text.Length, lineBreak: false);
        }

        /// <summary>Ends the run under way at <paramref name="end"/>, if it holds characters or ends a line.</summary>
        private void Flush(int end, bool lineBreak)
        {
            var length = end - start;
            if (length - returns > 0 || lineBreak)
            {
                runs!.Add(new TextRun(Piece(start, length), size, color, lineBreak));
            }

            returns = 0;
        }

        private string Piece(int from, int length)
        {
            if (returns == 0)
            {
                return length == 0 ? "" : text.Substring(from, length);
            }

            return string.Create(length - returns, (text, from, length), static (into, at) =>
            {
                var n = 0;
                foreach (var c in at.text.AsSpan(at.from, at.length))
                {
                    if (c != '\r')
                    {
                        into[n++] = c;
                    }
                }
            });
        }

        private bool TryApplyTag(ReadOnlySpan<char> tag, int at)
        {
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                Flush(at, lineBreak: false);
                size = sizes.Count > 0 ? sizes.Pop() : baseSize;
                return true;
            }

            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(at, lineBreak: false);
                color = colors.Count > 0 ? colors.Pop() : baseColor;
                return true;
            }

            if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                var value = tag[5..].Trim().Trim('"');
                if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 && float.IsFinite(n))
                {
                    Flush(at, lineBreak: false);
                    sizes.Push(size);
                    // A size in the mark-up grows with the player's text size, as the text's own size does.
                    size = n * Canvas.TextScale;
                    return true;
                }

                return false;
            }

            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                var value = tag[6..].Trim().Trim('"');
                Color parsed;
                if (value.Length > 0 && value[0] == '#')
                {
                    if (!Color.TryParseHex(value, out parsed))
                    {
                        return false;
                    }
                }
                else if (!NamedBySpan.TryGetValue(value, out parsed))
                {
                    return false;
                }

                Flush(at, lineBreak: false);
                colors.Push(color);
                color = parsed;
                return true;
            }

            return false;
        }
    }

    /// <summary>The text without mark-up.</summary>
    public static string Plain(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var run in Parse(text, 1, Color.White))
        {
            // A run marked with a line break ends its line.
            sb.Append(run.Text);
            if (run.LineBreak)
            {
                sb.Append('\n');
            }
        }

        return sb.ToString();
    }
}
