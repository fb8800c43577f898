using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grove.Platform;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// The window and audio libraries' own messages, taken from their log callbacks into the game's log
/// (grove.log) instead of the terminal. A message may come from the audio library's own thread and
/// before the log is open, so messages wait in a queue until the main thread hands them on.
/// </summary>
internal static unsafe class LibraryLog
{
    private const int MaxWaiting = 1000;
    private static readonly ConcurrentQueue<string> Waiting = new();
    private static bool installed;

    /// <summary>Takes raylib's messages (and, on Linux, the sound system's) from now on; call before the window opens.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        if (OperatingSystem.IsLinux())
        {
            QuietAlsa();
        }
    }

    /// <summary>Hands the waiting messages to the log, in the order they came; main thread only.</summary>
    public static void Drain(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        while (Waiting.TryDequeue(out var line))
        {
            log.Info(line);
        }
    }

    /// <summary>A line of the game's own about the window, kept in order with the libraries' messages.</summary>
    internal static void Add(string line)
    {
        if (Waiting.Count < MaxWaiting)
        {
            Waiting.Enqueue(line);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            Add($"raylib {Level((TraceLogLevel)level)}: {message.TrimEnd()}");
        }
        catch (Exception ex)
        {
            // Nothing may escape into native code.
            Add($"raylib: a message could not be read ({ex.GetType().Name})");
        }
    }

    private static string Level(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace or TraceLogLevel.Debug => "debug",
        TraceLogLevel.Info => "info",
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "message",
    };

    /// <summary>
    /// The ALSA sound library prints its complaints (no sound card, say) straight to the terminal unless
    /// given a handler of its own. The handler is set in the process's one copy of the library, which
    /// the audio library loads too. Its arguments are a printf list it cannot portably read, so the
    /// line names where the complaint came from and its format.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            var what = Marshal.PtrToStringUTF8((nint)format) ?? "";
            Add($"alsa: {where}: {what.TrimEnd()} (error {error})");
        }
        catch (Exception ex)
        {
            Add($"alsa: a message could not be read ({ex.GetType().Name})");
        }
    }
}
