/*
 * Renders synthetic drum and click tracks whose true beat times are known, runs the beat analyser
 * on them and compares the two. Most tests go through AssertFound, which renders the track to
 * mono, analyses it and checks beats and tempo together. The others feed the analyser silence,
 * very short sound, broken samples, other sample rates or a clip read in blocks, or drive the
 * onset envelope builder directly. Tracks use fixed settings and seeds, so a failing case can be
 * repeated.
 */
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Analysis;

namespace Beatkeeper.Platform.Tests.Audio.Analysis;

public class BeatAnalyzerTests
{
    /// <summary>
    /// In seconds: how far a found beat may lie from a true one.
    /// </summary>
    private const double Window = 0.010;

    [Theory]
    [InlineData(70)]
    [InlineData(82)]
    [InlineData(95)]
    [InlineData(108)]
    [InlineData(121)]
    [InlineData(134)]
    [InlineData(147)]
    [InlineData(160)]
    [InlineData(175)]
    [InlineData(190)]
    public void Drum_tracks_from_70_to_190_bpm_get_their_beats_and_tempo(double bpm)
    {
        var track = new DrumTrack { Bpm = bpm, Seconds = 24, Seed = (int)bpm };
        AssertFound(track, bpm);
    }

    [Theory]
    [InlineData(90, true)]
    [InlineData(150, true)]
    [InlineData(132, true)]
    [InlineData(104, false)]
    public void Click_tracks_get_their_beats_and_tempo(double bpm, bool drift)
    {
        var track = new DrumTrack { Bpm = bpm, Clicks = true, Drift = drift ? 0.02 : 0, Seconds = 24, Seed = 3 };
        // A drifting track is expected at the middle of its drift: 90 bpm with 2 % drift should
        // read as 90 * 1.01 = 90.9.
        AssertFound(track, bpm * (drift ? 1.01 : 1));
    }

    /// <summary>
    /// The last value is the tempo to expect, taken halfway through a drift: 142 bpm slowing by 2 %
    /// gives 142 * 0.99 = 140.6. Zero makes AssertFound skip the tempo check, as a track that
    /// changes from 100 to 128 bpm has no single right answer.
    /// </summary>
    public static TheoryData<string, DrumTrack, double> Variations() => new()
    {
        { "2 % drift", new DrumTrack { Bpm = 100, Drift = 0.02, Seconds = 40 }, 101 },
        { "2 % slower", new DrumTrack { Bpm = 142, Drift = -0.02, Seconds = 40 }, 140.6 },
        { "swing", new DrumTrack { Bpm = 112, Swing = 0.66, Seconds = 30 }, 112 },
        { "swing and syncopation", new DrumTrack { Bpm = 96, Swing = 0.64, Syncopated = true, Seconds = 30 }, 96 },
        { "tempo change", new DrumTrack { Bpm = 100, ChangeAt = 20, ChangeBpm = 128, Seconds = 44 }, 0 },
        { "silent intro", new DrumTrack { Bpm = 124, Intro = 7, Seconds = 30 }, 124 },
        { "silent intro, clicks", new DrumTrack { Bpm = 84, Intro = 5.5, Clicks = true, Seconds = 30 }, 84 },
    };

    [Theory]
    [MemberData(nameof(Variations))]
    public void Drifting_swung_changing_and_late_tracks_get_their_beats(string what, DrumTrack track, double bpm)
    {
        // The label only tells the cases apart in the test results.
        Assert.NotNull(what);
        AssertFound(track, bpm);
    }

    [Fact]
    public void A_tempo_change_shows_in_the_beat_gaps()
    {
        var track = new DrumTrack { Bpm = 100, ChangeAt = 20, ChangeBpm = 128, Seconds = 44 };
        var analysis = Analyse(track);
        // Both ranges keep clear of the change at 20 s, so no gap mixes the two tempos. A mean gap
        // of 0.6 s gives 60 / 0.6 = 100 bpm.
        var early = Gaps(analysis.Beats.Where(b => b is > 5 and < 18)).Average();
        var late = Gaps(analysis.Beats.Where(b => b > 24)).Average();
        Assert.InRange(60 / early, 99, 101);
        Assert.InRange(60 / late, 127, 129);
    }

