using BenchmarkDotNet.Attributes;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Analysis;
using Beatkeeper.Tests.Shared;

namespace Beatkeeper.Bench.Beats;

/// <summary>
/// The beat analysis of a four-minute stereo 44.1-kHz song (a swung, syncopated, drifting drum track with a bass
/// and chords), read from its clip in blocks as an import would. Budget: at least 100 times real time on one core,
/// i.e. under 2.4 s.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 1, iterationCount: 5)]
public class BeatAnalysisBenchmarks
{
    private PcmAudioClip _song = null!;

    [GlobalSetup]
    public void Setup()
    {
        var mono = new DrumTrack { Bpm = 123, Drift = 0.02, Swing = 0.6, Syncopated = true, Seconds = 240 }.Render();
        var stereo = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = mono[i];
        _song = new PcmAudioClip("drum-track-240s", 2, DrumTrack.SampleRate, stereo);
    }

    [Benchmark(Description = "Beat analysis: a 4-minute song, 44.1 kHz stereo")]
    public int FourMinuteSong() => BeatAnalyzer.Analyse(_song).Beats.Length;
}
