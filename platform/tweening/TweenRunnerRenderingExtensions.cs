using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Tweening;

/// <summary>Tweens of world sprites.</summary>
public static class TweenRunnerRenderingExtensions
{
    /// <summary>Fades the alpha of <paramref name="sprite"/>'s colour to <paramref name="endAlpha"/>; red, green and blue stay free.</summary>
    public static Tween FadeSprite(this TweenRunner runner, SpriteRenderer sprite, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return runner.To(() => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), endAlpha, duration, sprite);
    }

    /// <summary>Tweens every channel of <paramref name="sprite"/>'s colour to <paramref name="end"/>.</summary>
    public static Tween ColorSprite(this TweenRunner runner, SpriteRenderer sprite, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return runner.To(() => sprite.Color, c => sprite.Color = c, end, duration, sprite);
    }
}
