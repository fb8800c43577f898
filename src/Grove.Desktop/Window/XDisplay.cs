using System.Runtime.InteropServices;

namespace Grove.Desktop.Window;

/// <summary>
/// The X display, opened by the game itself before raylib tries: raylib carries on after it failed
/// to reach the display and then crashes, so a display that is named but cannot be opened must be
/// found out first. The first connection stays open for the life of the process: an X server resets
/// itself when its last client leaves and refuses connections meanwhile, which would make the next
/// window of the same run (a level reloaded in a new window, a test opening one after another) fail.
/// </summary>
internal static unsafe class XDisplay
{
    private const int Tries = 20;
    private static nint kept;

    /// <summary>True when the X display named by DISPLAY can be opened (a few tries while a server resets); false when there is no X here.</summary>
    public static bool CanOpen()
    {
        if (kept != 0)
        {
            return true;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
        {
            // No Xlib to ask: let raylib find out.
            return true;
        }

        var openDisplay = (delegate* unmanaged[Cdecl]<sbyte*, nint>)open;
        for (var i = 0; i < Tries; i++)
        {
            var display = openDisplay(null);
            if (display != 0)
            {
                kept = display;
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
