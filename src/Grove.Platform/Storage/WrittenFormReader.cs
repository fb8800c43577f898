using System.Runtime.CompilerServices;

namespace Grove.Platform;

/// <summary>
/// Reads a record from text in exactly the form <see cref="XmlRecordWriter"/> writes (on any system's line
/// breaks), without a general XML reader: the record is read at every start, and that reader is a few MiB
/// of code to load for it. Anything else at all, from a comment or an entity the writer never writes to a
/// field named twice or a file cut short, is declined, and the general reader (<see cref="XmlRecordReader"/>)
/// reads the text instead, with its own reasons when it cannot. So what this accepts it reads exactly as
/// that reader would, and it never judges a text unreadable itself.
/// </summary>
internal static class WrittenFormReader
{
    private const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-16\"?>";
    private const string Namespaces = " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    /// <summary>True with the record (none for a nil root) when the text is in the written form; false when the general reader must read it.</summary>
    public static bool TryRead(string text, XmlRecordShape shape, out object? record)
    {
        record = null;
        var s = text.AsSpan();
        var at = 0;
        if (!Take(s, ref at, Declaration))
        {
            return false;
        }

        SkipSpace(s, ref at);
        if (!Take(s, ref at, "<") || !Take(s, ref at, shape.Name) || !Take(s, ref at, Namespaces))
        {
            return false;
        }

        if (Take(s, ref at, " xsi:nil=\"true\" />"))
        {
            return AtEnd(s, at);
        }

        var made = shape.New();
        if (Take(s, ref at, " />"))
        {
            record = made;
            return AtEnd(s, at);
        }

        if (!Take(s, ref at, ">"))
        {
            return false;
        }

        var fields = shape.Fields;
        var seen = new bool[fields.Length];
        while (true)
        {
            SkipSpace(s, ref at);
            if (Take(s, ref at, "</"))
            {
                if (Take(s, ref at, shape.Name) && Take(s, ref at, ">") && AtEnd(s, at))
                {
                    record = made;
                    return true;
                }

                return false;
            }

            if (!Take(s, ref at, "<"))
            {
                return false;
            }

            var nameEnd = at;
            while (nameEnd < s.Length && (char.IsAsciiLetterOrDigit(s[nameEnd]) || s[nameEnd] == '_'))
            {
                nameEnd++;
            }

            var i = shape.IndexOf(s[at..nameEnd]);
            if (i < 0 || seen[i])
            {
                return false;
            }

            seen[i] = true;
            at = nameEnd;
            if (!ReadField(s, ref at, made, fields[i]))
            {
                return false;
            }
        }
    }

    /// <summary>One field's element after its name: " />" for an empty text or list, else its content and its end tag.</summary>
    private static bool ReadField(ReadOnlySpan<char> s, ref int at, object record, XmlField field)
    {
        if (Take(s, ref at, " />"))
        {
            switch (field.Kind)
            {
                case XmlFieldKind.Text:
                    field.Info.SetValue(record, "");
                    return true;
                case XmlFieldKind.IntArray:
                    field.Info.SetValue(record, Array.Empty<int>());
                    return true;
                default:
                    return false;
            }
        }

        if (!Take(s, ref at, ">"))
        {
            return false;
        }

        switch (field.Kind)
        {
            case XmlFieldKind.Int:
                if (!Int(s, ref at, out var number))
                {
                    return false;
                }

                field.Info.SetValue(record, number);
                break;
            case XmlFieldKind.Bool:
                if (Take(s, ref at, "true"))
                {
                    field.Info.SetValue(record, true);
                }
                else if (Take(s, ref at, "false"))
                {
                    field.Info.SetValue(record, false);
                }
                else
                {
                    return false;
                }

                break;
            case XmlFieldKind.Text:
                if (Text(s, ref at) is not { } value)
                {
                    return false;
                }

                field.Info.SetValue(record, value);
                break;
            case XmlFieldKind.IntArray:
                if (Ints(s, ref at) is not { } numbers)
                {
                    return false;
                }

                field.Info.SetValue(record, numbers);
                break;
        }

        return Take(s, ref at, "</") && Take(s, ref at, field.Name) && Take(s, ref at, ">");
    }

