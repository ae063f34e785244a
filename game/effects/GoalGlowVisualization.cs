using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Effects;

/// <summary>Lights the goal's glow sprite at 0.4 opacity on every hit of its bands and fades it out over 1 s (fewer and dimmer in reduced effects).</summary>
public sealed class GoalGlowVisualization : MusicallyVisualise
{
    [Inject] public FlashBudget flashBudget = null!;

    public const float GlowAlpha = 0.4f;
    public const float FadeSeconds = 1f;

    public SpriteRenderer spriteRenderer = null!;
    public bool initial;

    public override void Visualise()
    {
        if (!initial)
        {
            initial = true;
            spriteRenderer = GetComponent<SpriteRenderer>()!;
        }

        var budget = flashBudget;
        if (!budget.TryFlash(Time.FrameCount, Time.RealTime)) return;
        Tweens.Kill(TweenId);
        spriteRenderer.Color = Color.White.WithAlpha(GlowAlpha * budget.Strength);
        Tweens.FadeSprite(spriteRenderer, 0f, FadeSeconds).SetId(TweenId);
    }
}
