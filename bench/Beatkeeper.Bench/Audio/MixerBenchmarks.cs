/*
 * Times mixer frames and a spectrum read on two mixers that the setup builds and leaves playing.
 * Each mixer writes to its own DeviceLikeOutput, so that blocks are really rendered, and plays one
 * clip on two looping voices. The frame benchmarks each advance their mixer by a sixtieth of a
 * second per call, while the spectrum benchmark only reads a voice and moves nothing on.
 */
using BenchmarkDotNet.Attributes;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Synth;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Bench.Audio;

/// <summary>
/// The mixer's per-frame cost at the game's 56000 Hz: one 60-Hz frame (933 output frames) with two
/// playing 48 kHz sources, and one 512-bin spectrum. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class MixerBenchmarks
{
    private const int OutRate = 56_000;
    private readonly float[] _spectrum = new float[512];
    private AudioMixer _pcmMixer = null!;
    private AudioMixer _songMixer = null!;
    private AudioVoice _analysed = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Logger();
        _pcmMixer = new AudioMixer(log, new DeviceLikeOutput());
        _pcmMixer.Reset(_pcmMixer.Configuration with { SampleRate = OutRate });
        var rng = new Random(1);
        // Thirty seconds of stereo, 2,880,000 samples between -0.2 and 0.2; the fixed seed gives
        // the same noise on each run.
        var noise = new float[48_000 * 2 * 30];
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)(rng.NextDouble() - 0.5) * 0.4f;
        var clip = new PcmAudioClip("noise", 2, 48_000, noise);
        var heard = Playing(_pcmMixer, clip, 0);
        _analysed = Playing(_pcmMixer, clip, 2.77);
        heard.Volume = 0.8f;

        // The game's case: one generated song on two sources 2.77 s apart, the leading one muted.
        _songMixer = new AudioMixer(log, new DeviceLikeOutput());
        _songMixer.Reset(_songMixer.Configuration with { SampleRate = OutRate });
        var song = Synthesizer.CreateClip(DemoArrangement.EightVoices(64), "song");
        Playing(_songMixer, song, 0);
        Playing(_songMixer, song, 2.77).Mute = true;

        // Two seconds of frames and spectra run before measuring, so that first-use costs fall
        // outside the measured calls.
        for (int i = 0; i < 120; i++)
        {
            _pcmMixer.Update(1 / 60f);
            _songMixer.Update(1 / 60f);
            _analysed.GetSpectrumData(_spectrum, 0, FftWindow.BlackmanHarris);
        }
    }

    private static AudioVoice Playing(AudioMixer mixer, AudioClip clip, double at)
    {
        // Looping keeps the voice playing however many frames the benchmark asks for, far beyond
        // the clip's length.
        var voice = new AudioVoice { Clip = clip, Loop = true };
        voice.PreciseTime = at;
        mixer.Add(voice);
        voice.Play();
        return voice;
    }

    [Benchmark(Description = "Mixer: one 60-Hz frame at 56 kHz, two playing 48 kHz sources")]
    public void MixOneFrame() => _pcmMixer.Update(1 / 60f);

    [Benchmark(Description = "Mixer: one 60-Hz frame at 56 kHz, a generated song on two sources (one muted)")]
    public void MixOneFrameOfASong() => _songMixer.Update(1 / 60f);

    [Benchmark(Description = "Spectrum: one GetSpectrumData(512, 0, BlackmanHarris)")]
    public float SpectrumOneCall()
    {
        // Returning one bin gives the benchmark a result to consume, so the call can't be dropped
        // as unused.
        _analysed.GetSpectrumData(_spectrum, 0, FftWindow.BlackmanHarris);
        return _spectrum[10];
    }
}
