namespace Grove.Platform;

/// <summary>
/// The game's log: one line per message, each ending with the message text exactly. Lines go to the
/// log file (if any), to standard error when verbose, and are kept in memory for tests and tools.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> messages = [];
    private readonly int memoryCap;
    private StreamWriter? file;

    public Log(int memoryCap = 500_000) => this.memoryCap = memoryCap;

    /// <summary>Frame and time for the line prefix; set by the runtime's host.</summary>
    public Clock? Clock { get; set; }

    public bool EchoToStandardError { get; set; }

    /// <summary>Messages in order, without prefixes.</summary>
    public IReadOnlyList<string> Messages => messages;

    public int ExceptionCount { get; private set; }

    public void OpenFile(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Info(string message)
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
        file?.WriteLine(line);
        if (EchoToStandardError)
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>A behaviour threw: logged with its type, and the frame goes on.</summary>
    public void Exception(string source, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        ExceptionCount++;
        Info($"[EXCEPTION] {source}: {ex.GetType().Name}: {ex.Message}");
        Info(ex.StackTrace ?? "");
    }

    public int Count(string message)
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

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
