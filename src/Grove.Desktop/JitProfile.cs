using System.Runtime;
using Grove.Platform;

namespace Grove.Desktop;

/// <summary>
/// The runtime's record of which methods a window's start compiled, kept in the data folder: the next start
/// compiles them ahead on spare cores while the window opens, instead of each on first call. The runtime reads
/// the file at start and writes it at exit; a missing, stale or damaged file only means no head start.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Starts recording (and replaying what the last start recorded). Called with the folder's lock held and a
    /// display to open a window on, so one copy of the game writes the file and only a window's start is
    /// recorded; anything but a regular file at its path is left alone and unused.
    /// </summary>
    public static bool Start(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        var path = Path.Combine(dataDir, FileName);
        if (FileKind.IsLink(path) || FileKind.Of(path) is not (PathKind.Missing or PathKind.RegularFile))
        {
            return false;
        }

        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
