using System.Text;

namespace Grove.Platform;

public sealed partial class FilePreferenceStore
{
    /// <summary>
    /// The file name for a key: letters, digits, '.', '_' and '-' stay as they are; every other character is
    /// written as '%' and the hex of its UTF-8 bytes. A leading '.' and the names of the previous-values and backups
    /// folders are escaped too, so no key can name ".", "..", a hidden or temporary file, or those folders.
    /// </summary>
    internal static string FileNameFor(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var sb = new StringBuilder(key.Length);
        Span<byte> bytes = stackalloc byte[4];
        var first = true;
        foreach (var rune in key.EnumerateRunes())
        {
            var keep = rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value is '_' or '-' || (rune.Value == '.' && !first));
            if (first && keep && (key.Equals(PreviousFolderName, StringComparison.OrdinalIgnoreCase) || key.Equals(BackupsFolderName, StringComparison.OrdinalIgnoreCase)))
            {
                keep = false;
            }

            if (keep)
            {
                sb.Append((char)rune.Value);
            }
            else
            {
                var n = rune.EncodeToUtf8(bytes);
                for (var i = 0; i < n; i++)
                {
                    sb.Append('%').Append(bytes[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
                }
            }

            first = false;
        }

        return sb.ToString();
    }

    /// <summary>The key a file name stands for (the inverse of <see cref="FileNameFor"/>).</summary>
    internal static string KeyFor(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var bytes = new List<byte>(fileName.Length);
        for (var i = 0; i < fileName.Length; i++)
        {
            if (fileName[i] == '%' && i + 2 < fileName.Length &&
                byte.TryParse(fileName.AsSpan(i + 1, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var b))
            {
                bytes.Add(b);
                i += 2;
            }
            else
            {
                bytes.Add((byte)fileName[i]);
            }
        }

        return Encoding.UTF8.GetString(bytes.ToArray());
    }
}
