using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;

namespace Beatkeeper.Game.Tests.Devtools;

/// <summary>
/// A catalogue song played by the bot, with its music from the synthesizer: the same song and the same draws
/// give the same report, whether the synthesizer renders ahead on worker threads or only when a source reads.
/// </summary>
public sealed class PlaytestRepeatTests
{
    // Long enough for balls, catches and bonus balls; the spectrum read every physics step.
    private const float PlaySeconds = 30f;

    [Theory]
    [InlineData(Song.Hyperdrift, 4)]
    [InlineData(Song.TowardsGreatness, 11)]
    public void The_report_of_a_seeded_play_does_not_depend_on_the_synthesizer_working_ahead(Song song, int seed)
    {
        var ahead = Play(song, seed, rendersAhead: true);
        var inline = Play(song, seed, rendersAhead: false);

        Assert.True(ahead.Caught + ahead.Missed > 10, ahead.ToString());
        Assert.Equal(inline.ToJson(), ahead.ToJson());
    }

    private static PlaytestResult Play(Song song, int seed, bool rendersAhead)
    {
        var library = new ComposedSongLibrary { RendersAhead = rendersAhead };
        using var game = new TestGame(beforeLoad: g =>
        {
            g.Engine.Services.Set<ISongLibrary>(library);
            g.Engine.Services.Set(new LaunchSettings { Headless = true, Autoplay = true, Song = song.ToString() });
        });
        // The draws that place the balls and make bonus balls.
        DrawSeeds.Apply(game.Scene, seed);
        game.Run(PlaySeconds);

        var report = game.Find<PlaytestReport>();
        return report.Summarise(game.Flow.gameState) with { WallSeconds = 0 };
    }
}
