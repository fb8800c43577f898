using System.Text;

namespace Grove.Platform;

/// <summary>
/// The game's log: one line per message, each ending with the message text exactly. Lines go to the
/// log file (if any), to standard error when verbose, and are kept in memory for tests and tools.
/// <para>
/// Logging never stops the game: a line that cannot be written (a full disk, a closed terminal) is
/// dropped; text that cannot be encoded (a lone surrogate) is written with a replacement character.
/// The file is kept under <see cref="MaxFileBytes"/>: when it passes that it becomes
/// <c>grove.log.1</c> (replacing the one before) and a new file starts. Any thread may log.
/// </para>
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>The size at which the log file is rotated.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // Replaces what it cannot encode instead of throwing.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly object gate = new();
    private readonly List<string> messages = [];
    private readonly int memoryCap;
    private readonly long maxFileBytes;
    private FileStream? file;
    private string? filePath;
    private long fileBytes;
    private byte[] lineBuffer = new byte[256];

    public Log(int memoryCap = 500_000, long maxFileBytes = MaxFileBytes)
    {
        this.memoryCap = memoryCap;
        this.maxFileBytes = maxFileBytes;
    }

    /// <summary>Frame and time for the line prefix; set by the runtime's host.</summary>
    public Clock? Clock { get; set; }

    public bool EchoToStandardError { get; set; }

    /// <summary>Messages in order, without prefixes. Read it on the thread that logs, or once logging is over.</summary>
    public IReadOnlyList<string> Messages => messages;

    public int ExceptionCount { get; private set; }

    /// <summary>Lines that could not be written to the file.</summary>
    public int DroppedLines { get; private set; }

    public void OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        lock (gate)
        {
            filePath = path;
            file = OpenForAppend(path);
            fileBytes = file.Length;
        }
    }

    public void Info(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (gate)
        {
            if (messages.Count < memoryCap)
            {
                messages.Add(message);
            }

            if (file == null && !EchoToStandardError)
            {
                return;
            }

            var line = Clock == null ? message : $"[{Clock.Frame,7} {Clock.Now,9:F2}s] {message}";
            if (file != null)
            {
                WriteToFile(line);
            }

            if (EchoToStandardError)
            {
                try
                {
                    Console.Error.WriteLine(line);
                }
                catch (Exception ex) when (ex is IOException or EncoderFallbackException or ObjectDisposedException)
                {
                    // A closed or broken terminal is no reason to stop.
                }
            }
        }
    }

    /// <summary>A behaviour threw: logged with its type, and the frame goes on.</summary>
    public void Exception(string source, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        lock (gate)
        {
            ExceptionCount++;
        }

        Info($"[EXCEPTION] {source}: {ex.GetType().Name}: {ex.Message}");
        Info(ex.StackTrace ?? "");
    }

    public int Count(string message)
    {
        lock (gate)
        {
            var n = 0;
            foreach (var m in messages)
            {
                if (m == message)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static FileStream OpenForAppend(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);

    private void WriteToFile(string line)
    {
        var count = Utf8.GetMaxByteCount(line.Length + 1);
        if (lineBuffer.Length < count)
        {
            lineBuffer = new byte[Math.Max(count, lineBuffer.Length * 2)];
        }

        var n = Utf8.GetBytes(line, lineBuffer);
        lineBuffer[n++] = (byte)'\n';
        try
        {
            if (fileBytes + n > maxFileBytes && fileBytes > 0)
            {
                Rotate();
            }

            if (file == null)
            {
                DroppedLines++;
                return;
            }

            file.Write(lineBuffer, 0, n);
            fileBytes += n;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            DroppedLines++;
        }
    }

    /// <summary>The full file becomes grove.log.1 and a new one starts; if that fails, writing goes on in the old one.</summary>
    private void Rotate()
    {
        if (filePath == null || file == null)
        {
            return;
        }

        try
        {
            file.Dispose();
            File.Move(filePath, filePath + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep writing where we were: a log that cannot rotate still must not stop the game.
        }

        try
        {
            file = OpenForAppend(filePath);
            fileBytes = file.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No file to write to any more: the log goes on in memory and on the terminal.
            file = null;
        }
    }
}
