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
    /// As <see cref="SetString(string, string)"/>, with the text made when it is needed, possibly on another thread and
    /// possibly never (when a newer value comes first): <paramref name="value"/> must read nothing that
    /// changes afterwards.
    /// </summary>
    void SetString(string key, Func<string> value);

    /// <summary>
    /// As <see cref="SetString(string, Func{string})"/>, with the text made by <paramref name="text"/> from
    /// <paramref name="value"/>: a caller that keeps one method for its text (a static lambda) makes no new
    /// delegate at each store. <paramref name="value"/> must not change afterwards.
    /// </summary>
    void SetString(string key, object value, Func<object, string> text) => SetString(key, () => text(value));

    void DeleteKey(string key);

    /// <summary>
    /// Moves the stored value of <paramref name="key"/> out of the way, byte for byte, under
    /// <paramref name="asideKey"/> (or that name numbered, when earlier values are kept there already).
    /// The value is never taken as the previous value of the key afterwards, even if moving it fails.
    /// </summary>
    bool KeepAside(string key, string asideKey, out string problem);

    /// <summary>
    /// Asks for a backup of <paramref name="values"/> (key to text), dated by the store's clock and
    /// named after that date (and <paramref name="label"/>); older backups beyond the ring go.
    /// </summary>
    void Backup(IReadOnlyDictionary<string, string> values, string? label = null);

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

    // The keys whose current and previous values this store wrote itself.
    private readonly HashSet<string> oursNow = new(StringComparer.Ordinal);
    private readonly HashSet<string> oursBefore = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<PreferenceWrite>> writes = new(StringComparer.Ordinal);

    public int WriteCount { get; private set; }

    /// <summary>When set, the next write of any key fails with this message (and is not stored).</summary>
    public string? FailNextWrite { get; set; }

    /// <summary>When set, the next write of any key throws an <see cref="IOException"/> with this message.</summary>
    public string? ThrowOnNextWrite { get; set; }

    /// <summary>When set, values cannot be moved aside (as on a disk that refuses renames).</summary>
    public bool KeepAsideFails { get; set; }

    /// <summary>The backups asked for, in order: each one's label and values.</summary>
    public List<(string? Label, IReadOnlyDictionary<string, string> Values)> Backups { get; } = [];

    public PreferenceValue Read(string key) => Value(values, oursNow, key);

    public PreferenceValue ReadPrevious(string key) => Value(previous, oursBefore, key);

    /// <summary>Puts bytes under a key as an editor or a damaged disk could.</summary>
    public void SetBytes(string key, byte[] bytes)
    {
        values[key] = bytes;
        oursNow.Remove(key);
    }

    public void SetPreviousBytes(string key, byte[] bytes)
    {
        previous[key] = bytes;
        oursBefore.Remove(key);
    }

    public void Backup(IReadOnlyDictionary<string, string> values, string? label = null) =>
        Backups.Add((label, new Dictionary<string, string>(values, StringComparer.Ordinal)));

    private static PreferenceValue Value(Dictionary<string, byte[]> from, HashSet<string> ours, string key)
    {
        if (!from.TryGetValue(key, out var bytes))
        {
            return PreferenceValue.Absent;
        }

        var value = PreferenceText.Decode(bytes);
        return value.Status == PreferenceStatus.Present && !ours.Contains(key) ? value with { Origin = PreferenceOrigin.Outside } : value;
    }

    public byte[]? BytesOf(string key) => values.GetValueOrDefault(key);

    public void SetString(string key, Func<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        SetString(key, value());
    }

    public void SetString(string key, object value, Func<object, string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        SetString(key, text(value));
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
        // Only a value this store wrote becomes the previous one; another that reads is kept aside, as on disk.
        if (values.TryGetValue(key, out var old) && !distrusted.Remove(key))
        {
            if (oursNow.Contains(key))
            {
                if (previous.TryGetValue(key, out var before) && !oursBefore.Contains(key))
                {
                    values[FreeName(key + ".unverified-previous")] = before;
                }

                previous[key] = old;
                oursBefore.Add(key);
            }
            else if (PreferenceText.Decode(old).Status == PreferenceStatus.Present)
            {
                KeepAside(key, key + ".changed", out _);
            }
        }

        values[key] = PreferenceText.Encode(value);
        oursNow.Add(key);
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

    public void DeleteKey(string key)
    {
        values.Remove(key);
        oursNow.Remove(key);
    }

    public bool KeepAside(string key, string asideKey, out string problem)
    {
        if (KeepAsideFails)
        {
            distrusted.Add(key);
            problem = "renaming is refused";
            return false;
        }

        problem = "";
        oursNow.Remove(key);
        if (!values.Remove(key, out var bytes))
        {
            return true;
        }

        values[FreeName(asideKey)] = bytes;
        return true;
    }

    private string FreeName(string key)
    {
        var name = key;
        for (var n = 1; values.ContainsKey(name); n++)
        {
            name = key + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return name;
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
