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
    /// Finds the system's regular and bold font files and reads them on a worker thread, so that asking
    /// fontconfig overlaps the opening of the window. No Raylib call is made there: Raylib is used from the
    /// window's thread only. Pass the task to <see cref="Load"/>.
    /// </summary>
    public static Task<(FontFile? Regular, FontFile? Bold)> FindInBackground(Logger log) => Task.Run(() =>
        (FontFile.Read(FindSystemFont(RegularPatterns, log)), FontFile.Read(FindSystemFont(BoldPatterns, log))));

    /// <summary>Rasterises and loads the system's fonts (on the window's thread: needs its graphics context).</summary>
    /// <param name="found">The files found by <see cref="FindInBackground"/>, or null to find them now.</param>
    public static FontProvider Load(Logger log, Task<(FontFile? Regular, FontFile? Bold)>? found = null)
    {
        var (regularFile, boldFile) = found is null
            ? (FontFile.Read(FindSystemFont(RegularPatterns, log)), FontFile.Read(FindSystemFont(BoldPatterns, log)))
            : found.GetAwaiter().GetResult();
        int[] codepoints = FontFace.Codepoints();
        var regular = Upload(regularFile, codepoints, log);
        var bold = Upload(boldFile, codepoints, log);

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

    private static FontFace? Upload(FontFile? file, int[] codepoints, Logger log)
    {
        if (file is null) return null;
        var font = RasterisedFont.Rasterise(file, FontFace.BaseSize, codepoints);
        if (font is null) log.Warning($"The font '{file.Path}' could not be loaded.");
        return font is null ? null : FontFace.Upload(font);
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
