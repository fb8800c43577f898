/*
 * Checks the drawn icon and the PNG, Windows and macOS files made from it by decoding them again.
 * The nested Png reader and its CRC are written separately from the code that writes the files, so
 * a mistake there is not repeated here. The container tests walk the directory or blocks by their
 * stated lengths, hand the embedded pictures to Png.Read, and require the lengths to add up to the
 * whole file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Grove.Desktop.Kit;
using Grove.Game.Levels.Art;
using Grove.Platform;

namespace Grove.Desktop.Tests;

/// <summary>The icon and the files it is written into: read back by a decoder of their own, byte for byte.</summary>
public sealed class IconFileTests
{
    [Fact]
    public void The_icon_is_one_crisp_picture_at_every_size_with_rounded_corners()
    {
        foreach (var size in IconArt.WindowSizes.Append(512).Append(1024))
        {
            var icon = IconArt.Draw(size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Assert.False(icon.IsFilled(0, 0), $"{size} px: the corner is transparent");
            Assert.True(icon.IsFilled(size / 2, size / 2), $"{size} px: the middle is drawn");
            // Drawing twice must give equal pixels; the file tests below rely on it when they draw
            // the icon again to compare.
            Assert.True(icon.Pixels.SequenceEqual(IconArt.Draw(size).Pixels), $"{size} px: the same picture every time");
        }

        // The large sizes are the 32 px picture grown, pixel for pixel, and 48 is the 16 px one.
        Assert.True(IconArt.Draw(256).Pixels.SequenceEqual(IconArt.Draw(32).Scaled(8).Pixels));
        // 48 is not a multiple of 32, so it is grown from the 16 px picture: 16 × 3.
        Assert.True(IconArt.Draw(48).Pixels.SequenceEqual(IconArt.Draw(16).Scaled(3).Pixels));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Draw(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Draw(0));
    }

    [Fact]
    public void A_png_reads_back_as_the_picture_it_was_written_from()
    {
        // Odd sizes and half-transparent pixels, which an icon's edges have.
        var picture = new PixelCanvas(5, 3);
        picture.FillRect(0, 0, 5, 3, new Color(0.2f, 0.4f, 0.6f));
        picture.Set(4, 2, new Color(1, 0, 0, 0.5f));
        // The picture now has an opaque, a half-transparent and an erased pixel. Being 5 by 3, it
        // would also show up a swapped width and height.
        picture.Erase(0, 0);
        foreach (var canvas in new[] { picture, IconArt.Draw(48) })
        {
            var (width, height, pixels) = Png.Read(IconFiles.Png(canvas));
            Assert.Equal((canvas.Width, canvas.Height), (width, height));
            Assert.Equal(canvas.Pixels.ToArray(), pixels);
        }
    }

    [Fact]
    public void The_windows_icon_lists_each_size_and_points_at_its_png()
    {
        var ico = IconFiles.Ico([.. IconArt.WindowSizes.Select(IconArt.Draw)]);
        // Two zero bytes, then type 1 for an icon as a little-endian number; the count of pictures
        // follows at byte 4.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        Assert.Equal(IconArt.WindowSizes.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Pictures start after the 6-byte header and one 16-byte entry per size. From here on, end
        // is where the next picture has to begin.
        var end = 6 + 16 * IconArt.WindowSizes.Count;
        for (var i = 0; i < IconArt.WindowSizes.Count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var size = IconArt.WindowSizes[i];
            Assert.Equal(size % 256, entry[0]); // 256 is written as 0
            Assert.Equal(size % 256, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // one after another, nothing between or overlapping
            end += length;
            var (width, _, pixels) = Png.Read(ico.AsSpan(offset, length).ToArray());
            Assert.Equal(size, width);
            Assert.Equal(IconArt.Draw(size).Pixels.ToArray(), pixels);
        }

        Assert.Equal(ico.Length, end);
        // The one-byte width and height of an entry reach no further than 256, with 0 standing for
        // it.
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([IconArt.Draw(512)]));
    }

    [Fact]
    public void The_macos_icon_is_a_whole_container_of_pngs_up_to_1024_pixels()
    {
        var icns = IconFiles.Icns(IconArt.Draw);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header is big-endian and counts the 8 header bytes as well.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A block's length includes its own 8-byte header, so 9 is the least that holds any
            // data. The check also keeps the walk moving forward and inside the file.
            Assert.InRange(length, 9, icns.Length - at);
            var (width, height, _) = Png.Read(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(width, height);
            found.Add((type, width));
            at += length;
        }

        // Sizes that come twice have two types, one for plain use and one for double-density
        // screens: ic11 is 16 points drawn with 32 pixels. The order is checked too.
        Assert.Equal(
            [("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024)],
            found);
    }

    /// <summary>A reader of the PNGs the game writes (8-bit RGBA, unfiltered rows), checking every chunk's CRC.</summary>
    private static class Png
    {
        public static (int Width, int Height, uint[] Pixels) Read(byte[] png)
        {
            Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
            int width = 0, height = 0;
            using var data = new MemoryStream();
            var at = 8;
            var types = new List<string>();
            while (at < png.Length)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
                var type = Encoding.ASCII.GetString(png, at + 4, 4);
                var body = png.AsSpan(at + 8, length);
                // The CRC covers the type and the body but not the length field, hence 4 + length
                // bytes from at + 4.
                Assert.Equal(Crc(png.AsSpan(at + 4, 4 + length)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
                types.Add(type);
                if (type == "IHDR")
                {
                    (width, height) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                    // After the two sizes: 8 bits a channel, colour type 6 (RGBA), then the
                    // standard compression and filter methods and no interlacing.
                    Assert.Equal([8, 6, 0, 0, 0], body[8..].ToArray());
                }
                else if (type == "IDAT")
                {
                    data.Write(body);
                }

                // Length, type and CRC take 12 bytes around the body. The 13-byte IHDR at 8
                // therefore puts the next chunk at 33.
                at += 12 + length;
            }

            Assert.Equal(["IHDR", "IDAT", "IEND"], types);
            // The stream stands at its end after the writes; without going back, the decompressor
            // would find nothing to read.
            data.Position = 0;
            using var zlib = new ZLibStream(data, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            zlib.CopyTo(raw);
            var bytes = raw.ToArray();
            // Each row is one filter byte and four bytes a pixel, so a 5 by 3 picture unpacks to 3
            // × 21 = 63 bytes.
            Assert.Equal(height * (1 + width * 4), bytes.Length);
            var pixels = new uint[width * height];
            for (var y = 0; y < height; y++)
            {
                var row = bytes.AsSpan(y * (1 + width * 4), 1 + width * 4);
                Assert.Equal(0, row[0]);
                for (var x = 0; x < width; x++)
                {
                    // Read big-endian, red lands in the top byte, which is the layout the canvas
                    // pixels are compared in.
                    pixels[y * width + x] = BinaryPrimitives.ReadUInt32BigEndian(row[(1 + x * 4)..]);
                }
            }

            return (width, height, pixels);
        }

        /// <summary>
        /// The CRC-32 that PNG uses, bit by bit from the lowest: it starts with all bits set and is
        /// inverted at the end.
        /// </summary>
        private static uint Crc(ReadOnlySpan<byte> bytes)
        {
            var crc = 0xFFFFFFFFu;
            foreach (var b in bytes)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
                }
            }

            return ~crc;
        }
    }
}
