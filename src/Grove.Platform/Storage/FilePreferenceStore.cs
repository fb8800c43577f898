using System.Text;

namespace Grove.Platform;

/// <summary>
/// Preferences on disk: each key's value in <c>prefs/&lt;key&gt;</c> as UTF-8 text, and the value it had
/// before its last write in <c>prefs/previous/&lt;key&gt;</c>. Every write goes to a temporary file in the
/// same folder, is flushed to the device and then renamed over the old file, so a crash at any point
/// leaves either the old or the new value, never half of one.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private const string TempSuffix = ".tmp";
    private const string PreviousFolderName = "previous";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Log log;

    public FilePreferenceStore(string dataDirectory, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Folder = Path.Combine(Path.GetFullPath(dataDirectory), "prefs");
        PreviousFolder = Path.Combine(Folder, PreviousFolderName);
        Directory.CreateDirectory(PreviousFolder);
        RemoveLeftoverTemporaryFiles(Folder);
        RemoveLeftoverTemporaryFiles(PreviousFolder);
    }

    /// <summary>The folder holding one file per key.</summary>
    public string Folder { get; }

    /// <summary>The folder holding each key's value from before its last write.</summary>
    public string PreviousFolder { get; }

    public bool HasKey(string key) => Read(PathFor(Folder, key), key) != null;

    public string? GetString(string key) => Read(PathFor(Folder, key), key);

    public string? GetPrevious(string key) => Read(PathFor(PreviousFolder, key), key);

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>. The value it replaces is kept first.
    /// A failed write leaves the old value in place and throws <see cref="IOException"/>.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var current = PathFor(Folder, key);
        try
        {
            // A current file that cannot be read is not kept: it would push out a good earlier value.
            if (File.Exists(current) && Read(current, key) is { } old)
            {
                WriteAtomically(PathFor(PreviousFolder, key), old);
            }

            WriteAtomically(current, value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"could not store preference {key}: {ex.Message}");
            throw new IOException($"Could not store preference \"{key}\": {ex.Message}", ex);
        }
    }

    public void DeleteKey(string key)
    {
        var current = PathFor(Folder, key);
        try
        {
            File.Delete(current);
            File.Delete(TempPathFor(current));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"could not delete preference {key}: {ex.Message}");
        }
    }

    /// <summary>
    /// The file name for a key: letters, digits, '.', '_' and '-' stay as they are; every other character is
    /// written as '%' and the hex of its UTF-8 bytes. A leading '.' and the name of the previous-values
    /// folder are escaped too, so no key can name ".", "..", a hidden or temporary file, or that folder.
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
            if (first && keep && key.Equals(PreviousFolderName, StringComparison.OrdinalIgnoreCase))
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

    private static string PathFor(string folder, string key) => Path.Combine(folder, FileNameFor(key));

    /// <summary>Reads a value; a file that is missing or cannot be read counts as absent (with a log line).</summary>
    private string? Read(string path, string key)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (span.StartsWith(Encoding.UTF8.Preamble))
            {
                span = span[Encoding.UTF8.Preamble.Length..];
            }

            return StrictUtf8.GetString(span);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            log.Info($"could not read preference {key} ({path}): {ex.Message}");
            return null;
        }
    }

    /// <summary>Where a write goes before it is renamed: key files never start with '.', so this is no key's file.</summary>
    private static string TempPathFor(string path) => Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + TempSuffix);

    private static void WriteAtomically(string path, string value)
    {
        var temp = TempPathFor(path);
        try
        {
            // The folder may have been removed while the game ran.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(StrictUtf8.GetBytes(value));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>A temporary file left by a crash between writing and renaming holds no committed value.</summary>
    private void RemoveLeftoverTemporaryFiles(string folder)
    {
        foreach (var temp in Directory.EnumerateFiles(folder, ".*" + TempSuffix))
        {
            log.Info($"removed unfinished preference write {Path.GetFileName(temp)}");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clean up.
        }
    }
}
