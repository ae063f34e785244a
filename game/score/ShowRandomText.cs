using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>
/// The praise popup: one word picked at random slides in from the start point to the target point as
/// it fades in, gets a punch of scale with a glow, stays, and fades out. With T = <see cref="time"/>:
/// at the target at T/8, opaque at T/2, punched from T/8 to 5T/8, fading from 5T, gone at 6T. A new
/// praise while one is showing starts over. Everything runs in scaled time, so a pause freezes it.
/// </summary>
public sealed class ShowRandomText : Component
{
    [Inject] public Effects.FlashBudget flashBudget = null!;

    /// <summary>Carried by every tween of the popup (and shared with other "Image" tweens of the game).</summary>
    public const string TweenId = "Image";

    /// <summary>How much the punch adds to the scale on every axis.</summary>
    public const float PunchStrength = 0.4f;

    /// <summary>The praise word images; at least one.</summary>
    public Sprite[] images = [];

    /// <summary>Index of the image shown last.</summary>
    public int i;

    /// <summary>The popup's base duration T, in seconds.</summary>
    public float animationTime;

    /// <summary>T in use, taken from <see cref="animationTime"/> at start.</summary>
    public float time;

    public Transform targetPosition = null!;
    public Transform startingPosition = null!;

    /// <summary>Shown during the punch.</summary>
    public GameObject glow = null!;

    /// <summary>Fades in and out with the popup.</summary>
    public Image glow2 = null!;

    private Random _random = Random.Shared;

    // The word the next praise shows, drawn ahead (from the same draws, in the same order) so a worker can paint it
    // before it is due; -1 when not drawn yet.
    private int _next = -1;

    protected override void Start()
    {
        time = animationTime;
        DrawNextWord();
    }

    /// <summary>Starts the popup from the beginning, with a new word.</summary>
    public void ChangeSprite()
    {
        float t = time;
        CancelInvoke();
        Tweens.Kill(TweenId);
        Tweens.Move(Transform, startingPosition.Position, 0f);
        var image = GetComponent<Image>()!;
        Tweens.FadeImage(image, 0f, 0f);
        i = _next >= 0 ? _next : _random.Next(images.Length);
        DrawNextWord();
        image.Sprite = images[i];
        Tweens.FadeImage(image, 1f, t * 0.5f).SetId(TweenId);
        Tweens.FadeImage(glow2, 1f, t * 0.5f).SetId(TweenId);
        Tweens.Move(Transform, targetPosition.Position, t * 0.125f).SetId(TweenId);
        Invoke(nameof(Punch), t * 0.125f);
        Invoke(nameof(Showdown), t * 5f);
    }

    /// <summary>The second stage: the glow comes on and the scale gets a punch.</summary>
    public void Punch()
    {
        Transform.LocalScale = Vector3.One;
        // The burst behind the word is a flash of its own: left out in reduced effects.
        glow.SetActive(!flashBudget.Reduced);
        Tweens.PunchScale(Transform, new Vector3(PunchStrength), time * 0.5f, vibrato: 0, elasticity: 0f).SetId(TweenId);
    }

    /// <summary>The last stage: the glow goes off and the popup fades out over T.</summary>
    public void Showdown()
    {
        Tweens.FadeImage(GetComponent<Image>()!, 0f, time).SetId(TweenId);
        Tweens.FadeImage(glow2, 0f, time).SetId(TweenId);
        glow.SetActive(false);
    }

    /// <summary>Makes the word picks repeatable (tests, recordings).</summary>
    internal void SeedWords(int seed)
    {
        _random = new Random(seed);
        _next = -1;
    }

    private void DrawNextWord()
    {
        if (images.Length == 0) return;
        _next = _random.Next(images.Length);
        _ = images[_next].Bitmap.PaintAhead();
    }
}
