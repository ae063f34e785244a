/*
 * Plays test clips through an AudioMixer at a fixed output rate and checks the spectrum that
 * AudioVoice.GetSpectrumData reports. Playing hands back a mixer and a started looping voice; a
 * test then calls Update to move playback on and reads 512 magnitudes taken from the latest 1024
 * output frames. Pure tones check level and aliasing, noise is compared with a transform assembled
 * by hand from SpectrumAnalyzer and RealFft, and further tests cover silent states, freshness and
 * allocation.
 */
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Audio;

public class SpectrumTests
{
    /// <summary>
    /// With 1024-point transforms a bin is 56000 / 1024 = 54.6875 Hz wide, and the 512 bins reach
    /// up to 28 kHz.
    /// </summary>
    private const int OutRate = 56_000;

    /// <summary>
    /// The voice is started but nothing is mixed yet, so its spectrum stays zero until the caller
    /// runs Update on the mixer.
    /// </summary>
    private static (AudioMixer Mixer, AudioVoice Voice) Playing(AudioClip clip, bool mute = false, float volume = 1)
    {
        var mixer = new AudioMixer(new Logger(new MemoryLogSink()));
        mixer.Reset(mixer.Configuration with { SampleRate = OutRate });
        var voice = new AudioVoice { Clip = clip, Loop = true, Mute = mute, Volume = volume };
        mixer.Add(voice);
        voice.Play();
        return (mixer, voice);
    }

    [Theory]
    [InlineData(20, 0.8f, 48_000, false, 1f)]
    [InlineData(100, 0.3f, 44_100, false, 1f)]
    [InlineData(183, 0.5f, 56_000, false, 1f)]
    [InlineData(300, 1.0f, 96_000, false, 1f)]
    [InlineData(64, 0.6f, 48_000, true, 1f)]
    [InlineData(64, 0.6f, 48_000, false, 0f)]
    public void SineReadsHalfItsAmplitudeAtItsBinAndNearZeroFarAway(int bin, float amplitude, int clipRate, bool mute, float volume)
    {
        // Puts a whole number of cycles in the 1024-frame window, so the peak falls exactly on the
        // bin: bin 20 gives 1093.75 Hz.
        double frequency = bin * (double)OutRate / 1024;
        var (mixer, voice) = Playing(TestClips.Sine(frequency, amplitude, clipRate, 2), mute, volume);
        mixer.Update(0.1f);

        var samples = new float[512];
        voice.GetSpectrumData(samples, 0, FftWindow.BlackmanHarris);

        // A real sine splits evenly between positive and negative frequency, so amplitude 0.8
        // reads 0.4 here, give or take 0.004. The muted and zero-volume cases expect the same
        // level, which means the spectrum must ignore both settings.
        Assert.Equal(amplitude / 2, samples[bin], amplitude * 0.005);
        // The window spreads the tone over neighbouring bins, so five on either side are left out.
        for (int k = 0; k < 512; k++)
            if (Math.Abs(k - bin) > 5) Assert.True(samples[k] < amplitude * 1e-4, $"bin {k} reads {samples[k]}");
    }

