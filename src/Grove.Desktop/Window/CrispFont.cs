using System.Runtime.InteropServices;
using Raylib_cs;

namespace Grove.Desktop.Window;

/// <summary>
/// The built-in pixel font, blown up once at start-up (each pixel a block of <see cref="Factor"/> x
/// <see cref="Factor"/>) and mip-mapped, so text is drawn by shrinking large glyphs rather than by
/// stretching 10-pixel ones: crisp at every size and window. Its metrics are the built-in font's,
/// so text measures the same with either. Larger than its glyphs, text is enlarged without smoothing.
/// </summary>
internal sealed unsafe class CrispFont : IDisposable
{
    public const int Factor = 8;

    private readonly Rectangle* recs;
    private readonly GlyphInfo* glyphs;

    public CrispFont()
        : this(Levels.Start())
    {
    }

    /// <summary>The font from levels made (or being made) by <see cref="Levels.Start"/>, uploaded here.</summary>
    public CrispFont(Levels levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var source = levels.Source;
        var texture = levels.Upload();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Text larger than the copy's own glyphs is stretched block for block, never smoothed.
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);

        var count = source.GlyphCount;
        recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
        for (var i = 0; i < count; i++)
        {
            var r = source.Recs[i];
            recs[i] = new Rectangle(r.X * Factor, r.Y * Factor, r.Width * Factor, r.Height * Factor);
            var g = source.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX * Factor, OffsetY = g.OffsetY * Factor, AdvanceX = g.AdvanceX * Factor };
        }

        Font = new Font
        {
            BaseSize = source.BaseSize * Factor,
            GlyphCount = count,
            GlyphPadding = source.GlyphPadding * Factor,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public Font Font { get; }

    /// <summary>
    /// The font's picture blown up <see cref="Factor"/> times, with every smaller level made here by
    /// averaging 2 x 2 blocks, as the graphics driver would: a software driver takes a fifth of a second
    /// over the same work, and the start-up waits for it. The built-in picture is read on the window's thread,
    /// the levels are made on a worker meanwhile (the window's other uploads go on beside them), and
    /// <see cref="Upload"/>, back on the window's thread, hands them to the graphics card.
    /// </summary>
    public sealed class Levels
    {
        private readonly Image image;
        private readonly nint data;
        private readonly int width;
        private readonly int height;
        private readonly int count;
        private readonly Task making;

        private Levels(Font source, Image image, nint data, int width, int height, int count)
        {
            Source = source;
            this.image = image;
            this.data = data;
            this.width = width;
            this.height = height;
            this.count = count;
            // A thread of its own: the pool is busy making the sounds at this point of the start.
            making = Task.Factory.StartNew(
                () => FillLevels((uint*)image.Data, image.Width, image.Height, (uint*)data),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        public Font Source { get; }

        /// <summary>Reads the built-in font's picture and starts making its levels; call on the window's thread.</summary>
        public static Levels Start()
        {
            var source = Raylib.GetFontDefault();
            var image = Raylib.LoadImageFromTexture(source.Texture);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            foreach (var (glyph, rows) in Redrawn)
            {
                var rec = Raylib.GetGlyphAtlasRec(source, glyph);
                Redraw((uint*)image.Data, image.Width, (int)rec.X, (int)rec.Y, (int)rec.Width, (int)rec.Height, rows);
            }

            int w = image.Width * Factor, h = image.Height * Factor;
            var levels = 1;
            long bytes = (long)w * h * 4;
            for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
            {
                lw = Math.Max(1, lw / 2);
                lh = Math.Max(1, lh / 2);
                bytes += (long)lw * lh * 4;
            }

            return new Levels(source, image, (nint)NativeMemory.Alloc((nuint)bytes), w, h, levels);
        }

        /// <summary>Waits for the levels and uploads them as one texture; call once, on the window's thread.</summary>
        public Texture2D Upload()
        {
            try
            {
                making.GetAwaiter().GetResult();
                var blown = new Image { Data = (void*)data, Width = width, Height = height, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
                return Raylib.LoadTextureFromImage(blown);
            }
            finally
            {
                // The worker is done with both (a failed wait has still waited).
                NativeMemory.Free((void*)data);
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// Every level of the picture blown up <see cref="Factor"/> times, one after another from the largest to
    /// 1 x 1. While a level's pixels still stand for whole blocks of the source, it is the source blown up
    /// less (the average of four equal pixels is that pixel), so only the levels smaller than the source are
    /// averaged from the one before.
    /// </summary>
    internal static void FillLevels(uint* source, int width, int height, uint* levels)
    {
        var level = levels;
        uint* previous = null;
        int lw = width * Factor, lh = height * Factor, pw = 0, ph = 0;
        for (var factor = Factor; ; factor /= 2)
        {
            if (factor >= 1)
            {
                BlowUp(source, width, height, factor, level);
            }
            else
            {
                for (var y = 0; y < lh; y++)
                {
                    for (var x = 0; x < lw; x++)
                    {
                        level[(long)y * lw + x] = Average(previous, pw, ph, 2 * x, 2 * y);
                    }
                }
            }

            if (lw == 1 && lh == 1)
            {
                return;
            }

            previous = level;
            (pw, ph) = (lw, lh);
            level += (long)lw * lh;
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
        }
    }

    /// <summary>Each pixel of the source as a block of <paramref name="factor"/> x <paramref name="factor"/>: a row is made once and copied down.</summary>
    private static void BlowUp(uint* source, int width, int height, int factor, uint* into)
    {
        var rowLength = width * factor;
        for (var y = 0; y < height; y++)
        {
            var row = new Span<uint>(into + (long)y * factor * rowLength, rowLength);
            for (var x = 0; x < width; x++)
            {
                row.Slice(x * factor, factor).Fill(source[(long)y * width + x]);
            }

            for (var copy = 1; copy < factor; copy++)
            {
                row.CopyTo(new Span<uint>(into + ((long)y * factor + copy) * rowLength, rowLength));
            }
        }
    }

    /// <summary>
    /// Glyphs drawn anew in the built-in font's own cells, rows from the top ('#' lit), each as wide and
    /// tall as its cell so that its advance and every measurement stay the same. The zero gets a slash,
    /// so it is not read as an empty box (or a letter O); the capital V narrows from its top down, so at
    /// small sizes it is not read as a U.
    /// </summary>
    internal static readonly (char Glyph, string[] Rows)[] Redrawn =
    [
        ('0', [".....", "#####", "#...#", "#..##", "#.#.#", "##..#", "#...#", "#####", ".....", "....."]),
        ('V', [".......", "#.....#", "#.....#", ".#...#.", ".#...#.", "..#.#..", "..#.#..", "...#...", ".......", "......."]),
    ];

    /// <summary>
    /// Paints a glyph's rows into its cell at (x, y) of a picture <paramref name="width"/> pixels wide, in
    /// the colours the cell already uses for ink and paper; a pattern that does not fit the cell is left undrawn.
    /// </summary>
    internal static void Redraw(uint* pixels, int width, int x, int y, int cellWidth, int cellHeight, string[] rows)
    {
        if (rows.Length != cellHeight || rows.Any(r => r.Length != cellWidth))
        {
            return;
        }

        uint ink = 0, paper = 0;
        var haveInk = false;
        for (var row = 0; row < cellHeight; row++)
        {
            for (var col = 0; col < cellWidth; col++)
            {
                var p = pixels[(long)(y + row) * width + x + col];
                if ((p >> 24) != 0 && !haveInk)
                {
                    (ink, haveInk) = (p, true);
                }
                else if ((p >> 24) == 0)
                {
                    paper = p;
                }
            }
        }

        if (!haveInk)
        {
            return;
        }

        for (var row = 0; row < cellHeight; row++)
        {
            for (var col = 0; col < cellWidth; col++)
            {
                pixels[(long)(y + row) * width + x + col] = rows[row][col] == '#' ? ink : paper;
            }
        }
    }

    /// <summary>The average of the 2 x 2 block at (x, y), channel by channel (a side of one pixel counts once).</summary>
    private static uint Average(uint* level, int width, int height, int x, int y)
    {
        var x1 = Math.Min(x + 1, width - 1);
        var y1 = Math.Min(y + 1, height - 1);
        uint a = level[(long)y * width + x], b = level[(long)y * width + x1], c = level[(long)y1 * width + x], d = level[(long)y1 * width + x1];
        uint result = 0;
        for (var shift = 0; shift < 32; shift += 8)
        {
            var sum = ((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF);
            result |= ((sum + 2) / 4) << shift;
        }

        return result;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Font.Texture);
        NativeMemory.Free(recs);
        NativeMemory.Free(glyphs);
    }
}
