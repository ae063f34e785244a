using Beatkeeper.Game.Economy;
using Beatkeeper.Platform;

namespace Beatkeeper.Game.Tutorials;

/// <summary>
/// Keeps a newcomer's first song from being lost while the guided points are being done: until the last point
/// is touched (and while the tutorial has never been completed) the rock meter stops short of empty, so neither
/// the continue offer nor its advertisement comes. The last point starts the song afresh; from then on it can be
/// lost as any other. One guard serves one engine (the game scene's installer makes it and injects it).
/// </summary>
public sealed class FirstSongGuard
{
    /// <summary>The lowest the meter goes while the guard holds.</summary>
    public const float LowestRock = 1f;

    private readonly LaunchSettings _launch;
    private readonly PlayerData _playerData;

    public FirstSongGuard(LaunchSettings launch, PlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(playerData);
        _launch = launch;
        _playerData = playerData;
    }

    /// <summary>Set when the last guided point is touched; kept for the run.</summary>
    public bool LastPointTouched { get; set; }

    /// <summary>Whether the song cannot be lost now (never in a run that plays a named song: a playtest measures the song as it is).</summary>
    public bool Holds =>
        !LastPointTouched
        && _launch.Song is null
        && _playerData.Store.GetInt(PlayerData.TutorialCompletedKey) != 1;

    /// <summary>The lowest the meter may go now.</summary>
    public float Floor => Holds ? LowestRock : 0f;
}
