using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// One loaded typeface: a TrueType file rasterised at <see cref="BaseSize"/> pixels, or Raylib's built-in
/// font. Measuring and drawing walk the same glyph advances, so a line drawn is exactly as wide as it was
/// measured; neither allocates. The atlas is premultiplied like the sprite textures.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    /// <summary>The pixel size glyphs of a TrueType file are rasterised at; smaller text uses the atlas's mipmaps.</summary>
    public const int BaseSize = 80;

    private readonly bool _ownsFont;
    private readonly float[] _advances = new float[char.MaxValue + 1];

    private FontFace(Font font, bool ownsFont, string description, float spacingPerSize)
    {
        Font = font;
        _ownsFont = ownsFont;
        Description = description;
        SpacingPerSize = spacingPerSize;
        Array.Fill(_advances, float.NaN);
    }

    public Font Font { get; }

    /// <summary>Which font this is, for the log.</summary>
    public string Description { get; }

    /// <summary>Extra space after each glyph, per pixel of size.</summary>
    public float SpacingPerSize { get; }

    /// <summary>
    /// Makes a face of a rasterised font: its atlas goes to the graphics card (so this runs on the window's thread).
    /// The face owns the glyph tables from then on.
    /// </summary>
    public static FontFace Upload(RasterisedFont rasterised)
    {
        var atlas = rasterised.Atlas;
        bool coverage = atlas.Format == PixelFormat.UncompressedGrayscale;
        if (coverage && !CoverageTexture.Available) atlas = CoverageTexture.AsGreyAlpha(atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Format == PixelFormat.UncompressedGrayscale) CoverageTexture.ShowAsWhite(texture);
        // The chain usually comes made with the atlas.
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = rasterised.Count,
            GlyphPadding = RasterisedFont.GlyphPadding,
            Texture = texture,
            Recs = rasterised.Recs,
            Glyphs = rasterised.Glyphs,
        };
        return new FontFace(font, ownsFont: true, rasterised.Path, 0f);
    }

    /// <summary>Loads a TrueType or OpenType file; null when Raylib cannot read it.</summary>
    public static FontFace? LoadFile(string path)
    {
        var rasterised = RasterisedFont.Rasterise(path, BaseSize, Codepoints());
        return rasterised is null ? null : Upload(rasterised);
    }

    /// <summary>Raylib's built-in font (its glyph tables are Raylib's; the premultiplied atlas is this face's own).</summary>
    public static FontFace BuiltIn() =>
        new(Premultiply(Raylib.GetFontDefault()), ownsFont: false, "Raylib's built-in font", 0.1f);

    /// <summary>The characters rasterised: printable ASCII, Latin-1, Latin Extended-A and the punctuation and symbols the game writes.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2715,
        ]);
        return list.ToArray();
    }

    /// <summary>The width of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float scale = size / Font.BaseSize;
        float spacing = SpacingPerSize * size;
        float width = 0f;
        int glyphs = 0;
        foreach (var rune in Runes(text))
        {
            if (Rune.IsControl(rune)) continue;
            width += (Advance(rune.Value) * scale) + spacing;
            glyphs++;
        }

        return glyphs == 0 ? 0f : width - spacing;
    }

    /// <summary>
    /// Draws one line with the top-left of its glyphs at <paramref name="origin"/> in the current matrix;
    /// <paramref name="color"/> is premultiplied.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 origin, float size, Raylib_cs.Color color)
    {
        float scale = size / Font.BaseSize;
        float spacing = SpacingPerSize * size;
        float x = origin.X;
        foreach (var rune in Runes(text))
        {
            if (Rune.IsControl(rune)) continue;
            if (rune.Value != ' ') Raylib.DrawTextCodepoint(Font, rune.Value, new Vector2(x, origin.Y), size, color);
            x += (Advance(rune.Value) * scale) + spacing;
        }
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(Font);
        else Raylib.UnloadTexture(Font.Texture);
    }

    private static SpanRuneEnumerator Runes(ReadOnlySpan<char> text) => text.EnumerateRunes();

    /// <summary>A glyph's advance in atlas pixels.</summary>
    private float Advance(int codepoint)
    {
        if (codepoint <= char.MaxValue)
        {
            float known = _advances[codepoint];
            if (!float.IsNaN(known)) return known;
            return _advances[codepoint] = GlyphAdvance(codepoint);
        }

        return GlyphAdvance(codepoint);
    }

    private float GlyphAdvance(int codepoint)
    {
        int index = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width + glyph.OffsetX;
    }

    // A premultiplied copy of the atlas of a font whose texture is not ours to free.
    private static Font Premultiply(Font font)
    {
        // The atlas stays grey and alpha (half the memory of RGBA): premultiplying keeps an image's format.
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }
}
