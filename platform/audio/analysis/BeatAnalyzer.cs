namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Finds the beats of a piece of music: its onset envelope (<see cref="OnsetEnvelopeBuilder"/>), the tempo along
/// it (<see cref="TempoEstimator"/>), beats by dynamic programming (<see cref="BeatPlacer"/>) for each tempo
/// candidate, the grid that fits the music best (<see cref="GridChooser"/>), its beats each moved onto the
/// onset peak beside it, quiet beats before the music starts and after it ends dropped, then the downbeats
/// (<see cref="DownbeatFinder"/>). Safe to run on a worker thread: it touches nothing shared, reports its
/// progress from 0 to 1, and stops with <see cref="OperationCanceledException"/> when asked to.
/// </summary>
public static class BeatAnalyzer
{
    private const float BassWeight = 1;

    /// <summary>Frames read from a clip at a time.</summary>
    public const int BlockFrames = 1 << 15;

    /// <summary>Analyses a whole clip, reading it in blocks.</summary>
    public static BeatAnalysis Analyse(AudioClip clip, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var builder = new OnsetEnvelopeBuilder(clip.SampleRate, clip.Channels);
        var block = new float[BlockFrames * clip.Channels];
        for (long frame = 0; frame < clip.Frames; frame += BlockFrames)
        {
            cancel.ThrowIfCancellationRequested();
            int count = (int)Math.Min(BlockFrames, clip.Frames - frame);
            var span = block.AsSpan(0, count * clip.Channels);
            clip.Read(frame, span);
            builder.Append(span);
            progress?.Report((float)(0.85 * (frame + count) / clip.Frames));
        }
        return Analyse(builder.Finish(), progress, cancel);
    }

    /// <summary>Analyses interleaved samples held in memory.</summary>
    public static BeatAnalysis Analyse(ReadOnlySpan<float> interleaved, int channels, int sampleRate, CancellationToken cancel = default)
    {
        var builder = new OnsetEnvelopeBuilder(sampleRate, channels);
        builder.Append(interleaved);
        return Analyse(builder.Finish(), null, cancel);
    }

    /// <summary>Finds the beats in an envelope already built (for sound that was fed to a builder as it came).</summary>
    public static BeatAnalysis Analyse(OnsetEnvelope envelope, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        var novelty = Novelty.Of(envelope.Strength, envelope.FrameRate);
        var bassNovelty = Novelty.Of(envelope.Bass, envelope.FrameRate);
        var weight = new float[novelty.Length];
        for (int i = 0; i < weight.Length; i++) weight[i] = novelty[i] + BassWeight * bassNovelty[i];
        if (novelty.Length < 4 || novelty.All(v => v == 0))
        {
            progress?.Report(1f);
            return new BeatAnalysis(envelope.Duration, 0, [], [], [], [], [], []);
        }
        var candidates = TempoEstimator.Candidates(novelty, envelope.FrameRate, cancel);
        progress?.Report(0.9f);
        var grids = candidates.Select(c => GridChooser.Describe(weight, novelty, BeatPlacer.Place(novelty, c.Period, cancel), c)).ToList();
        var chosen = GridChooser.Choose(grids);
        var tempo = chosen.Tempo;
        var placed = double.IsFinite(chosen.Fit) ? chosen.Beats : []; // no candidate found two beats
        var frames = Trim(placed, envelope, novelty).Select(f => Refine(novelty, f)).ToList();
        progress?.Report(0.95f);
        var downbeats = DownbeatFinder.Find(envelope, frames);
        var analysis = Describe(envelope, novelty, tempo, frames, downbeats);
        progress?.Report(1f);
        return analysis;
    }

    // Drops beats before the music starts and after it ends: those in near silence, and those with hardly an onset
    // of their own (a grid runs on through the last notes' decay).
    private static List<int> Trim(List<int> beats, OnsetEnvelope envelope, float[] novelty)
    {
        if (beats.Count == 0) return beats;
        var loud = envelope.Loudness.Order().ToArray();
        float top = loud[(int)(loud.Length * 0.95)];
        float quiet = Math.Max(-70, top - 40);
        float Own(int frame)
        {
            float best = 0;
            for (int f = Math.Max(0, frame - 2); f <= Math.Min(novelty.Length - 1, frame + 2); f++) best = Math.Max(best, novelty[f]);
            return best;
        }
        var own = beats.Select(Own).Order().ToArray();
        float weak = 0.3f * own[own.Length / 2];
        bool Live(int frame) => envelope.Loudness[frame] > quiet && Own(frame) > weak;
        int first = 0, last = beats.Count - 1;
        while (first <= last && !Live(beats[first])) first++;
        while (last >= first && !Live(beats[last])) last--;
        return beats.GetRange(first, last - first + 1);
    }

