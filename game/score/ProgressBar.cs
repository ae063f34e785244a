using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>
/// The bar that fills with the share of the song's balls caught, with three star marks that light as
/// the results screen's stars are earned: above 36 %, above 64 %, and from 92 %. The fill is the empty track's length less 65, scaled by the share, plus a fixed 60.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>Taken off the track's length before the share scales it.</summary>
    public const float FillLengthOffset = -65f;

    /// <summary>The part of the fill that is always shown, even at a share of 0.</summary>
    public const float FixedFill = 60f;

    public const float FirstStarAt = 0.36f;
    public const float SecondStarAt = 0.64f;
    public const float ThirdStarAt = 0.92f;

    public const float TallStarSpacing = 25f;
    public const float TallStarPadding = 120f;
    public const float StarSpacing = 36f;
    public const float StarPadding = 135f;

    public const string OverfullLogLine = LogLines.LevelCompletionAboveFull;

    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>The empty track: its rectangle gives the bar's length.</summary>
    public RectTransform disabledProgressBar = null!;

    /// <summary>The fill, whose width is set.</summary>
    public RectTransform progressBar = null!;

    public GameObject star1 = null!;
    public GameObject star2 = null!;
    public GameObject star3 = null!;

    /// <summary>The fill's length without its fixed part, as last drawn.</summary>
    public float actualWidth;

    protected override void Start()
    {
        ResetStars();
        SetupStarsPosition();
    }

    /// <summary>Hides the three star marks, then redraws the bar.</summary>
    public void ResetStars()
    {
        star1.SetActive(false);
        star2.SetActive(false);
        star3.SetActive(false);
        ProgressBarChange();
    }

    /// <summary>Redraws the fill and the star marks from the completion share, asked anew for each step.</summary>
    public void ProgressBarChange()
    {
        var scoreManager = gameFlowManager.scoreManager;
        if (scoreManager.GetLevelCompletedInPercentiles() <= 1f)
        {
            // The track's width when its pivot is at its horizontal centre.
            float length = -2f * disabledProgressBar.Rect.X;
            actualWidth = scoreManager.GetLevelCompletedInPercentiles() * (length + FillLengthOffset);
            progressBar.SizeDelta = new System.Numerics.Vector2(actualWidth + FixedFill, progressBar.SizeDelta.Y);
        }

        if (scoreManager.GetLevelCompletedInPercentiles() > 1f) Log.Error(OverfullLogLine);

        // The marks count the stars the results screen would give for the share caught so far.
        int stars = ResultStars.WinLoseStars(scoreManager.GetLevelCompletedInPercentiles());
        if (stars >= 1) ShowStars(true, false, false);
        if (stars >= 2) ShowStars(true, true, false);
        if (stars >= 3) ShowStars(true, true, true);
    }

    /// <summary>
    /// Spaces the star marks for the window: the row two levels above the first mark gets a tighter
    /// spacing and padding on windows at least twice as tall as wide.
    /// </summary>
    public void SetupStarsPosition()
    {
        var row = star1.Transform.Parent!.Parent!.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        bool tall = (float)Screen.Height / Screen.Width >= 2f;
        float spacing = tall ? TallStarSpacing : StarSpacing;
        float padding = tall ? TallStarPadding : StarPadding;
        row.Spacing = spacing;
        row.Padding = row.Padding with { Left = padding };
    }

    /// <summary>
    /// Switches the game to the won state unless it is already there. Nothing in the game calls it;
    /// it is kept for an end-of-song animation that may.
    /// </summary>
    public void EndGameDelay()
    {
        if (gameFlowManager.gameState != GameFlowManager.GameState.Won) gameFlowManager.ChangeScene(GameFlowManager.GameState.Won);
    }

    private void ShowStars(bool first, bool second, bool third)
    {
        star1.SetActive(first);
        star2.SetActive(second);
        star3.SetActive(third);
    }
}
