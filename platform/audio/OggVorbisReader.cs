using NVorbis;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Decodes Ogg Vorbis files (NVorbis) into memory. A stream that is not Vorbis, or breaks while
/// decoding, raises an <see cref="AudioDecodeException"/> naming the file and the problem.
/// </summary>
public static class OggVorbisReader
{
    /// <summary>Reads a file; the clip is named after the file without its extension.</summary>
    public static PcmAudioClip Read(string path)
    {
        byte[] bytes = AudioFileReader.ReadAllBytes(path);
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream, Path.GetFileNameWithoutExtension(path), Path.GetFileName(path));
    }

    /// <summary>Decodes a whole stream; <paramref name="fileName"/> is used in error messages.</summary>
    public static PcmAudioClip Read(Stream stream, string clipName, string? fileName = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        string name = fileName ?? clipName;
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException(name, $"it is not a readable Ogg Vorbis stream ({e.Message})", e);
        }

        using (reader)
        {
            int channels, rate;
            try
            {
                channels = reader.Channels;
                rate = reader.SampleRate;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AudioDecodeException(name, $"its Vorbis headers are corrupt ({e.Message})", e);
            }
            if (channels < 1 || channels > 8) throw new AudioDecodeException(name, $"it has {channels} channels; 1 to 8 are supported");
            if (rate < AudioClip.MinSampleRate || rate > AudioClip.MaxSampleRate)
                throw new AudioDecodeException(name, $"its sample rate of {rate} Hz is outside {AudioClip.MinSampleRate}-{AudioClip.MaxSampleRate} Hz");

            long maxSamples = AudioFileReader.MaxSeconds * (long)rate * channels;
            var samples = new List<float>();
            var buffer = new float[4096 * channels];
            try
            {
                int n;
                while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                {
                    for (int i = 0; i < n; i++) samples.Add(float.IsFinite(buffer[i]) ? buffer[i] : 0f);
                    if (samples.Count > maxSamples)
                        throw new AudioDecodeException(name, $"it is longer than {AudioFileReader.MaxSeconds / 60} minutes");
                }
            }
            catch (AudioDecodeException)
            {
                throw;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                double at = samples.Count / (double)channels / rate;
                throw new AudioDecodeException(name, $"its audio data is corrupt at {at:0.00} s ({e.Message})", e);
            }

            int whole = samples.Count / channels * channels;
            if (whole == 0) throw new AudioDecodeException(name, "it holds no sound");
            var data = new float[whole];
            samples.CopyTo(0, data, 0, whole);
            return new PcmAudioClip(clipName, channels, rate, data);
        }
    }
}
