using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>The steps that the goalkeeper's catchers share when they claim a ball.</summary>
internal static class Catching
{
    /// <summary>A full rock meter, compared exactly.</summary>
    public const float FullMeter = 150f;

    /// <summary>The body's and the hands' claim: the ball is taken, stopped where it is, frozen, and the catch effect appears at the catcher.</summary>
    public static void Claim(Component catcher, ViewBall ball, Collider other, GameObject effect)
    {
        ball.hit = true;
        StopPath(catcher, ball);
        Freeze(other);
        PlaceEffect(catcher, effect);
    }

    /// <summary>Kills the ball's path tween without completing it.</summary>
    public static void StopPath(Component catcher, ViewBall ball) =>
        catcher.Tweens.Kill(ball.pathTweenId ?? CreateStraightPath.PathTweenId(ball.id));

    /// <summary>No gravity, and every position and rotation axis of the ball's rigid body frozen.</summary>
    public static void Freeze(Collider other)
    {
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body is null) return;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>
    /// A copy of the catch effect, unparented, at the catcher's own position. Copies that have ended are reused
    /// (the effect switches itself off into the scene's pool), so a catch makes no new object after the first ones.
    /// </summary>
    public static void PlaceEffect(Component catcher, GameObject effect)
    {
        var copy = catcher.Scene is { } scene ? scene.Pool.Get(effect) : catcher.Instantiate(effect);
        copy.Transform.Position = catcher.Transform.Position;
    }

    /// <summary>
    /// The hand trails after a catch by the body or a hand: off below a full meter; at a full meter
    /// re-armed when they show already, switched on otherwise.
    /// </summary>
    public static void SwitchTrails(float combo, GameObject lefthandTrail, GameObject righthandTrail)
    {
        if (combo != FullMeter)
        {
            lefthandTrail.SetActive(false);
            righthandTrail.SetActive(false);
        }
        else if (righthandTrail.ActiveSelf)
        {
            lefthandTrail.GetComponent<HandTrail>()?.TrailOn();
            righthandTrail.GetComponent<HandTrail>()?.TrailOn();
        }
        else
        {
            lefthandTrail.SetActive(true);
            righthandTrail.SetActive(true);
        }
    }
}
