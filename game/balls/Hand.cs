using System.Numerics;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Balls;

/// <summary>One of the goalkeeper's hands: a catcher with its own trigger volume and its own catch punch.</summary>
public sealed class Hand : Component
{
    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public Goalkeeper goalkeeper = null!;

    /// <summary>This hand's catch effect.</summary>
    public GameObject particleSystem = null!;

    public GameObject lefthandTrail = null!;
    public GameObject righthandTrail = null!;

    /// <summary>The hand's local scale when it started: the rest of its punch.</summary>
    public Vector3 StartScale;

    protected override void Start()
    {
        StartScale = Transform.LocalScale;
    }

    /// <summary>The hand's catch routine.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.GameObject.GetComponent<ViewBall>();
        if (ball is null || ball.hit) return;
        if (ball.ballType == ViewBall.BallType.Bonus) goalkeeper.bonusHit?.Invoke();
        Catching.Claim(this, ball, other, particleSystem);
        ball.AnimationQuit();
        CatchBall();
        Catching.SwitchTrails(scoreManager.combo, lefthandTrail, righthandTrail);
    }

    /// <summary>The hand's catch punch, named after the hand's object, always from its resting scale.</summary>
    public void CatchBall()
    {
        Transform.LocalScale = StartScale;
        Tweens.Kill(Name);
        Tweens.PunchScale(Transform, StartScale * 0.4f, 0.35f, 0, 0f).SetId(Name);
    }
}
