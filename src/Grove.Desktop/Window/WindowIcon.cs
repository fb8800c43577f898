using Grove.Game.Levels.Art;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>The game's own icon on its window (the task bar and the window switcher show it), at every size the desktop may pick from.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The icon's pictures at every size, as bytes R, G, B, A: drawn on any thread, before the window opens.</summary>
    public static byte[][] Draw() => [.. IconArt.WindowSizes.Select(Rgba)];

    /// <summary>Gives the open window the icon, drawn by <see cref="Draw"/>; the sizes it was given, for the log.</summary>
    public static IReadOnlyList<int> Set(byte[][] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var sizes = IconArt.WindowSizes;
        var handles = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[sizes.Count];
            for (var i = 0; i < sizes.Count; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window system keeps its own copy: the pictures may go once this returns.
            Raylib.SetWindowIcons(images, sizes.Count);
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }

        return sizes;
    }

    /// <summary>The icon's pixels as bytes R, G, B, A, rows from the top.</summary>
    private static byte[] Rgba(int size)
    {
        var picture = IconArt.Draw(size);
        var bytes = new byte[size * size * 4];
        var source = picture.Pixels;
        for (var i = 0; i < source.Length; i++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(i * 4), source[i]);
        }

        return bytes;
    }
}
