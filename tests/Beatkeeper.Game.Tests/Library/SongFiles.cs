/*
 * Writes a rendered drum track as a mono WAV file and returns its path, so a call can be passed
 * straight to an importer. The same seed and length give the same track, and tags are appended
 * after the audio as a RIFF LIST chunk.
 */
using System.Text;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Tests.Library;

/// <summary>Small WAV files of drum tracks for adding, with INFO tags when asked.</summary>
internal static class SongFiles
{
    public static string Wav(string path, int seed = 1, double seconds = 12, string? title = null, string? artist = null)
    {
        var samples = new DrumTrack { Seconds = seconds, Seed = seed, Bpm = 120 }.Render();
        using (var stream = new MemoryStream())
        {
            WavWriter.Write(stream, new PcmAudioClip("track", 1, DrumTrack.SampleRate, samples));
            var bytes = new List<byte>(stream.ToArray());
            if (title is not null || artist is not null)
            {
                // The chunk's size counts the four letters INFO as well, so they go into the list
                // before it is measured.
                var info = new List<byte>(Encoding.ASCII.GetBytes("INFO"));
                if (title is not null) info.AddRange(Entry("INAM", title));
                if (artist is not null) info.AddRange(Entry("IART", artist));
                bytes.AddRange(Encoding.ASCII.GetBytes("LIST"));
                bytes.AddRange(BitConverter.GetBytes(info.Count));
                bytes.AddRange(info);
                // The RIFF size at byte 4 leaves out the first 8 bytes. It was written before the
                // tags were added, so it is set again to cover them.
                var riff = BitConverter.GetBytes(bytes.Count - 8);
                for (int i = 0; i < 4; i++) bytes[4 + i] = riff[i];
            }
            File.WriteAllBytes(path, [.. bytes]);
        }
        return path;
    }

    private static IEnumerable<byte> Entry(string id, string text)
    {
        var value = new List<byte>(Encoding.UTF8.GetBytes(text)) { 0 };
        // RIFF chunks start at even offsets. "Mine" with its closing zero is 5 bytes, so one more
        // zero makes it 6, and the size written counts it.
        if (value.Count % 2 == 1) value.Add(0);
        return [.. Encoding.ASCII.GetBytes(id), .. BitConverter.GetBytes(value.Count), .. value];
    }
}
