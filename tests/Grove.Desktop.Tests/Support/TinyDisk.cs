using System.Diagnostics;

namespace Grove.Desktop.Tests.Support;

/// <summary>
/// A small file system of its own (a tmpfs) mounted over a folder for one test, so that the disk can
/// be filled for real. Only root on Linux can mount one; elsewhere <see cref="TryMount"/> gives none.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private TinyDisk(string path) => Path = path;

    public string Path { get; }

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>Whether a tmpfs can be mounted here (tried once).</summary>
    public static bool CanMount => Mountable.Value;

    private static readonly Lazy<bool> Mountable = new(() =>
    {
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grove-mount-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var disk = TryMount(probe, "size=64k");
            return disk != null;
        }
        finally
        {
            try
            {
                Directory.Delete(probe);
            }
            catch (IOException)
            {
            }
        }
    });

    /// <summary>Mounts a tmpfs with these options (for example "size=4m" or "size=1m,ro") over <paramref name="path"/>.</summary>
    public static TinyDisk? TryMount(string path, string options)
    {
        if (!IsRoot)
        {
            return null;
        }

        Directory.CreateDirectory(path);
        return Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path) ? new TinyDisk(path) : null;
    }

    /// <summary>Writes into <paramref name="file"/> until the disk says it is full.</summary>
    public static void FillWith(string file)
    {
        var block = new byte[4096];
        using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full. What still fits is smaller than a block: fill it a byte at a time.
        }

        try
        {
            while (true)
            {
                stream.Write(block, 0, 1);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Run("umount", "-l", Path);

    private static bool Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, UseShellExecute = false })!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}

/// <summary>A test that fills a small disk of its own; skipped with a reason where none can be mounted.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute()
    {
        if (!TinyDisk.CanMount)
        {
            Skip = "needs root on Linux, allowed to mount a small file system";
        }
    }
}

/// <summary>
/// A test that makes a folder refuse writes: by a read-only mount as root (whom permissions do not
/// stop), by taking its write permission otherwise; skipped for a root that cannot mount.
/// </summary>
public sealed class RefusedWritesFactAttribute : FactAttribute
{
    public RefusedWritesFactAttribute()
    {
        if (TinyDisk.IsRoot && !TinyDisk.CanMount)
        {
            Skip = "root is not stopped by permissions and cannot mount a read-only file system here";
        }
        else if (OperatingSystem.IsWindows())
        {
            Skip = "needs Unix permissions";
        }
    }
}
