using System.Globalization;
using System.Text;

namespace Grove.Platform;

/// <summary>
/// Writes a record as the stored text, character for character in the long-standing form: a utf-16
/// declaration, the root named as the class with the xsi and xsd namespace declarations, one element
/// per field indented by two spaces, a line break of the system's kind between elements, <c>&lt;x /&gt;</c>
/// for an empty element, and nothing at all for a null string or array.
/// </summary>
internal static class XmlRecordWriter
{
    private const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-16\"?>";
    private const string Namespaces = " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    public static string Write(XmlRecordShape shape, object? record)
    {
        var newLine = Environment.NewLine;
        var text = new StringBuilder(shape.TextSizeHint);
        text.Append(Declaration).Append(newLine).Append('<').Append(shape.Name).Append(Namespaces);
        if (record == null)
        {
            return text.Append(" xsi:nil=\"true\" />").ToString();
        }

        var wroteAny = false;
        foreach (var field in shape.Fields)
        {
            var value = field.Info.GetValue(record);
            if (value == null)
            {
                continue;
            }

            text.Append(wroteAny ? "" : ">").Append(newLine).Append("  <").Append(field.Name);
            wroteAny = true;
            switch (value)
            {
                case int number:
                    AppendInt(text.Append('>'), number);
                    break;
                case bool flag:
                    text.Append('>').Append(flag ? "true" : "false");
                    break;
                case string { Length: 0 }:
                case int[] { Length: 0 }:
                    text.Append(" />");
                    continue;
                case string s:
                    AppendEscaped(text.Append('>'), s, newLine, shape, field);
                    break;
                case int[] numbers:
                    text.Append('>');
                    foreach (var n in numbers)
                    {
                        AppendInt(text.Append(newLine).Append("    <int>"), n).Append("</int>");
                    }

                    text.Append(newLine).Append("  ");
                    break;
            }

            text.Append("</").Append(field.Name).Append('>');
        }

        if (wroteAny)
        {
            text.Append(newLine).Append("</").Append(shape.Name).Append('>');
        }
        else
        {
            text.Append(" />");
        }

        shape.TextSizeHint = text.Length + 64;
        return text.ToString();
    }

    private static StringBuilder AppendInt(StringBuilder text, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        return text.Append(digits[..length]);
    }

    /// <summary>
    /// Element text: markup characters as entities, every line break (CR LF, CR or LF) as the system's
    /// line break. A character XML cannot hold (most control characters, U+FFFE, U+FFFF, a lone
    /// surrogate) cannot be stored at all, so the text is refused rather than written unreadable.
    /// </summary>
    private static void AppendEscaped(StringBuilder text, string s, string newLine, XmlRecordShape shape, XmlField field)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '<': text.Append("&lt;"); break;
                case '>': text.Append("&gt;"); break;
                case '&': text.Append("&amp;"); break;
                case '\n': text.Append(newLine); break;
                case '\r':
                    text.Append(newLine);
                    if (i + 1 < s.Length && s[i + 1] == '\n')
                    {
                        i++;
                    }

                    break;
                case '\t': text.Append(c); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        text.Append(c).Append(s[++i]);
                    }
                    else if (c < ' ' || c is '\uFFFE' or '\uFFFF' || char.IsSurrogate(c))
                    {
                        throw new InvalidOperationException(
                            $"{shape.Name}.{field.Name} cannot be stored as XML: it holds the character U+{(int)c:X4} at {i}.");
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }
    }
}
