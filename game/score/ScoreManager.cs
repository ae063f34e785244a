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
    public const float StartingRock = 75f;

    public const float MaxRock = 150f;
    public const float RockPerCatch = 25f;
    public const float RockPerMiss = 35f;
    public const float RunPerCatch = 5f;

    /// <summary>The run value of the 20th catch in a row, which shows a praise.</summary>
    public const float RunForPraise = 100f;

    /// <summary>Where the red band ends and the yellow one begins.</summary>
    public const float YellowFrom = 38f;

    /// <summary>Where the yellow band ends and the green one begins.</summary>
    public const float GreenFrom = 110f;

    public const float NeedleMoveSeconds = 0.5f;

    /// <summary>Needle units per meter unit on screens less than twice as tall as wide.</summary>
    public const float NeedleFactor = 3.5f;

    /// <summary>How far the needle swings either way on screens at least twice as tall as wide.</summary>
    public const float TallNeedleReach = 230f;

    public const string PointsLogPrefix = "POINTS: ";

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


    public float combo;
    public float comboInTheRow;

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
        combo = MathF.Min(combo + RockPerCatch, MaxRock);
        comboInTheRow = MathF.Min(comboInTheRow + RunPerCatch, RunForPraise);
        RockMeterChange();
        gameMainUI.UpdateScoreView(score);
    }

    /// <summary>A ball in the goal: the run is over and the meter drops by 35. The score text stays. Nothing once the song is won.</summary>
    public void FailCombo()
    {
        if (songWon) return;
        comboInTheRow = 0f;
        tally.Miss();
        // A newcomer doing the guided points cannot lose the first song.
        combo = MathF.Max(combo - RockPerMiss, firstSongGuard.Floor);
        RockMeterChange();
    }

    /// <summary>Everything back for a new song: no points, the meter in the middle, no run, no bonus balls.</summary>
    public void ResetPoints()
    {
        songWon = false;
        score = 0;
        tally.Reset();
        combo = StartingRock;
        gameMainUI.UpdateStarsValue(0);
        bonusPointsThisRound = 0;
        comboInTheRow = 0f;
        RockMeterChange();
        gameMainUI.ResetStars();
        gameMainUI.UpdateScoreView(0);
    }

    /// <summary>After a continue: the meter back in the middle; score, run and bonus balls stay.</summary>
    public void ResetRockMeter()
    {
        combo = StartingRock;
        RockMeterChange();
        gameMainUI.UpdateScoreView(score);
    }

    /// <summary>Moves and tints the needle, lights the segments of the meter's band, and loses the song at 0.</summary>
    public void RockMeterChange()
    {
        // Integer division: only a window at least twice as tall as wide takes the tall reach.
        int heightPerWidth = Screen.Height / Math.Max(Screen.Width, 1);
        float needleX = heightPerWidth > 1
            ? (combo - StartingRock) / StartingRock * TallNeedleReach
            : (combo - StartingRock) * NeedleFactor;
        Tweens.MoveLocalX(arrow.Transform, needleX, NeedleMoveSeconds);

        if (combo == 0f)
        {
            if (lifeManager is not null && !cheatFlags.godMode) lifeManager.GameOver();
            ShowBand(red: false, yellow: false, green: false, NeedleRed, full: false);
        }

        if (combo > 0f && combo < YellowFrom) ShowBand(red: true, yellow: false, green: false, NeedleRed, full: false);
        if (combo >= YellowFrom && combo < GreenFrom) ShowBand(red: true, yellow: true, green: false, NeedleYellow, full: false);
        if (combo >= GreenFrom && combo < MaxRock) ShowBand(red: true, yellow: true, green: true, NeedleGreen, full: false);
        if (combo == MaxRock) ShowBand(red: true, yellow: true, green: true, NeedleGreen, full: true);

        if (comboInTheRow == RunForPraise)
        {
            showRandomText.ChangeSprite();
            comboInTheRow = 0f;
        }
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
