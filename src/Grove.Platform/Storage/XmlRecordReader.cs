using System.Xml;

namespace Grove.Platform;

/// <summary>
/// Reads a record from stored text, accepting every text the long-standing form accepts, the same way:
/// <list type="bullet">
/// <item>the root must be named as the class, in no namespace; xsi:nil="true" on it means no record;</item>
/// <item>child elements set the field of the same name, in any order; anything else is skipped;</item>
/// <item>a field's first element counts and a later one is skipped unread, except for an int[],
/// where each element that is not nil replaces the array;</item>
/// <item>numbers and flags are read as XML Schema writes them (surrounding whitespace, "1" and "0"),
/// and one that does not convert makes the whole text unreadable.</item>
/// </list>
/// Every error is an <see cref="XmlException"/> or a <see cref="FormatException"/>.
/// </summary>
internal static class XmlRecordReader
{
    private const string Xsi = "http://www.w3.org/2001/XMLSchema-instance";
    private const string Xsi2000 = "http://www.w3.org/2000/10/XMLSchema-instance";
    private const string Xsi1999 = "http://www.w3.org/1999/XMLSchema-instance";

    public static object? Read(XmlReader reader, XmlRecordShape shape)
    {
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != shape.Name || reader.NamespaceURI.Length != 0)
        {
            throw Error(reader, $"the root element is <{reader.Name}{NamespaceNote(reader)}>, not <{shape.Name}>");
        }

        var type = XsiType(reader);
        var isNil = IsNil(reader);
        if (type != null && (type.Name != shape.Name || type.Namespace.Length != 0))
        {
            throw Error(reader, $"xsi:type names {type}, not {shape.Name}");
        }

        if (isNil)
        {
            reader.Skip();
            return null;
        }

        var record = shape.New();
        if (reader.IsEmptyElement)
        {
            reader.Skip();
            return record;
        }

        var fields = shape.Fields;
        var seen = new bool[fields.Length];
        reader.ReadStartElement();
        reader.MoveToContent();
        while (reader.NodeType is not (XmlNodeType.EndElement or XmlNodeType.None))
        {
            var i = reader.NodeType == XmlNodeType.Element && reader.NamespaceURI.Length == 0 ? shape.IndexOf(reader.LocalName) : -1;
            if (i >= 0 && (!seen[i] || fields[i].Kind == XmlFieldKind.IntArray))
            {
                seen[i] = true;
                ReadField(reader, record, fields[i]);
            }
            else
            {
                reader.Skip();
            }

            reader.MoveToContent();
        }

        reader.ReadEndElement();
        return record;
    }

    private static void ReadField(XmlReader reader, object record, XmlField field)
    {
        switch (field.Kind)
        {
            case XmlFieldKind.Int:
                field.Info.SetValue(record, ReadInt(reader, field.Name));
                break;
            case XmlFieldKind.Bool:
                field.Info.SetValue(record, Convert(reader, field.Name, XmlConvert.ToBoolean));
                break;
            case XmlFieldKind.Text:
                field.Info.SetValue(record, reader.ReadElementContentAsString());
                break;
            case XmlFieldKind.IntArray:
                if (IsNil(reader))
                {
                    // A nil array element leaves the field as it was.
                    reader.Skip();
                }
                else
                {
                    field.Info.SetValue(record, ReadInts(reader, field.Name));
                }

                break;
        }
    }

    /// <summary>The <c>int</c> children in order; other children are skipped.</summary>
    private static int[] ReadInts(XmlReader reader, string name)
    {
        if (reader.IsEmptyElement)
        {
            reader.Skip();
            return [];
        }

        var numbers = new List<int>();
        reader.ReadStartElement();
        reader.MoveToContent();
        while (reader.NodeType is not (XmlNodeType.EndElement or XmlNodeType.None))
        {
            if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "int" && reader.NamespaceURI.Length == 0)
            {
                numbers.Add(ReadInt(reader, name));
            }
            else
            {
                reader.Skip();
            }

            reader.MoveToContent();
        }

        reader.ReadEndElement();
        return [.. numbers];
    }

    private static int ReadInt(XmlReader reader, string name) => Convert(reader, name, XmlConvert.ToInt32);

    /// <summary>The element's text converted; a text that does not convert names the field and where it stands.</summary>
    private static T Convert<T>(XmlReader reader, string name, Func<string, T> convert)
    {
        var where = Where(reader);
        var text = reader.ReadElementContentAsString();
        try
        {
            return convert(text);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new FormatException($"<{name}>{where}: {ex.Message}", ex);
        }
    }

    /// <summary>Whether the element says it holds nothing (xsi:nil, or xsi:null in the older schema namespaces).</summary>
    private static bool IsNil(XmlReader reader)
    {
        var nil = reader.GetAttribute("nil", Xsi) ?? reader.GetAttribute("null", Xsi)
            ?? reader.GetAttribute("null", Xsi2000) ?? reader.GetAttribute("null", Xsi1999);
        if (nil == null)
        {
            return false;
        }

        try
        {
            return XmlConvert.ToBoolean(nil);
        }
        catch (FormatException ex)
        {
            throw new FormatException($"<{reader.Name}>{Where(reader)}: xsi:nil is {ex.Message}", ex);
        }
    }

    /// <summary>The type the element claims with xsi:type, if it claims one.</summary>
    private static XmlQualifiedName? XsiType(XmlReader reader)
    {
        var value = reader.GetAttribute("type", Xsi) ?? reader.GetAttribute("type", Xsi2000) ?? reader.GetAttribute("type", Xsi1999);
        if (value == null)
        {
            return null;
        }

        var colon = value.LastIndexOf(':');
        if (colon <= 0)
        {
            return new XmlQualifiedName(value, reader.LookupNamespace(""));
        }

        var prefix = value[..colon];
        var ns = reader.LookupNamespace(prefix) ?? throw Error(reader, $"the namespace prefix '{prefix}' of xsi:type is not defined");
        return new XmlQualifiedName(value[(colon + 1)..], ns);
    }

    private static string NamespaceNote(XmlReader reader) => reader.NamespaceURI.Length == 0 ? "" : $" xmlns='{reader.NamespaceURI}'";

    private static string Where(XmlReader reader) =>
        reader is IXmlLineInfo info && info.HasLineInfo() ? $" at line {info.LineNumber}, position {info.LinePosition}" : "";

    private static FormatException Error(XmlReader reader, string what) => new(what + Where(reader));
}
