using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// The body of a ball: it grows from a dot to full size as it flies, shrinks away once a catcher has
/// claimed it, and counts a miss when it reaches the goal line. Growth, shrink and the miss follow-up
/// are chains of 0.01-s delayed calls on this component; cancelling its delayed calls ends them all.
/// </summary>
public sealed class ViewBall : Component
{
    /// <summary>The body's scale when it starts growing.</summary>
    public const float StartScale = 0.1f;

    /// <summary>Scale added at each growth step.</summary>
    public const float GrowthStep = 0.02f;

    /// <summary>Growth stops once the scale reaches this.</summary>
    public const float FullScale = 3.5f;

    /// <summary>Scale taken away at each shrink step of a caught ball.</summary>
    public const float ShrinkStep = 0.1f;

    /// <summary>Trail width added at each growth step.</summary>
    public const float TrailWidthStep = 0.0035f;

    /// <summary>Seconds between two steps of any of the chains.</summary>
    public const float StepDelay = 0.01f;

    public enum BallType
    {
        Normal = 0,
        Golden = 1,
        Bonus = 2,
    }

    /// <summary>True once a catcher has claimed the ball; every other catcher then leaves it alone.</summary>
    public bool hit;

    /// <summary>The spawn number in decimal; it names the path tween.</summary>
    public string id = "";

    /// <summary>
    /// The scaled time at which the spawner was due to make this ball (it is made at the first physics step at
    /// or after it); the flight counts from here, so the ball meets its beat exactly.
    /// </summary>
    public double spawnTime = double.NaN;

    /// <summary>The identifier of this ball's path tween, made once when its path is built.</summary>
    internal string? pathTweenId;

    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>The root of this ball's tree.</summary>
    public GameObject ball = null!;

    /// <summary>The miss effect, an inactive object inside the ball's tree.</summary>
    public GameObject particle = null!;

    /// <summary>The object with the ball's trail renderer.</summary>
    public GameObject trail = null!;

    public ChangeBallSkin changeBallSkin = null!;
    public GameObject starSkin = null!;
    public GameObject goldenBall = null!;
    public BallType ballType = BallType.Normal;

    protected override void Start()
    {
        AnimationStart();
    }

    /// <summary>Turns the trail on and starts growing from a dot.</summary>
    public void AnimationStart()
    {
        trail.SetActive(true);
        Transform.LocalScale = new Vector3(StartScale);
        Animation();
    }

    /// <summary>One growth step; the last one (scale 3.5 or more) cancels every pending step of every chain.</summary>
    public void Animation()
    {
        Transform.LocalScale += new Vector3(GrowthStep);
        var renderer = trail.GetComponent<TrailRenderer>();
        if (renderer is not null) renderer.StartWidth += TrailWidthStep;
        Invoke(nameof(Animation), StepDelay);
        if (Transform.LocalScale.X >= FullScale) CancelInvoke();
    }

    /// <summary>Called by the catcher that claimed the ball: the catch is counted and the ball starts shrinking.</summary>
    public void AnimationQuit()
    {
        scoreManager.ComboGrows();
        BallCollisionGoalkeeper();
    }

    /// <summary>One shrink step of a caught ball; at a scale of 0 the whole ball is destroyed.</summary>
    public void BallCollisionGoalkeeper()
    {
        BodyCollider().IsTrigger = true;
        Transform.LocalScale -= new Vector3(ShrinkStep);
        Invoke(nameof(BallCollisionGoalkeeper), StepDelay);
        trail.SetActive(false);
        gameFlowManager.InvokeBallHit();
        if (!(Transform.LocalScale.X > 0f))
        {
            CancelInvoke();
            Transform.LocalScale = Vector3.Zero;
            Destroy(ball);
        }
    }

    /// <summary>
    /// The follow-up of a miss: it checks every 0.01 s whether the ball has shrunk to nothing, and
    /// removes it then. Nothing on the miss path shrinks the ball, so this waits for the end of the growth.
    /// </summary>
    public void BallCollisionLifeManager()
    {
        BodyCollider().IsTrigger = true;
        Invoke(nameof(BallCollisionLifeManager), StepDelay);
        if (!(Transform.LocalScale.X > 0f))
        {
            trail.SetActive(false);
            CancelInvoke();
            Destroy(ball);
        }
    }

    /// <summary>Shows the star model and makes this a bonus ball.</summary>
    public void ChangeToSpecialBall()
    {
        ChangeSkin(starSkin);
        ballType = BallType.Bonus;
    }

    /// <summary>Shows the golden model and makes this a golden ball.</summary>
    public void MaxRockHit()
    {
        ChangeSkin(goldenBall);
        ballType = BallType.Golden;
    }

    public void RockFailed()
    {
        ResetSkinToDefault();
    }

    public void ChangeSkin(GameObject skin)
    {
        changeBallSkin.ChangeModel(skin);
    }

    public void ResetSkinToDefault()
    {
        changeBallSkin.ResetToDefaultSkin();
    }

    /// <summary>Removes the whole ball at once.</summary>
    public void End()
    {
        Destroy(ball);
    }

    /// <summary>The miss: a ball that reaches the goal line counts against the player, shows its effect and flies on.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<LifeManager>() is null) return;
        scoreManager.FailCombo();
        particle.Transform.Position = Transform.Position;
        particle.SetActive(true);
        BallCollisionLifeManager();
    }

    private SphereCollider BodyCollider() => GetComponent<SphereCollider>()!;
}
