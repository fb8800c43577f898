namespace Grove.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on <c>grove.lock</c> in it, held for the whole run. The
/// system lets go of it when the process ends however it ends, so a crash never leaves it locked.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "grove.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, or says (as a start-up failure) that another copy holds it.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None is an exclusive lock on every desktop (on Unix the runtime takes it with flock).
            // The file stays empty: holding the lock is what counts.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
        }
        catch (IOException)
        {
            throw new StartupException($"another copy of the game is using the data folder \"{dataDir}\"; close it first, or give another folder with --data-dir.");
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new StartupException($"cannot lock the data folder \"{dataDir}\": {ex.Message}");
        }
    }

    public void Dispose() => stream.Dispose();
}
