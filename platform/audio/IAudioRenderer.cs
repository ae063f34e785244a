namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Produces the samples of a generated clip. <see cref="Render"/> must be deterministic: a frame's value
/// depends only on its index, never on which spans were rendered before or in what order.
/// </summary>
public interface IAudioRenderer
{
    /// <summary>
    /// Fills <paramref name="destination"/> with the interleaved frames that start at
    /// <paramref name="startFrame"/> (the span lies inside the clip).
    /// </summary>
    void Render(long startFrame, Span<float> destination);
}
