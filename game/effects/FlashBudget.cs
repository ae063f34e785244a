using Beatkeeper.Game.Settings;

namespace Beatkeeper.Game.Effects;

/// <summary>
/// Keeps the flashing calm when the player asked for reduced effects: effects that flash ask before they light,
/// and at most <see cref="MaxFlashes"/> frames in any <see cref="WindowSeconds"/> may start one (effects that
/// light in the same frame are one flash). Lights that are let through are dimmed to <see cref="Dimming"/>.
/// Without reduced effects every flash is allowed at full strength.
/// </summary>
public sealed class FlashBudget
{
    public const int MaxFlashes = 3;
    public const double WindowSeconds = 1.0;

    /// <summary>How bright a light is in reduced effects, against its full strength.</summary>
    public const float Dimming = 0.35f;

    private readonly PlayerPreferences _preferences;
    private readonly Queue<double> _granted = new();
    private int _lastFrame = -1;

    /// <summary>A budget that follows <paramref name="preferences"/> (one per engine, made by the game scene's installer).</summary>
    public FlashBudget(PlayerPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    public bool Reduced => _preferences.ReducedEffects;

    /// <summary>The strength lights are drawn at now (1, or <see cref="Dimming"/> in reduced effects).</summary>
    public float Strength => Reduced ? Dimming : 1f;

    /// <summary>Whether an effect may light in frame <paramref name="frame"/> at real time <paramref name="now"/>.</summary>
    public bool TryFlash(int frame, double now)
    {
        if (!Reduced) return true;
        if (frame == _lastFrame) return true;
        // A flash that started a full second ago or more no longer counts (the window is one second long).
        while (_granted.Count > 0 && now - _granted.Peek() >= WindowSeconds) _granted.Dequeue();
        if (_granted.Count >= MaxFlashes) return false;
        _granted.Enqueue(now);
        _lastFrame = frame;
        return true;
    }
}
