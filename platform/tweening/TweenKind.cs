namespace Beatkeeper.Platform.Tweening;

/// <summary>Which value of its target a tween writes.</summary>
internal enum TweenKind
{
    Move,
    MoveLocal,
    MoveLocalX,
    Scale,
    ScaleY,
    Rotate,
    RotateLocal,
    PunchScale,
    PunchPosition,
    Path,
    Float,
    Vector3,
    Vector4,
    Color,
}
