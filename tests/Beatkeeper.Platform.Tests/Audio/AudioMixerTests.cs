/*
 * Drives the audio mixer by hand, without a device or a clock, and checks voice positions and the
 * exact samples that come out. The Mixer helper sets the output rate and captures what is written;
 * the Voice helper adds a voice and starts it. A test then moves time on with Mix, which takes
 * output frames, or Update, which takes seconds, and reads the voice's position or the captured
 * stereo samples. Ramp clips let a sample's value be checked against its frame, and noise clips
 * show up any shift.
 */
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Audio;

public class AudioMixerTests
{
    private static AudioMixer Mixer(int rate, out CapturingAudioOutput output, MemoryLogSink? log = null)
    {
        output = new CapturingAudioOutput();
        var mixer = new AudioMixer(new Logger(log ?? new MemoryLogSink()), output);
        Assert.True(mixer.Reset(mixer.Configuration with { SampleRate = rate }));
        // Drops whatever the reset may have written, so that index 0 of the capture is the first
        // frame a test mixes.
        output.Samples.Clear();
        return mixer;
    }

    private static AudioVoice Voice(AudioMixer mixer, AudioClip clip, bool loop = false)
    {
        var voice = new AudioVoice { Clip = clip, Loop = loop };
        mixer.Add(voice);
        voice.Play();
        return voice;
    }

    [Theory]
    [InlineData(48_000, 48_000, 12_345)]
    [InlineData(48_000, 56_000, 12_345)]
    [InlineData(44_100, 56_000, 99_999)]
    [InlineData(22_050, 48_000, 7)]
    public void LoopWrapsExactly(int clipRate, int outRate, int mixed)
    {
        const int length = 1000;
        var mixer = Mixer(outRate, out var output);
        var voice = Voice(mixer, TestClips.Ramp(length, clipRate), loop: true);

        mixer.Mix(mixed);

        // The expected position is worked out in whole numbers, so no rounding builds up. For
        // 99,999 frames from 44,100 to 56,000 Hz the product is 4,409,955,900, too big for an int.
        // Divided by 56,000 it gives 78,749 clip frames, which wrap to frame 749, and the
        // remainder of 11,900 is the fraction 0.2125 of a frame.
        long total = (long)mixed * clipRate;
        Assert.Equal(total / outRate % length, voice.TimeSamples);
        Assert.Equal((total / outRate % length + total % outRate / (double)outRate) / clipRate, voice.PreciseTime, 12);
        Assert.True(voice.IsPlaying);
        // Only at equal rates do clip samples reach the output unchanged; otherwise they are
        // resampled and just the position is checked.
        if (clipRate == outRate)
        {
            var left = output.Left();
            for (int i = 0; i < mixed; i++) Assert.Equal(TestClips.RampValue(i % length, length), left[i]);
        }
    }

    [Fact]
    public void OneShotStopsAtItsEndAndRewinds()
    {
        var mixer = Mixer(48_000, out var output);
        var clip = TestClips.Ramp(1000, 48_000);
        var voice = Voice(mixer, clip);

        // Mixes 500 frames past the clip's end: these must be silent, and the voice must stand at
        // frame 0 again.
        mixer.Mix(1500);

        Assert.Equal(AudioPlayState.Stopped, voice.State);
        Assert.Equal(0, voice.TimeSamples);
        var left = output.Left();
        for (int i = 0; i < 1000; i++) Assert.Equal(TestClips.RampValue(i, 1000), left[i]);
        for (int i = 1000; i < 1500; i++) Assert.Equal(0f, left[i]);
    }

