/*
 * Opens a real game window, then goes behind the game's back and asks the X server what icon that
 * window holds. ReadIcons makes its own display connection, finds the window by title through
 * FindWindow and unpacks the property into sizes and pixels, which the test compares with freshly
 * drawn art. The window has to stay open while this runs, since the property lives on it. Memory
 * handed out by Xlib is copied into managed arrays or strings before it is released with XFree.
 */
using System.Runtime.InteropServices;
using Grove.Desktop.Tests.Support;
using Grove.Desktop.Window;
using Grove.Game.Levels.Art;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The window carries the game's icon: read back from the X server, every size, the very pixels of the art.</summary>
public sealed unsafe partial class WindowIconTests
{
    [WindowFact]
    public void The_window_shows_the_games_icon_at_every_size()
    {
        using var window = GameWindow.Open(320, 180, new SpriteAtlas(64, 64), verbose: false) ?? throw new InvalidOperationException("no window");
        var icons = ReadIcons();

        // The sizes read back are sorted first, so the order in the property is free, but
        // IconArt.WindowSizes has to be ascending; a missing, extra or repeated size fails here.
        Assert.Equal(IconArt.WindowSizes, icons.Select(i => i.Size).Order());
        foreach (var (size, argb) in icons)
        {
            // Rotating each pixel by one byte moves alpha from the low end to the high end:
            // 0x11223344 becomes 0x44000000 | 0x00112233 = 0x44112233.
            var art = IconArt.Draw(size).Pixels;
            // The art is R, G, B, A from the high byte; the window system keeps A, R, G, B.
            var expected = art.ToArray().Select(p => (p << 24) | (p >> 8)).ToArray();
            Assert.True(expected.SequenceEqual(argb), $"the {size} px icon on the window is not the game's art");
        }
    }

    /// <summary>The game window's _NET_WM_ICON: pictures one after another, each its width, its height and its pixels, one to a C long.</summary>
    private static List<(int Size, uint[] Argb)> ReadIcons()
    {
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            var window = FindWindow(display, "Grove");
            var atom = XInternAtom(display, "_NET_WM_ICON", 0);
            // Zero is Xlib's success code. The offset and length count 32-bit units, delete 0
            // leaves the property on the window, and type 0 accepts any type.
            Assert.Equal(0, XGetWindowProperty(display, window, atom, 0, 1 << 24, 0, 0, out _, out var format, out var count, out _, out var data));
            Assert.Equal(32, format);
            try
            {
                var longs = new ReadOnlySpan<nint>((void*)data, (int)count);
                var icons = new List<(int, uint[])>();
                // Each step jumps over one whole picture: a 16 px icon takes 2 + 256 = 258
                // entries, so the next header is at index 258. The condition guarantees both
                // header entries; pixels cut short make Slice throw.
                for (var i = 0; i + 2 <= longs.Length;)
                {
                    int width = (int)longs[i], height = (int)longs[i + 1];
                    Assert.Equal(width, height);
                    // Each pixel sits in the low 32 bits of its entry, so the cast to uint drops
                    // the upper half.
                    icons.Add((width, longs.Slice(i + 2, width * height).ToArray().Select(v => (uint)v).ToArray()));
                    i += 2 + width * height;
                }

                return icons;
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>The top-level window of that title (with no window manager on the virtual screen, a child of the root).</summary>
    private static nint FindWindow(nint display, string title)
    {
        // Only direct children of the root are listed, and a zero result means the query failed.
        Assert.NotEqual(0, XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count));
        try
        {
            foreach (var child in new ReadOnlySpan<nint>((void*)children, (int)count))
            {
                if (XFetchName(display, child, out var name) != 0 && name != 0)
                {
                    // The title is compared before the native string is freed on the next line,
                    // whether or not it matched.
                    var found = Marshal.PtrToStringUTF8(name) == title;
                    _ = XFree(name);
                    if (found)
                    {
                        return child;
                    }
                }
            }
        }
        finally
        {
            _ = XFree(children);
        }

        throw new InvalidOperationException($"no window titled {title} on the display");
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
