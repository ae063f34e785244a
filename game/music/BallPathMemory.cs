using System.Numerics;
using Beatkeeper.Game.Balls;

namespace Beatkeeper.Game.Music;

/// <summary>
/// What the spawner remembers of the flight paths laid so far, for the next ball's path to ask: the frames since
/// the last path, the marker it aimed at, the offset it took from its target, and the goal-mouth target of the
/// later songs. A path keeps the last target until the song's cooldown (in frames) is over, then a new one is chosen.
/// </summary>
public sealed class BallPathMemory
{
    /// <summary>Frames since the last path was laid.</summary>
    public float offsetTimer;

    public float lastRandomPositionX;
    public float lastRandomPositionY;

    /// <summary>The marker the last path aimed at.</summary>
    public int choosedTarget;

    /// <summary>The goal-mouth target of the last path (later songs).</summary>
    public Vector3 currentBallTarget;

    /// <summary>One frame more since the last path.</summary>
    public void Tick() => offsetTimer += 1;

    /// <summary>Whether <paramref name="cooldown"/> frames or more have passed since the last path.</summary>
    public bool CooledDown(float cooldown) => offsetTimer >= cooldown;

    /// <summary>Remembers <paramref name="target"/> as the goal-mouth target of the paths to come.</summary>
    public void Aim(Vector3 target) => currentBallTarget = target;

    /// <summary>
    /// The goal-mouth target of the next path: once <paramref name="cooldown"/> is over the one <paramref name="draw"/>
    /// gives, else the last; the frame count starts again.
    /// </summary>
    public Vector3 NextGoalTarget(float cooldown, Func<Vector3> draw)
    {
        if (CooledDown(cooldown)) Aim(draw());
        offsetTimer = 0f;
        return currentBallTarget;
    }

    /// <summary>
    /// The marker of the next path: once <paramref name="cooldown"/> is over a different one of the
    /// <paramref name="count"/> markers (the only one when there is a single marker: drawing until it differs
    /// would never end), else the last.
    /// </summary>
    public int NextMarker(float cooldown, int count, Random random)
    {
        if (!CooledDown(cooldown)) return choosedTarget;
        if (count < 2)
        {
            choosedTarget = 0;
            return choosedTarget;
        }

        int drawn;
        do drawn = BallRandom.Range(random, 0, count);
        while (drawn == choosedTarget);
        choosedTarget = drawn;
        return choosedTarget;
    }

    /// <summary>The offset the last path took from its target.</summary>
    public (float X, float Y) LastOffset => (lastRandomPositionX, lastRandomPositionY);

    /// <summary>Remembers the offset of the path just laid, and starts the frame count again.</summary>
    public void Laid(float offsetX, float offsetY)
    {
        lastRandomPositionX = offsetX;
        lastRandomPositionY = offsetY;
        offsetTimer = 0f;
    }
}
