using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tweening;

/// <summary>Tweens of interface images, texts and canvas groups.</summary>
public static class TweenRunnerUiExtensions
{
    /// <summary>Fades the alpha of <paramref name="image"/>'s colour to <paramref name="endAlpha"/>; red, green and blue stay free.</summary>
    public static Tween FadeImage(this TweenRunner runner, Image image, float endAlpha, float duration) =>
        Tween.Of(FadeGraphic(runner, image, endAlpha, duration));

    /// <summary>Tweens every channel of <paramref name="image"/>'s colour to <paramref name="end"/>.</summary>
    public static Tween ColorImage(this TweenRunner runner, Image image, Color end, float duration) =>
        Tween.Of(ColorGraphic(runner, image, end, duration));

    /// <summary>Fades the alpha of <paramref name="text"/>'s colour to <paramref name="endAlpha"/>.</summary>
    public static Tween FadeText(this TweenRunner runner, Text text, float endAlpha, float duration) =>
        Tween.Of(FadeGraphic(runner, text, endAlpha, duration));

    /// <summary>Tweens every channel of <paramref name="text"/>'s colour to <paramref name="end"/>.</summary>
    public static Tween ColorText(this TweenRunner runner, Text text, Color end, float duration) =>
        Tween.Of(ColorGraphic(runner, text, end, duration));

    /// <summary>Tweens the fill amount of <paramref name="image"/> (0 to 1) to <paramref name="endAmount"/>.</summary>
    public static Tween Fill(this TweenRunner runner, Image image, float endAmount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tween.Of(runner.ToTarget(image, image.FillAmount, static (o, v) => ((Image)o).FillAmount = v, endAmount, duration));
    }

    /// <summary>Fades the group alpha of <paramref name="group"/> (and so its whole subtree) to <paramref name="endAlpha"/>.</summary>
    public static Tween FadeGroup(this TweenRunner runner, CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.Of(runner.ToTarget(group, group.Alpha, static (o, a) => ((CanvasGroup)o).Alpha = a, endAlpha, duration));
    }

    private static TweenCore FadeGraphic(TweenRunner runner, Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return runner.ToTarget(graphic, graphic.Color.A, static (o, a) => ((Graphic)o).Color = ((Graphic)o).Color.WithAlpha(a), endAlpha, duration);
    }

    private static TweenCore ColorGraphic(TweenRunner runner, Graphic graphic, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return runner.ToTarget(graphic, graphic.Color, static (o, c) => ((Graphic)o).Color = c, end, duration);
    }
}
