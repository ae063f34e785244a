using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Effects;

/// <summary>
/// The base of the band-reactive visualisers: from 0.2 s after it is enabled until it is disabled it
/// listens to the analyser's band hits and runs <see cref="Visualise"/> once for every listed band that fired.
/// </summary>
public class MusicallyVisualise : Component
{
    /// <summary>How long after being enabled a visualiser starts listening.</summary>
    public const float ListenDelay = 0.2f;

    /// <summary>What every visualiser's tween identifier starts with; the object's name follows.</summary>
    public const string TweenIdPrefix = "visualise";

    [Inject] public MusicRecognition musicRecognition = null!;

    /// <summary>The band indices (0 to 7) this visualiser reacts to; a band listed twice reacts twice.</summary>
    public int[] tilesIds = [];

    /// <summary>True once subscribed; never cleared.</summary>
    public bool initialized;

    private string? tweenIdName;
    private string? tweenId;

    /// <summary>The identifier of this visualiser's tweens, shared by visualisers on objects of the same name.</summary>
    protected string TweenId
    {
        get
        {
            // Made once per name, not on every hit.
            if (!ReferenceEquals(tweenIdName, GameObject.Name))
            {
                tweenIdName = GameObject.Name;
                tweenId = TweenIdPrefix + tweenIdName;
            }

            return tweenId!;
        }
    }

    /// <summary>Starts listening to the band hits.</summary>
    public void InitialDelay()
    {
        // Never twice: a visualiser disabled and enabled again keeps one subscription.
        musicRecognition.musicHit -= VisualiseMusic;
        musicRecognition.musicHit += VisualiseMusic;
        initialized = true;
    }

    /// <summary>A band hit: one reaction for each entry of <see cref="tilesIds"/> equal to <paramref name="tileId"/>.</summary>
    public void VisualiseMusic(int tileId)
    {
        if (!initialized) return;
        foreach (int id in tilesIds)
            if (id == tileId) Visualise();
    }

    /// <summary>This visualiser's reaction to one hit of one of its bands.</summary>
    public virtual void Visualise()
    {
    }

    protected override void OnEnable()
    {
        Invoke(nameof(InitialDelay), ListenDelay);
    }

    protected override void OnDisable()
    {
        // A listen still pending would otherwise subscribe a disabled visualiser.
        CancelInvoke(nameof(InitialDelay));
        musicRecognition.musicHit -= VisualiseMusic;
    }
}
