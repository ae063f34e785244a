using System.Diagnostics;
using System.Numerics;
using System.Text;
using Beatkeeper.Platform.Logging;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The interface's typeface: a bold TrueType font found on the system through fontconfig, rasterised
/// once at <see cref="BaseSize"/> pixels; Raylib's built-in font when none is found. The atlas is
/// premultiplied like the sprite textures, so text draws in the same blend mode.
/// </summary>
public sealed unsafe class FontProvider : IDisposable
{
    /// <summary>The pixel size glyphs are rasterised at; smaller text uses the atlas's mipmaps.</summary>
    public const int BaseSize = 80;

    /// <summary>The fontconfig patterns tried in turn.</summary>
    public static readonly string[] Patterns = ["DejaVu Sans:bold", "Liberation Sans:bold", "sans-serif:bold"];

    private readonly bool _owned;

    private FontProvider(Font font, bool owned, string description)
    {
        Font = font;
        _owned = owned;
        Description = description;
    }

    public Font Font { get; }

    /// <summary>Which font this is, for the log.</summary>
    public string Description { get; }

    /// <summary>Spacing between glyphs, in pixels at a size of 1 (scaled with the size).</summary>
    public float SpacingPerSize => _owned ? 0f : 0.1f;

    /// <summary>The characters rasterised: printable ASCII, Latin-1 and the punctuation and symbols the game writes.</summary>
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

    /// <summary>Loads the system's font (needs the window's graphics context).</summary>
    public static FontProvider Load(Logger log)
    {
        string? path = FindSystemFont(log);
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                font = Premultiplied(font, unloadOld: true);
                log.Info($"Font: '{path}'.");
                return new FontProvider(font, owned: true, path);
            }

            log.Warning($"The font '{path}' could not be loaded; using Raylib's built-in font.");
        }
        else
        {
            log.Warning("No TrueType font found through fontconfig; using Raylib's built-in font.");
        }

        // Raylib owns its built-in font: the copy shares its glyph tables and gets its own premultiplied atlas.
        return new FontProvider(Premultiplied(Raylib.GetFontDefault(), unloadOld: false), owned: false, "Raylib's built-in font");
    }

    /// <summary>The file fontconfig gives for the first pattern that matches a TrueType or OpenType file, or null.</summary>
    public static string? FindSystemFont(Logger log)
    {
        foreach (string pattern in Patterns)
        {
            string? file = FcMatch(pattern, log);
            if (file is null) continue;
            string extension = Path.GetExtension(file).ToLowerInvariant();
            if (extension is ".ttf" or ".otf" && File.Exists(file)) return file;
        }

        return null;
    }

    /// <summary>The size of <paramref name="text"/> (one line) drawn at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size) =>
        text.Length == 0 ? new Vector2(0f, size) : Raylib.MeasureTextEx(Font, text, size, SpacingPerSize * size);

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>; <paramref name="color"/> premultiplied.</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextEx(Font, text, position, size, SpacingPerSize * size, color);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
        else Raylib.UnloadTexture(Font.Texture);
    }

    private static string? FcMatch(string pattern, Logger log)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                log.Warning("fc-match did not answer within 3 s.");
                return null;
            }

            string file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system (Windows, a minimal container).
            return null;
        }
    }

    private static Font Premultiplied(Font font, bool unloadOld)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        if (unloadOld) Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        return font;
    }
}
