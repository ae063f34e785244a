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

    // A float or colour of the target, written by a setter that takes the target (no closure to make).
    TargetFloat,
    TargetColor,
}
