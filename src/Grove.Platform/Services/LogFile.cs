using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Grove.Platform;

/// <summary>
/// The log's file, written by the log's writer thread alone: each line added at the file's end, the
/// file rotated to <c>.1</c> once it passes its size, and only ever a regular file opened.
/// </summary>
internal sealed class LogFile : IDisposable
{
    // Replaces what it cannot encode instead of throwing.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly string path;
    private readonly long maxBytes;
    private SafeFileHandle? handle;
    private byte[] buffer = new byte[256];

    /// <summary>Opens the file for appending, making it if it is not there.</summary>
    public LogFile(string path, long maxBytes)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        handle = Open(path);
    }

    /// <summary>Why <paramref name="path"/> cannot be a log file (a pipe, a device, a folder), or null when it can.</summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FileKind.Of(path) switch
        {
            PathKind.Missing or PathKind.RegularFile => null,
            var kind => FileKind.Describe(kind),
        };
    }

    /// <summary>One line into the file; false when it did not get there (a full disk, no file any more).</summary>
    public bool Write(string line)
    {
        var count = Utf8.GetMaxByteCount(line.Length + 1);
        if (buffer.Length < count)
        {
            buffer = new byte[Math.Max(count, buffer.Length * 2)];
        }

        var n = Utf8.GetBytes(line, buffer);
        buffer[n++] = (byte)'\n';
        try
        {
            if (handle == null)
            {
                return false;
            }

            // At the file's end as it is now, not where this log last wrote: a file someone cut short or
            // wrote to meanwhile is added to, never written over.
            var end = RandomAccess.GetLength(handle);
            if (end + n > maxBytes && end > 0)
            {
                Rotate();
                if (handle == null)
                {
                    return false;
                }

                end = RandomAccess.GetLength(handle);
            }

            RandomAccess.Write(handle, buffer.AsSpan(0, n), end);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }

    private static SafeFileHandle Open(string path) =>
        File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>The full file becomes <c>.1</c> and a new one starts; if the move fails, writing goes on in the old one.</summary>
    private void Rotate()
    {
        try
        {
            handle?.Dispose();
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep writing where we were: a log that cannot rotate still must not stop the game.
        }

        try
        {
            // Whatever took the file's place meanwhile, only a regular file is opened.
            handle = Problem(path) == null ? Open(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No file to write to any more: the log goes on in memory and on the terminal.
            handle = null;
        }
    }
}
