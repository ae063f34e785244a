using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tests.Balls;

public sealed class EndToEndTests
{
    private static readonly float[] Beats = Enumerable.Range(0, 30).Select(k => 5.5f + (k * 0.45f)).ToArray();

    [Theory]
    [InlineData(BallGame.MarkerSong)]
    [InlineData(BallGame.GoalAreaSong)]
    public void A_goalkeeper_that_goes_to_each_target_catches_every_ball_of_the_beat_track(Song song)
    {
        using var game = BallGame.Playing(song, Beats);
        Seed(game, 5);
        var keeper = game.Keeper();
        var fates = Play(game, frame =>
        {
            // Stand where the oldest ball still on its way is aimed.
            var next = game.Balls().FirstOrDefault(b => !b.hit && b.ball.Transform.Position.Z > -0.2f);
            if (next is not null) keeper.Transform.Position = next.TargetOf() with { Z = Goalkeeper.BodyZ };
        });

        Assert.Equal(Beats.Length, fates.Count);
        Assert.All(fates, f => Assert.True(f.Caught, $"The ball aimed at {f.Target} was missed."));
        Assert.Equal(Beats.Length, game.Meter().score);
        Assert.Equal(150f, game.Meter().combo);
    }

    [Fact]
    public void A_goalkeeper_parked_in_a_corner_misses_every_central_ball()
    {
        using var game = BallGame.Playing(BallGame.GoalAreaSong, Beats);
        Seed(game, 3);
        game.Drag(new Vector2(-9f, -9f));
        game.Lift();
        var keeper = game.Keeper();
        Assert.Equal(new Vector3(-3f, -6.5f, 0.5f), keeper.Transform.Position);

        // The meter is kept up, so that the misses do not lose the song before its balls have flown.
        var fates = Play(game, _ => game.Meter().combo = 150f);

        Assert.Equal(Beats.Length, fates.Count);
        var central = fates.Where(f => MathF.Abs(f.Target.X) <= 1f).ToList();
        Assert.NotEmpty(central);
        Assert.All(central, f => Assert.False(f.Caught, $"The central ball aimed at {f.Target} was caught."));
        Assert.Equal(new Vector3(-3f, -6.5f, 0.5f), keeper.Transform.Position);
    }

    /// <summary>Fixes the targets' draws: the goal-area provider's and the ball template's (which every copy shares).</summary>
    private static void Seed(TestGame game, int seed)
    {
        game.Find<RandomWaypoints>().random = new Random(seed);
        game.Spawner.ball.GetComponent<CreateStraightPath>()!.random = new Random(seed + 1);
    }

    /// <summary>Plays the beat track to its end; the fate of every ball, in the order they were made.</summary>
    private static List<(Vector3 Target, bool Caught)> Play(TestGame game, Action<int> beforeEachFrame)
    {
        var order = new List<GameObject>();
        var fates = new Dictionary<GameObject, (Vector3 Target, bool Caught)>();
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            beforeEachFrame(frame);
            game.Step(BallGame.DisplayFrame);
            foreach (var ball in game.Balls())
            {
                if (!fates.ContainsKey(ball.ball)) order.Add(ball.ball);
                fates[ball.ball] = (ball.TargetOf(), ball.hit);
            }

            if (game.Recorded.nextTime >= Beats.Length && game.Balls().Count == 0) break;
        }

        return order.Select(o => fates[o]).ToList();
    }
}
