using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grove.Desktop.Tests.Support;

/// <summary>
/// Keeps the system's GL libraries loaded for the whole test run. The window tests run on pool
/// threads; closing a window unloads the GL driver, and a pool thread that once had the GL context
/// current runs the driver's thread-exit cleanup when it retires, later, into unloaded code. Holding
/// one reference of our own keeps the driver mapped until the process ends.
/// </summary>
internal static class GlLibraries
{
    private static readonly List<IntPtr> Held = [];

    [ModuleInitializer]
    internal static void HoldLoaded()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        foreach (var name in new[]
                 {
                     "libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libglapi.so.0", "libGLdispatch.so.0",
                     "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/x86_64-linux-gnu/dri/kms_swrast_dri.so",
                     "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
                 })
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                Held.Add(handle);
            }
        }
    }
}
