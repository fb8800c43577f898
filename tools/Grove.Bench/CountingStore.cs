/*
 * Stands between the game and a real preference store and forwards each call unchanged to it. The
 * three SetString overloads first pass their key to Count, which raises RecordStores when it
 * equals recordKey. GameRun installs it over the file store when asked to count.
 */
using Grove.Platform;

namespace Grove.Bench;

/// <summary>The run's preference store, counting how often the record is handed to it (each store of the game's record is one).</summary>
internal sealed class CountingStore(IPreferenceStore inner, string recordKey) : IPreferenceStore, IDisposable
{
    /// <summary>How many times the record has been set.</summary>
    public int RecordStores { get; private set; }

    public PreferenceValue Read(string key) => inner.Read(key);

    public PreferenceValue ReadPrevious(string key) => inner.ReadPrevious(key);

    public void SetString(string key, string value)
    {
        Count(key);
        inner.SetString(key, value);
    }

    public void SetString(string key, Func<string> value)
    {
        Count(key);
        inner.SetString(key, value);
    }

    public void SetString(string key, object value, Func<object, string> text)
    {
        Count(key);
        inner.SetString(key, value, text);
    }

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public bool KeepAside(string key, string asideKey, out string problem) => inner.KeepAside(key, asideKey, out problem);

    public void Backup(IReadOnlyDictionary<string, string> values, string? label = null) => inner.Backup(values, label);

    public bool TryTakeWrite(string key, out PreferenceWrite write) => inner.TryTakeWrite(key, out write);

    public bool Flush(TimeSpan timeout) => inner.Flush(timeout);

    /// <summary>
    /// GameRun disposes only the outermost store, so the wrapped one is released through here; an
    /// inner store that is not disposable is skipped.
    /// </summary>
    public void Dispose() => (inner as IDisposable)?.Dispose();

    /// <summary>
    /// Runs before the inner call, so a set that throws, or whose text is produced later, still
    /// counts.
    /// </summary>
    private void Count(string key)
    {
        if (key == recordKey)
        {
            RecordStores++;
        }
    }
}
