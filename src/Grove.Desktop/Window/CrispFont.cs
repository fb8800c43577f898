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
    {
        var source = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(source.Texture);
        Raylib.ImageResizeNN(&image, image.Width * Factor, image.Height * Factor);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(&texture);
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

    public void Dispose()
    {
        Raylib.UnloadTexture(Font.Texture);
        NativeMemory.Free(recs);
        NativeMemory.Free(glyphs);
    }
}
