using System.Globalization;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Tutorials;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>
/// The player's standing in the current song: the score (balls caught), the rock meter (0 to 150,
/// 75 at a song's start), the run of catches without a miss that fires a praise every 20 catches, and
/// the bonus balls caught. Every change redraws the meter's needle and segments; an empty meter loses
/// the song. It also mirrors the stored currency balance for the currency texts.
/// </summary>
public sealed class ScoreManager : Component
{
    /// <summary>The meter after a reset or a continue: the needle stands in the middle.</summary>
    public const float StartingRock = RockMeter.StartingRock;

    public const float MaxRock = RockMeter.MaxRock;
    public const float RockPerCatch = RockMeter.RockPerCatch;
    public const float RockPerMiss = RockMeter.RockPerMiss;
    public const float RunPerCatch = RockMeter.RunPerCatch;

    /// <summary>The run value of the 20th catch in a row, which shows a praise.</summary>
    public const float RunForPraise = RockMeter.RunForPraise;

    /// <summary>Where the red band ends and the yellow one begins.</summary>
    public const float YellowFrom = RockMeter.YellowFrom;

    /// <summary>Where the yellow band ends and the green one begins.</summary>
    public const float GreenFrom = RockMeter.GreenFrom;

    public const float NeedleMoveSeconds = 0.5f;

    /// <summary>Needle units per meter unit on screens less than twice as tall as wide.</summary>
    public const float NeedleFactor = RockMeter.NeedleFactor;

    /// <summary>How far the needle swings either way on screens at least twice as tall as wide.</summary>
    public const float TallNeedleReach = RockMeter.TallNeedleReach;

    public const string PointsLogPrefix = LogLines.Points;

    /// <summary>The needle's colour in the yellow band: 235/255 green and 4/255 blue, not pure yellow.</summary>
    public static readonly Color NeedleYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public static readonly Color NeedleRed = new(1f, 0f, 0f, 1f);

    public static readonly Color NeedleGreen = new(0f, 1f, 0f, 1f);

    [Inject] public LifeManager lifeManager = null!;
    [Inject] public ShowRandomText showRandomText = null!;
    [Inject] public GameMainUI gameMainUI = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public Goalkeeper goalkeeper = null!;
    [Inject] public CheatFlags cheatFlags = null!;
    [Inject] public PlayerData playerData = null!;
    [Inject] public FirstSongGuard firstSongGuard = null!;


    /// <summary>The meter and the run, whose arithmetic this component shows.</summary>
    public readonly RockMeter meter = new();

    /// <summary>The rock meter, 0 to 150.</summary>
    public float combo { get => meter.rock; set => meter.rock = value; }

    /// <summary>The run counter, 0 to 100.</summary>
    public float comboInTheRow { get => meter.run; set => meter.run = value; }

    public GameObject redGlow = null!;
    public GameObject yellowGlow = null!;
    public GameObject greemGlow = null!;
    public GameObject redFull = null!;
    public GameObject yellowFull = null!;
    public GameObject greenFull = null!;

    /// <summary>The needle: moved along its parent's x axis and tinted with the band's colour.</summary>
    public GameObject arrow = null!;

    public int score;

    public GameObject shaderEffects = null!;
    public GameObject particles = null!;

    public bool maxRock;
    public int maxScore;
    public float percentileCmpletionLevel;
    public int currency;
    public int bonusPointsThisRound;

    /// <summary>
    /// True from the win of the song until the next song starts: balls still in flight may be caught for
    /// the show, but no longer change the score, the meter or the bonus balls already recorded.
    /// </summary>
    public bool songWon;

    /// <summary>Catches, misses and runs of the song, for the results.</summary>
    public CatchTally tally = new();

    /// <summary>Raised when the stored currency balance is seen to change.</summary>
    public Action? updateCurrencyView;

    protected override void OnEnable()
    {
        ResetPoints();
    }

    protected override void Start()
    {
        bonusPointsThisRound = 0;
        goalkeeper.bonusHit += BonusBallHit;
        ResetPoints();
    }

    protected override void Update()
    {
        int stored = playerData.GetCurrentCurrency();
        if (stored == currency) return;
        currency = stored;
        updateCurrencyView?.Invoke();
    }

