using System.Diagnostics;
using System.Text;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The interface's typefaces, regular and bold, found on the system through fontconfig (Raylib's built-in
/// font where there is none), and the text measurer the interface lays out with, so that lines break
/// where the drawn text really ends.
/// </summary>
public sealed class FontProvider : ITextMeasurer, IDisposable
{
    /// <summary>The fontconfig patterns tried in turn, regular then bold.</summary>
    public static readonly string[] RegularPatterns = ["DejaVu Sans", "Liberation Sans", "sans-serif"];

    public static readonly string[] BoldPatterns = ["DejaVu Sans:bold", "Liberation Sans:bold", "sans-serif:bold"];

    /// <summary>A line's height over its glyphs' height.</summary>
    public const float LineHeightFactor = 1.15f;

    private FontProvider(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>
    /// Finds, reads and rasterises the system's regular and bold fonts on worker threads (one each), so that asking
    /// fontconfig and rasterising the glyphs overlap the opening of the window. Only Raylib's font rasteriser runs
    /// there, which touches neither the window nor the graphics context; the atlases go to the graphics card on the
    /// window's thread, in <see cref="Load"/>, which takes the task.
    /// </summary>
    public static Task<(RasterisedFont? Regular, RasterisedFont? Bold)> FindInBackground(Logger log) => Task.Run(() =>
    {
        var bold = Task.Run(() => Rasterise(BoldPatterns, log));
        var regular = Rasterise(RegularPatterns, log);
        return (regular, bold.GetAwaiter().GetResult());
    });

    /// <summary>Uploads the system's fonts, rasterised (on the window's thread: needs its graphics context).</summary>
    /// <param name="found">The fonts rasterised by <see cref="FindInBackground"/>, or null to find and rasterise them now.</param>
    public static FontProvider Load(Logger log, Task<(RasterisedFont? Regular, RasterisedFont? Bold)>? found = null)
    {
        var (regularFont, boldFont) = found is null
            ? (Rasterise(RegularPatterns, log), Rasterise(BoldPatterns, log))
            : found.GetAwaiter().GetResult();
        var regular = regularFont is null ? null : FontFace.Upload(regularFont);
        var bold = boldFont is null ? null : FontFace.Upload(boldFont);

        if (bold is null && regular is null)
        {
            log.Warning("No TrueType font found through fontconfig; texts use Raylib's built-in font.");
            var builtIn = FontFace.BuiltIn();
            return new FontProvider(builtIn, builtIn);
        }

        log.Info($"Fonts: '{(regular ?? bold)!.Description}', bold '{(bold ?? regular)!.Description}'.");
        return new FontProvider(regular ?? bold!, bold ?? regular!);
    }

    /// <summary>The file fontconfig gives for the first pattern that names a TrueType or OpenType file, or null.</summary>
    public static string? FindSystemFont(IEnumerable<string> patterns, Logger log)
    {
        foreach (string pattern in patterns)
        {
            string? file = FcMatch(pattern, log);
            if (file is null) continue;
            string extension = Path.GetExtension(file).ToLowerInvariant();
            if (extension is ".ttf" or ".otf" && File.Exists(file)) return file;
        }

        return null;
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Face(bold).MeasureWidth(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }

    // The first font the patterns find, read and rasterised; null when there is none or it cannot be read.
    private static RasterisedFont? Rasterise(string[] patterns, Logger log)
    {
        var file = FontFile.Read(FindSystemFont(patterns, log));
        if (file is null) return null;
        var font = RasterisedFont.Rasterise(file, FontFace.BaseSize, FontFace.Codepoints());
        if (font is null) log.Warning($"The font '{file.Path}' could not be loaded.");
        return font;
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
            _ = process.StandardError.ReadToEndAsync();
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
}
