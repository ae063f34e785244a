namespace Beatkeeper.Platform.Tweening;

/// <summary>Where a tween is in its life.</summary>
internal enum TweenState
{
    Playing,
    Complete,
    Killed,
}
