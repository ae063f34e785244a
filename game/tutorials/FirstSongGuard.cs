using Beatkeeper.Game.Economy;
using Beatkeeper.Platform;

namespace Beatkeeper.Game.Tutorials;

/// <summary>
/// Keeps a newcomer's first song from being lost while the guided points are being done: until the last point
/// is touched (and while the tutorial has never been completed) the rock meter stops short of empty, so neither
/// the continue offer nor its advertisement comes. The last point starts the song afresh; from then on it can be
/// lost as any other.
/// </summary>
public sealed class FirstSongGuard
{
    /// <summary>The lowest the meter goes while the guard holds.</summary>
    public const float LowestRock = 1f;

    private readonly Engine _engine;

    private FirstSongGuard(Engine engine) => _engine = engine;

    /// <summary>Set when the last guided point is touched; kept for the run.</summary>
    public bool LastPointTouched { get; set; }

    /// <summary>Whether the song cannot be lost now (never in a run that plays a named song: a playtest measures the song as it is).</summary>
    public bool Holds =>
        !LastPointTouched
        && _engine.Services.TryGet<LaunchSettings>()?.Song is null
        && PlayerData.Of(_engine).Store.GetInt(PlayerData.TutorialCompletedKey) != 1;

    /// <summary>The engine's guard (made once and kept as a service).</summary>
    public static FirstSongGuard For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.TryGet<FirstSongGuard>() is { } known) return known;
        var guard = new FirstSongGuard(engine);
        engine.Services.Set(guard);
        return guard;
    }

    /// <summary>The lowest the meter may go now.</summary>
    public float Floor => Holds ? LowestRock : 0f;
}
