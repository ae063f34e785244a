namespace Beatkeeper.Platform.Audio;

/// <summary>One decoder of a streamed file reading on from <see cref="Next"/> (see <see cref="CursorStreamDecoder{TCursor}"/>).</summary>
internal abstract class DecodeCursor
{
    /// <summary>The file as the decoder reads it, under its byte and time limits.</summary>
    public GuardedStream Stream { get; protected set; } = null!;

    /// <summary>The frame the next read gives.</summary>
    public long Next { get; set; }

    /// <summary>When it was last used (a count), so the least used is dropped first.</summary>
    public long LastUse { get; set; }

    /// <summary>Decodes up to <paramref name="destination"/>'s length of interleaved samples; 0 at the end.</summary>
    public abstract int ReadSamples(Span<float> destination);

    /// <summary>Lets the decoder go; a decoder that broke may not close cleanly, and holds nothing but memory.</summary>
    public abstract void Close();
}
