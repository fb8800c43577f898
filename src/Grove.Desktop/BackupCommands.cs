/*
 * Handles the requests to list or restore backups of the saved game, without starting a run.
 * Invoke settles which of the two was asked for, refuses other options, resolves the data folder
 * and passes it to List or Restore. Both find the backups through FilePreferenceStore.ListBackups,
 * but only Restore takes the folder's lock. The number returned is the exit code: 0, the usage
 * code from CommandLine.Fail, or Launcher.RunError when the restoring itself fails.
 */
using System.Globalization;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>
/// <c>--backups</c> lists the backups of the saved game; <c>--restore NAME</c> puts one back, the record
/// and its companion keys together. Neither starts the game; each takes only <c>--data-dir</c> beside it.
/// </summary>
internal static class BackupCommands
{
    public static int Invoke(CommandArguments given, TextWriter stdout, TextWriter stderr)
    {
        var listing = given.Switch("--backups");
        var name = given.Value("--restore");
        if (listing && name != null)
        {
            return CommandLine.Fail(stderr, "--backups and --restore cannot be combined.");
        }

        var own = listing ? "--backups" : "--restore";
        // Given holds options with a value first, then the switches that are on. So "--backups
        // --verbose --seed 3" names --seed in the message, and "--verbose false" passes because it
        // leaves nothing in the set.
        if (given.Given.FirstOrDefault(o => o is not ("--backups" or "--restore" or "--data-dir")) is { } other)
        {
            return CommandLine.Fail(stderr, $"{own} takes no other option than --data-dir, not {other}.");
        }

        string dataDir;
        try
        {
            dataDir = GameSession.ResolveDataDir(given.Value("--data-dir"));
        }
        catch (Exception ex) when (ex is StartupException or ArgumentException or NotSupportedException or IOException)
        {
            return CommandLine.Fail(stderr, ex.Message);
        }

        return name == null ? List(dataDir, stdout, stderr) : Restore(dataDir, name, stdout, stderr);
    }

    /// <summary>One backup a line: its name, the date it was taken, and what its record holds.</summary>
    public static string Line(PreferenceBackup backup)
    {
        ArgumentNullException.ThrowIfNull(backup);
        var date = backup.Date.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
        var value = backup.Values.GetValueOrDefault(SaveManager.Key);
        if (value.Status != PreferenceStatus.Present)
        {
            return $"{backup.Name}  {date}  (no record that reads: {(value.Status == PreferenceStatus.Absent ? "none kept" : value.Problem)})";
        }

        // Reading can succeed and still yield no record, so null is tested too; an empty error
        // then becomes "it holds no record".
        if (!XmlText.TryDeserialize<PlayerSave>(value.Text, out var record, out var error) || record == null)
        {
            return $"{backup.Name}  {date}  (the record does not read: {(record == null && error.Length == 0 ? "it holds no record" : error)})";
        }

        return string.Create(CultureInfo.InvariantCulture, $"{backup.Name}  {date}  gold {record.gold}  bananas {record.bananas}  trees collected {record.treesGrown}");
    }

    /// <summary>
    /// An empty list is still a success with code 0. Its notice goes to standard error, so standard
    /// output carries backup lines only.
    /// </summary>
    private static int List(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var backups = FilePreferenceStore.ListBackups(dataDir);
        if (backups.Count == 0)
        {
            stderr.WriteLine($"grove: no backups in \"{dataDir}\" yet (one is made each time the game starts).");
        }

        foreach (var backup in backups)
        {
            // One line, whatever a damaged record holds.
            stdout.WriteLine(Line(backup).ReplaceLineEndings(" "));
        }

        return 0;
    }

    /// <summary>
    /// The name must match a listed backup exactly, and this is checked before the lock, log and
    /// store are opened, so a mistyped name is a usage error. A StartupException, such as a lock
    /// already held, also gives the usage code; input/output failures give RunError.
    /// </summary>
    private static int Restore(string dataDir, string name, TextWriter stdout, TextWriter stderr)
    {
        if (!FilePreferenceStore.ListBackups(dataDir).Any(b => b.Name == name))
        {
            return CommandLine.Fail(stderr, $"there is no backup named \"{name}\" in \"{dataDir}\"; grove --backups lists them.");
        }

        try
        {
            // Never under a running game: it would store over the restored record.
            using var folderLock = DataFolderLock.Acquire(dataDir);
            // These are disposed in reverse order: store, log, then lock, so the folder stays
            // locked until the store is closed.
            using var log = new Log();
            using var prefs = new FilePreferenceStore(dataDir, log, TimeProvider.System);
            if (!prefs.RestoreBackup(name, [SaveManager.Key, .. SaveManager.CompanionKeys], out var problem))
            {
                stderr.WriteLine($"grove: could not restore the backup \"{name}\": {problem.ReplaceLineEndings(" ")}");
                return Launcher.RunError;
            }
        }
        catch (StartupException ex)
        {
            return CommandLine.Fail(stderr, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"grove: could not restore the backup \"{name}\": {ex.Message.ReplaceLineEndings(" ")}");
            return Launcher.RunError;
        }

        // Reached only once the store is closed and the lock released.
        stdout.WriteLine($"restored {name}; the values it replaced are kept in prefs/ as <key>.before-restore");
        return 0;
    }
}