    [Fact]
    public void Bars_of_four_with_a_chord_change_get_their_downbeats()
    {
        var track = new DrumTrack { Bpm = 118, Seconds = 40 };
        var analysis = Analyse(track);
        var truth = track.Beats().Where((_, i) => i % 4 == 0).ToArray();
        // Without this, an empty result would pass, since the loop below checks only the downbeats
        // that were found.
        Assert.NotEmpty(analysis.Downbeats);
        foreach (double downbeat in analysis.Downbeats)
            Assert.Contains(truth, t => Math.Abs(t - downbeat) < Window);
    }

    [Fact]
    public void Evenly_loud_clicks_claim_no_downbeats()
    {
        var samples = new DrumTrack { Bpm = 120, Clicks = true, Seconds = 30 }.Render();
        // The accent on each bar's first click is gone: every click is alike.
        var even = new DrumTrack { Bpm = 120, Clicks = true, Seconds = 30 };
        var beats = even.Beats();
        // The rendered sound serves only for its length; it is wiped and filled again with
        // identical clicks at the track's own beat times.
        Array.Clear(samples);
        foreach (double beat in beats)
        {
            int start = (int)(beat * DrumTrack.SampleRate);
            // Each click is a 1320 Hz tone fading by exp(-i / 200), down to under 1 % after 1000
            // samples. The second condition keeps a click near the end inside the buffer.
            for (int i = 0; i < 1000 && start + i < samples.Length; i++)
                samples[start + i] += (float)(0.6 * Math.Sin(2 * Math.PI * 1320 * i / DrumTrack.SampleRate) * Math.Exp(-i / 200.0));
        }
        var analysis = BeatAnalyzer.Analyse(samples, 1, DrumTrack.SampleRate);
        Assert.NotEmpty(analysis.Beats);
        Assert.Empty(analysis.Downbeats);
    }

    [Fact]
    public void Silence_has_no_beats()
    {
        var analysis = BeatAnalyzer.Analyse(new float[DrumTrack.SampleRate * 10], 1, DrumTrack.SampleRate);
        Assert.Empty(analysis.Beats);
        Assert.Equal(0, analysis.Bpm);
        Assert.Equal(10, analysis.Duration, 3);
    }

    [Fact]
    public void A_clip_read_in_blocks_gives_what_the_whole_sound_gives_and_reports_progress_to_the_end()
    {
        var mono = new DrumTrack { Bpm = 133, Swing = 0.6, Seconds = 20 }.Render();
        var stereo = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++)
        {
            // The channels differ but their mean is the mono sample, (0.8 + 1.2) / 2 = 1, so
            // mixing down should give the same beats as the mono sound.
            stereo[2 * i] = mono[i] * 0.8f;
            stereo[2 * i + 1] = mono[i] * 1.2f;
        }
        var clip = new PcmAudioClip("drums", 2, DrumTrack.SampleRate, stereo);
        var reports = new List<float>();
        var fromClip = BeatAnalyzer.Analyse(clip, new SynchronousProgress(reports.Add));
        var whole = BeatAnalyzer.Analyse(mono, 1, DrumTrack.SampleRate);

