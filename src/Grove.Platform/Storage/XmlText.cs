using System.Runtime.CompilerServices;
using System.Xml;

namespace Grove.Platform;

/// <summary>Text that could not be read as the object asked for.</summary>
public sealed class XmlTextException : Exception
{
    public XmlTextException() { }
    public XmlTextException(string message) : base(message) { }
    public XmlTextException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Records (classes with public int, bool, string and int[] fields) to XML text and back. Writing gives
/// the usual form of such records (declaration with utf-16, indented, xsi and xsd declarations, see
/// <see cref="XmlRecordWriter"/>); reading takes every text of that family: the game's own form by
/// <see cref="WrittenFormReader"/>, any other by the general XML reader (<see cref="XmlRecordReader"/>).
/// Reading never processes a DTD, resolves nothing outside the text and refuses documents over
/// <see cref="MaxCharacters"/>. A class that cannot be stored is refused with a
/// <see cref="NotSupportedException"/> the first time it is used.
/// </summary>
public static class XmlText
{
    /// <summary>The largest document read, in characters.</summary>
    public const int MaxCharacters = 4 * 1024 * 1024;

    /// <summary>The text of <paramref name="value"/>; throws <see cref="InvalidOperationException"/> for a value that XML cannot hold.</summary>
    public static string Serialize<T>(T value)
    {
        if (value != null && value.GetType() != typeof(T))
        {
            throw new InvalidOperationException($"a {value.GetType().Name} was given where a {typeof(T).Name} is written.");
        }

        return XmlRecordWriter.Write(XmlRecordShape.Of(typeof(T)), value);
    }

    /// <summary>Reads text written by <see cref="Serialize{T}"/>; throws <see cref="XmlTextException"/> if it cannot.</summary>
    public static T? Deserialize<T>(string text) =>
        TryDeserialize<T>(text, out var value, out var error) ? value : throw new XmlTextException(error);

    /// <summary>Reads the text as a <typeparamref name="T"/>; false with a reason if it cannot.</summary>
    public static bool TryDeserialize<T>(string? text, out T? value, out string error)
    {
        var shape = XmlRecordShape.Of(typeof(T));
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

        // A text as the game writes it is read without loading the general XML reader; any other goes to it.
        if (WrittenFormReader.TryRead(text, shape, out var record))
        {
            value = (T?)record;
            error = "";
            return true;
        }

        var read = GeneralReader.TryRead(text, shape, out record, out error);
        value = read ? (T?)record : default;
        return read;
    }

    /// <summary>The general XML reader, in a class of its own so that its library loads only when a text needs it.</summary>
    internal static class GeneralReader
    {
        private static readonly XmlReaderSettings Settings = new()
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            CloseInput = true,
        };

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static bool TryRead(string text, XmlRecordShape shape, out object? record, out string error)
        {
            try
            {
                using var reader = XmlReader.Create(new StringReader(text), Settings);
                record = XmlRecordReader.Read(reader, shape);
                error = "";
                return true;
            }
            catch (Exception ex) when (ex is XmlException or FormatException)
            {
                record = null;
                error = "unreadable " + shape.Name + ": " + ex.Message;
                return false;
            }
        }
    }
}
