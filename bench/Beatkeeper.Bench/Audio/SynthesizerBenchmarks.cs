using BenchmarkDotNet.Attributes;
using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Bench.Audio;

/// <summary>
/// Rendering 10 s of music at 48 kHz stereo, in the clip cache's 2048-frame blocks. Budget: at least 200x
/// real time on one core, i.e. under 50 ms per 10 s for the eight-voice arrangement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class SynthesizerBenchmarks
{
    private const int Rate = 48_000;
    private const long Frames = Rate * 10L;
    private readonly float[] _block = new float[SongRenderer.BlockFrames * 2];
    private SongRenderer _eight = null!;
    private SongRenderer _full = null!;

    [GlobalSetup]
    public void Setup()
    {
        _eight = new SongRenderer(DemoArrangement.EightVoices(6), Rate);
        _full = new SongRenderer(DemoArrangement.Dense(6), Rate);
        Console.WriteLine($"// eight-voice arrangement: {DemoArrangement.AverageVoices(_eight, Frames):0.0} notes sounding on average; " +
            $"full demo (echoes, tails): {DemoArrangement.AverageVoices(_full, Frames):0.0}");
        Render(_eight);
        Render(_full);
    }

    [Benchmark(Description = "Synthesizer: 10 s, dense 8-voice arrangement, 48 kHz stereo")]
    public float EightVoices10Seconds() => Render(_eight);

    [Benchmark(Description = "Synthesizer: 10 s, full demo with echoes (~30 notes at once)")]
    public float FullDemo10Seconds() => Render(_full);

    private float Render(SongRenderer renderer)
    {
        float sum = 0;
        for (long f = 0; f < Frames; f += SongRenderer.BlockFrames)
        {
            renderer.Render(f, _block);
            sum += _block[0];
        }
        return sum;
    }
}