        Assert.Equal(whole.Beats.Length, fromClip.Beats.Length);
        for (int i = 0; i < whole.Beats.Length; i++) Assert.Equal(whole.Beats[i], fromClip.Beats[i], 4);
        Assert.True(reports.Count >= 3);
        // A list equal to its own sorted copy never steps back, so progress only rises or stays
        // level.
        Assert.Equal(reports.Order(), reports);
        Assert.Equal(1f, reports[^1]);
    }

    [Fact]
    public void Odd_sized_blocks_and_other_sample_rates_build_the_same_envelope_rate()
    {
        var track = new DrumTrack { Bpm = 120, Seconds = 10 };
        var samples = track.Render();
        var builder = new OnsetEnvelopeBuilder(DrumTrack.SampleRate, 1);
        int at = 0, size = 1;
        while (at < samples.Length)
        {
            int count = Math.Min(size, samples.Length - at);
            builder.Append(samples.AsSpan(at, count));
            at += count;
            // Block sizes run 1, 4, 13, 40, 121 and so on, staying between 1 and 7919. They are
            // never zero, so the loop always moves on, and the blocks cut the sound at uneven
            // places.
            size = size * 3 % 7919 + 1;
        }
        var pieces = builder.Finish();
        var whole = new OnsetEnvelopeBuilder(DrumTrack.SampleRate, 1);
        whole.Append(samples);
        var all = whole.Finish();
        // Compared without tolerance: where the blocks are cut must not change the envelope at
        // all.
        Assert.Equal(all.Strength, pieces.Strength);
        Assert.Equal(10, all.Duration, 3);
        Assert.InRange(new OnsetEnvelopeBuilder(48_000, 2).FrameRate, 150, 200);
        Assert.InRange(new OnsetEnvelopeBuilder(8_000, 1).FrameRate, 100, 200);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2_000)]
    public void Sound_too_short_for_a_beat_has_none(int frames)
    {
        // Two channels need two values a frame. Zero frames passes an empty array, and 2,000
        // frames last about 42 ms.
        var analysis = BeatAnalyzer.Analyse(new float[frames * 2], 2, 48_000);
        Assert.Empty(analysis.Beats);
        Assert.Empty(analysis.Downbeats);
    }

    [Fact]
    public void Broken_samples_count_as_silence_and_the_rest_is_still_tracked()
    {
        var track = new DrumTrack { Bpm = 120, Seconds = 20 };
        var samples = track.Render();
        // The step is odd, so i alternates between even and odd and both NaN and infinity are
        // planted through the whole track.
        for (int i = 0; i < samples.Length; i += 997) samples[i] = i % 2 == 0 ? float.NaN : float.PositiveInfinity;
        var analysis = BeatAnalyzer.Analyse(samples, 1, DrumTrack.SampleRate);
        Assert.InRange(analysis.Bpm, 118, 122);
        Assert.All(analysis.Beats, b => Assert.True(double.IsFinite(b)));
    }

    [Theory]
    [InlineData(8_000)]
    [InlineData(96_000)]
    public void Other_sample_rates_get_the_same_beats(int rate)
    {
        var track = new DrumTrack { Bpm = 128, Seconds = 20 };
        var source = track.Render();
        // The product is taken as a long because the track's length times 96,000 does not fit an
        // int. The loop below resamples by picking the sample at or before each moment, repeating
        // or dropping some.
        var samples = new float[(int)(source.Length * (long)rate / DrumTrack.SampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = source[(int)((long)i * DrumTrack.SampleRate / rate)];
        var analysis = BeatAnalyzer.Analyse(samples, 1, rate);
        var truth = track.Beats();
        // Equal counts must come first: Zip stops at the shorter list and would hide missing or
        // extra beats at the end.
        Assert.Equal(truth.Length, analysis.Beats.Length);
        Assert.All(truth.Zip(analysis.Beats), p => Assert.InRange(p.Second - p.First, -0.012, 0.012));
    }

    [Fact]
    public void A_cancelled_analysis_stops()
    {
        var clip = new PcmAudioClip("drums", 1, DrumTrack.SampleRate, new DrumTrack { Seconds = 10 }.Render());
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the outcome does not depend on timing.
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => BeatAnalyzer.Analyse(clip, null, cancel.Token));
    }

    private static BeatAnalysis Analyse(DrumTrack track) => BeatAnalyzer.Analyse(track.Render(), 1, DrumTrack.SampleRate);

    /// <summary>
    /// Pairs each beat with the next, so n beats give n - 1 gaps: 1.0, 1.6, 2.2 gives 0.6, 0.6.
    /// Fewer than two beats give none, and Average then throws, failing the test.
    /// </summary>
    private static IEnumerable<double> Gaps(IEnumerable<double> beats)
    {
        var list = beats.ToList();
        return list.Zip(list.Skip(1), (a, b) => b - a);
    }

    // Every true beat has a found beat within 10 ms, nothing is found where there is no beat, and the tempo is in
    // the right octave (within 3 % of the truth when one is given).
    private static void AssertFound(DrumTrack track, double bpm)
    {
        var truth = track.Beats();
        var analysis = Analyse(track);
        foreach (double beat in truth)
        {
            double nearest = analysis.Beats.MinBy(b => Math.Abs(b - beat));
            Assert.True(Math.Abs(nearest - beat) <= Window, $"the beat at {beat:F3} s was found at {nearest:F3} s");
        }
        // The reverse check is needed because the loop above would also pass if extra beats were
        // found between the true ones.
        foreach (double found in analysis.Beats)
            Assert.True(truth.Any(t => Math.Abs(t - found) <= Window), $"a beat was found at {found:F3} s where there is none");
        if (bpm > 0) Assert.InRange(analysis.Bpm, bpm * 0.97, bpm * 1.03);
    }

    /// <summary>
    /// Progress&lt;T&gt; may hand its callbacks to other threads, late or out of order. This one
    /// calls back at once on the reporting thread, so the list is complete and in order when the
    /// analysis returns.
    /// </summary>
    private sealed class SynchronousProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
