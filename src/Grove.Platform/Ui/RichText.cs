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
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var size = baseSize;
        var color = baseColor;
        var sb = new System.Text.StringBuilder();

        void Flush(bool lineBreak = false)
        {
            if (sb.Length > 0 || lineBreak)
            {
                runs.Add(new TextRun(sb.ToString(), size, color, lineBreak));
                sb.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Flush(lineBreak: true);
                i++;
                continue;
            }

            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag, ref size, ref color, sizes, colors, baseSize, baseColor, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            if (ch != '\r')
            {
                sb.Append(ch);
            }

            i++;
        }

        Flush();
        return runs;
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

    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref float size, ref Color color, Stack<float> sizes, Stack<Color> colors,
        float baseSize, Color baseColor, Action<bool> flush)
    {
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            flush(false);
            size = sizes.Count > 0 ? sizes.Pop() : baseSize;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            flush(false);
            color = colors.Count > 0 ? colors.Pop() : baseColor;
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[5..].Trim().Trim('"');
            if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 && float.IsFinite(n))
            {
                flush(false);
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
            else if (!Named.TryGetValue(value.ToString(), out parsed))
            {
                return false;
            }

            flush(false);
            colors.Push(color);
            color = parsed;
            return true;
        }

        return false;
    }
}
