namespace Beatkeeper.Platform.Audio;

/// <summary>What a walk over an MP3 file's frames found (see <see cref="Mp3FrameScanner"/>).</summary>
/// <param name="First">The first audio frame's header: the stream's version, layer, sample rate and channels.</param>
/// <param name="FrameOffsets">Where each audio frame starts in the file, in order (an information frame before them is not one).</param>
/// <param name="AudioEnd">Where the last audio frame ends.</param>
/// <param name="PromisedFrames">The audio frames the information frame (Xing, Info or VBRI) says there are; −1 when there is none.</param>
internal sealed record Mp3Layout(Mp3FrameHeader First, int[] FrameOffsets, int AudioEnd, long PromisedFrames)
{
    /// <summary>Where the first audio frame starts.</summary>
    public int AudioStart => FrameOffsets[0];

    /// <summary>The samples (per channel) that the audio frames hold.</summary>
    public long Samples => (long)FrameOffsets.Length * First.SamplesPerFrame;
}
