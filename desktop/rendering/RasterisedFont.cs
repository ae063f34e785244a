using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The half of loading a TrueType file that needs no graphics context: its glyphs rasterised and packed into a
/// premultiplied grey-and-alpha atlas; <see cref="FontFace.Upload"/> then turns it into a face on the window's
/// thread. Raylib's rasteriser and atlas packer touch neither the window nor the graphics context, so this half
/// may run on any thread, one font per thread.
/// </summary>
public sealed unsafe class RasterisedFont
{
    /// <summary>Space around each glyph in the atlas, in pixels (Raylib's own default).</summary>
    public const int GlyphPadding = 4;

    private RasterisedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        Path = path;
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Atlas = atlas;
    }

    public string Path { get; }

    internal GlyphInfo* Glyphs { get; }

    internal Rectangle* Recs { get; }

    internal int Count { get; }

    internal Image Atlas { get; }

    /// <summary>Reads and rasterises <paramref name="path"/> at <paramref name="size"/> pixels; null when it is not a font Raylib can read.</summary>
    public static RasterisedFont? Rasterise(string path, int size, int[] codepoints) =>
        Rasterise(FontFile.Read(path)!, size, codepoints);

    /// <summary>Rasterises a font file already read; null when it is not a font Raylib can read.</summary>
    public static RasterisedFont? Rasterise(FontFile file, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(file);
        string path = file.Path;
        if (file.Data is not { } data) return null;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        CropToGlyphs(ref atlas, recs, codepoints.Length);
        // Premultiplying keeps the image's grey-and-alpha format.
        GreyAlphaPremultiply.Apply(new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2));
        WithMipmaps(ref atlas);
        FreeGlyphImages(glyphs, codepoints.Length);
        return new RasterisedFont(path, glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>Rows of the atlas kept below its glyphs go in steps of this many, so that every level a text is ever drawn from stays the same.</summary>
    public const int CropStep = 128;

    /// <summary>
    /// The rows an atlas <paramref name="height"/> rows high keeps when its glyphs end at row <paramref name="usedRows"/>:
    /// the packer makes the atlas a power of two high, and the rows below its last glyphs are empty (a third of them
    /// at the game's size). Kept in whole steps of <see cref="CropStep"/>, every mipmap level down to one
    /// <see cref="CropStep"/>th of the size is the same as the whole atlas's, texel for texel.
    /// </summary>
    public static int CroppedHeight(int height, float usedRows) =>
        Math.Min(height, Math.Max(CropStep, (int)MathF.Ceiling(usedRows / CropStep) * CropStep));

    private static void CropToGlyphs(ref Image atlas, Rectangle* recs, int count)
    {
        float used = 0;
        for (int i = 0; i < count; i++) used = Math.Max(used, recs[i].Y + recs[i].Height + GlyphPadding);
        int rows = CroppedHeight(atlas.Height, used);
        if (rows < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, rows));
    }

    // The glyphs' own pictures are in the atlas now, and nothing draws from them: only their metrics stay.
    private static void FreeGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    // The atlas's whole mipmap chain, made here by the same filter as the pictures': a software renderer's own
    // mipmap generation of an atlas this size takes about a tenth of a second of the window's start. The chain keeps
    // one byte a pixel, the coverage (the glyphs are white, so premultiplied their grey is their alpha, to within
    // one level): half the memory of grey and alpha, 2.8 MB less for each face; the face's texture
    // shows it as white of that alpha.
    private static void WithMipmaps(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return;
        int pixels = atlas.Width * atlas.Height;
        int chainBytes = TextureCache.ChainBytes(atlas.Width, atlas.Height, 1);
        // Raylib's allocator, so that unloading the image frees the chain.
        var chain = (byte*)Raylib.MemAlloc((uint)chainBytes);
        if (chain is null) return;
        var span = new Span<byte>(chain, chainBytes);
        Coverage(new ReadOnlySpan<byte>(atlas.Data, pixels * 2), span[..pixels]);
        int levels = TextureCache.BuildMips(span, atlas.Width, atlas.Height, 1);
        Raylib.MemFree(atlas.Data);
        atlas.Data = chain;
        atlas.Mipmaps = levels;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>The alpha bytes of grey-and-alpha <paramref name="greyAlpha"/>, one a pixel.</summary>
    public static void Coverage(ReadOnlySpan<byte> greyAlpha, Span<byte> coverage)
    {
        for (int i = 0; i < coverage.Length; i++) coverage[i] = greyAlpha[(2 * i) + 1];
    }
}