    [Theory]
    [InlineData(0.0001)]
    [InlineData(1 / 60.0)]
    [InlineData(1.7)]
    [InlineData(100.0)]
    public void PausedVoiceResumesAtTheSameFrameAndSound(double pauseSeconds)
    {
        var clip = TestClips.Noise(200_000, 48_000, seed: 3);
        var plainMixer = Mixer(56_000, out var plainOut);
        var pausedMixer = Mixer(56_000, out var pausedOut);
        var plain = Voice(plainMixer, clip, loop: true);
        var paused = Voice(pausedMixer, clip, loop: true);
        // Seven updates are about 6,533 output frames, so the pause comes well inside the clip and
        // away from its start.
        for (int i = 0; i < 7; i++)
        {
            plainMixer.Update(1 / 60f);
            pausedMixer.Update(1 / 60f);
        }

        long frame = paused.TimeSamples;
        double time = paused.PreciseTime;
        paused.Pause();
        for (double t = 0; t < pauseSeconds; t += 0.25)
        {
            // The pause passes in steps of at most 0.25 s, the last one shorter: 1.7 s is six full
            // steps and one of 0.2 s.
            pausedMixer.Update((float)Math.Min(0.25, pauseSeconds - t));
            pausedOut.Samples.Clear(); // only what follows the pause is compared
        }
        Assert.Equal(frame, paused.TimeSamples);
        paused.UnPause();
        // The two captures differ in length by now, so each mixer's sound is compared from its own
        // mark.
        int heardBefore = pausedOut.Samples.Count;
        int plainBefore = plainOut.Samples.Count;
        plainMixer.Mix(3000);
        pausedMixer.Mix(3000);

        // 3,000 output frames use up 3000 * 48,000 / 56,000 = 2,571.4 clip frames, about 0.054 s.
        // Taking that off must give the time at which the voice was paused.
        Assert.Equal(time, paused.PreciseTime - 3000 * 48_000.0 / 56_000 / 48_000, 9);
        Assert.Equal(plain.TimeSamples, paused.TimeSamples);
        // 3,000 stereo frames are 6,000 samples. Exact equality shows that the resampler went on
        // from the same fraction of a frame as the voice that never paused.
        Assert.Equal(plainOut.Samples.GetRange(plainBefore, 6000), pausedOut.Samples.GetRange(heardBefore, 6000));
    }

    [Fact]
    public void PositionSetBeforePlayStartsThere()
    {
        var mixer = Mixer(48_000, out var output);
        var clip = TestClips.Ramp(48_000, 48_000);
        var voice = new AudioVoice { Clip = clip };
        mixer.Add(voice);
        // Half a second at 48,000 Hz is frame 24,000, and Play must not set it back to the start.
        voice.Time = 0.5f;
        voice.Play();

        mixer.Mix(100);

        Assert.Equal(TestClips.RampValue(24_000, 48_000), output.Left()[0]);
        Assert.Equal(24_100, voice.TimeSamples);
    }

    [Theory]
    [InlineData(48_000, 48_000, 56_000, 1000)]
    [InlineData(44_100, 48_000, 56_000, 333)]
    [InlineData(48_000, 56_000, 44_100, 12_001)]
    public void OutputRateChangeKeepsPositions(int clipRate, int fromRate, int toRate, int mixed)
    {
        var mixer = Mixer(fromRate, out _);
        var playing = Voice(mixer, TestClips.Noise(100_000, clipRate, 1), loop: true);
        var paused = Voice(mixer, TestClips.Noise(100_000, clipRate, 2), loop: true);
        mixer.Mix(mixed / 2);
        paused.Pause();
        // Taking the rest by subtraction keeps odd counts whole: 333 is mixed as 166 and 167. The
        // paused voice stays at the first part while the other moves on, so the two hold different
        // positions when the rate changes.
        mixer.Mix(mixed - mixed / 2);
        double playingTime = playing.PreciseTime, pausedTime = paused.PreciseTime;
        long pausedFrame = paused.TimeSamples, playingFrame = playing.TimeSamples;

        Assert.True(mixer.Reset(mixer.Configuration with { SampleRate = toRate }));

        // The frame is kept exactly; the fraction within it to half a step of the resampler's phase grid
        // (1/80 of a frame for 44100 to 56000 Hz).
        double tolerance = 0.51 / 80 / clipRate;
        Assert.Equal(toRate, mixer.SampleRate);
        Assert.Equal(playingFrame, playing.TimeSamples);
        Assert.Equal(playingTime, playing.PreciseTime, tolerance);
        Assert.Equal(pausedFrame, paused.TimeSamples);
        Assert.Equal(pausedTime, paused.PreciseTime, tolerance);
        Assert.True(playing.IsPlaying);
        Assert.True(paused.IsPaused);
        // The clips last over two seconds, so this extra second does not wrap the loop and the
        // times can be subtracted directly.
        mixer.Mix(toRate); // one second more
        Assert.Equal(playingTime + 1, playing.PreciseTime, tolerance);
    }

