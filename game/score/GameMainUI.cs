using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>The play HUD: the score, the song's bonus balls as "+N", and the progress bar.</summary>
public sealed class GameMainUI : Component
{
    [Inject] public MusicManager musicManager = null!;

    public ProgressBar progressBar = null!;
    public Text scoreText = null!;
    public Text comboText = null!;

    /// <summary>Shows the score and redraws the progress bar.</summary>
    public void UpdateScoreView(int score)
    {
        scoreText.Content = NumberTexts.Of(score);
        progressBar.ProgressBarChange();
    }

    /// <summary>Shows the song's bonus balls as "+" and the count.</summary>
    public void UpdateStarsValue(int value)
    {
        comboText.Content = NumberTexts.WithPlus(value);
    }

    /// <summary>Hides the progress bar's star marks and redraws it.</summary>
    public void ResetStars()
    {
        progressBar.ResetStars();
    }
}
