namespace Beatkeeper.Platform.Tweening;

/// <summary>
/// One running animation of one value of one target, made by a <see cref="TweenRunner"/>
/// (<c>Tweens.Move(transform, target, 0.5f)</c>). It reads the start value when it is made and runs toward
/// its end value from the next tween phase of the frame step on. The settings are fluent and belong in the
/// same call chain that makes the tween:
/// <c>Tweens.ScaleY(bar, 3f, 0.2f).SetEase(Ease.InOutQuad).SetDelay(0.1f).SetId("Bars").OnComplete(Done)</c>.
/// A tween ends by completing (the end value is written, then the completion callback runs) or by being killed
/// (it stops where it is and nothing runs). A tween whose target has been destroyed stops silently.
/// <para>
/// This is a handle: ended tweens are reused for new ones (so starting tweens allocates nothing), and a handle kept
/// past its tween's end reaches nothing: its settings and controls do nothing and it reads as ended, whatever tween
/// now runs in the same place.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    private Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    internal static Tween Of(TweenCore core) => new(core);

    /// <summary>True while this handle still reaches its tween (running, or ended within this frame step).</summary>
    public bool IsAlive => _core is not null && _core.Generation == _generation;

    private TweenCore? Live => IsAlive ? _core : null;

    /// <summary>The object whose value is animated (a transform, a component, or what the caller named).</summary>
    public object? Target => Live?.Target;

    /// <summary>The identifier that <see cref="TweenRunner.Kill(string)"/> looks for; null when none.</summary>
    public string? Id => Live?.Id;

    /// <summary>Seconds of one pass, after the delay.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public float Delay => Live?.Delay ?? 0f;

    public Ease Ease => Live?.Ease ?? Ease.OutQuad;

    /// <summary>True when the tween runs on real time, so it goes on while the time scale is 0.</summary>
    public bool IsRealTime => Live?.IsRealTime ?? false;

    /// <summary>Number of passes; -1 loops until killed.</summary>
    public int Loops => Live?.Loops ?? 1;

    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;

    /// <summary>True until the tween completes or is killed (also while it waits out its delay).</summary>
    public bool IsPlaying => Live?.IsPlaying ?? false;

    /// <summary>True once the tween has reached its end and run its completion.</summary>
    public bool IsComplete => Ended == TweenState.Complete;

    /// <summary>True once the tween was killed, or stopped because its target was destroyed.</summary>
    public bool IsKilled => Ended == TweenState.Killed;

    // How the tween ended (Playing while it runs); a handle older than the last reuse cannot tell and reads as killed.
    private TweenState Ended
    {
        get
        {
            if (_core is null) return TweenState.Killed;
            if (_core.Generation == _generation) return _core.State;
            return _core.Generation == _generation + 1 ? _core.PreviousEnd : TweenState.Killed;
        }
    }

    public Tween SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> (on the tween's own clock) before the tween starts to move. The start value
    /// is still the one read when the tween was made; a 0-s tween given a delay writes its end value after the delay.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>
    /// Counts the tween from <paramref name="clockTime"/> on its own clock (scaled or real time) instead of from
    /// the frame it was made in: a tween that should have started a little earlier (between two physics steps,
    /// say) is where it would have been by its first update.
    /// </summary>
    public Tween SetStartTime(double clockTime)
    {
        Live?.SetStartTime(clockTime);
        return this;
    }

    /// <summary>
    /// For a path tween: reaches waypoint <paramref name="waypointIndex"/> (0 = the first given) exactly
    /// <paramref name="seconds"/> after the start (delay excluded). The shape of the curve stays; the speed is
    /// constant before that waypoint and constant, another one, after it (with a linear ease).
    /// </summary>
    public Tween SetWaypointTime(int waypointIndex, float seconds)
    {
        Live?.SetWaypointTime(waypointIndex, seconds);
        return this;
    }

    /// <summary>Names the tween, so that <see cref="TweenRunner.Kill(string)"/> can stop it and others of the same name.</summary>
    public Tween SetId(string? id)
    {
        Live?.SetId(id);
        return this;
    }

    /// <summary>Runs the tween on real time (true) or on scaled time (false, the default).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        Live?.SetRealTime(realTime);
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times in all (-1: until killed). The delay comes once, before the
    /// first pass; the completion runs after the last. A 0-s tween does not loop.
    /// </summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Live?.SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action? action)
    {
        Live?.OnComplete(action);
        return this;
    }

    /// <summary>
    /// For a path tween: runs <paramref name="action"/> with the waypoint's index (0 = the first waypoint given)
    /// each time the moving object reaches a waypoint, in order, on every forward pass. All waypoints are reported
    /// before the completion runs.
    /// </summary>
    public Tween OnWaypoint(Action<int>? action)
    {
        Live?.OnWaypoint(action);
        return this;
    }

    /// <summary>Stops the tween where it is; its completion does not run. Does nothing once it has ended.</summary>
    public void Kill() => Live?.Kill();

    /// <summary>Jumps to the end of the last pass and completes now (an endless loop ends at the end of its current pass).</summary>
    public void Complete() => Live?.Complete();

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Live?.ToString() ?? "an ended tween";
}
