using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>Keeps a marker at (<see cref="pointX"/>, <see cref="pointY"/>) on the goal-mouth plane, inside the goal area.</summary>
public sealed class Pointer : Component
{
    public const float MaxX = 3.6f;
    public const float MinY = -6f;
    public const float MaxY = -1.35f;

    public float pointX;
    public float pointY;
    public Vector3 pointerPosition;

    protected override void Update()
    {
        ChangePosition();
    }

    public void ChangePosition()
    {
        pointX = Math.Clamp(pointX, -MaxX, MaxX);
        pointY = Math.Clamp(pointY, MinY, MaxY);
        pointerPosition = new Vector3(pointX, pointY, 0f);
        Transform.Position = pointerPosition;
    }
}
