using System.Collections;
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Effects;

/// <summary>
/// One interface particle: a random turn, size and spin, a 3.5-s drift outward, a fade in from 0.3 s to
/// 0.8 s and a fade out from 3 s to 3.5 s, all in real time; it destroys itself at 3.55 s.
/// Its image and the image on its first child fade together.
/// </summary>
public sealed class DestroyParticle : Component
{
    public const float DriftReach = 900f;
    public const float MaxSpin = 3f;
    public const float MaxTurn = 359f;
    public const float ShowDelay = 0.3f;
    public const float FadeSeconds = 0.5f;
    public const float FadeOutAfter = 3f;
    public const float DestroyAfterFade = 0.55f;

    /// <summary>Seconds of the drift.</summary>
    public float particeTimeSpeed = 3.5f;

    /// <summary>The smallest and largest scale factor.</summary>
    public Vector2 particleScaleMinMax = new(0.2f, 0.7f);

    /// <summary>Degrees turned about z every frame, drawn each time the particle is enabled.</summary>
    public float rotationSpeed;

    /// <summary>Half the size, in local units, of the central zone that drifts avoid.</summary>
    public float minMax = 500f;

    /// <summary>
    /// A drift coordinate: one drawn strictly inside (−<paramref name="minMax"/>, <paramref name="minMax"/>)
    /// is drawn again as <paramref name="minMax"/> times a uniform value in [−1, 1]; any other stays.
    /// </summary>
    public static float KeepOutOfCentre(float drawn, float minMax, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (drawn > -minMax && drawn < minMax) return minMax * Between(random, -1f, 1f);
        return drawn;
    }

    public void AnimateThisParticle()
    {
        var random = Random.Shared;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, Between(random, 0f, MaxTurn));
        StartRoutine(Show());
        float x = Between(random, -DriftReach, DriftReach);
        float y = Between(random, -DriftReach, DriftReach);
        x = KeepOutOfCentre(x, minMax, random);
        y = KeepOutOfCentre(y, minMax, random);
        Tweens.MoveLocal(Transform, new Vector3(x, y, 0f), particeTimeSpeed).SetRealTime();
    }

    protected override void OnEnable()
    {
        rotationSpeed = Between(Random.Shared, -MaxSpin, MaxSpin);
        AnimateThisParticle();
        StartRoutine(DestroyRoutine());
    }

    protected override void Update()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationSpeed * (MathF.PI / 180f));
    }

    private IEnumerator Show()
    {
        float scale = Between(Random.Shared, particleScaleMinMax.X, particleScaleMinMax.Y);
        Transform.LocalScale = Vector3.One * scale;
        yield return new WaitForRealSeconds(ShowDelay);
        FadeBoth(1f);
    }

    private IEnumerator DestroyRoutine()
    {
        yield return new WaitForRealSeconds(FadeOutAfter);
        FadeBoth(0f);
        yield return new WaitForRealSeconds(DestroyAfterFade);
        Destroy(GameObject);
    }

    private void FadeBoth(float alpha)
    {
        var own = GetComponent<Image>();
        if (own is not null) Tweens.FadeImage(own, alpha, FadeSeconds).SetRealTime();
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Image>() is { } child)
            Tweens.FadeImage(child, alpha, FadeSeconds).SetRealTime();
    }

    private static float Between(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
