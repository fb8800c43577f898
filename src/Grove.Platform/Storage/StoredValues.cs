namespace Grove.Platform;

/// <summary>
/// The values of <c>prefs/</c> on disk, with the digest lists that say which of them the store wrote
/// (<see cref="ValueDigests"/>): reading one and telling who wrote it, writing one, and taking up or
/// removing what a crash left half-way.
/// <para>
/// One write: the bytes go to a temporary file, flushed to the device; the digest list, naming the new
/// bytes and the values of ours still on disk, is replaced atomically; the current value is renamed into
/// <c>previous/</c> when the store wrote it, and kept aside under <c>&lt;key&gt;.changed</c> (or
/// <c>.unverified</c> when there is no list yet) when it did not; the temporary file is renamed into
/// place. The list names the new value before it is anywhere but its temporary file, and keeps naming
/// the old ones until they are gone, so a crash at any point leaves every value of ours known as ours:
/// the old value, or the new one in its temporary file (taken up at the next start). Nothing foreign is
/// ever listed, so it never becomes the previous value.
/// </para>
/// </summary>
internal sealed class StoredValues(PreferenceFolder files, string previousFolder, Log log)
{
    public const string PreviousObstacle = "previous.obstacle";

    private const string DigestSuffix = ".digest";

    public static string TempPathFor(string path) => Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + FilePreferenceStore.TempSuffix);

    /// <summary>Where a key's digest list lives: key files never start with '.', so this is no key's file.</summary>
    private string DigestPathFor(string key) => Path.Combine(files.Path, "." + FilePreferenceStore.FileNameFor(key) + DigestSuffix);

    /// <summary>Reads a value: absent when nothing is at the path, unreadable (with a log line) for anything but a readable text file.</summary>
    public PreferenceValue Read(string path, string key)
    {
        PreferenceValue value;
        byte[]? bytes = null;
        try
        {
            var kind = FileKind.Of(path);
            if (kind == PathKind.RegularFile)
            {
                bytes = PreferenceFolder.ReadCapped(path, PreferenceText.MaxBytes);
            }

            value = kind switch
            {
                PathKind.Missing => PreferenceValue.Absent,
                PathKind.RegularFile => PreferenceText.Decode(bytes),
                _ => PreferenceValue.Unreadable(FileKind.Describe(kind)),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            value = PreferenceValue.Unreadable(ex.Message);
        }

        if (value.Status == PreferenceStatus.Unreadable)
        {
            log.Info($"could not read preference {key} ({path}): {value.Problem}");
        }

        return value.Status == PreferenceStatus.Present ? value with { Origin = OriginOf(bytes, ReadDigests(key)) } : value;
    }

    private static PreferenceOrigin OriginOf(ReadOnlySpan<byte> bytes, HashSet<string>? digests) =>
        digests == null ? PreferenceOrigin.Unverified
        : digests.Contains(ValueDigests.Of(bytes)) ? PreferenceOrigin.Store
        : PreferenceOrigin.Outside;

    /// <summary>The digests of the key's values that the store wrote; none when it keeps no list (or the list is not a file).</summary>
    private HashSet<string>? ReadDigests(string key)
    {
        try
        {
            return PreferenceFolder.ReadRegular(DigestPathFor(key), ValueDigests.MaxBytes) is { } bytes ? ValueDigests.Parse(bytes) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>What is at a value's path, and the digest of its bytes when it is a file that reads.</summary>
    private static (PathKind Kind, string? Digest) Look(string path)
    {
        var kind = FileKind.Of(path);
        if (kind != PathKind.RegularFile)
        {
            return (kind, null);
        }

        try
        {
            return (kind, ValueDigests.Of(PreferenceFolder.ReadCapped(path, PreferenceText.MaxBytes)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (kind, null);
        }
    }

    /// <summary>
    /// One write of a key (see the class's remarks for the order of its steps and why).
    /// <paramref name="mayRotate"/> is false when the current value was asked to be kept aside: then it is
    /// never taken as the previous one, whoever wrote it.
    /// </summary>
    public void Write(string key, byte[] bytes, bool mayRotate)
    {
        var path = files.PathFor(key);
        var temp = TempPathFor(path);
        var previous = files.PathFor(key, previousFolder);
        var obstacle = key + ".obstacle";
        try
        {
            files.ClearForCreate(temp, obstacle);
            PreferenceFolder.WriteFlushed(temp, bytes);
        }
        catch (DirectoryNotFoundException)
        {
            // The folders were removed while the game ran.
            Directory.CreateDirectory(files.Path);
            PreferenceFolder.WriteFlushed(temp, bytes);
        }

        try
        {
            files.EnsureFolder(previousFolder, PreviousObstacle);
            var digests = ReadDigests(key);
            var current = Look(path);
            var prior = Look(previous);
            var currentIsOurs = current.Digest != null && digests != null && digests.Contains(current.Digest);
            var priorIsOurs = prior.Digest != null && digests != null && digests.Contains(prior.Digest);
            var rotate = currentIsOurs && mayRotate;

            // Every value of ours that may be on disk once this write is done or stopped half-way.
            var keep = new List<string> { ValueDigests.Of(bytes) };
            if (rotate)
            {
                keep.Add(current.Digest!);
            }

            if (priorIsOurs)
            {
                keep.Add(prior.Digest!);
            }

            WriteDigests(key, keep);
            if (rotate)
            {
                if (prior.Kind == PathKind.RegularFile && !priorIsOurs)
                {
                    KeepAsideLogged(previous, key, key + ".unverified-previous", "the copy before it is not known to be one the game stored");
                }

                files.ClearObstacle(previous, obstacle);
                File.Move(path, previous, overwrite: true);
            }
            else if (current.Kind == PathKind.RegularFile)
            {
                // Not ours, or asked to be kept aside: it goes aside as it is, and previous/ keeps what it has.
                KeepAsideLogged(path, key, key + (digests == null ? ".unverified" : ".changed"), "it was not stored by the game");
            }
            else
            {
                files.ClearObstacle(path, obstacle);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            PreferenceFolder.TryDelete(temp);
            throw;
        }
    }

    private void KeepAsideLogged(string path, string key, string asideKey, string why)
    {
        var aside = files.MoveAside(path, asideKey);
        log.Info($"kept preference {key} aside as {Path.GetFileName(aside)}: {why}");
    }

    /// <summary>Replaces the key's digest list atomically: a temporary file, flushed, renamed over.</summary>
    private void WriteDigests(string key, IEnumerable<string> digests)
    {
        var path = DigestPathFor(key);
        var temp = TempPathFor(path);
        files.ClearForCreate(temp, key + ".obstacle");
        try
        {
            PreferenceFolder.WriteFlushed(temp, ValueDigests.Format(digests));
            files.ClearObstacle(path, key + ".obstacle");
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            PreferenceFolder.TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// A temporary file beside a value that is there holds a write that never finished: it goes. One
    /// beside a missing value is a finished write whose last rename a crash stopped (the old value was
    /// already moved away): it becomes the value, if the digest list names it (or there is no list, as
    /// before the store kept one); a temporary file the list does not name was never finished and goes.
    /// A temporary digest list always goes: the write it belonged to had not moved anything yet.
    /// </summary>
    public void RecoverInterruptedWrites()
    {
        foreach (var temp in Directory.EnumerateFiles(files.Path, ".*" + FilePreferenceStore.TempSuffix))
        {
            var name = Path.GetFileName(temp);
            var target = name[1..^FilePreferenceStore.TempSuffix.Length];
            var current = Path.Combine(files.Path, target);
            try
            {
                if (!FileKind.IsPlainFile(temp))
                {
                    // Not one of ours: the next write of its key moves it aside.
                    continue;
                }

                if (target.StartsWith('.'))
                {
                    File.Delete(temp);
                }
                else if (FileKind.Of(current) == PathKind.Missing && TempIsFinished(temp, FilePreferenceStore.KeyFor(target)))
                {
                    File.Move(temp, current);
                    log.Info($"took up the interrupted preference write {name}");
                }
                else
                {
                    log.Info($"removed unfinished preference write {name}");
                    File.Delete(temp);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Info($"could not clean up the preference write {name}: {ex.Message}");
            }
        }

        foreach (var temp in Directory.EnumerateFiles(previousFolder, ".*" + FilePreferenceStore.TempSuffix))
        {
            if (FileKind.IsPlainFile(temp))
            {
                PreferenceFolder.TryDelete(temp);
            }
        }
    }

    private bool TempIsFinished(string temp, string key)
    {
        var digests = ReadDigests(key);
        return digests == null || (Look(temp).Digest is { } digest && digests.Contains(digest));
    }
}
