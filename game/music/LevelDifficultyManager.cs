using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Music;

/// <summary>Holds the lead of the silent source over the heard one, which ties the song's timeline together.</summary>
public sealed class LevelDifficultyManager : Component
{
    [Inject] public MusicManager musicManager = null!;
    [Inject] public BallSpawner ballSpawner = null!;

    /// <summary>Seconds by which the silent source runs ahead of the heard one.</summary>
    public readonly float currentMusicDelay = 2.77f;
}
