using BenchmarkDotNet.Attributes;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;

namespace Beatkeeper.Bench.Content;

/// <summary>
/// Building the song catalogue at start-up: 25 records with their songs composed and their beat tracks
/// drawn, nothing rendered. The budget is well under 100 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CatalogueBuildBenchmark
{
    [Benchmark]
    public int BuildCatalogue() => SongCatalogue.Create(new ComposedSongLibrary()).Count;
}
