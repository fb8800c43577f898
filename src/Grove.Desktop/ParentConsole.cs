using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Grove.Desktop;

/// <summary>
/// On Windows the game is a windowed program, so a double-click opens no console. Started from a
/// terminal it borrows that terminal's console, so what it prints (the help, the version, a usage
/// error, "the last store failed") shows there. Output already sent to a file or a pipe stays there.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint GenericRead = 0x80000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    /// <summary>Call first thing, before anything is written to the console.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        var outRedirected = HasHandle(StdOutputHandle);
        var errRedirected = HasHandle(StdErrorHandle);
        if ((outRedirected && errRedirected) || !AttachConsole(AttachParentProcess))
        {
            // Both go somewhere already, or there is no terminal (a double-click): nothing to do.
            return;
        }

        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        if (console is 0 or -1)
        {
            return;
        }

        // One handle serves both; the console's own writer keeps lines whole.
        var writer = new StreamWriter(new FileStream(new SafeFileHandle(console, ownsHandle: true), FileAccess.Write), Console.OutputEncoding) { AutoFlush = true };
        if (!outRedirected)
        {
            _ = SetStdHandle(StdOutputHandle, console);
            Console.SetOut(writer);
        }

        if (!errRedirected)
        {
            _ = SetStdHandle(StdErrorHandle, console);
            Console.SetError(writer);
        }
    }

    /// <summary>
    /// Whether a standard handle leads somewhere already (a file, a pipe, NUL). Asked before the console is
    /// attached: a handle the terminal passed on without the console behind it is of no known type.
    /// </summary>
    private static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle is not (0 or -1) && GetFileType(handle) != FileTypeUnknown;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