    [Theory]
    [InlineData(48_000, 0.1f)]
    [InlineData(44_100, 0.25f)]
    [InlineData(56_000, 0.1f)]
    public void TheSpectrumIsTheWindowedHistoryTransformedOneSampleAtATimeToTheBit(int clipRate, float seconds)
    {
        var (mixer, voice) = Playing(TestClips.Noise(clipRate, clipRate, seed: clipRate));
        mixer.Update(seconds);
        var samples = new float[512];
        voice.GetSpectrumData(samples, 0, FftWindow.BlackmanHarris);

        var frames = new float[1024];
        new SpectrumAnalyzer().History(voice, new ResampleKernel(clipRate, OutRate), 0, frames, new float[4096], new float[4096]);
        var w = SpectrumAnalyzer.BlackmanHarris(1024);
        var windowed = new double[1024];
        double sum = 0;
        for (int i = 0; i < 1024; i++)
        {
            windowed[i] = frames[i] * w[i];
            // Dividing by the sum of the weights undoes the window's gain, which keeps tone levels
            // independent of its shape.
            sum += w[i];
        }

        var expected = new float[512];
        new RealFft(1024).Magnitudes(windowed, expected, 1.0 / sum);
        // Comparing bit patterns leaves no tolerance: a difference in the last place, or -0
        // against 0, fails.
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), samples.Select(BitConverter.SingleToInt32Bits));
    }

    [Theory]
    [InlineData(48_000, 10_000.0)]
    [InlineData(44_100, 10_000.0)]
    [InlineData(96_000, 31_000.0)] // above the output's Nyquist frequency: must vanish, not fold to 25 kHz
    public void ResamplingLeavesNoAudibleAliases(int clipRate, double frequency)
    {
        var (mixer, voice) = Playing(TestClips.Sine(frequency, 1f, clipRate, 2));
        mixer.Update(0.1f);
        var samples = new float[512];
        voice.GetSpectrumData(samples, 0, FftWindow.BlackmanHarris);

        // 31 kHz gives bin 567, beyond the last one read, so the loop then skips nothing and its
        // fold at 25 kHz (bin 457) would be caught.
        int bin = (int)Math.Round(frequency * 1024 / OutRate);
        for (int k = 0; k < 512; k++)
            if (Math.Abs(k - bin) > 5) Assert.True(samples[k] < 3e-4f, $"bin {k} ({k * OutRate / 1024} Hz) reads {samples[k]}");
    }

    [Fact]
    public void SilenceStoppedPausedAndUnplayedVoicesGiveZeros()
    {
        var samples = new float[512];
        void AssertZeros(AudioVoice v)
        {
            // Ones beforehand prove that the call writes the zeros itself rather than leaving the
            // buffer untouched.
            Array.Fill(samples, 1f);
            v.GetSpectrumData(samples, 0, FftWindow.BlackmanHarris);
            Assert.All(samples, s => Assert.Equal(0f, s));
        }

        var (mixer, voice) = Playing(TestClips.Sine(1000, 1f, 48_000, 1));
        AssertZeros(voice); // started, nothing played yet
        mixer.Update(0.1f);
        voice.Pause();
        AssertZeros(voice);
        voice.UnPause();
        // Resuming alone brings no old frames back: without another Update the spectrum is still
        // zero.
        AssertZeros(voice);
        voice.Stop();
        AssertZeros(voice);

        var (silentMixer, silent) = Playing(new PcmAudioClip("quiet", 1, 48_000, new float[48_000]));
        silentMixer.Update(0.1f);
        AssertZeros(silent);
        AssertZeros(new AudioVoice());
    }

    [Fact]
    public void ReadsTheFramesJustPlayed()
    {
        // A tone that changes frequency at 1 s: just after the change, the spectrum must show the new one only.
        int rate = 48_000;
        var data = new float[rate * 2];
        for (int i = 0; i < data.Length; i++)
        {
            double f = i < rate ? 1000 : 5000;
            data[i] = (float)(0.5 * Math.Sin(2 * Math.PI * f * i / rate));
        }
        var (mixer, voice) = Playing(new PcmAudioClip("steps", 1, rate, data));
        // Ends 0.05 s after the change, which is 2800 output frames, so the 1024-frame window
        // holds only the new tone.
        mixer.Update(1.05f);

        var samples = new float[512];
        voice.GetSpectrumData(samples, 0, FftWindow.BlackmanHarris);

        // These are bins 18 and 91. Neither tone is centred on its bin, so the new one reads
        // somewhat below the ideal 0.25, hence the 0.2 threshold.
        int oldBin = (int)Math.Round(1000 * 1024.0 / OutRate), newBin = (int)Math.Round(5000 * 1024.0 / OutRate);
        Assert.True(samples[newBin] > 0.2f);
        Assert.True(samples[oldBin] < 1e-3f);
    }

    [Fact]
    public void MixingAndSpectrumDoNotAllocate()
    {
        var (mixer, voice) = Playing(TestClips.Noise(96_000, 48_000, 7));
        // Allocated outside the measured action, so the buffer does not count.
        var samples = new float[512];
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                mixer.Update(1 / 60f);
                voice.GetSpectrumData(samples, 0, FftWindow.BlackmanHarris);
            }
        }, rounds: 5));
    }
}
