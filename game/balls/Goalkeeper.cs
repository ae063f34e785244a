using System.Globalization;
using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// The goalkeeper's body. The player moves it by dragging (it follows the finger with a gain of 1.8 inside
/// a fixed rectangle, and the hands tilt and spread with it) or with the direction buttons (fixed spots in
/// 0.1 s, back to rest in 2 s on release). It returns to its place at every song start, catches balls with
/// its own trigger volume, punches its scale on a catch, and raises <see cref="bonusHit"/> for bonus balls.
/// </summary>
public sealed class Goalkeeper : Component
{
    /// <summary>Where the body rests, and where the return move sends it.</summary>
    public static readonly Vector3 RestingPosition = GoalFrame.Rest with { Z = BodyZ };

    /// <summary>The plane in which the body always moves.</summary>
    public const float BodyZ = 0.5f;

    /// <summary>How far in front of the main camera a touch is mapped into the world.</summary>
    public const float TouchDepth = 10f;

    /// <summary>World units the body moves per world unit of finger movement.</summary>
    public const float DragGain = 1.8f;

    public const float MaxX = 3f;
    public const float MinX = -3f;
    public const float MinY = -6.5f;
    public const float MaxY = -2.6f;

    /// <summary>The body's local x at which the hands group tilts by −45°.</summary>
    public const float TiltReach = 2.6f;

    /// <summary>How far either hand sits from the hands group.</summary>
    public const float HandSpread = 0.48f;

    public const float DirectionMoveSeconds = 0.1f;
    public const float ReturnSeconds = 2f;

    /// <summary>The identifier of the body's catch punch.</summary>
    public const string PunchTweenId = "Goalpunch";

    public static readonly Vector3 LeftTarget = GoalFrame.LowLeft with { Z = BodyZ };
    public static readonly Vector3 RightTarget = GoalFrame.LowRight with { Z = BodyZ };
    public static readonly Vector3 UpLeftTarget = GoalFrame.HighLeft with { Z = BodyZ };
    public static readonly Vector3 UpTarget = GoalFrame.High with { Z = BodyZ };
    public static readonly Vector3 UpRightTarget = GoalFrame.HighRight with { Z = BodyZ };

    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>The catch effect of the body.</summary>
    public GameObject particleSystem = null!;

    /// <summary>The hands group, tilted during a drag.</summary>
    public GameObject hands = null!;

    public GameObject lefthand = null!;
    public GameObject righthand = null!;
    public GameObject lefthandTrail = null!;
    public GameObject righthandTrail = null!;

    // The direction buttons: only their objects' names are used, in the move tweens' identifiers.
    public Image Back = null!;
    public Image Right = null!;
    public Image Left = null!;
    public Image Up = null!;
    public Image RightUp = null!;
    public Image LeftUp = null!;

    public Image lastUsedButton = null!;
    public Vector3 startingScale;
    public Vector3 savedMousePosition;
    public Vector3 savedPosition;
    public float punchVector;
    public float time;
    public float elasticy;
    public int vibratio;
    public int operationNumber;

    /// <summary>Raised when a bonus ball is caught.</summary>
    public Action? bonusHit;

    public bool isPointerDown;
    public Vector3 startingPosition;

    protected override void Start()
    {
        startingPosition = Transform.LocalPosition;
        gameFlowManager.songStarting += ResetHandsPosition;
        startingScale = Transform.LocalScale;
        operationNumber += 1;
        lastUsedButton = Back;
        Tweens.Move(Transform, RestingPosition, 0f).SetId(MoveTweenId());
    }

    /// <summary>Song start: the body goes back to its place in the scene and the hands group stands upright.</summary>
    public void ResetHandsPosition()
    {
        Transform.LocalPosition = startingPosition;
        hands.Transform.LocalEulerAngles = Vector3.Zero;
    }

    // ---- drag ----

    /// <summary>A touch-down on the touch surface: remembers where the finger and the body are. The body does not jump.</summary>
    public void ButtonOnDown()
    {
        savedMousePosition = TouchWorldPoint();
        savedPosition = Transform.Position;
        Transform.Position = new Vector3(savedPosition.X, savedPosition.Y, BodyZ);
    }

    /// <summary>A drag movement: the body follows the finger relatively, inside its rectangle; the hands tilt and spread.</summary>
    public void ButtonOnDrag()
    {
        var w = TouchWorldPoint();
        var p = savedPosition + (DragGain * (w - savedMousePosition));
        Transform.Position = new Vector3(p.X, p.Y, BodyZ);

        var position = Transform.Position;
        if (position.X >= MaxX) Transform.Position = position = new Vector3(MaxX, position.Y, position.Z);
        if (position.X <= MinX) Transform.Position = position = new Vector3(MinX, position.Y, position.Z);
        if (position.Y <= MinY) Transform.Position = position = new Vector3(position.X, MinY, position.Z);
        if (position.Y >= MaxY) Transform.Position = position = new Vector3(position.X, MaxY, position.Z);

        TiltHands();
        PlaceHands();
    }

