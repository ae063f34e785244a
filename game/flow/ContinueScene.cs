using System.Collections;
using System.Globalization;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// The continue offer's countdown: a fill that empties over 3 s of real time, after which the decline
/// control appears, and a number that counts down from <see cref="continueTime"/> once a second.
/// </summary>
public sealed class ContinueScene : Component
{
    /// <summary>The fill always empties over this many seconds, whatever the countdown's start.</summary>
    public const float FillSeconds = 3f;

    public float continueTime = 3f;
    public Image encouragementImage = null!;
    public Text continueTimerText = null!;

    /// <summary>The decline control, hidden until the fill has emptied.</summary>
    public GameObject skipContinueButton = null!;

    public string animationsID = "ContinueAnimations";

    /// <summary>Whole seconds counted since the screen was shown.</summary>
    public int ticks;

    protected override void OnEnable()
    {
        StartCounting();
    }

    /// <summary>A number in its shortest form: 3 as "3", 2.5 as "2.5".</summary>
    public static string FormatSeconds(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private void StartCounting()
    {
        skipContinueButton.SetActive(false);
        ticks = 0;
        encouragementImage.FillAmount = 1f;
        continueTimerText.Content = FormatSeconds(continueTime);
        Tweens.Fill(encouragementImage, 0f, FillSeconds).SetEase(Ease.Linear).SetRealTime().SetId(animationsID).OnComplete(ShowSkipContinueButton);
        StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        yield return new WaitForRealSeconds(1f);
        ticks++;
        continueTimerText.Content = FormatSeconds(continueTime - ticks);
        if (continueTime > ticks) StartRoutine(Countdown());
    }

    private void ShowSkipContinueButton()
    {
        skipContinueButton.SetActive(true);
    }
}
