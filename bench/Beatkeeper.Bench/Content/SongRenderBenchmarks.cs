using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Bench.Content;

/// <summary>
/// Each song rendered whole, from a fresh clip (so the song is compiled too), on one thread. The extra
/// columns give the song's length, its render speed as a multiple of real time, and its master levels
/// over the whole song: peak (at most -1 dBFS), loudness (RMS; the catalogue is mastered to -18 dBFS, and
/// a song's recipe gain is moved by the difference when the synthesizer's levels change) and offset.
/// </summary>
[Config(typeof(SongLevelConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class SongRenderBenchmarks
{
    private readonly float[] buffer = new float[4096 * 2];
    private ComposedSongLibrary library = null!;

    [ParamsAllValues]
    public Song Song { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        library = new ComposedSongLibrary();
        library.Compose(Song);
    }

    [Benchmark]
    public double Render()
    {
        var music = library.Compose(Song).Music;
        var renderer = new MasteredSongRenderer(music, library.SampleRate);
        var clip = new GeneratedAudioClip("bench", 2, library.SampleRate, renderer.Frames, renderer);
        return ClipReading.ReadWhole(clip, buffer);
    }

    private sealed class SongLevelConfig : ManualConfig
    {
        public SongLevelConfig() => AddColumn(SongLevelColumn.All);
    }
}
