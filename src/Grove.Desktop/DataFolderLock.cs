using Grove.Platform;

namespace Grove.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on <c>grove.lock</c> in it, held for the whole run. The
/// system lets go of it when the process ends however it ends, so a crash never leaves it locked.
/// Only a lock held by another process is reported as another copy; every other reason the lock
/// cannot be taken is named for what it is, with the system's own words.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "grove.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, or says (as a start-up failure) why it cannot.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var kind = FileKind.Of(path);
        if (kind is not (PathKind.Missing or PathKind.RegularFile))
        {
            // Opening would make a file where a dangling link points, or open a pipe or a folder.
            var what = kind == PathKind.DanglingLink ? $"it is a link to \"{LinkTarget(path)}\", which does not exist" : FileKind.Describe(kind);
            throw new StartupException($"cannot lock the data folder \"{dataDir}\": \"{path}\" is not a lock file ({what}); move it away.");
        }

        try
        {
            // FileShare.None is an exclusive lock on every desktop (on Unix the runtime takes it with flock).
            // The file stays empty: holding the lock is what counts.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new StartupException($"another copy of the game is using the data folder \"{dataDir}\"; close it first, or give another folder with --data-dir.");
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException || (ex is IOException io && IsReadOnly(io)))
        {
            throw new StartupException($"the data folder \"{dataDir}\" cannot be written: {ex.Message}");
        }
        catch (IOException ex)
        {
            throw new StartupException($"cannot make the lock \"{path}\" in the data folder: {ex.Message}");
        }
    }

    public void Dispose() => stream.Dispose();

    // The runtime reports a lock held elsewhere with the system's error number as the exception's
    // HResult on Unix (EWOULDBLOCK), and as a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows()
            ? ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
            : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    // EROFS: a read-only file system (the same number on Linux and the BSDs).
    private static bool IsReadOnly(IOException ex) => !OperatingSystem.IsWindows() && ex.HResult == 30;

    private static string LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget ?? "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
