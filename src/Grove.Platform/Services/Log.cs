using System.Text;

namespace Grove.Platform;

/// <summary>
/// The game's log: one line per message, each ending with the message text exactly. Lines go to the
/// log file (if any), to standard error when verbose, and are kept in memory for tests and tools.
/// <para>
/// Logging never stops or holds up the game: lines are written by a background writer, so a slow
/// device or a terminal nobody reads never makes a frame wait; a line that cannot be written (a full
/// disk, a closed terminal) is dropped, and so is a line that finds the writer far behind. Text that
/// cannot be encoded (a lone surrogate) is written with a replacement character. Only a regular file
/// is opened (a pipe would wait for a reader for ever). The file is kept under <see cref="MaxFileBytes"/>:
/// when it passes that it becomes <c>grove.log.1</c> (replacing the one before) and a new file starts.
/// Any thread may log.
/// </para>
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>The size at which the log file is rotated.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Lines waiting for the writer beyond which new ones are dropped (the device is not keeping up).</summary>
    public const int MaxWaitingLines = 20_000;

    /// <summary>How long closing the log waits for the writer to finish what it was given.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private readonly List<string> messages = [];
    private readonly int memoryCap;
    private readonly long maxFileBytes;

    // Guarded by gate: lines for the writer, and whether it is writing one now.
    private readonly Queue<Line> waiting = new();
    private bool busy;
    private Line current;
    private bool closing;
    private Thread? writer;
    private int dropped;

    // Set before the writer starts, then only the writer touches it.
    private LogFile? file;
    private bool hasFile;

    public Log(int memoryCap = 500_000, long maxFileBytes = MaxFileBytes)
    {
        this.memoryCap = memoryCap;
        this.maxFileBytes = maxFileBytes;
    }

    /// <summary>Frame and time for the line prefix; set by the runtime's host.</summary>
    public Clock? Clock { get; set; }

    public bool EchoToStandardError { get; set; }

    /// <summary>Where lines that must be seen go when the file cannot take them (standard error; tests give their own).</summary>
    public TextWriter? Fallback { get; set; }

    /// <summary>Messages in order, without prefixes. Read it on the thread that logs, or once logging is over.</summary>
    public IReadOnlyList<string> Messages => messages;

    public int ExceptionCount { get; private set; }

    /// <summary>Lines that could not be written to the file.</summary>
    public int DroppedLines
    {
        get
        {
            lock (gate)
            {
                return dropped;
            }
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot be the log file, or null when it can: only a regular file
    /// that is there, or nothing yet (a pipe, a device or a folder is never opened).
    /// </summary>
    public static string? FileProblem(string path) => LogFile.Problem(path);

    /// <summary>Opens the log file for appending; throws <see cref="IOException"/> when it is not a file the log may use.</summary>
    public void OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (FileProblem(path) is { } problem)
        {
            throw new IOException($"\"{path}\": {problem}");
        }

        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        lock (gate)
        {
            if (writer != null)
            {
                throw new InvalidOperationException("the log file is open already");
            }

            file = new LogFile(path, maxFileBytes);
            hasFile = true;
        }
    }

    public void Info(string message) => Add(message, mustBeSeen: false);

    /// <summary>
    /// A line someone must see even when the log file cannot take it (a full disk): it goes to the
    /// file, or to <see cref="Fallback"/> (standard error) when it could not be written there.
    /// </summary>
    public void Important(string message) => Add(message, mustBeSeen: true);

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

    /// <summary>Waits until the writer has written (or dropped) every line given so far; false if that took longer.</summary>
    public bool Flush(TimeSpan timeout) => GateWait.Until(gate, () => waiting.Count == 0 && !busy, timeout);

    /// <summary>
    /// Gives the writer a bounded time to finish, then closes the file. A writer stuck on a device is
    /// left behind (it dies with the process); the lines that had to be seen go to standard error.
    /// </summary>
    public void Dispose()
    {
        var finished = Flush(CloseWait);
        Line[] unwritten;
        lock (gate)
        {
            closing = true;
            unwritten = busy ? [current, .. waiting] : [.. waiting];
            waiting.Clear();
            Monitor.PulseAll(gate);
        }

        if (!finished)
        {
            foreach (var line in unwritten)
            {
                if (line.MustBeSeen)
                {
                    WriteFallback(line.Text);
                }
            }

            return;
        }

        writer?.Join(CloseWait);
        lock (gate)
        {
            if (!busy)
            {
                file?.Dispose();
                file = null;
            }
        }
    }

    private void Add(string message, bool mustBeSeen)
    {
        ArgumentNullException.ThrowIfNull(message);
        string? afterClosing = null;
        lock (gate)
        {
            if (messages.Count < memoryCap)
            {
                messages.Add(message);
            }

            if (!hasFile && !EchoToStandardError && !mustBeSeen)
            {
                return;
            }

            var text = Clock == null ? message : $"[{Clock.Frame,7} {Clock.Now,9:F2}s] {message}";
            if (closing)
            {
                dropped += hasFile ? 1 : 0;
                afterClosing = mustBeSeen ? text : null;
            }
            else if (waiting.Count >= MaxWaitingLines && !mustBeSeen)
            {
                // The device is not keeping up: the line goes rather than the game waiting for it.
                dropped++;
                return;
            }
            else
            {
                waiting.Enqueue(new Line(text, mustBeSeen, hasFile));
                if (writer == null)
                {
                    writer = new Thread(WriteLoop) { IsBackground = true, Name = "log writer" };
                    writer.Start();
                }

                Monitor.PulseAll(gate);
            }
        }

        if (afterClosing != null)
        {
            WriteFallback(afterClosing);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            Line line;
            bool echo;
            lock (gate)
            {
                while (waiting.Count == 0 && !closing)
                {
                    Monitor.Wait(gate);
                }

                if (waiting.Count == 0)
                {
                    return;
                }

                line = waiting.Dequeue();
                echo = EchoToStandardError;
                current = line;
                busy = true;
            }

            var written = line.ToFile && file != null && file.Write(line.Text);
            if (echo)
            {
                WriteTerminal(line.Text);
            }
            else if (line.MustBeSeen && !written)
            {
                WriteFallback(line.Text);
            }

            lock (gate)
            {
                if (line.ToFile && !written)
                {
                    dropped++;
                }

                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void WriteFallback(string text)
    {
        if (Fallback is { } fallback)
        {
            try
            {
                fallback.WriteLine(text);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
            }
        }
        else
        {
            WriteTerminal(text);
        }
    }

    private static void WriteTerminal(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or EncoderFallbackException or ObjectDisposedException)
        {
            // A closed or broken terminal is no reason to stop.
        }
    }

    private readonly record struct Line(string Text, bool MustBeSeen, bool ToFile);
}
