namespace Grove.Platform;

/// <summary>A key-value store of strings that survives the application.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string? GetString(string key);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>The value stored before the last write of <paramref name="key"/>, if one was kept.</summary>
    string? GetPrevious(string key);
}

/// <summary>Preferences held in memory, for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> previous = new(StringComparer.Ordinal);

    public int WriteCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);
    public string? GetString(string key) => values.GetValueOrDefault(key);
    public string? GetPrevious(string key) => previous.GetValueOrDefault(key);

    public void SetString(string key, string value)
    {
        WriteCount++;
        if (values.TryGetValue(key, out var old))
        {
            previous[key] = old;
        }

        values[key] = value;
    }

    public void DeleteKey(string key) => values.Remove(key);
}
