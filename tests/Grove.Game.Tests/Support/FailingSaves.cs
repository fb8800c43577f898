/*
 * Wraps an in-memory store and hands calls through to it, but can make writes under
 * SaveManager.Key fail and Flush report a timeout. A test sets FailuresLeft, and each record write
 * uses one up by arming the inner store just before the write is passed on. Asked and SaveWrites
 * then show what was attempted.
 */
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Tests.Support;

/// <summary>Preferences in memory whose next writes of the record fail, as on a disk that filled up.</summary>
internal sealed class FailingSaves : IPreferenceStore
{
    public const string Reason = "No space left on device";

    public FailingSaves(MemoryPreferenceStore? inner = null) => Inner = inner ?? new();

    public MemoryPreferenceStore Inner { get; }

    /// <summary>Every key asked to be written, in order.</summary>
    public List<string> Asked { get; } = [];

    /// <summary>
    /// Counts down once per record write: at 2, the next two are armed to fail and the third goes
    /// through.
    /// </summary>
    public int FailuresLeft { get; set; }

    public int SaveWrites { get; private set; }

    /// <summary>The disk never says it has finished.</summary>
    public bool FlushTimesOut { get; set; }

    public PreferenceValue Read(string key) => Inner.Read(key);

    public PreferenceValue ReadPrevious(string key) => Inner.ReadPrevious(key);

    public void SetString(string key, string value) => SetString(key, () => value);

    public void SetString(string key, Func<string> value)
    {
        Asked.Add(key);
        if (key == SaveManager.Key)
        {
            // Counted before the failure check, so failed attempts are included.
            SaveWrites++;
            if (FailuresLeft > 0)
            {
                FailuresLeft--;
                // Armed only for the record's key, so writes of other keys use up no failure.
                Inner.FailNextWrite = Reason;
            }
        }

        Inner.SetString(key, value);
    }

    public void DeleteKey(string key) => Inner.DeleteKey(key);

    public bool KeepAside(string key, string asideKey, out string problem) => Inner.KeepAside(key, asideKey, out problem);

    public bool TryTakeWrite(string key, out PreferenceWrite write) => Inner.TryTakeWrite(key, out write);

    public void Backup(IReadOnlyDictionary<string, string> values, string? label = null) => Inner.Backup(values, label);

    /// <summary>
    /// When FlushTimesOut is set this returns false at once, without waiting or flushing the inner
    /// store.
    /// </summary>
    public bool Flush(TimeSpan timeout) => !FlushTimesOut && Inner.Flush(timeout);
}
