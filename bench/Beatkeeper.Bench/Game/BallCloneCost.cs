using System.Diagnostics;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// What copying the game's ball template costs (every ball of a song is such a copy): the copy alone, and the
/// copy put in the scene with its wired fields filled, the median of rounds after a warm-up. Run with <c>--ball-copies</c>.
/// </summary>
public static class BallCloneCost
{
    private const int Rounds = 15;
    private const int PerRound = 200;

    public static void Run(TextWriter output)
    {
        var (engine, scene) = BotGame.Create(new ComposedSongLibrary());
        engine.Step(1f / 60f);
        var ball = scene.FindObjectOfType<BallSpawner>(includeInactive: true)!.ball;
        var alone = new List<double>();
        var placed = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < PerRound; i++) ObjectCloner.Clone(ball);
            alone.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / PerRound);

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < PerRound; i++) scene.Destroy(scene.Instantiate(ball));
            placed.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / PerRound);
            engine.Step(1f / 60f);
        }

        output.WriteLine($"A ball copied: median {Median(alone):0.0} µs (best {alone.Min():0.0}); copied into the scene and wired: median {Median(placed):0.0} µs (best {placed.Min():0.0}).");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
