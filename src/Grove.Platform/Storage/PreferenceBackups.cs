namespace Grove.Platform;

/// <summary>
/// Backups under <c>prefs/backups/</c>: one folder per backup, named after when it was taken, holding
/// one file per key as <c>prefs/</c> does. A backup is made in a hidden folder and renamed into place
/// once every file in it is on the device, so a crash leaves a whole backup or none. After each new one
/// the ring (<see cref="BackupRing"/>) decides which go.
/// </summary>
internal sealed class PreferenceBackups(PreferenceFolder files, string folder, Log log)
{
    private const string TempPrefix = ".making-";

    public string Folder { get; } = folder;

    /// <summary>Writes one backup under a free name made from <paramref name="name"/>, then prunes the ring. Failures are logged, never thrown.</summary>
    public void Write(string name, IReadOnlyDictionary<string, string> values, DateTimeOffset now)
    {
        try
        {
            files.EnsureFolder(Folder, "backups.obstacle");
            var final = FreeName(name);
            var temp = Path.Combine(Folder, TempPrefix + Path.GetFileName(final));
            ClearTemp(temp);
            Directory.CreateDirectory(temp);
            foreach (var (key, text) in values)
            {
                PreferenceFolder.WriteFlushed(Path.Combine(temp, FilePreferenceStore.FileNameFor(key)), PreferenceText.Encode(text));
            }

            Directory.Move(temp, final);
            log.Info($"backed up {string.Join(", ", values.Keys)} as {Path.GetFileName(final)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.EncoderFallbackException)
        {
            log.Info($"[ERROR] could not make the backup {name}: {ex.Message}");
            return;
        }

        Prune(now);
    }

    /// <summary>The backups in <paramref name="folder"/>, oldest first, each value read as the store reads one.</summary>
    public static IReadOnlyList<PreferenceBackup> List(string folder)
    {
        var found = new List<PreferenceBackup>();
        if (FileKind.Of(folder) != PathKind.Directory)
        {
            return found;
        }

        foreach (var dir in Directory.EnumerateDirectories(folder))
        {
            var name = Path.GetFileName(dir);
            if (!BackupRing.TryDateOf(name, out var date) || FileKind.IsLink(dir))
            {
                continue;
            }

            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFileSystemEntries(dir))
            {
                values[FilePreferenceStore.KeyFor(Path.GetFileName(file))] = ReadValue(file);
            }

            found.Add(new PreferenceBackup(name, date, values));
        }

        found.Sort((a, b) => a.Date != b.Date ? a.Date.CompareTo(b.Date) : string.CompareOrdinal(a.Name, b.Name));
        return found;
    }

    private static PreferenceValue ReadValue(string path)
    {
        try
        {
            var kind = FileKind.Of(path);
            return kind == PathKind.RegularFile
                ? PreferenceText.Decode(PreferenceFolder.ReadCapped(path, PreferenceText.MaxBytes))
                : PreferenceValue.Unreadable(FileKind.Describe(kind));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return PreferenceValue.Unreadable(ex.Message);
        }
    }

    /// <summary>The first of <c>name</c>, <c>name-2</c>, <c>name-3</c>, ... with nothing at its path.</summary>
    private string FreeName(string name)
    {
        var path = Path.Combine(Folder, name);
        for (var n = 2; FileKind.Of(path) != PathKind.Missing; n++)
        {
            path = Path.Combine(Folder, name + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return path;
    }

    /// <summary>A half-made backup of ours goes; anything else at its path is moved aside.</summary>
    private void ClearTemp(string temp)
    {
        if (FileKind.Of(temp) == PathKind.Directory && !FileKind.IsLink(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
        else
        {
            files.ClearForCreate(temp, "backups.obstacle");
        }
    }

    private void Prune(DateTimeOffset now)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Folder, TempPrefix + "*"))
            {
                // Left by a crash while a backup was being made.
                ClearTemp(dir);
            }

            var names = Directory.EnumerateDirectories(Folder).Select(Path.GetFileName).OfType<string>();
            foreach (var name in BackupRing.ToRemove(names, now))
            {
                var dir = Path.Combine(Folder, name);
                if (!FileKind.IsLink(dir))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"could not remove old backups: {ex.Message}");
        }
    }
}
