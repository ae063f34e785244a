using System.Runtime.Intrinsics;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Platform.Tests.Audio;

public class SynthesizerTests
{
    private static float[] RenderWhole(SongRenderer renderer)
    {
        var all = new float[renderer.Frames * 2];
        renderer.Render(0, all);
        return all;
    }

    [Theory]
    [InlineData(2048, 1)]
    [InlineData(777, 2)]
    [InlineData(4109, 3)]
    [InlineData(500, 4)]
    [InlineData(2048, 5, true)]
    [InlineData(777, 6, true)]
    [InlineData(4109, 7, true)]
    [InlineData(500, 8, true)]
    public void SpansRenderedInAnyOrderGiveTheSameSamples(int spanFrames, int seed, bool partsInParallel = false)
    {
        // The first 1.25 s of the dense arrangement: every instrument, echoes, glides, long pads.
        const int frames = 60_000;
        var song = DemoArrangement.Dense(2);
        var expected = new float[frames * 2];
        new SongRenderer(song).Render(0, expected);

        var renderer = new SongRenderer(song) { PartsInParallel = partsInParallel };
        var starts = new List<long>();
        for (long f = 0; f < frames; f += spanFrames) starts.Add(f);
        var rng = new Random(seed);
        var shuffled = new float[expected.Length];
        foreach (long start in starts.OrderBy(_ => rng.Next()))
        {
            int n = (int)Math.Min(spanFrames, frames - start);
            renderer.Render(start, shuffled.AsSpan((int)start * 2, n * 2));
        }
        // Once more backwards on the same renderer, whose checkpoints are now filled.
        var backwards = new float[expected.Length];
        for (int i = starts.Count - 1; i >= 0; i--)
        {
            long start = starts[i];
            int n = (int)Math.Min(spanFrames, frames - start);
            renderer.Render(start, backwards.AsSpan((int)start * 2, n * 2));
        }

        Assert.Equal(expected, shuffled);
        Assert.Equal(expected, backwards);
    }

    [Theory]
    [InlineData(2048)]
    [InlineData(777)]
    public void Parts_rendered_ahead_give_the_same_samples_after_their_lead_lengthens(int spanFrames)
    {
        // Read in order, as a source plays: the workers take the longer lead a third of the way in, while blocks they
        // rendered ahead wait in their ring; then the song is read again from its start (a jump back).
        var song = DemoArrangement.Dense(2);
        var expected = RenderWhole(new SongRenderer(song));
        long frames = expected.Length / 2;
        var renderer = new SongRenderer(song) { PartsInParallel = true };
        var read = new float[expected.Length];
        var again = new float[expected.Length];
        for (long start = 0; start < frames; start += spanFrames)
        {
            int n = (int)Math.Min(spanFrames, frames - start);
            renderer.Render(start, read.AsSpan((int)start * 2, n * 2));
            if (start < frames / 3 && start + spanFrames >= frames / 3) renderer.LengthenLeads();
        }

        for (long start = 0; start < frames; start += spanFrames)
        {
            int n = (int)Math.Min(spanFrames, frames - start);
            renderer.Render(start, again.AsSpan((int)start * 2, n * 2));
        }

        Assert.True(frames > 2 * SongRenderer.LongRenderAheadBlocks * SongRenderer.BlockFrames, $"{frames} frames");
        Assert.Equal(expected, read);
        Assert.Equal(expected, again);
    }

