using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Tutorials;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Score;

/// <summary>The game scene with a song being played, and short ways to the score's parts.</summary>
internal static class ScoreGame
{
    public const Song Played = Song.Hyperdrift;

    /// <summary>
    /// A game playing <see cref="Played"/>, a 60-s song whose beat track has <paramref name="beatMarks"/>
    /// marks, all past the end of any test, so no ball flies unless a test asks for one.
    /// </summary>
    public static TestGame Playing(int beatMarks = 0, int screenWidth = 1080, int screenHeight = 1920)
    {
        var timestamps = Enumerable.Range(0, beatMarks).Select(k => 50f + (k * 0.25f)).ToArray();
        var game = new TestGame(new TestSongLibrary().With(Played, 60f, timestamps), g =>
        {
            g.Engine.Screen.Width = screenWidth;
            g.Engine.Screen.Height = screenHeight;
        });
        // A player past the guided points: misses can empty the meter.
        game.FirstSongGuard.LastPointTouched = true;
        game.Run(0.5f);
        game.Choose(Played);
        game.Step();
        return game;
    }

    public static ScoreManager Score(this TestGame game) => game.Find<ScoreManager>();

    public static GameMainUI Hud(this TestGame game) => game.Find<GameMainUI>();

    public static ProgressBar Bar(this TestGame game) => game.Find<ProgressBar>();

    public static ShowRandomText Praise(this TestGame game) => game.Find<ShowRandomText>();

    public static Goalkeeper Keeper(this TestGame game) => game.Find<Goalkeeper>();

    public static void Catches(this TestGame game, int count)
    {
        for (int k = 0; k < count; k++) game.Score().ComboGrows();
    }

    public static void Misses(this TestGame game, int count)
    {
        for (int k = 0; k < count; k++) game.Score().FailCombo();
    }

    public static Color Needle(this ScoreManager score) => score.arrow.GetComponent<Image>()!.Color;

    /// <summary>Which segment pairs are lit, as "RYG" letters ("-" for off); each pair's two layers must agree.</summary>
    public static string LitSegments(this ScoreManager score)
    {
        Assert.Equal(score.redFull.ActiveSelf, score.redGlow.ActiveSelf);
        Assert.Equal(score.yellowFull.ActiveSelf, score.yellowGlow.ActiveSelf);
        Assert.Equal(score.greenFull.ActiveSelf, score.greemGlow.ActiveSelf);
        return (score.redFull.ActiveSelf ? "R" : "-") + (score.yellowFull.ActiveSelf ? "Y" : "-") + (score.greenFull.ActiveSelf ? "G" : "-");
    }

    /// <summary>True when both full-meter effects are on; fails when only one of them is.</summary>
    public static bool EffectsOn(this ScoreManager score)
    {
        Assert.Equal(score.particles.ActiveSelf, score.shaderEffects.ActiveSelf);
        return score.particles.ActiveSelf;
    }

    public static float FillWidth(this ProgressBar bar) => bar.progressBar.SizeDelta.X;

    public static string LitMarks(this ProgressBar bar) =>
        (bar.star1.ActiveSelf ? "1" : "-") + (bar.star2.ActiveSelf ? "2" : "-") + (bar.star3.ActiveSelf ? "3" : "-");
}
