using System.Text;

namespace Grove.Platform;

/// <summary>What reading one preference found: nothing, a text, or something that cannot be a text.</summary>
public enum PreferenceStatus
{
    Absent,
    Present,
    Unreadable,
}

/// <summary>Who wrote a value that reads: the store itself, or someone else.</summary>
public enum PreferenceOrigin
{
    /// <summary>Written by the store (its digest says so), or set in this run.</summary>
    Store,

    /// <summary>Not what the store wrote there: an edit, a copy from elsewhere, damage that still decodes.</summary>
    Outside,

    /// <summary>Stored before the store kept digests of what it writes: it cannot tell.</summary>
    Unverified,
}

/// <summary>One preference as read: its status, its text when present, and why it could not be read otherwise.</summary>
public readonly record struct PreferenceValue(PreferenceStatus Status, string? Text, string Problem)
{
    /// <summary>For a value that reads, who wrote it.</summary>
    public PreferenceOrigin Origin { get; init; }


    public static PreferenceValue Absent => new(PreferenceStatus.Absent, null, "");

    public static PreferenceValue Of(string text) => new(PreferenceStatus.Present, text, "");

    public static PreferenceValue Unreadable(string problem) => new(PreferenceStatus.Unreadable, null, problem);
}

/// <summary>
/// Preference values as bytes: written as UTF-8 without a byte-order mark; read by their byte-order mark
/// (UTF-8, UTF-16 or UTF-32, either byte order), else as UTF-8. Bytes that do not decode are refused,
/// never patched up, so a damaged value is kept aside as it is instead of being half-read.
/// </summary>
public static class PreferenceText
{
    /// <summary>The most bytes a value may have: any document the XML reader accepts, in UTF-32, with its mark.</summary>
    public const int MaxBytes = (XmlText.MaxCharacters * 4) + 4;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly (byte[] Mark, Encoding Encoding)[] Marks =
    [
        // UTF-32 LE before UTF-16 LE: its mark starts with the same two bytes.
        ([0xFF, 0xFE, 0x00, 0x00], new UTF32Encoding(bigEndian: false, byteOrderMark: false, throwOnInvalidCharacters: true)),
        ([0x00, 0x00, 0xFE, 0xFF], new UTF32Encoding(bigEndian: true, byteOrderMark: false, throwOnInvalidCharacters: true)),
        ([0xEF, 0xBB, 0xBF], Utf8),
        ([0xFF, 0xFE], new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true)),
        ([0xFE, 0xFF], new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true)),
    ];

    /// <summary>The bytes a value is stored as. A lone surrogate cannot be stored and is refused.</summary>
    public static byte[] Encode(string value) => Utf8.GetBytes(value);

    /// <summary>The text the bytes hold, or an unreadable value saying why.</summary>
    public static PreferenceValue Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes)
        {
            return PreferenceValue.Unreadable($"it is too large ({bytes.Length} bytes, at most {MaxBytes})");
        }

        var encoding = (Encoding)Utf8;
        foreach (var (mark, withMark) in Marks)
        {
            if (bytes.StartsWith(mark))
            {
                encoding = withMark;
                bytes = bytes[mark.Length..];
                break;
            }
        }

        try
        {
            return PreferenceValue.Of(encoding.GetString(bytes));
        }
        catch (DecoderFallbackException ex)
        {
            return PreferenceValue.Unreadable($"it is not valid {encoding.WebName} text ({ex.Message})");
        }
    }
}
