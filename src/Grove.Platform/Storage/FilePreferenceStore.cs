namespace Grove.Platform;

/// <summary>
/// Preferences on disk: each key's value in <c>prefs/&lt;key&gt;</c> as UTF-8 text, the value it had
/// before its last write in <c>prefs/previous/&lt;key&gt;</c>, beside them the digests of what the store
/// wrote (so that a value it did not write never becomes the previous one; see <see cref="StoredValues"/>
/// for the steps of a write and why a crash between any two of them loses nothing), and backups in
/// <c>prefs/backups/</c>.
/// <para>
/// Writes happen on one background thread, in rounds: a round takes every key waiting, each with its
/// newest value (a key asked to be written several times before the writer gets to it is written once),
/// and writes them in the order those values were asked for; what is asked meanwhile waits for the next
/// round, which writes the newest values again. Backups are made
/// on the same thread. Only a regular file is read (a pipe or a device could block or never end), never
/// more than <see cref="PreferenceText.MaxBytes"/>. Anything else where the store writes (a folder at a
/// temporary file's path, a pipe at <c>previous/&lt;key&gt;</c>, ...) is moved aside under
/// <c>&lt;key&gt;.obstacle</c>, so it never stops the writes for good.
/// </para>
/// </summary>
public sealed partial class FilePreferenceStore : IPreferenceStore, IDisposable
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
    // round being written, the backups to make, and whether a write is under way. Keys are written in the
    // order their newest values were asked for, so keys set one after the other reach the disk in that order.
    // A round takes every key waiting when it starts and writes them all before the next one starts: a key
    // asked again while a round is written waits for the next round, so the record, asked last at every
    // store, never stays behind its companions while stores come faster than the disk takes them.
    private readonly Dictionary<string, (LaterText Value, long Asked)> pending = new(StringComparer.Ordinal);
    private readonly Queue<(string Key, LaterText Value)> round = new();
    private long asked;
    private readonly Queue<(string Name, IReadOnlyDictionary<string, string> Values)> pendingBackups = new();
    private bool writing;
    private bool stopping;
    private Thread? writer;

    // Guarded by gate: keys whose current value was asked to be kept aside, so it never becomes the previous one.
    private readonly HashSet<string> keptAside = new(StringComparer.Ordinal);

    // Main thread only: the newest value set in this run, which is what a read of the key answers.
    private readonly Dictionary<string, LaterText> latest = new(StringComparer.Ordinal);

    // Guarded by itself: how each write ended, oldest first per key, for the main thread to take.
    private readonly Dictionary<string, Queue<PreferenceWrite>> finished = new(StringComparer.Ordinal);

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
            return PreferenceValue.Of(text.Make());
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
        Set(key, new LaterText(value, static made => ((Func<string>)made)()));
    }

    public void SetString(string key, object value, Func<object, string> text)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(text);
        Set(key, new LaterText(value, text));
    }

    private void Set(string key, LaterText value)
    {
        latest[key] = value;
        lock (gate)
        {
            pending[key] = (value, asked++);
            WakeWriter();
        }
    }

    /// <summary>A value's text, made when it is written or read: the value and the method that writes it, kept together without a new delegate.</summary>
    private readonly record struct LaterText(object Value, Func<object, string> Text)
    {
        public string Make() => Text(Value);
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
        lock (finished)
        {
            if (finished.TryGetValue(key, out var queue) && queue.TryDequeue(out write))
            {
                return true;
            }
        }

        write = default;
        return false;
    }

    public bool Flush(TimeSpan timeout) => GateWait.Until(gate, () => pending.Count == 0 && round.Count == 0 && pendingBackups.Count == 0 && !writing, timeout);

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

    /// <summary>Stands in for a clock where none was given: every date is the Unix epoch.</summary>
    private sealed class EpochTime : TimeProvider
    {
        public static readonly EpochTime Instance = new();

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch;
    }
}
