namespace Beatkeeper.Platform.Audio;

/// <summary>Converts spans of a checked WAV file held in memory for a <see cref="StreamedAudioClip"/>.</summary>
internal sealed class WavStreamDecoder(byte[] file, WavLayout layout) : IStreamedDecoder
{
    public long FileBytes => file.Length;

    public long Faults => 0;

    public string? LastFault => null;

    public void Render(long startFrame, Span<float> destination)
    {
        // The layout was checked against the file's length, so every frame of the clip is in the array.
        long offset = layout.DataStart + startFrame * layout.BytesPerFrame;
        int bytes = destination.Length * layout.BytesPerSample;
        WavReader.Convert(file.AsSpan((int)offset, bytes), destination, layout.Bits, layout.IsFloat);
    }
}
