namespace Beatkeeper.Platform.Tweening;

/// <summary>
/// How a tween's progress is shaped over its duration. "In" eases start slowly, "Out" eases end slowly,
/// "InOut" do both. Back overshoots, Elastic wobbles past the end, Bounce bounces against it.
/// Every ease maps 0 to 0 and 1 to 1. New tweens use <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
