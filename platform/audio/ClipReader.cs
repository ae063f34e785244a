namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Reads a clip's first two channels over a run of "virtual" frames: a looping voice sees the clip
/// repeated forever in both directions, a one-shot voice sees silence before 0 and after the end.
/// </summary>
internal static class ClipReader
{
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
