using System.Globalization;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>
/// The results screen's figures besides stars, score and coins: caught and missed, accuracy (caught over balls),
/// the longest run of catches, and the song's best score, stored when beaten, with a "new best" mark.
/// </summary>
public sealed class ResultFigures : Component
{
    public const string NewBestText = "NEW BEST!";

    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public PlayerData playerData = null!;

    public Text? tallyText;
    public Text? streakText;
    public GameObject? newBestMark;

    /// <summary>The best score shown last, and whether it was new.</summary>
    public int Best { get; private set; }

    public bool IsNewBest { get; private set; }

    /// <summary>Accuracy as the screen shows it: whole percent, rounded down (99.6% is not yet 100%).</summary>
    public static string Percent(double accuracy) =>
        ((int)Math.Floor((accuracy * 100) + 1e-9)).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void OnEnable()
    {
        var score = gameFlowManager.scoreManager;
        var tally = score.tally;
        string song = gameFlowManager.musicManager.GetCurrentSongData().audioClip?.Name ?? "";
        (Best, IsNewBest) = BestScores.Record(playerData.Store, song, score.score);
        if (tallyText is not null)
            tallyText.Content = $"CAUGHT {N(tally.Caught)}   MISSED {N(tally.Missed)}   ACCURACY {Percent(tally.Accuracy)}";
        if (streakText is not null) streakText.Content = $"LONGEST STREAK {N(tally.LongestStreak)}   BEST {N(Best)}";
        newBestMark?.SetActive(IsNewBest);
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
