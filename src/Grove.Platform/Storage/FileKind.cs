using System.Runtime.InteropServices;

namespace Grove.Platform;

/// <summary>What a path names, looked at without opening it (opening a FIFO would wait for a writer).</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Directory,

    /// <summary>A FIFO, a device, a socket: nothing the game reads or writes over.</summary>
    Special,

    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,
}

/// <summary>Tells regular files from the other things a path can name.</summary>
public static partial class FileKind
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LinkType = 0xA000;

    /// <summary>The kind of thing at <paramref name="path"/>, following links to their final target.</summary>
    public static PathKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return OfByAttributes(path);
        }

        var linkMode = ModeOf(path, followLinks: false);
        if (linkMode == null)
        {
            return PathKind.Missing;
        }

        var mode = (linkMode.Value & TypeMask) == LinkType ? ModeOf(path, followLinks: true) : linkMode;
        return mode switch
        {
            null => PathKind.DanglingLink,
            var m when (m & TypeMask) == RegularType => PathKind.RegularFile,
            var m when (m & TypeMask) == DirectoryType => PathKind.Directory,
            _ => PathKind.Special,
        };
    }

    /// <summary>Whether <paramref name="path"/> is itself a symbolic link (whatever it points to).</summary>
    public static bool IsLink(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return new FileInfo(path).LinkTarget != null;
        }

        return ModeOf(path, followLinks: false) is { } mode && (mode & TypeMask) == LinkType;
    }

    /// <summary>A plain file of its own: a regular file that is not reached through a link.</summary>
    public static bool IsPlainFile(string path) => Of(path) == PathKind.RegularFile && !IsLink(path);

    /// <summary>A few words for a kind, for messages.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "nothing is there",
        PathKind.RegularFile => "a file",
        PathKind.Directory => "it is a folder",
        PathKind.Special => "it is not a regular file (a pipe, device or socket)",
        PathKind.DanglingLink => "it is a link to something that does not exist",
        _ => kind.ToString(),
    };

    private static PathKind OfByAttributes(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return Directory.Exists(path) ? PathKind.Directory : info.LinkTarget != null ? PathKind.DanglingLink : PathKind.Missing;
        }

        return info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true }
            ? PathKind.DanglingLink
            : PathKind.RegularFile;
    }

    /// <summary>
    /// The file mode from the runtime's own native stat (its status structure starts with two 32-bit
    /// fields, flags and mode, whose type bits are the POSIX ones). None when nothing is there.
    /// </summary>
    private static unsafe int? ModeOf(string path, bool followLinks)
    {
        // Larger than the runtime's status structure on any platform.
        var status = stackalloc byte[512];
        var result = followLinks ? NativeStat(path, status) : NativeLStat(path, status);
        return result == 0 ? *(int*)(status + 4) : null;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeLStat(string path, byte* status);
}