    /// <summary>A caught ball: one more point, the meter up by 25 and the run by 5 (nothing once the song is won).</summary>
    public void ComboGrows()
    {
        if (songWon) return;
        score++;
        tally.Catch();
        meter.Catch();
        RockMeterChange();
        gameMainUI.UpdateScoreView(score);
    }

    /// <summary>A ball in the goal: the run is over and the meter drops by 35. The score text stays. Nothing once the song is won.</summary>
    public void FailCombo()
    {
        if (songWon) return;
        tally.Miss();
        // A newcomer doing the guided points cannot lose the first song.
        meter.Miss(firstSongGuard.Floor);
        RockMeterChange();
    }

    /// <summary>Everything back for a new song: no points, the meter in the middle, no run, no bonus balls.</summary>
    public void ResetPoints()
    {
        songWon = false;
        score = 0;
        tally.Reset();
        meter.Refill();
        gameMainUI.UpdateStarsValue(0);
        bonusPointsThisRound = 0;
        meter.run = 0f;
        RockMeterChange();
        gameMainUI.ResetStars();
        gameMainUI.UpdateScoreView(0);
    }

    /// <summary>After a continue: the meter back in the middle; score, run and bonus balls stay.</summary>
    public void ResetRockMeter()
    {
        meter.Refill();
        RockMeterChange();
        gameMainUI.UpdateScoreView(score);
    }

    /// <summary>Shows the meter: moves and tints the needle, lights the segments of its band, reports the loss of the song when the meter says so, and shows the praise the run earned.</summary>
    public void RockMeterChange()
    {
        Tweens.MoveLocalX(arrow.Transform, meter.NeedleX(Screen.Width, Screen.Height), NeedleMoveSeconds);

        if (meter.IsEmpty)
        {
            if (lifeManager is not null && meter.LosesSong(cheatFlags.godMode)) lifeManager.GameOver();
            ShowBand(red: false, yellow: false, green: false, NeedleRed, full: false);
        }

        // Read anew: the loss above may have moved the meter.
        switch (meter.Band)
        {
            case MeterBand.Red:
                ShowBand(red: true, yellow: false, green: false, NeedleRed, full: false);
                break;
            case MeterBand.Yellow:
                ShowBand(red: true, yellow: true, green: false, NeedleYellow, full: false);
                break;
            case MeterBand.Green:
                ShowBand(red: true, yellow: true, green: true, NeedleGreen, full: false);
                break;
            case MeterBand.Full:
                ShowBand(red: true, yellow: true, green: true, NeedleGreen, full: true);
                break;
        }

        if (meter.TakePraise()) showRandomText.ChangeSprite();
    }

    /// <summary>Takes the number of beat marks of the current song's beat track as the most balls to catch.</summary>
    public void GetMaxScores()
    {
        maxScore = musicManager.GetCurrentSongData().beats.beatMarks.Count;
    }

    /// <summary>Caught balls over beat marks, not clamped; an empty beat track keeps the last share.</summary>
    public float GetLevelCompletedInPercentiles()
    {
        GetMaxScores();
        if (maxScore == 0) return percentileCmpletionLevel;
        percentileCmpletionLevel = (float)score / maxScore;
        return percentileCmpletionLevel;
    }

    public int CheckBonusPointsThisRound() => bonusPointsThisRound;

    /// <summary>A caught bonus ball: one bonus point, shown at once, and one unit of currency, stored at once.</summary>
    public void BonusBallHit()
    {
        if (songWon) return;
        Log.Info(PointsLogPrefix + bonusPointsThisRound.ToString(CultureInfo.InvariantCulture));
        gameMainUI.UpdateStarsValue(bonusPointsThisRound + 1);
        bonusPointsThisRound++;
        playerData.AddCurrency(1);
    }

    private void ShowBand(bool red, bool yellow, bool green, Color needle, bool full)
    {
        redFull.SetActive(red);
        yellowFull.SetActive(yellow);
        greenFull.SetActive(green);
        redGlow.SetActive(red);
        yellowGlow.SetActive(yellow);
        greemGlow.SetActive(green);
        arrow.GetComponent<Image>()!.Color = needle;
        maxRock = full;
        particles.SetActive(full);
        shaderEffects.SetActive(full);
    }
}
