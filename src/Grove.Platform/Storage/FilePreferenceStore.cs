using System.Collections.Concurrent;
using System.Text;

namespace Grove.Platform;

/// <summary>
/// Preferences on disk: each key's value in <c>prefs/&lt;key&gt;</c> as UTF-8 text, and the value it had
/// before its last write in <c>prefs/previous/&lt;key&gt;</c>.
/// <para>
/// Writes happen on one background thread, newest value first and last: a key asked to be written
/// several times before the writer gets to it is written once, with its newest value. Keys are written
/// in the order their newest values were asked for. Each write goes
/// to a temporary file beside the value, is flushed to the device, then the current value is renamed
/// into <c>previous/</c> and the temporary file renamed into its place. A crash at any point leaves the
/// old value, or the new one in its temporary file (taken up at the next start), never half of one.
/// </para>
/// <para>
/// Only a regular file is read (a pipe or a device could block or never end), never more than
/// <see cref="PreferenceText.MaxBytes"/>. A value is moved into <c>previous/</c> only if it was read
/// successfully or written by this store, so the previous value is always one that reads.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    private const string TempSuffix = ".tmp";
    private const string PreviousFolderName = "previous";

    private readonly Log log;
    private readonly object gate = new();

    // Guarded by gate: the newest value of each key still to be written, with when it was asked for, and
    // whether a write is under way. Keys are written in the order their newest values were asked for, so
    // keys set one after the other reach the disk in that order.
    private readonly Dictionary<string, (Func<string> Value, long Asked)> pending = new(StringComparer.Ordinal);
    private long asked;
    private bool writing;
    private bool stopping;
    private Thread? writer;

    // Guarded by gate: keys whose current file holds a value that reads (so it may become the previous one).
    private readonly HashSet<string> trusted = new(StringComparer.Ordinal);

    // Main thread only: the newest value set in this run, which is what a read of the key answers.
    private readonly Dictionary<string, Func<string>> latest = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, ConcurrentQueue<PreferenceWrite>> finished = new(StringComparer.Ordinal);

    public FilePreferenceStore(string dataDirectory, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Folder = Path.Combine(Path.GetFullPath(dataDirectory), "prefs");
        PreviousFolder = Path.Combine(Folder, PreviousFolderName);
        Directory.CreateDirectory(PreviousFolder);
        RecoverInterruptedWrites();
    }

    /// <summary>The folder holding one file per key.</summary>
    public string Folder { get; }

    /// <summary>The folder holding each key's value from before its last write.</summary>
    public string PreviousFolder { get; }

    public PreferenceValue Read(string key)
    {
        if (latest.TryGetValue(key, out var text))
        {
            return PreferenceValue.Of(text());
        }

        var value = ReadFile(PathFor(Folder, key), key);
        lock (gate)
        {
            if (value.Status == PreferenceStatus.Present)
            {
                trusted.Add(key);
            }
            else
            {
                trusted.Remove(key);
            }
        }

        return value;
    }

    public PreferenceValue ReadPrevious(string key) => ReadFile(PathFor(PreviousFolder, key), key);

    /// <summary>
    /// Queues <paramref name="value"/> for the writer. How the write ended is told by
    /// <see cref="TryTakeWrite"/>; a value that cannot be stored at all (a lone surrogate) fails there.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        SetString(key, () => value);
    }

    public void SetString(string key, Func<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        latest[key] = value;
        lock (gate)
        {
            pending[key] = (value, asked++);
            if (writer == null)
            {
                writer = new Thread(WriteLoop) { IsBackground = true, Name = "preference writer" };
                writer.Start();
            }

            Monitor.PulseAll(gate);
        }
    }

    public void DeleteKey(string key)
    {
        Flush(TimeSpan.FromSeconds(30));
        latest.Remove(key);
        var current = PathFor(Folder, key);
        try
        {
            File.Delete(current);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"could not delete preference {key}: {ex.Message}");
        }
    }

    public bool KeepAside(string key, string asideKey, out string problem)
    {
        lock (gate)
        {
            trusted.Remove(key);
        }

        var current = PathFor(Folder, key);
        var kind = FileKind.Of(current);
        if (kind == PathKind.Missing)
        {
            problem = "";
            return true;
        }

        try
        {
            var aside = FreePath(asideKey);
            // A rename keeps the value exactly as it is, whatever it is: bytes, a link, a pipe.
            if (kind == PathKind.Directory)
            {
                Directory.Move(current, aside);
            }
            else
            {
                File.Move(current, aside);
            }

            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    public bool TryTakeWrite(string key, out PreferenceWrite write)
    {
        if (finished.TryGetValue(key, out var queue) && queue.TryDequeue(out write))
        {
            return true;
        }

        write = default;
        return false;
    }

    public bool Flush(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (pending.Count > 0 || writing)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
            }
        }

        return true;
    }

    /// <summary>Finishes the writes asked for and stops the writer.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(30));
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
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

    /// <summary>The first of <c>key</c>, <c>key.1</c>, <c>key.2</c>, ... with nothing at its path.</summary>
    private string FreePath(string key)
    {
        var path = PathFor(Folder, key);
        for (var n = 1; FileKind.Of(path) != PathKind.Missing; n++)
        {
            path = PathFor(Folder, key + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return path;
    }

    /// <summary>Reads a value: absent when nothing is at the path, unreadable (with a log line) for anything but a readable text file.</summary>
    private PreferenceValue ReadFile(string path, string key)
    {
        PreferenceValue value;
        try
        {
            var kind = FileKind.Of(path);
            value = kind switch
            {
                PathKind.Missing => PreferenceValue.Absent,
                PathKind.RegularFile => PreferenceText.Decode(ReadCapped(path)),
                _ => PreferenceValue.Unreadable(FileKind.Describe(kind)),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            value = PreferenceValue.Unreadable(ex.Message);
        }

        if (value.Status == PreferenceStatus.Unreadable)
        {
            log.Info($"could not read preference {key} ({path}): {value.Problem}");
        }

        return value;
    }

    /// <summary>The file's bytes, reading at most one byte more than a value may have (so an endless file ends).</summary>
    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var buffer = new byte[(int)Math.Min(PreferenceText.MaxBytes + 1L, stream.CanSeek ? Math.Max(stream.Length, 0) + 1 : PreferenceText.MaxBytes + 1L)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > PreferenceText.MaxBytes)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min(PreferenceText.MaxBytes + 1L, buffer.Length * 2L));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>Where a write goes before it is renamed: key files never start with '.', so this is no key's file.</summary>
    private static string TempPathFor(string path) => Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + TempSuffix);

    private void WriteLoop()
    {
        while (true)
        {
            string key;
            Func<string> value;
            bool keepCurrent;
            lock (gate)
            {
                while (pending.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (pending.Count == 0)
                {
                    return;
                }

                (key, value) = First(pending);
                pending.Remove(key);
                keepCurrent = trusted.Contains(key);
                writing = true;
            }

            string? error = null;
            try
            {
                Write(PathFor(Folder, key), PreferenceText.Encode(value()), keepCurrent ? PathFor(PreviousFolder, key) : null);
            }
            catch (EncoderFallbackException ex)
            {
                error = "the text cannot be stored: " + ex.Message;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
            {
                error = ex.Message;
            }

            lock (gate)
            {
                if (error == null)
                {
                    trusted.Add(key);
                }

                // Told before the write counts as done, so that whoever flushed finds its outcome.
                Finished(key, error);
                writing = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>The key whose newest value was asked for first.</summary>
    private static (string, Func<string>) First(Dictionary<string, (Func<string> Value, long Asked)> values)
    {
        KeyValuePair<string, (Func<string> Value, long Asked)>? first = null;
        foreach (var pair in values)
        {
            if (first == null || pair.Value.Asked < first.Value.Value.Asked)
            {
                first = pair;
            }
        }

        return first is { } found ? (found.Key, found.Value.Value) : throw new InvalidOperationException("nothing to write");
    }

    private void Finished(string key, string? error) =>
        finished.GetOrAdd(key, static _ => new ConcurrentQueue<PreferenceWrite>()).Enqueue(new PreferenceWrite(key, error));

    /// <summary>
    /// One write: the bytes to a temporary file, flushed to the device; the current value renamed to
    /// <paramref name="previous"/> when there is one to keep; the temporary file renamed into place.
    /// </summary>
    private static void Write(string path, byte[] bytes, string? previous)
    {
        var temp = TempPathFor(path);
        try
        {
            try
            {
                WriteFlushed(temp, bytes);
            }
            catch (DirectoryNotFoundException)
            {
                // The folders were removed while the game ran.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                WriteFlushed(temp, bytes);
            }

            if (previous != null)
            {
                MoveIfThere(path, previous);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/>; nothing to move is no failure.</summary>
    private static void MoveIfThere(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
        }
        catch (FileNotFoundException)
        {
        }
        catch (DirectoryNotFoundException) when (File.Exists(from))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Move(from, to, overwrite: true);
        }
    }

    /// <summary>
    /// A temporary file beside a value that is there holds a write that never finished: it goes. One
    /// beside a missing value is a finished write whose last rename a crash stopped (the old value was
    /// already moved into previous/): it becomes the value. If it is not whole, reading it says so.
    /// </summary>
    private void RecoverInterruptedWrites()
    {
        foreach (var temp in Directory.EnumerateFiles(Folder, ".*" + TempSuffix))
        {
            var name = Path.GetFileName(temp);
            var current = Path.Combine(Folder, name[1..^TempSuffix.Length]);
            try
            {
                if (FileKind.Of(current) == PathKind.Missing)
                {
                    File.Move(temp, current);
                    log.Info($"took up the interrupted preference write {name}");
                }
                else
                {
                    log.Info($"removed unfinished preference write {name}");
                    File.Delete(temp);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Info($"could not clean up the preference write {name}: {ex.Message}");
            }
        }

        foreach (var temp in Directory.EnumerateFiles(PreviousFolder, ".*" + TempSuffix))
        {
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