    [Theory]
    [InlineData(false, 5000)]
    [InlineData(true, 5000)]
    [InlineData(false, 777)]
    public void WideVectorsGiveTheSameSamplesAsEightLanes(bool squares, int spanFrames)
    {
        // A dozen and more pitched notes of every kind at once and a few pads, joining and leaving mid-span: the
        // pitched bank runs them sixteen to a vector where the processor can and the pads both sides in one vector,
        // or eight lanes to a vector where it cannot, with the same samples.
        var song = new SynthSong(132) { LengthBeats = 9 };
        if (squares)
        {
            song.Settings(Instrument.Lead).Waveform = Waveform.Square;
            song.Settings(Instrument.Pluck).Waveform = Waveform.Square;
        }
        var kinds = new[] { Instrument.Lead, Instrument.Bass, Instrument.Pluck, Instrument.Arpeggio };
        for (int i = 0; i < 40; i++)
            song.Add(i * 0.17, kinds[i % 4], 40 + (i * 7) % 36, 0.5f + (i % 5) * 0.1f, 1.1 + (i % 3) * 0.6);
        song.AddEcho(Instrument.Lead, 0.75, 0.6f, 2);
        for (int i = 0; i < 10; i++) song.Add(i * 0.8, Instrument.Pad, 48 + (i * 5) % 24, 0.7f, 1.5 + i % 3);
        var narrow = new SongRenderer(song, Synthesizer.DefaultSampleRate, 4096, wideLanes: false);
        var wide = new SongRenderer(song, Synthesizer.DefaultSampleRate, 4096, wideLanes: true);
        Assert.True(wide.MaxNotesPerBlock > 16);

        var expected = RenderWhole(narrow);
        var actual = new float[expected.Length];
        for (long f = 0; f < wide.Frames; f += spanFrames)
        {
            int n = (int)Math.Min(spanFrames, wide.Frames - f);
            wide.Render(f, actual.AsSpan((int)f * 2, n * 2));
        }
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(2048, 0.05)]
    [InlineData(777, 0.05)]
    [InlineData(5000, 0.013)]
    [InlineData(2048, 0.03, 1)] // a crash every sixth note: crashes side by side with the other drums, and one left without two free lanes
    public void DrumsSideBySideGiveTheSameSamplesAsOneAfterAnother(int spanFrames, double spacing, int crashEvery = 4)
    {
        // Every drum overlapping its own kind, up to more than eight of a kind at once: the notes of a kind share
        // a vector, one note renders alone, the rest likewise; every sum is the one of the notes one by one.
        var song = new SynthSong(120) { LengthBeats = 6 };
        var kinds = new[] { Instrument.Kick, Instrument.Snare, Instrument.Clap, Instrument.ClosedHat, Instrument.OpenHat, Instrument.Crash };
        for (int i = 0; i * spacing < 5; i++)
        {
            var kind = kinds[i % kinds.Length];
            if (kind == Instrument.Crash && i % crashEvery != 0) kind = Instrument.Snare;
            song.Add(i * spacing, kind, 50 + (i * 11) % 30, 0.4f + (i % 6) * 0.1f, 0.05 + (i % 4) * 0.1);
        }
        song.Add(2.02, Instrument.Kick, 60, 1f, 0.5); // a lone kick in a quiet block
        var expected = RenderWhole(new SongRenderer(song, Synthesizer.DefaultSampleRate, 4096, batchedDrums: false));
        var batched = new SongRenderer(song);
        var actual = new float[expected.Length];
        var rng = new Random(spanFrames);
        var starts = new List<long>();
        for (long f = 0; f < batched.Frames; f += spanFrames) starts.Add(f);
        foreach (long start in starts.OrderBy(_ => rng.Next()))
        {
            int n = (int)Math.Min(spanFrames, batched.Frames - start);
            batched.Render(start, actual.AsSpan((int)start * 2, n * 2));
        }
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void DroppedCheckpointsOnlyCostTime()
    {
        // A checkpoint cache of four entries for a line of glides, a bass and drums: states are dropped
        // all the time and notes replay from their start, yet every sample is the same.
        var song = new SynthSong(140);
        for (int i = 0; i < 6; i++)
        {
            song.Add(i * 0.5, Instrument.Lead, 72 + i % 5, 0.8f, 0.55);
            song.Add(i * 0.5, Instrument.Bass, 36 + i % 3, 0.9f, 0.4);
            song.Add(i * 0.5, Instrument.Kick, 60, 1f, 0.25);
            song.Add(i * 0.5 + 0.25, Instrument.ClosedHat, 60, 0.6f, 0.1);
        }
        var expected = RenderWhole(new SongRenderer(song));
        var starved = new SongRenderer(song, Synthesizer.DefaultSampleRate, 4);
        var actual = new float[expected.Length];
        var rng = new Random(9);
        var starts = new List<long>();
        for (long f = 0; f < starved.Frames; f += 5000) starts.Add(f);
        foreach (long start in starts.OrderBy(_ => rng.Next()))
        {
            int n = (int)Math.Min(5000, starved.Frames - start);
            starved.Render(start, actual.AsSpan((int)start * 2, n * 2));
        }

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void GeneratedClipReadsTheRenderersSamplesFromAnyPlace()
    {
        var song = DemoArrangement.Dense(1);
        var expected = RenderWhole(new SongRenderer(song));
        var clip = Synthesizer.CreateClip(song, "demo");
        var rng = new Random(5);

        for (int i = 0; i < 40; i++)
        {
            long start = rng.NextInt64(-100, clip.Frames);
            int n = rng.Next(1, 5000);
            var span = new float[n * 2];
            clip.Read(start, span);
            for (int j = 0; j < n; j++)
            {
                long f = start + j;
                float l = f >= 0 && f < clip.Frames ? expected[2 * f] : 0f;
                Assert.Equal(l, span[2 * j]);
            }
        }
        Assert.Equal("demo", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(4 * 60 / 128.0, clip.Duration, 1e-4);
    }

    [Theory]
    [InlineData(Instrument.Kick, 60f)]
    [InlineData(Instrument.Snare, 60f)]
    [InlineData(Instrument.Clap, 60f)]
    [InlineData(Instrument.ClosedHat, 60f)]
    [InlineData(Instrument.OpenHat, 60f)]
    [InlineData(Instrument.Crash, 60f)]
    [InlineData(Instrument.Bass, 33f)]
    [InlineData(Instrument.Pluck, 72f)]
    [InlineData(Instrument.Lead, 76f)]
    [InlineData(Instrument.Pad, 60f)]
    [InlineData(Instrument.Arpeggio, 84f)]
    public void EveryInstrumentSoundsWithinItsNoteAndStaysInRange(Instrument instrument, float pitch)
    {
        var song = new SynthSong(120) { MasterVolume = 1f };
        song.Add(1, instrument, pitch, 1f, 1);
        var samples = RenderWhole(new SongRenderer(song));

        int noteStart = 24_000; // one beat at 120 bpm, 48 kHz
        float before = 0, during = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.True(float.IsFinite(samples[i]));
            if (i < noteStart * 2) before = Math.Max(before, Math.Abs(samples[i]));
            else during = Math.Max(during, Math.Abs(samples[i]));
        }
        Assert.Equal(0f, before);
        Assert.InRange(during, 0.05f, 1.5f);
        // The song ends once the note has died away: its last frames are near silence.
        Assert.InRange(Math.Abs(samples[^2]), 0f, during * 0.01f);
    }

    [Theory]
    [InlineData(false, 55, 0.04f)] // 3 kHz: a naive saw's first fold is 9 % (-21 dB) of the fundamental
    [InlineData(true, 55, 0.04f)]
    [InlineData(false, 18, 0.01f)] // 1 kHz: a naive saw's folds reach 3.6 %
    [InlineData(true, 18, 0.01f)]
    public void BandLimitedOscillatorsKeepAliasesLow(bool square, int bin, float limit)
    {
        // The instruments' oscillators (a square is two saws half a cycle apart) at 56 kHz, centred on a
        // spectrum bin: harmonics above 28 kHz fold back between the harmonics. polyBLEP keeps every fold
        // below the limit (relative to the fundamental).
        const int rate = 56_000;
        var dt = Vector256.Create(bin / 1024f);
        var inv = Vector256<float>.One / dt;
        var data = new float[rate];
        var p = Vector256<float>.Zero;
        for (int i = 0; i < data.Length; i++)
        {
            var saw = LaneDsp.SawAt(p, dt, inv);
            if (square)
            {
                var q = p + Vector256.Create(0.5f);
                q -= Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(q, Vector256<float>.One), Vector256<float>.One, Vector256<float>.Zero);
                saw = LaneDsp.SawAt(q, dt, inv) - saw;
            }
            data[i] = 0.5f * saw.GetElement(0);
            p = LaneDsp.Advance(p, dt);
        }
        var mixer = new AudioMixer(new Beatkeeper.Platform.Logging.Logger(new Beatkeeper.Platform.Logging.MemoryLogSink()));
        mixer.Reset(mixer.Configuration with { SampleRate = rate });
        var voice = new AudioVoice { Clip = new PcmAudioClip("osc", 1, rate, data), Loop = true };
        mixer.Add(voice);
        voice.Play();
        mixer.Update(0.2f);
        var spectrum = new float[512];
        voice.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);

        float fundamental = spectrum[bin];
        float worst = 0;
        for (int k = 8; k < 512; k++)
        {
            int distance = Math.Abs(k - (k + bin / 2) / bin * bin);
            if (distance > 5) worst = Math.Max(worst, spectrum[k] / fundamental);
        }
        Assert.True(fundamental > 0.1f);
        Assert.True(worst < limit, $"a fold reads {worst:P2} of the fundamental");
    }

