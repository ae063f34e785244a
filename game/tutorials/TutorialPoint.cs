using System.Globalization;
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tutorials;

/// <summary>
/// One glowing target point of the guided tutorial. While the tutorial is not completed it fades in and
/// pulses (2-s period, a 179° turn at every grow). When the goalkeeper's body touches it, it fades out,
/// switches itself off 2 s later and spawns the next point; the last point (the one whose next point is
/// itself) starts the game instead. A point completes once per activation.
/// </summary>
public sealed class TutorialPoint : Component
{
    public const float FadeSeconds = 1f;
    public const float GlowAlpha = 0.5f;
    public const float SmallScale = 0.1f;
    public const float LargeScale = 0.2f;
    public const float PulseSeconds = 1f;
    public const float TurnDegrees = 179f;
    public const float CrashDelay = 2f;

    /// <summary>What the pulse tweens' identifier starts with; the point counter follows.</summary>
    public const string PulseIdPrefix = "Tutorial";

    /// <summary>What the fade-out tweens' identifier starts with; the point counter follows.</summary>
    public const string OffIdPrefix = "TutorialOff";

    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public PlayerData playerData = null!;
    [Inject] public FirstSongGuard firstSongGuard = null!;
    [Inject] public TutorialPointCounter counter = null!;

    /// <summary>The object with the points' overlay (<see cref="Tutorial"/>); may be empty.</summary>
    public GameObject? tutorial;

    /// <summary>The next point; the last point refers to itself.</summary>
    public GameObject point = null!;

    public GameObject glow = null!;

    /// <summary>The z angle, in degrees, of the next turn.</summary>
    public float rotation;

    // Set by the first touch of this activation; a second touch before the point is removed is ignored.
    private bool completed;

    /// <summary>The points spawned so far, by all points of the run; 0 at the start of the run and never reset.</summary>
    public int pointNumber
    {
        get => counter.pointNumber;
        set => counter.pointNumber = value;
    }

    public void SpawnPoint()
    {
        Tweens.FadeSprite(GetComponent<SpriteRenderer>()!, 1f, FadeSeconds).SetId(GameObject.Name);
        Tweens.FadeSprite(glow.GetComponent<SpriteRenderer>()!, GlowAlpha, FadeSeconds).SetId(PulseId());
        ScaleDown();
    }

    public void ScaleDown()
    {
        Tweens.Scale(Transform, SmallScale, PulseSeconds).SetId(PulseId());
        Invoke(nameof(ScaleUp), PulseSeconds);
    }

    public void ScaleUp()
    {
        string id = PulseId();
        Tweens.Scale(Transform, LargeScale, PulseSeconds).SetId(id);
        Tweens.Rotate(Transform, new Vector3(0f, 0f, rotation), PulseSeconds).SetId(id);
        rotation += TurnDegrees;
        Invoke(nameof(ScaleDown), PulseSeconds);
    }

    /// <summary>Switches the point off.</summary>
    public void Crash() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        completed = false;
        rotation = TurnDegrees;
        if (playerData.Store.GetInt(PlayerData.TutorialCompletedKey) != 1)
        {
            pointNumber += 1;
            SpawnPoint();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<Goalkeeper>() is null) return;
        if (completed) return;
        completed = true;

        Tweens.Kill(PulseIdPrefix + (pointNumber - 1).ToString(CultureInfo.InvariantCulture));
        string off = OffIdPrefix + pointNumber.ToString(CultureInfo.InvariantCulture);
        Tweens.FadeSprite(GetComponent<SpriteRenderer>()!, 0f, FadeSeconds).SetId(off);
        Tweens.FadeSprite(glow.GetComponent<SpriteRenderer>()!, 0f, FadeSeconds).SetId(off);
        Invoke(nameof(Crash), CrashDelay);

        if (point != GameObject)
        {
            point.SetActive(true);
        }
        else
        {
            firstSongGuard.LastPointTouched = true;
            gameFlowManager.StartGame();
            if (tutorial is not null) tutorial.GetComponent<Tutorial>()?.TutorialOff();
        }
    }

    private string PulseId() => counter.PulseId();
}
