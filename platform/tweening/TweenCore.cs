using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tweening;

/// <summary>
/// The state of one tween (see <see cref="Tween"/>, the handle the game holds). Ended tweens' objects are reused
/// for new ones, so that a frame that starts tweens allocates nothing; each reuse raises <see cref="Generation"/>.
/// </summary>
internal sealed class TweenCore
{
    private const float TimeTolerance = 1e-5f;

    private readonly TweenRunner _runner;
    private Action? _onComplete;
    private Action<int>? _onWaypoint;
    private int _nextWaypoint;
    private bool _appliedAtCreation;

    // What is animated.
    internal TweenKind Kind;
    internal Transform? Transform;
    internal EngineObject? Life;           // the tween stops when this is destroyed
    internal GameObject? Owner;            // the object killed by Kill(gameObject)
    internal Vector4 From;                 // start value (x only for floats); punches: the rest value
    internal Vector4 To;                   // end value; punches: the punch
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;
    internal int Vibrato;
    internal float Elasticity;
    internal PathSpline? Path;
    internal Action<float>? FloatSetter;
    internal Action<Vector3>? VectorSetter;
    internal Action<Vector4>? Vector4Setter;
    internal Action<Color>? ColorSetter;
    internal Action<object, float>? TargetFloatSetter;
    internal Action<object, Color>? TargetColorSetter;

    // Timing.
    private double _delayElapsed;
    private double _elapsed;
    private int _passesDone;
    private double _startTime = double.NaN;  // the clock time the tween counts from, when set
    private int _timedWaypoint = -1;         // a path waypoint passed at a set time
    private float _waypointTime;

    internal TweenState State;

    internal TweenCore(TweenRunner runner) => _runner = runner;

    /// <summary>Raised each time this object is made a new tween: handles of the one before no longer reach it.</summary>
    internal int Generation;

    /// <summary>How the tween of the generation before this one ended.</summary>
    internal TweenState PreviousEnd = TweenState.Killed;

    /// <summary>Makes this (new or recycled) tween a fresh one: every setting back to its default.</summary>
    internal void Init(TweenKind kind, Transform? transform, object? target, float duration)
    {
        if (Generation > 0) PreviousEnd = State;
        Generation++;
        Release();
        Kind = kind;
        Transform = transform;
        Target = target;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        From = To = default;
        FromRotation = ToRotation = Quaternion.Identity;
        Vibrato = 0;
        Elasticity = 0f;
        _nextWaypoint = 0;
        _appliedAtCreation = false;
        _delayElapsed = 0f;
        _elapsed = 0f;
        _passesDone = 0;
        _startTime = double.NaN;
        _timedWaypoint = -1;
        _waypointTime = 0f;
        State = TweenState.Playing;
        Delay = 0f;
        Ease = Ease.OutQuad;
        IsRealTime = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        switch (target)
        {
            case Transform t:
                Life = t.GameObject;
                Owner = t.GameObject;
                break;
            case GameObject go:
                Life = go;
                Owner = go;
                break;
            case Component c:
                Life = c;
                Owner = c.OwnerOrNull;
                break;
            case EngineObject e:
                Life = e;
                break;
        }
    }

    /// <summary>Lets go of everything the ended tween refers to, before it waits to be reused.</summary>
    internal void Release()
    {
        Transform = null;
        Target = null;
        Life = null;
        Owner = null;
        Path = null;
        FloatSetter = null;
        VectorSetter = null;
        Vector4Setter = null;
        ColorSetter = null;
        TargetFloatSetter = null;
        TargetColorSetter = null;
        _onComplete = null;
        _onWaypoint = null;
        Id = null;
    }

    /// <summary>The object whose value is animated (a transform, a component, or what the caller named).</summary>
    public object? Target { get; private set; }

    /// <summary>The identifier that <see cref="TweenRunner.Kill(string)"/> looks for; null when none.</summary>
    public string? Id { get; private set; }

    /// <summary>Seconds of one pass, after the delay.</summary>
    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True when the tween runs on real time, so it goes on while the time scale is 0.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>Number of passes; -1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>True until the tween completes or is killed (also while it waits out its delay).</summary>
    public bool IsPlaying => State == TweenState.Playing;

    /// <summary>True once the tween has reached its end and run its completion.</summary>
    public bool IsComplete => State == TweenState.Complete;

    /// <summary>True once the tween was killed, or stopped because its target was destroyed.</summary>
    public bool IsKilled => State == TweenState.Killed;

    // ---- fluent settings ----

    public TweenCore SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> (on the tween's own clock) before the tween starts to move. The start value
    /// is still the one read when the tween was made; a 0-s tween given a delay writes its end value after the delay.
    /// </summary>
    public TweenCore SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        if (_appliedAtCreation && Delay > 0f && State == TweenState.Playing)
        {
            // It jumped to its end when it was made; with a delay it must wait at its start instead.
            _appliedAtCreation = false;
            Guarded(0f, static (t, p) => t.Apply(p));
        }

        return this;
    }

