using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Tweening;

/// <summary>Tweens of world sprites.</summary>
public static class TweenRunnerRenderingExtensions
{
    /// <summary>Fades the alpha of <paramref name="sprite"/>'s colour to <paramref name="endAlpha"/>; red, green and blue stay free.</summary>
    public static Tween FadeSprite(this TweenRunner runner, SpriteRenderer sprite, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Tween.Of(runner.ToTarget(sprite, sprite.Color.A, static (o, a) => ((SpriteRenderer)o).Color = ((SpriteRenderer)o).Color.WithAlpha(a), endAlpha, duration));
    }

    /// <summary>Tweens every channel of <paramref name="sprite"/>'s colour to <paramref name="end"/>.</summary>
    public static Tween ColorSprite(this TweenRunner runner, SpriteRenderer sprite, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return Tween.Of(runner.ToTarget(sprite, sprite.Color, static (o, c) => ((SpriteRenderer)o).Color = c, end, duration));
    }
}
