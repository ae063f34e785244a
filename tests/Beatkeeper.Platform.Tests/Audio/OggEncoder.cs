using System.Diagnostics;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>
/// Encodes a clip of our own to Ogg Vorbis with the system's ffmpeg (libvorbis), when it is installed; tests that
/// need a file other than <see cref="OggFixture"/> make it this way at test time and are skipped without it.
/// </summary>
internal static class OggEncoder
{
    private static readonly Lazy<bool> Present = new(() => Run("-version", out _));

    public static bool Available => Present.Value;

    /// <summary>The clip as Ogg Vorbis at <paramref name="quality"/> (−1 to 10); null when ffmpeg is missing or fails.</summary>
    public static byte[]? Encode(AudioClip clip, int quality = 0, string options = "")
    {
        if (!Available) return null;
        using var temp = new TempFolder();
        string wav = temp.File("in.wav"), ogg = temp.File("out.ogg");
        WavWriter.Write(wav, clip, WavSampleFormat.Float32);
        if (!Run($"-v error -nostdin -i \"{wav}\" -c:a libvorbis -q:a {quality} {options} \"{ogg}\"", out _) || !File.Exists(ogg)) return null;
        return File.ReadAllBytes(ogg);
    }

    private static bool Run(string arguments, out string error)
    {
        error = string.Empty;
        try
        {
            using var process = Process.Start(new ProcessStartInfo("ffmpeg", arguments)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process is null) return false;
            var output = process.StandardOutput.ReadToEndAsync();
            error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            _ = output.Result;
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