    /// <summary>
    /// Counts the tween from <paramref name="clockTime"/> on its own clock (scaled or real time) instead of from
    /// the frame it was made in: a tween that should have started a little earlier (between two physics steps,
    /// say) is where it would have been by its first update.
    /// </summary>
    public TweenCore SetStartTime(double clockTime)
    {
        _startTime = double.IsFinite(clockTime) ? clockTime : double.NaN;
        return this;
    }

    /// <summary>
    /// For a path tween: reaches waypoint <paramref name="waypointIndex"/> (0 = the first given) exactly
    /// <paramref name="seconds"/> after the start (delay excluded). The shape of the curve stays; the speed is
    /// constant before that waypoint and constant, another one, after it (with a linear ease).
    /// </summary>
    public TweenCore SetWaypointTime(int waypointIndex, float seconds)
    {
        if (Path is null) throw new InvalidOperationException("Only a path tween has waypoints.");
        if (waypointIndex < 0 || waypointIndex >= Path.WaypointCount) throw new ArgumentOutOfRangeException(nameof(waypointIndex));
        _timedWaypoint = float.IsFinite(seconds) && seconds > 0f && seconds < Duration ? waypointIndex : -1;
        _waypointTime = seconds;
        return this;
    }

    /// <summary>Names the tween, so that <see cref="TweenRunner.Kill(string)"/> can stop it and others of the same name.</summary>
    public TweenCore SetId(string? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Runs the tween on real time (true) or on scaled time (false, the default).</summary>
    public TweenCore SetRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times in all (-1: until killed). The delay comes once, before the
    /// first pass; the completion runs after the last. A 0-s tween does not loop.
    /// </summary>
    public TweenCore SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween completes (not when it is killed).</summary>
    public TweenCore OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>
    /// For a path tween: runs <paramref name="action"/> with the waypoint's index (0 = the first waypoint given)
    /// each time the moving object reaches a waypoint, in order, on every forward pass. All waypoints are reported
    /// before the completion runs.
    /// </summary>
    public TweenCore OnWaypoint(Action<int>? action)
    {
        _onWaypoint = action;
        return this;
    }

    // ---- control ----

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill()
    {
        if (State == TweenState.Playing) State = TweenState.Killed;
    }

    /// <summary>Jumps to the end of the last pass and completes now (an endless loop ends at the end of its current pass).</summary>
    public void Complete()
    {
        if (State != TweenState.Playing) return;
        if (Life is { IsDestroyed: true })
        {
            State = TweenState.Killed;
            return;
        }

        int lastPass = Loops > 0 ? Loops - 1 : _passesDone;
        Finish(IsBackward(lastPass) ? 0f : 1f);
    }

    // ---- running ----

    /// <summary>Called right after the tween is made: a 0-s tween writes its end value at once.</summary>
    internal void Begin()
    {
        if (Duration > 0f) return;
        _appliedAtCreation = true;
        Apply(1f);
    }

    /// <summary>
    /// The delta of this update: <paramref name="delta"/>, or, at the first update of a tween given a start time,
    /// the time from that start to <paramref name="clockNow"/> (a start still ahead becomes a delay).
    /// </summary>
    internal float UpdateDelta(float delta, double clockNow)
    {
        if (double.IsNaN(_startTime)) return delta;
        double since = clockNow - _startTime;
        _startTime = double.NaN;
        if (since >= 0) return (float)since;
        Delay += (float)-since;
        return 0f;
    }

    /// <summary>Advances the tween by <paramref name="delta"/> seconds of its own clock.</summary>
    internal void Advance(float delta)
    {
        if (State != TweenState.Playing) return;
        if (Life is { IsDestroyed: true })
        {
            State = TweenState.Killed;
            return;
        }

        if (_delayElapsed < Delay)
        {
            _delayElapsed += delta;
            if (_delayElapsed + TimeTolerance < Delay) return;
            delta = (float)Math.Max(0, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }

        if (Duration <= 0f)
        {
            Finish(1f);
            return;
        }

        _elapsed += delta;
        while (_elapsed + TimeTolerance >= Duration)
        {
            bool last = Loops > 0 && _passesDone + 1 >= Loops;
            if (last)
            {
                Finish(IsBackward(_passesDone) ? 0f : 1f);
                return;
            }

            // End this pass exactly, then carry the rest of the time into the next one.
            if (!IsBackward(_passesDone)) ReportWaypoints(int.MaxValue);
            if (State != TweenState.Playing) return;
            _passesDone++;
            _nextWaypoint = 0;
            _elapsed = Math.Max(0, _elapsed - Duration);
        }

        float linear = TimedProgress((float)(_elapsed / Duration));
        bool backward = IsBackward(_passesDone);
        float eased = Easing.Evaluate(Ease, backward ? 1f - linear : linear);
        Apply(eased);
        if (!backward && Path is not null) ReportWaypointsUpTo(eased * Path.Length);
    }

    // With a timed waypoint the share of time maps piecewise linearly onto the share of the curve.
    private float TimedProgress(float linear)
    {
        if (_timedWaypoint < 0 || Path is null || !(Path.Length > 0f)) return linear;
        float knotTime = _waypointTime / Duration;
        float knotDistance = Path.DistanceToWaypoint(_timedWaypoint) / Path.Length;
        return linear <= knotTime
            ? linear / knotTime * knotDistance
            : knotDistance + (linear - knotTime) / (1f - knotTime) * (1f - knotDistance);
    }

    private bool IsBackward(int pass) => LoopType == LoopType.Yoyo && (pass & 1) == 1;

    private void Finish(float progress)
    {
        Apply(progress);
        ReportWaypoints(int.MaxValue);
        if (State != TweenState.Playing) return; // a waypoint callback killed it
        State = TweenState.Complete;
        _onComplete?.Invoke();
    }

    private void ReportWaypointsUpTo(float distance)
    {
        var path = Path!;
        int reached = _nextWaypoint;
        while (reached < path.WaypointCount && path.DistanceToWaypoint(reached) <= distance + 1e-4f) reached++;
        ReportWaypoints(reached);
    }

    // Reports the waypoints from the next unreported one up to (not including) the given index.
    private void ReportWaypoints(int untilIndex)
    {
        if (Path is null) return;
        int until = Math.Min(untilIndex, Path.WaypointCount);
        while (_nextWaypoint < until && State == TweenState.Playing)
        {
            int index = _nextWaypoint++;
            _onWaypoint?.Invoke(index);
        }
    }

    private void Guarded(float progress, Action<TweenCore, float> action) => _runner.Guard(this, progress, action);

    /// <summary>Writes the value at eased progress <paramref name="p"/> (0 = start, 1 = end).</summary>
    internal void Apply(float p)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = Lerp3(p);
                break;
            case TweenKind.MoveLocal:
                Transform!.LocalPosition = Lerp3(p);
                break;
            case TweenKind.MoveLocalX:
            {
                var lp = Transform!.LocalPosition;
                lp.X = Lerp1(p);
                Transform.LocalPosition = lp;
                break;
            }

            case TweenKind.Scale:
                Transform!.LocalScale = Lerp3(p);
                break;
            case TweenKind.ScaleY:
            {
                var s = Transform!.LocalScale;
                s.Y = Lerp1(p);
                Transform.LocalScale = s;
                break;
            }

            case TweenKind.Rotate:
                Transform!.Rotation = Slerp(p);
                break;
            case TweenKind.RotateLocal:
                Transform!.LocalRotation = Slerp(p);
                break;
            case TweenKind.PunchScale:
                Transform!.LocalScale = Punched(p);
                break;
            case TweenKind.PunchPosition:
                Transform!.LocalPosition = Punched(p);
                break;
            case TweenKind.Path:
                Transform!.Position = p >= 1f ? Path!.End : Path!.PointAt(p * Path.Length);
                break;
            case TweenKind.Float:
                FloatSetter!(Lerp1(p));
                break;
            case TweenKind.Vector3:
                VectorSetter!(Lerp3(p));
                break;
            case TweenKind.Vector4:
                Vector4Setter!(p == 1f ? To : From + (To - From) * p);
                break;
            case TweenKind.Color:
            {
                var c = p == 1f ? To : From + (To - From) * p;
                ColorSetter!(new Color(c.X, c.Y, c.Z, c.W));
                break;
            }

            case TweenKind.TargetFloat:
                TargetFloatSetter!(Target!, Lerp1(p));
                break;
            case TweenKind.TargetColor:
            {
                var c = p == 1f ? To : From + (To - From) * p;
                TargetColorSetter!(Target!, new Color(c.X, c.Y, c.Z, c.W));
                break;
            }
        }
    }

