namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Reads a clip's first two channels over a run of "virtual" frames: a looping voice sees the clip
/// repeated forever in both directions, a one-shot voice sees silence before 0 and after the end.
/// </summary>
internal static class ClipReader
{
    /// <summary>As <see cref="ReadVirtual"/>, one channel (the right one when <paramref name="right"/>) into <paramref name="destination"/>; <paramref name="other"/> is room the clip may use for the other.</summary>
    public static void ReadVirtualChannel(AudioClip clip, bool loop, long start, int count, bool right, Span<float> destination, Span<float> other)
    {
        long frames = clip.Frames;
        int done = 0;
        long v = start;
        while (done < count)
        {
            int take;
            if (frames == 0)
            {
                take = count - done;
                destination.Slice(done, take).Clear();
            }
            else if (loop)
            {
                long m = v % frames;
                if (m < 0) m += frames;
                take = (int)Math.Min(count - done, frames - m);
                clip.ReadChannel(m, right, destination.Slice(done, take), other.Slice(done, take));
            }
            else if (v < 0)
            {
                take = (int)Math.Min(count - done, -v);
                destination.Slice(done, take).Clear();
            }
            else if (v >= frames)
            {
                take = count - done;
                destination.Slice(done, take).Clear();
            }
            else
            {
                take = (int)Math.Min(count - done, frames - v);
                clip.ReadChannel(v, right, destination.Slice(done, take), other.Slice(done, take));
            }
            done += take;
            v += take;
        }
    }

    public static void ReadVirtual(AudioClip clip, bool loop, long start, int count, Span<float> left, Span<float> right)
    {
        long frames = clip.Frames;
        int done = 0;
        long v = start;
        while (done < count)
        {
            int take;
            if (frames == 0)
            {
                take = count - done;
                left.Slice(done, take).Clear();
                right.Slice(done, take).Clear();
            }
            else if (loop)
            {
                long m = v % frames;
                if (m < 0) m += frames;
                take = (int)Math.Min(count - done, frames - m);
                clip.ReadStereo(m, left.Slice(done, take), right.Slice(done, take));
            }
            else if (v < 0)
            {
                take = (int)Math.Min(count - done, -v);
                left.Slice(done, take).Clear();
                right.Slice(done, take).Clear();
            }
            else if (v >= frames)
            {
                take = count - done;
                left.Slice(done, take).Clear();
                right.Slice(done, take).Clear();
            }
            else
            {
                take = (int)Math.Min(count - done, frames - v);
                clip.ReadStereo(v, left.Slice(done, take), right.Slice(done, take));
            }
            done += take;
            v += take;
        }
    }
}