    // Moves a beat onto the novelty peak within two frames, with sub-frame precision.
    private static double Refine(float[] novelty, int frame)
    {
        int best = frame;
        for (int f = Math.Max(1, frame - 2); f <= Math.Min(novelty.Length - 2, frame + 2); f++)
            if (novelty[f] > novelty[best]) best = f;
        if (best <= 0 || best >= novelty.Length - 1 || novelty[best] <= 0) return frame;
        double a = novelty[best - 1], b = novelty[best], c = novelty[best + 1];
        double denominator = a - 2 * b + c;
        double shift = denominator < 0 ? 0.5 * (a - c) / denominator : 0;
        return best + Math.Clamp(shift, -0.5, 0.5);
    }

    // The tempo the beats keep: from the median gap between them.
    private static double Bpm(double[] beats)
    {
        var gaps = beats.Zip(beats.Skip(1), (a, b) => b - a).Order().ToArray();
        double median = gaps.Length % 2 == 1 ? gaps[gaps.Length / 2] : (gaps[gaps.Length / 2 - 1] + gaps[gaps.Length / 2]) / 2;
        return median > 0 ? 60 / median : 0;
    }

    private static BeatAnalysis Describe(OnsetEnvelope envelope, float[] novelty, TempoCurve tempo, List<double> frames, int[] downbeats)
    {
        int count = frames.Count;
        var beats = frames.Select(f => envelope.TimeOf(f)).ToArray();
        var strongest = novelty.Where(v => v > 0).Order().ToArray();
        float scale = strongest.Length > 0 ? strongest[(int)(strongest.Length * 0.98)] : 1;
        float Strength(double frame, int reach)
        {
            int at = (int)Math.Round(frame);
            float best = 0;
            for (int f = Math.Max(0, at - reach); f <= Math.Min(novelty.Length - 1, at + reach); f++) best = Math.Max(best, novelty[f]);
            return Math.Clamp(best / scale, 0, 1);
        }
        var strength = new float[count];
        var loudness = new float[count];
        for (int i = 0; i < count; i++)
        {
            strength[i] = Strength(frames[i], 2);
            int from = (int)Math.Round(frames[i]);
            int to = i + 1 < count ? (int)Math.Round(frames[i + 1]) : from + (int)Math.Round(tempo.Period[Math.Min(from, tempo.Period.Length - 1)]);
            to = Math.Clamp(to, from + 1, envelope.Count);
            double power = 0;
            for (int f = from; f < to; f++) power += Math.Pow(10, envelope.Loudness[f] / 10);
            loudness[i] = (float)(10 * Math.Log10(power / (to - from) + 1e-12));
        }
        if (count > 0)
        {
            float loudest = loudness.Order().ElementAt((int)((count - 1) * 0.95));
            for (int i = 0; i < count; i++) loudness[i] -= loudest;
        }
        var offTimes = new double[Math.Max(0, count - 1)];
        var offStrength = new float[offTimes.Length];
        for (int i = 0; i + 1 < count; i++)
        {
            double gap = frames[i + 1] - frames[i];
            int from = (int)Math.Ceiling(frames[i] + gap * 0.2), to = (int)Math.Floor(frames[i + 1] - gap * 0.2);
            int best = (int)Math.Round((frames[i] + frames[i + 1]) / 2);
            for (int f = Math.Max(0, from); f <= Math.Min(novelty.Length - 1, to); f++) if (novelty[f] > novelty[best]) best = f;
            offTimes[i] = envelope.TimeOf(Refine(novelty, best));
            offStrength[i] = Strength(best, 0);
        }
        var downbeatTimes = downbeats.Select(i => beats[i]).ToArray();
        return new BeatAnalysis(envelope.Duration, count > 1 ? Bpm(beats) : 0, beats, downbeatTimes, strength, loudness, offTimes, offStrength);
    }
}
