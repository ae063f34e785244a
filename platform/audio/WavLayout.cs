namespace Beatkeeper.Platform.Audio;

/// <summary>Where a checked WAV file's samples are and how they are encoded (see <see cref="WavReader"/>).</summary>
internal sealed record WavLayout(int Channels, int SampleRate, int Bits, bool IsFloat, int DataStart, long Frames)
{
    public int BytesPerSample => Bits / 8;

    public int BytesPerFrame => Channels * BytesPerSample;
}
