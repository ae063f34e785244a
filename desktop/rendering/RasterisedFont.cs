using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The half of loading a TrueType file that needs no graphics context: its glyphs rasterised and packed into a
/// premultiplied grey-and-alpha atlas. It can be made on a worker thread while the window opens;
/// <see cref="FontFace.Upload"/> then turns it into a face on the window's thread.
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
    public static RasterisedFont? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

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

        // Premultiplying keeps the image's grey-and-alpha format.
        Raylib.ImageAlphaPremultiply(ref atlas);
        return new RasterisedFont(path, glyphs, recs, codepoints.Length, atlas);
    }
}