    [Fact]
    public void PositionsFollowRealTimeWhetherMutedOrNot()
    {
        var mixer = Mixer(56_000, out _);
        var clip = TestClips.Noise(480_000, 48_000, 5);
        var heard = Voice(mixer, clip);
        var silent = Voice(mixer, clip);
        silent.Mute = true;
        var quiet = Voice(mixer, clip);
        quiet.Volume = 0;

        // A step is 933.33 frames at 56,000 Hz, so the mixer must carry the fraction over:
        // dropping it would give 559,800 frames instead of 560,000. The clip also lasts exactly
        // ten seconds, and the position is expected to stand at its end, not yet rewound.
        for (int i = 0; i < 600; i++) mixer.Update(1 / 60f); // ten seconds at 60 Hz

        Assert.Equal(560_000, mixer.FramesMixed);
        Assert.Equal(10.0, heard.PreciseTime, 9);
        Assert.Equal(heard.PreciseTime, silent.PreciseTime);
        Assert.Equal(heard.PreciseTime, quiet.PreciseTime);
    }

    [Fact]
    public void SameRatesPassSoundThroughUnchangedBelowTheLimiterKnee()
    {
        var mixer = Mixer(48_000, out var output);
        // One voice peaking at 0.7 stays under the point where the limiter starts, and equal rates
        // need no resampling, so the samples must match exactly.
        var clip = TestClips.Sine(440, 0.7f, 48_000, 0.5, channels: 2);
        Voice(mixer, clip);

        mixer.Mix(clip.Frames);

        Assert.Equal(clip.Samples.ToArray(), output.Samples);
    }

    [Fact]
    public void LoudSumIsSoftLimitedAndNeverClips()
    {
        var mixer = Mixer(56_000, out var output);
        // Six sines of 0.9 could add up to 5.4, far above full scale, so the limiter has to act.
        for (int i = 0; i < 6; i++) Voice(mixer, TestClips.Sine(110 * (i + 1), 0.9f, 48_000, 1, 2));

        mixer.Mix(56_000);

        float peak = output.Samples.Max(MathF.Abs);
        Assert.True(peak < 1f, $"peak {peak}");
        Assert.True(peak > 0.85f, $"peak {peak}: the limiter should not crush the sound");
    }

    [Fact]
    public void FailingOutputIsLoggedAndReplacedBySilence()
    {
        var log = new MemoryLogSink();
        var mixer = new AudioMixer(new Logger(log), new BrokenOutput());
        Voice(mixer, TestClips.Noise(10_000, 48_000, 1));

        // The first update meets the failing write; the second shows that mixing goes on with the
        // replacement output.
        mixer.Update(1 / 60f);
        mixer.Update(1 / 60f);

        Assert.IsType<NullAudioOutput>(mixer.Output);
        Assert.Contains(log.Lines, l => l.Contains("broken") && l.Contains("device unplugged"));
        // Both updates count, the failed one too: 2 * 48,000 / 60 = 1,600 frames.
        Assert.Equal(1600, mixer.FramesMixed);
    }

    [Fact]
    public void UnusableConfigurationIsRefused()
    {
        var log = new MemoryLogSink();
        var mixer = new AudioMixer(new Logger(log));

        // A refused rate must leave the mixer at the one it had, with the reason in the log.
        Assert.False(mixer.Reset(mixer.Configuration with { SampleRate = 1000 }));

        Assert.Equal(48_000, mixer.SampleRate);
        Assert.Contains(log.Lines, l => l.Contains("1000 Hz"));
    }

    private sealed class BrokenOutput : IAudioOutput
    {
        public string Name => "broken";

        public double LatencySeconds => 0;

        /// <summary>
        /// Opening succeeds at any rate, so the failure first shows when sound is written.
        /// </summary>
        public void Open(int sampleRate)
        {
        }

        public void Write(ReadOnlySpan<float> interleavedStereo) => throw new IOException("device unplugged");

        public void Close()
        {
        }
    }
}
