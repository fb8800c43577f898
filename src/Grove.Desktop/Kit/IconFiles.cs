using System.Buffers.Binary;
using System.IO.Compression;
using Grove.Platform;

namespace Grove.Desktop.Kit;

/// <summary>
/// The icon as files: PNG pictures, and the two containers of PNGs the desktops read, Windows' .ico and
/// macOS' .icns. Written here from the game's own picture, so no icon file is kept in the sources.
/// </summary>
internal static class IconFiles
{
    /// <summary>What the .icns holds: each entry's type and its size in pixels (the @2x types hold the doubled picture).</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>A picture as an 8-bit RGBA PNG.</summary>
    public static byte[] Png(PixelCanvas picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var png = new MemoryStream();
        png.Write(PngSignature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + picture.Width * 4];
            var pixels = picture.Pixels;
            for (var y = 0; y < picture.Height; y++)
            {
                // Filter 0: the row as it is. Pixels are R, G, B, A from the high byte down.
                for (var x = 0; x < picture.Width; x++)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(row.AsSpan(1 + x * 4), pixels[y * picture.Width + x]);
                }

                zlib.Write(row);
            }
        }

        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding each picture as a PNG entry (square, 1 to 256 pixels).</summary>
    public static byte[] Ico(IReadOnlyList<PixelCanvas> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var images = pictures.Select(p =>
            p.Width == p.Height && p.Width is >= 1 and <= 256 ? Png(p) : throw new ArgumentException($"An .ico holds square pictures of at most 256 pixels, not {p.Width}x{p.Height}.", nameof(pictures))).ToList();
        using var ico = new MemoryStream();
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        var offset = head.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var entry = head.AsSpan(6 + 16 * i, 16);
            var size = pictures[i].Width;
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }

        ico.Write(head);
        foreach (var image in images)
        {
            ico.Write(image);
        }

        return ico.ToArray();
    }

    /// <summary>A macOS icon: the entries of <see cref="IcnsEntries"/>, each a PNG drawn by <paramref name="draw"/> at its size.</summary>
    public static byte[] Icns(Func<int, PixelCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var made = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        foreach (var (type, size) in IcnsEntries)
        {
            if (!made.TryGetValue(size, out var png))
            {
                png = Png(draw(size));
                made[size] = png;
            }

            var head = new byte[8];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), 8 + png.Length);
            body.Write(head);
            body.Write(png);
        }

        var file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        png.Write(four);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