    private float Lerp1(float p) => p == 1f ? To.X : From.X + (To.X - From.X) * p;

    private Vector3 Lerp3(float p)
    {
        var a = new Vector3(From.X, From.Y, From.Z);
        var b = new Vector3(To.X, To.Y, To.Z);
        return p == 1f ? b : a + (b - a) * p;
    }

    private Vector3 Punched(float p)
    {
        var rest = new Vector3(From.X, From.Y, From.Z);
        float f = PunchCurve.Evaluate(p, Vibrato, Elasticity);
        return f == 0f ? rest : rest + new Vector3(To.X, To.Y, To.Z) * f;
    }

    // Spherical interpolation the shortest way round.
    private Quaternion Slerp(float p)
    {
        // Exact ends; eases that overshoot (Back, Elastic) extrapolate past them.
        if (p == 1f) return ToRotation;
        if (p == 0f) return FromRotation;
        Quaternion a = FromRotation;
        Quaternion b = ToRotation;
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }

        if (dot > 0.9995f) return Quaternion.Normalize(a + (b - a) * p);
        float angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(angle);
        return a * (MathF.Sin((1f - p) * angle) / sin) + b * (MathF.Sin(p * angle) / sin);
    }

    public override string ToString() => $"Tween {Kind} '{Id}' on {Target}";
}
