using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Bench.Content;

/// <summary>The whole catalogue's music rendered once, song after song on one thread, as the game's sources would read it.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 2, invocationCount: 1)]
public class CatalogueRenderBenchmark
{
    private readonly float[] buffer = new float[4096 * 2];

    [Benchmark]
    public double RenderWholeCatalogue()
    {
        var library = new ComposedSongLibrary();
        double sum = 0;
        foreach (var song in Enum.GetValues<Song>()) sum += ClipReading.ReadWhole(library.GetClip(song), buffer);
        return sum;
    }
}
