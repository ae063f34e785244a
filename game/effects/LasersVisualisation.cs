using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Effects;

/// <summary>A laser image that flashes at 0.7 opacity on a hit of its bands and fades out over 1 s; at most one flash per 0.21 s (fewer and dimmer in reduced effects).</summary>
public sealed class LasersVisualisation : MusicallyVisualise
{
    [Inject] public FlashBudget flashBudget = null!;

    public const float FlashAlpha = 0.7f;
    public const float FadeSeconds = 1f;
    public const float Cooldown = 0.21f;

    /// <summary>The lasers start invisible: their image fades out this fast when created.</summary>
    public const float HideSeconds = 0.1f;

    public bool initial;
    public bool cdOff = true;
    public Color currentColor;
    public Image image = null!;

    public override void Visualise()
    {
        initial = true;
        if (!cdOff) return;
        var budget = flashBudget;
        if (!budget.TryFlash(Time.FrameCount, Time.RealTime)) return;
        Tweens.Kill(TweenId);
        image.Color = currentColor.WithAlpha(FlashAlpha * budget.Strength);
        Tweens.FadeImage(image, 0f, FadeSeconds).SetId(TweenId);
        if (GameObject.ActiveInHierarchy)
        {
            cdOff = false;
            Invoke(nameof(EndCooldown), Cooldown);
        }
    }

    protected override void Awake()
    {
        image = GetComponent<Image>()!;
        currentColor = image.Color;
        Tweens.FadeImage(image, 0f, HideSeconds);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        cdOff = true;
    }

    protected override void OnDisable()
    {
        Tweens.Kill(TweenId);
        CancelInvoke();
        cdOff = true;
        base.OnDisable();
    }

    private void EndCooldown() => cdOff = true;
}
