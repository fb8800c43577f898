using System.Collections.Concurrent;
using System.Globalization;
using System.Xml;
using System.Xml.Serialization;

namespace Grove.Platform;

/// <summary>Text that could not be read as the object asked for.</summary>
public sealed class XmlTextException : Exception
{
    public XmlTextException() { }
    public XmlTextException(string message) : base(message) { }
    public XmlTextException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Objects with public fields to XML text and back, through the reflection-based serializer. Writing
/// gives the serializer's usual form (declaration with utf-16, indented, xsi and xsd declarations).
/// Reading never processes a DTD, resolves nothing outside the text and refuses documents over
/// <see cref="MaxCharacters"/>. One serializer per type, built once.
/// </summary>
public static class XmlText
{
    /// <summary>The largest document read, in characters.</summary>
    public const int MaxCharacters = 4 * 1024 * 1024;

    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        CloseInput = true,
    };

    public static string Serialize<T>(T value)
    {
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        SerializerFor<T>().Serialize(writer, value);
        return writer.ToString();
    }

    /// <summary>Reads text written by <see cref="Serialize{T}"/>; throws <see cref="XmlTextException"/> if it cannot.</summary>
    public static T? Deserialize<T>(string text) =>
        TryDeserialize<T>(text, out var value, out var error) ? value : throw new XmlTextException(error);

    /// <summary>Reads the text as a <typeparamref name="T"/>; false with a reason if it cannot.</summary>
    public static bool TryDeserialize<T>(string? text, out T? value, out string error)
    {
        value = default;
        if (text == null)
        {
            error = "no text to read";
            return false;
        }

        if (text.Length > MaxCharacters)
        {
            error = $"the text is too long ({text.Length} characters, at most {MaxCharacters})";
            return false;
        }

        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            value = (T?)SerializerFor<T>().Deserialize(reader);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or XmlException or InvalidCastException)
        {
            error = "unreadable " + typeof(T).Name + ": " + Describe(ex);
            return false;
        }
    }

    private static XmlSerializer SerializerFor<T>() => Serializers.GetOrAdd(typeof(T), static t => new XmlSerializer(t));

    /// <summary>The serializer wraps the reader's error; both messages together say what and where.</summary>
    private static string Describe(Exception ex)
    {
        var message = ex.Message;
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
        {
            message += " " + inner.Message;
        }

        return message;
    }
}
