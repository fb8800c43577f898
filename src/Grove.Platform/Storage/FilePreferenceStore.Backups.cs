namespace Grove.Platform;

public sealed partial class FilePreferenceStore
{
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
}
