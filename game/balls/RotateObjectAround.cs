using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// Turns its object about its own axes by a fixed number of degrees every frame (so the spin follows the
/// frame rate). With <see cref="randomizeRotation"/> it draws its speeds once, when it starts.
/// </summary>
public sealed class RotateObjectAround : Component
{
    public float speedX;
    public float speedY;
    public float speedZ;
    public bool randomizeRotation;
    public float speedMinX;
    public float speedMinY;
    public float speedMinZ;

    internal Random random = Random.Shared;

    protected override void Start()
    {
        if (!randomizeRotation) return;
        speedX = BallRandom.Range(random, speedMinX, speedX);
        speedY = BallRandom.Range(random, speedMinY, speedY);
        speedZ = BallRandom.Range(random, speedMinZ, speedZ);
    }

    protected override void Update()
    {
        Transform.Rotate(new Vector3(speedX, speedY, speedZ));
    }

    /// <summary>Fixes the speeds (degrees per frame about x, y and z); random speeds are off from now on.</summary>
    public void ChangeObjectRotation(float rotation_x, float rotation_y, float rotation_z)
    {
        randomizeRotation = false;
        speedX = rotation_x;
        speedY = rotation_y;
        speedZ = rotation_z;
    }
}