    /// <summary>The list's <c>&lt;int&gt;</c> elements up to its end tag, which is left to read.</summary>
    private static int[]? Ints(ReadOnlySpan<char> s, ref int at)
    {
        var numbers = new List<int>();
        while (true)
        {
            SkipSpace(s, ref at);
            if (s[at..].StartsWith("</", StringComparison.Ordinal))
            {
                return [.. numbers];
            }

            if (!Take(s, ref at, "<int>") || !Int(s, ref at, out var n) || !Take(s, ref at, "</int>"))
            {
                return null;
            }

            numbers.Add(n);
        }
    }

    /// <summary>A number as the writer writes one: an optional minus and digits, within an int.</summary>
    private static bool Int(ReadOnlySpan<char> s, ref int at, out int value)
    {
        value = 0;
        var start = at;
        var negative = at < s.Length && s[at] == '-';
        if (negative)
        {
            at++;
        }

        long n = 0;
        var digits = 0;
        while (at < s.Length && char.IsAsciiDigit(s[at]) && digits <= 10)
        {
            n = (n * 10) + (s[at] - '0');
            at++;
            digits++;
        }

        n = negative ? -n : n;
        if (digits == 0 || digits > 10 || n is < int.MinValue or > int.MaxValue)
        {
            at = start;
            return false;
        }

        value = (int)n;
        return true;
    }

    /// <summary>
    /// Element text up to its end tag, as an XML reader gives it: the three entities the writer writes
    /// decoded, every line break (CR LF or a lone CR) read as LF. Null for anything the writer never
    /// writes: another entity or markup, a bare '&gt;', a character XML cannot hold.
    /// </summary>
    private static string? Text(ReadOnlySpan<char> s, ref int at)
    {
        var end = s[at..].IndexOf('<');
        if (end < 0)
        {
            return null;
        }

        var raw = s.Slice(at, end);
        if (raw.IndexOfAny('&', '\r', '>') < 0 && !HasUnholdable(raw))
        {
            at += end;
            return raw.ToString();
        }

        var text = new System.Text.StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            switch (c)
            {
                case '&':
                    var rest = raw[i..];
                    if (rest.StartsWith("&lt;", StringComparison.Ordinal))
                    {
                        text.Append('<');
                        i += 3;
                    }
                    else if (rest.StartsWith("&gt;", StringComparison.Ordinal))
                    {
                        text.Append('>');
                        i += 3;
                    }
                    else if (rest.StartsWith("&amp;", StringComparison.Ordinal))
                    {
                        text.Append('&');
                        i += 4;
                    }
                    else
                    {
                        return null;
                    }

                    break;
                case '\r':
                    text.Append('\n');
                    if (i + 1 < raw.Length && raw[i + 1] == '\n')
                    {
                        i++;
                    }

                    break;
                case '>':
                    return null;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
                    {
                        text.Append(c).Append(raw[++i]);
                    }
                    else if (Unholdable(c))
                    {
                        return null;
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        at += end;
        return text.ToString();
    }

    private static bool HasUnholdable(ReadOnlySpan<char> raw)
    {
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
            {
                i++;
            }
            else if (Unholdable(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A character no XML text holds (a tab and a line feed it does; a carriage return is read as a line break).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Unholdable(char c) => (c < ' ' && c is not ('\t' or '\n' or '\r')) || c is '\uFFFE' or '\uFFFF' || char.IsSurrogate(c);

    private static bool Take(ReadOnlySpan<char> s, ref int at, ReadOnlySpan<char> expected)
    {
        if (!s[at..].StartsWith(expected, StringComparison.Ordinal))
        {
            return false;
        }

        at += expected.Length;
        return true;
    }

    /// <summary>XML's own whitespace: space, tab, line feed and carriage return.</summary>
    private static void SkipSpace(ReadOnlySpan<char> s, ref int at)
    {
        while (at < s.Length && s[at] is ' ' or '\t' or '\n' or '\r')
        {
            at++;
        }
    }

    /// <summary>Whether only whitespace follows the root, which the general reader takes the same way.</summary>
    private static bool AtEnd(ReadOnlySpan<char> s, int at)
    {
        SkipSpace(s, ref at);
        return at == s.Length;
    }
}