    /// <summary>The end of a drag: the hands group's tilt once more.</summary>
    public void ButtonOnEndOfDrag()
    {
        TiltHands();
    }

    private void TiltHands()
    {
        var own = Transform.LocalEulerAngles;
        hands.Transform.LocalEulerAngles = new Vector3(own.X, own.Y, Transform.LocalPosition.X / TiltReach * -45f);
    }

    // Both hands sit 0.48 from the hands group and shift toward the goal's centre line: the outer hand by
    // |x|/6 and down by |x|/7, the other by |x|/12 and up by |x|/7.
    private void PlaceHands()
    {
        float hx = hands.Transform.Position.X;
        var body = Transform.Position;
        float x = body.X, y = body.Y, z = body.Z;
        if (Transform.LocalPosition.X < 0f)
        {
            righthand.Transform.Position = new Vector3(hx + HandSpread - (x / 3f) + (x / 4f), y - (x / 7f), z);
            lefthand.Transform.Position = new Vector3(hx - HandSpread - (x / 6f), y + (x / 7f), z);
        }
        else
        {
            righthand.Transform.Position = new Vector3(hx + HandSpread - (x / 6f), y - (x / 7f), z);
            lefthand.Transform.Position = new Vector3(hx - HandSpread - (x / 3f) + (x / 4f), y + (x / 7f), z);
        }
    }

    /// <summary>The touch position mapped through the main camera, 10 units in front of it.</summary>
    private Vector3 TouchWorldPoint()
    {
        var camera = Camera.FindMain(Scene);
        var pointer = Input.PointerPosition;
        if (camera is null) return Vector3.Zero;
        return camera.PointerToWorldPoint(pointer, TouchDepth);
    }

    // ---- direction buttons ----

    public void GoLeft() => DirectionMove(Left, LeftTarget);

    public void GoRight() => DirectionMove(Right, RightTarget);

    public void GoUpLeft() => DirectionMove(LeftUp, UpLeftTarget);

    public void GoUP() => DirectionMove(Up, UpTarget);

    public void GoUpRight() => DirectionMove(RightUp, UpRightTarget);

    /// <summary>The release of a direction button: back to rest in 2 s, under the same identifier, so the next move stops it.</summary>
    public void GoBack()
    {
        isPointerDown = false;
        Tweens.Kill(MoveTweenId());
        Tweens.Move(Transform, RestingPosition, ReturnSeconds).SetId(MoveTweenId());
    }

    private void DirectionMove(Image button, Vector3 destination)
    {
        if (isPointerDown) return;
        isPointerDown = true;
        Tweens.Kill(MoveTweenId());
        operationNumber += 1;
        Tweens.Kill(MoveTweenId());
        lastUsedButton = button;
        Tweens.Move(Transform, destination, DirectionMoveSeconds).SetId(MoveTweenId());
    }

    /// <summary>The last used button's object name followed by the operation counter.</summary>
    private string MoveTweenId() => lastUsedButton.GameObject.Name + operationNumber.ToString(CultureInfo.InvariantCulture);

    // ---- catching ----

    protected override void OnTriggerEnter(Collider other)
    {
        OnGoalKeeperTriggerEnter(other);
    }

    /// <summary>The body's catch routine.</summary>
    public void OnGoalKeeperTriggerEnter(Collider other)
    {
        var ball = other.GameObject.GetComponent<ViewBall>();
        if (ball is null || ball.hit) return;
        if (ball.ballType == ViewBall.BallType.Bonus) bonusHit?.Invoke();
        Catching.Claim(this, ball, other, particleSystem);
        ball.AnimationQuit();
        CatchBall();
        Catching.SwitchTrails(scoreManager.combo, lefthandTrail, righthandTrail);
    }

    /// <summary>Raises <see cref="bonusHit"/> for a bonus ball caught by the middle body part.</summary>
    public void BonusBallGotHit()
    {
        bonusHit?.Invoke();
    }

    /// <summary>The body's catch punch, always from its resting scale.</summary>
    public void CatchBall()
    {
        Transform.LocalScale = startingScale;
        Tweens.Kill(PunchTweenId);
        Tweens.PunchScale(Transform, new Vector3(punchVector, punchVector, punchVector), time, vibratio, elasticy).SetId(PunchTweenId);
    }
}
