using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tweening;

/// <summary>Tweens of audio sources.</summary>
public static class TweenRunnerAudioExtensions
{
    /// <summary>Fades the volume of <paramref name="source"/> from what it is now to <paramref name="endVolume"/>.</summary>
    public static Tween FadeVolume(this TweenRunner runner, AudioSource source, float endVolume, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Tween.Of(runner.ToTarget(source, source.Volume, static (o, v) => ((AudioSource)o).Volume = v, endVolume, duration));
    }
}
