namespace Grove.Platform;

/// <summary>How one write of a preference ended: null <see cref="Error"/> when it reached the disk.</summary>
public readonly record struct PreferenceWrite(string Key, string? Error);

/// <summary>
/// A key-value store of strings that survives the application. Writes may complete later, off the
/// main thread: each ends in a <see cref="PreferenceWrite"/> that the owner of the key collects with
/// <see cref="TryTakeWrite"/>, and <see cref="Flush"/> waits for all of them.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The newest value of the key: the last one set in this run, else what is stored.</summary>
    PreferenceValue Read(string key);

    /// <summary>The value stored before the last write of the key, if one was kept.</summary>
    PreferenceValue ReadPrevious(string key);

    /// <summary>Asks for the value to be stored; a burst of writes of one key may become one write.</summary>
    void SetString(string key, string value);

    /// <summary>
    /// As <see cref="SetString"/>, with the text made when it is needed, possibly on another thread and
    /// possibly never (when a newer value comes first): <paramref name="value"/> must read nothing that
    /// changes afterwards.
    /// </summary>
    void SetString(string key, Func<string> value);

    void DeleteKey(string key);

    /// <summary>
    /// Moves the stored value of <paramref name="key"/> out of the way, byte for byte, under
    /// <paramref name="asideKey"/> (or that name numbered, when earlier values are kept there already).
    /// The value is never taken as the previous value of the key afterwards, even if moving it fails.
    /// </summary>
    bool KeepAside(string key, string asideKey, out string problem);

    /// <summary>The next finished write of the key, if there is one.</summary>
    bool TryTakeWrite(string key, out PreferenceWrite write);

    /// <summary>Waits until every write asked for so far has finished; false if that took longer than the timeout.</summary>
    bool Flush(TimeSpan timeout);
}

/// <summary>Short forms of the reads that care only whether there is a text.</summary>
public static class PreferenceStoreReads
{
    public static bool HasKey(this IPreferenceStore prefs, string key) => prefs.Read(key).Status != PreferenceStatus.Absent;

    public static string? GetString(this IPreferenceStore prefs, string key) => prefs.Read(key).Text;

    public static string? GetPrevious(this IPreferenceStore prefs, string key) => prefs.ReadPrevious(key).Text;
}

/// <summary>Preferences held in memory as the bytes a file would hold, for tests. Writes finish at once.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, byte[]> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> previous = new(StringComparer.Ordinal);
    private readonly HashSet<string> distrusted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<PreferenceWrite>> writes = new(StringComparer.Ordinal);

    public int WriteCount { get; private set; }

    /// <summary>When set, the next write of any key fails with this message (and is not stored).</summary>
    public string? FailNextWrite { get; set; }

    /// <summary>When set, the next write of any key throws an <see cref="IOException"/> with this message.</summary>
    public string? ThrowOnNextWrite { get; set; }

    /// <summary>When set, values cannot be moved aside (as on a disk that refuses renames).</summary>
    public bool KeepAsideFails { get; set; }

    public PreferenceValue Read(string key) => values.TryGetValue(key, out var b) ? PreferenceText.Decode(b) : PreferenceValue.Absent;

    public PreferenceValue ReadPrevious(string key) => previous.TryGetValue(key, out var b) ? PreferenceText.Decode(b) : PreferenceValue.Absent;

    /// <summary>Puts bytes under a key as an editor or a damaged disk could.</summary>
    public void SetBytes(string key, byte[] bytes) => values[key] = bytes;

    public void SetPreviousBytes(string key, byte[] bytes) => previous[key] = bytes;

    public byte[]? BytesOf(string key) => values.GetValueOrDefault(key);

    public void SetString(string key, Func<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        SetString(key, value());
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (ThrowOnNextWrite is { } thrown)
        {
            ThrowOnNextWrite = null;
            throw new IOException(thrown);
        }

        if (FailNextWrite is { } failure)
        {
            FailNextWrite = null;
            Finished(new PreferenceWrite(key, failure));
            return;
        }

        WriteCount++;
        // Only a value that reads is worth keeping as the previous one.
        if (values.TryGetValue(key, out var old) && !distrusted.Remove(key) && PreferenceText.Decode(old).Status == PreferenceStatus.Present)
        {
            previous[key] = old;
        }

        values[key] = PreferenceText.Encode(value);
        Finished(new PreferenceWrite(key, null));
    }

    private void Finished(PreferenceWrite write)
    {
        if (!writes.TryGetValue(write.Key, out var queue))
        {
            writes[write.Key] = queue = new Queue<PreferenceWrite>();
        }

        queue.Enqueue(write);
    }

    public void DeleteKey(string key) => values.Remove(key);

    public bool KeepAside(string key, string asideKey, out string problem)
    {
        if (KeepAsideFails)
        {
            distrusted.Add(key);
            problem = "renaming is refused";
            return false;
        }

        problem = "";
        if (!values.Remove(key, out var bytes))
        {
            return true;
        }

        var name = asideKey;
        for (var n = 1; values.ContainsKey(name); n++)
        {
            name = asideKey + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        values[name] = bytes;
        return true;
    }

    public bool TryTakeWrite(string key, out PreferenceWrite write)
    {
        if (writes.TryGetValue(key, out var queue) && queue.TryDequeue(out write))
        {
            return true;
        }

        write = default;
        return false;
    }

    public bool Flush(TimeSpan timeout) => true;
}
