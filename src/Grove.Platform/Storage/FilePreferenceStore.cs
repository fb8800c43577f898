using System.Collections.Concurrent;
using System.Text;

namespace Grove.Platform;

/// <summary>
/// Preferences on disk: each key's value in <c>prefs/&lt;key&gt;</c> as UTF-8 text, the value it had
/// before its last write in <c>prefs/previous/&lt;key&gt;</c>, beside them the digests of what the store
/// wrote (so that a value it did not write never becomes the previous one; see <see cref="StoredValues"/>
/// for the steps of a write and why a crash between any two of them loses nothing), and backups in
/// <c>prefs/backups/</c>.
/// <para>
/// Writes happen on one background thread, newest value first and last: a key asked to be written
/// several times before the writer gets to it is written once, with its newest value; keys are written
/// in the order their newest values were asked for. Backups are made
/// on the same thread. Only a regular file is read (a pipe or a device could block or never end), never
/// more than <see cref="PreferenceText.MaxBytes"/>. Anything else where the store writes (a folder at a
/// temporary file's path, a pipe at <c>previous/&lt;key&gt;</c>, ...) is moved aside under
/// <c>&lt;key&gt;.obstacle</c>, so it never stops the writes for good.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    internal const string TempSuffix = ".tmp";
    private const string PreviousFolderName = "previous";
    private const string BackupsFolderName = "backups";

    private readonly Log log;
    private readonly TimeProvider time;
    private readonly PreferenceFolder files;
    private readonly StoredValues stored;
    private readonly PreferenceBackups backups;
    private readonly object gate = new();

    // Guarded by gate: the newest value of each key still to be written, with when it was asked for, the
    // backups to make, and whether a write is under way. Keys are written in the order their newest values
    // were asked for, so keys set one after the other reach the disk in that order.
    private readonly Dictionary<string, (Func<string> Value, long Asked)> pending = new(StringComparer.Ordinal);
    private long asked;
    private readonly Queue<(string Name, IReadOnlyDictionary<string, string> Values)> pendingBackups = new();
    private bool writing;
    private bool stopping;
    private Thread? writer;

    // Guarded by gate: keys whose current value was asked to be kept aside, so it never becomes the previous one.
    private readonly HashSet<string> keptAside = new(StringComparer.Ordinal);

    // Main thread only: the newest value set in this run, which is what a read of the key answers.
    private readonly Dictionary<string, Func<string>> latest = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, ConcurrentQueue<PreferenceWrite>> finished = new(StringComparer.Ordinal);

    /// <param name="time">the clock that dates backups (none: every backup is dated at the Unix epoch)</param>
    public FilePreferenceStore(string dataDirectory, Log log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.time = time ?? EpochTime.Instance;
        Folder = Path.Combine(Path.GetFullPath(dataDirectory), "prefs");
        PreviousFolder = Path.Combine(Folder, PreviousFolderName);
        files = new PreferenceFolder(Folder, log);
        Directory.CreateDirectory(Folder);
        files.EnsureFolder(PreviousFolder, StoredValues.PreviousObstacle);
        backups = new PreferenceBackups(files, Path.Combine(Folder, BackupsFolderName), log);
        stored = new StoredValues(files, PreviousFolder, log);
        stored.RecoverInterruptedWrites();
    }

    /// <summary>The folder holding one file per key.</summary>
    public string Folder { get; }

    /// <summary>The folder holding each key's value from before its last write.</summary>
    public string PreviousFolder { get; }

    /// <summary>The folder holding the backups, one folder each.</summary>
    public string BackupsFolder => backups.Folder;

    public PreferenceValue Read(string key)
    {
        if (latest.TryGetValue(key, out var text))
        {
            return PreferenceValue.Of(text());
        }

        return stored.Read(files.PathFor(key), key);
    }

    public PreferenceValue ReadPrevious(string key) => stored.Read(files.PathFor(key, PreviousFolder), key);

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
            WakeWriter();
        }
    }

    /// <summary>Queues a backup of the values, named after the store's clock; the ring's oldest go once it is written.</summary>
    public void Backup(IReadOnlyDictionary<string, string> values, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(values);
        var name = BackupRing.NameFor(time.GetUtcNow()) + (label == null ? "" : "-" + label);
        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal);
        lock (gate)
        {
            pendingBackups.Enqueue((name, copy));
            WakeWriter();
        }
    }

    /// <summary>The kept backups, oldest first, each with its values as they read.</summary>
    public IReadOnlyList<PreferenceBackup> ListBackups() => PreferenceBackups.List(BackupsFolder);

    /// <summary>The backups kept in a data folder, read without opening a store there (nothing is written).</summary>
    public static IReadOnlyList<PreferenceBackup> ListBackups(string dataDirectory) =>
        PreferenceBackups.List(Path.Combine(Path.GetFullPath(dataDirectory), "prefs", BackupsFolderName));

    /// <summary>
    /// Puts a backup back: the current values of <paramref name="keys"/> and of every key the backup holds
    /// are kept aside first (under <c>&lt;key&gt;.before-restore</c>), then the backup's values are written.
    /// False, with the reason, when there is no such backup or a step failed (what was kept aside stays).
    /// </summary>
    public bool RestoreBackup(string name, IEnumerable<string> keys, out string problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(keys);
        var backup = ListBackups().FirstOrDefault(b => b.Name == name);
        if (backup == null)
        {
            problem = $"there is no backup named \"{name}\"";
            return false;
        }

        if (backup.Values.FirstOrDefault(v => v.Value.Status != PreferenceStatus.Present) is { Key: { } bad } unreadable)
        {
            problem = $"the backup's {bad} cannot be read ({unreadable.Value.Problem})";
            return false;
        }

        foreach (var key in keys.Union(backup.Values.Keys, StringComparer.Ordinal))
        {
            if (!KeepAside(key, key + ".before-restore", out var why))
            {
                problem = $"the current {key} could not be kept aside ({why})";
                return false;
            }
        }

        foreach (var (key, value) in backup.Values)
        {
            SetString(key, value.Text!);
        }

        if (!Flush(TimeSpan.FromSeconds(30)))
        {
            problem = "the disk did not finish the writes in time";
            return false;
        }

        foreach (var key in backup.Values.Keys)
        {
            while (TryTakeWrite(key, out var write))
            {
                if (write.Error != null)
                {
                    problem = $"{key} could not be written ({write.Error})";
                    return false;
                }
            }
        }

        problem = "";
        return true;
    }

    public void DeleteKey(string key)
    {
        Flush(TimeSpan.FromSeconds(30));
        latest.Remove(key);
        try
        {
            File.Delete(files.PathFor(key));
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
            keptAside.Add(key);
        }

        var current = files.PathFor(key);
        problem = "";
        if (FileKind.Of(current) == PathKind.Missing)
        {
            return true;
        }

        try
        {
            files.MoveAside(current, asideKey);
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
            while (pending.Count > 0 || pendingBackups.Count > 0 || writing)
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

    private void WakeWriter()
    {
        if (writer == null)
        {
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "preference writer" };
            writer.Start();
        }

        Monitor.PulseAll(gate);
    }

    private void WriteLoop()
    {
        while (true)
        {
            var key = "";
            Func<string>? value = null;
            (string Name, IReadOnlyDictionary<string, string> Values)? backup = null;
            bool mayRotate;
            lock (gate)
            {
                while (pending.Count == 0 && pendingBackups.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (pendingBackups.Count > 0)
                {
                    backup = pendingBackups.Dequeue();
                    mayRotate = false;
                }
                else if (pending.Count > 0)
                {
                    (key, value) = First(pending);
                    pending.Remove(key);
                    mayRotate = !keptAside.Contains(key);
                }
                else
                {
                    return;
                }

                writing = true;
            }

            if (backup is var (name, values))
            {
                backups.Write(name, values, time.GetUtcNow());
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }

                continue;
            }

            string? error = null;
            try
            {
                stored.Write(key, PreferenceText.Encode(value!()), mayRotate);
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
                    keptAside.Remove(key);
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

    /// <summary>Stands in for a clock where none was given: every date is the Unix epoch.</summary>
    private sealed class EpochTime : TimeProvider
    {
        public static readonly EpochTime Instance = new();

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch;
    }
}
