/*
 * Plays short scripted songs in a test game, then compares the running tally with the texts on the
 * won scene. A script is turned into catches and misses, the tally is read from the score while
 * the song is still on, and the switch to the won state fills the figures that are read last. The
 * best score is also checked in the store, under a key built from the clip name.
 */
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Tests.Score;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Results;

/// <summary>The results' figures from a scripted song of catches (C) and misses (m), and the best score kept per song.</summary>
public sealed class ResultFiguresTests
{
    /// <summary>
    /// Plays the script one ball at a time, because order decides the streak: "CCmCCCm" gives runs
    /// of 2 and 3, so the longest is 3. Any character other than 'C' counts as a miss.
    /// </summary>
    private static void Play(TestGame game, string script)
    {
        foreach (char c in script)
        {
            if (c == 'C') game.Catches(1);
            else game.Misses(1);
        }
    }

    private static ResultFigures Finish(TestGame game)
    {
        game.Flow.ChangeScene(State.Won);
        game.Step();
        return game.Flow.winLoseScene.GetComponent<ResultFigures>()!;
    }

    /// <summary>
    /// Accuracy is cut down to a whole percent, not rounded: 14 of 16 is 87.5% and shows as 87%. An
    /// empty script has no balls to divide by and must still give 0%.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, "0%", 0)]
    [InlineData("CCCC", 4, 0, "100%", 4)]
    [InlineData("mmm", 0, 3, "0%", 0)]
    [InlineData("CCmCCCm", 5, 2, "71%", 3)]
    [InlineData("mCCCCCCCCCCCCmCC", 14, 2, "87%", 12)]
    [InlineData("CmCmCmCmCm", 5, 5, "50%", 1)]
    [InlineData("CCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCm", 228, 1, "99%", 228)] // 228 of 229 is 99.6%: not yet 100%
    public void Caught_missed_accuracy_and_the_longest_streak_come_from_the_song_played(string script, int caught, int missed, string accuracy, int longest)
    {
        using var game = ScoreGame.Playing();
        Play(game, script);
        var tally = game.Score().tally;
        Assert.Equal((caught, missed, longest), (tally.Caught, tally.Missed, tally.LongestStreak));
        Assert.Equal(accuracy, ResultFigures.Percent(tally.Accuracy));

        var figures = Finish(game);
        Assert.Equal($"CAUGHT {caught}   MISSED {missed}   ACCURACY {accuracy}", figures.tallyText!.Content);
        Assert.StartsWith($"LONGEST STREAK {longest}   BEST ", figures.streakText!.Content);
    }

    [Fact]
    public void A_continue_keeps_the_tally_and_a_new_song_starts_it_again()
    {
        using var game = ScoreGame.Playing();
        Play(game, "CCCm");
        // Resetting the meter must leave the tally alone, so the catches add up to 5. The later
        // run of 2 does not replace the longest streak of 3.
        game.Score().ResetRockMeter();
        Play(game, "CC");
        Assert.Equal((5, 1, 3), (game.Score().tally.Caught, game.Score().tally.Missed, game.Score().tally.LongestStreak));
        game.Score().ResetPoints();
        Assert.Equal(0, game.Score().tally.Balls);
    }

    [Fact]
    public void The_best_score_is_kept_beside_the_stars_on_a_worse_replay_and_marked_when_beaten()
    {
        using var game = ScoreGame.Playing();
        string clip = game.SongData(ScoreGame.Played).audioClip!.Name;
        game.Catches(12);
        var first = Finish(game);
        Assert.True(first.IsNewBest);
        Assert.True(first.newBestMark!.ActiveSelf);
        Assert.Equal(12, game.Store.GetInt(BestScores.Prefix + clip));
        Assert.True(game.Store.GetInt(Beatkeeper.Game.Economy.PlayerData.StarsPrefix + clip) >= 0);

        // Choosing the song again starts a new round, so the 7 catches stand alone against the
        // kept 12 instead of adding up to 19.
        game.Choose(ScoreGame.Played);
        game.Step();
        game.Catches(7);
        var worse = Finish(game);
        Assert.False(worse.IsNewBest);
        Assert.False(worse.newBestMark!.ActiveSelf);
        Assert.Equal(12, worse.Best);
        Assert.Equal(12, game.Store.GetInt(BestScores.Prefix + clip));
        Assert.EndsWith("BEST 12", worse.streakText!.Content);

        game.Choose(ScoreGame.Played);
        game.Step();
        game.Catches(13);
        Assert.True(Finish(game).IsNewBest);
        Assert.Equal(13, game.Store.GetInt(BestScores.Prefix + clip));
    }
}
