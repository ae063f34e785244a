using System.Collections;
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Score;

/// <summary>Makes its image pulse while it is shown: it grows to twice its size and fades out, again every <see cref="time"/> seconds of real time.</summary>
public sealed class NextSong : Component
{
    /// <summary>The identifier of every tween of the pulse.</summary>
    public const string TweenId = "Image";

    /// <summary>The length of one pulse, in seconds.</summary>
    public float animationTime = 1f;

    /// <summary>The pulse length in use.</summary>
    public float time;

    private Image? image;

    protected override void OnEnable()
    {
        image = GetComponent<Image>();
        time = animationTime;
        StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            Tweens.Kill(TweenId);
            Transform.LocalScale = Vector3.One;
            if (image is not null)
            {
                var c = image.Color;
                image.Color = c.WithAlpha(1f);
                Tweens.FadeImage(image, 1f, time * 0.5f).SetId(TweenId).SetRealTime();
                Tweens.FadeImage(image, 0f, time).SetId(TweenId).SetRealTime();
            }

            Tweens.Scale(Transform, 2f, time).SetId(TweenId).SetRealTime();
            yield return new WaitForRealSeconds(time);
        }
    }
}
