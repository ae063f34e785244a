using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// A hand trail of a full rock meter. Armed, it switches its object off after 3 s; the end of the music
/// switches it off too. The first activation arms it; later ones stay on until something turns them off.
/// </summary>
public sealed class HandTrail : Component
{
    public const float ShowSeconds = 3f;

    [Inject] public MusicManager musicManager = null!;

    protected override void Start()
    {
        TrailOn();
        musicManager.musicEnd += TrailOff;
    }

    /// <summary>Arms the switch-off, 3 s from now (replacing one already armed).</summary>
    public void TrailOn()
    {
        CancelInvoke();
        Invoke(nameof(TrailOff), ShowSeconds);
    }

    public void TrailOff()
    {
        GameObject.SetActive(false);
    }
}
