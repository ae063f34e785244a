using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// The goalkeeper's middle body part, the third catcher. Unlike the body and the hands it looks at the
/// rock meter before the catch is counted, so the catch that fills the meter does not light the trails
/// here; a full-meter catch re-checks them 3 s later.
/// </summary>
public sealed class MiddleGoalkeeper : Component
{
    /// <summary>Seconds after a full-meter catch until the trails are checked again.</summary>
    public const float TrailRecheckSeconds = 3f;

    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public Goalkeeper goalkeeperCs = null!;

    /// <summary>The middle part's catch effect.</summary>
    public GameObject particle = null!;

    /// <summary>The object that carries the <see cref="Goalkeeper"/> component.</summary>
    public GameObject goalkeeper = null!;

    public GameObject righthandTrail = null!;
    public GameObject lefthandTrail = null!;

    /// <summary>The middle part's catch routine.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.GameObject.GetComponent<ViewBall>();
        if (ball is null || ball.hit) return;
        if (ball.ballType == ViewBall.BallType.Bonus) goalkeeperCs.BonusBallGotHit();
        ball.hit = true;
        Catching.PlaceEffect(this, particle);

        var body = goalkeeper.GetComponent<Goalkeeper>()!;
        body.CatchBall();
        if (scoreManager.combo == Catching.FullMeter)
        {
            CancelInvoke();
            body.lefthandTrail.SetActive(true);
            body.righthandTrail.SetActive(true);
            Invoke(nameof(GoalkeeperTrail), TrailRecheckSeconds);
        }
        else
        {
            body.lefthandTrail.SetActive(false);
            body.righthandTrail.SetActive(false);
        }

        Catching.Freeze(other);
        Catching.StopPath(this, ball);
        ball.AnimationQuit();
    }

    /// <summary>3 s after a full-meter catch: while the meter is still full, the trails are re-armed or switched on.</summary>
    public void GoalkeeperTrail()
    {
        if (scoreManager.combo != Catching.FullMeter) return;
        if (righthandTrail.ActiveSelf)
        {
            righthandTrail.GetComponent<HandTrail>()?.TrailOn();
            lefthandTrail.GetComponent<HandTrail>()?.TrailOn();
        }
        else
        {
            righthandTrail.SetActive(true);
            lefthandTrail.SetActive(true);
        }
    }
}
