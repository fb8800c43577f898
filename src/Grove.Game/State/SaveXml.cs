using System.Collections.Concurrent;
using System.Xml;
using System.Xml.Serialization;

namespace Grove.Game.State;

/// <summary>
/// The record's XML text. Reading never processes a DTD, never resolves anything outside the text and
/// refuses texts above a size cap, so an edited save file can neither reach out nor blow up. Each
/// serializer is built once per type.
/// </summary>
internal static class SaveXml
{
    /// <summary>A full record with a 150-slot layout is about 6 kB; anything far larger is not a save.</summary>
    public const int MaxCharacters = 1 << 20;

    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
    };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
    };

    private static XmlSerializer For(Type type) => Serializers.GetOrAdd(type, static t => new XmlSerializer(t));

    public static string Serialize<T>(T value)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = XmlWriter.Create(text, WriterSettings))
        {
            For(typeof(T)).Serialize(writer, value);
        }

        return text.ToString();
    }

    /// <summary>The value the text holds; throws <see cref="InvalidOperationException"/> or <see cref="XmlException"/> when it holds none.</summary>
    public static T? Deserialize<T>(string text) where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxCharacters)
        {
            throw new XmlException($"The text is longer than {MaxCharacters} characters.");
        }

        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        return For(typeof(T)).Deserialize(reader) as T;
    }

    /// <summary>False (and no value) for a text that is not a readable <typeparamref name="T"/>.</summary>
    public static bool TryDeserialize<T>(string? text, out T? value) where T : class
    {
        value = null;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            value = Deserialize<T>(text);
            return value != null;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (XmlException)
        {
            return false;
        }
    }
}