    [Fact]
    public void EchoesAreLaterQuieterCopiesOfTheNote()
    {
        var song = new SynthSong(120) { MasterVolume = 1f };
        song.Add(0, Instrument.Pluck, 72, 1f, 0.25);
        song.AddEcho(Instrument.Pluck, 1, 0.5f, 2);
        song.LengthBeats = 4;
        var samples = RenderWhole(new SongRenderer(song));

        double Energy(double beat)
        {
            double sum = 0;
            for (int f = (int)(beat * 24_000); f < (int)((beat + 0.5) * 24_000); f++) sum += samples[2 * f] * samples[2 * f] + samples[2 * f + 1] * samples[2 * f + 1];
            return sum;
        }

        double first = Energy(0), echo1 = Energy(1), echo2 = Energy(2), after = Energy(3);
        Assert.InRange(echo1 / first, 0.01, 0.9); // quieter, and darker too (velocity closes the filter)
        Assert.InRange(echo2 / echo1, 0.01, 0.9);
        Assert.True(after < first * 1e-4);
        Assert.Equal(3, song.Notes.Count);
        Assert.True(song.Notes[1].Pan < 0 && song.Notes[2].Pan > 0);
    }

    [Fact]
    public void NoteIndexVisitsOnlyTheNotesOfEachBlock()
    {
        // Many short notes over a minute: no block holds more than the few notes sounding in it.
        var song = new SynthSong(120);
        for (int i = 0; i < 480; i++) song.Add(i * 0.25, Instrument.ClosedHat, 60, 0.7f, 0.1);
        var renderer = new SongRenderer(song);

        Assert.Equal(480, renderer.NoteCount);
        Assert.InRange(renderer.MaxNotesPerBlock, 1, 4);
    }
}
