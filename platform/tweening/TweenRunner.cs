using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tweening;

/// <summary>
/// Makes and runs the tweens of one scene; components reach it as <c>Tweens</c>.
/// Once per frame step, after the delayed calls and routines, scaled tweens advance by the scaled frame time
/// and real-time tweens by the real frame time, in the order they were made. A tween made during a frame step
/// (in an update, a routine or another tween's callback) first advances in the next tween phase; one made
/// before the tween phase of a step advances in that same step.
/// <para>
/// A 0-s tween writes its end value as soon as it is made, so the value reads as changed right after the call;
/// its completion (and waypoint) callbacks run at its first update, since they are attached after it is made.
/// </para>
/// Identifiers are plain texts shared by the whole scene: <see cref="Kill(string)"/> stops every tween that
/// carries the identifier, wherever it was made.
/// </summary>
public sealed class TweenRunner
{
    private readonly Scene _scene;
    private readonly List<TweenCore> _tweens = new();
    private readonly Stack<TweenCore> _spare = new();

    public TweenRunner(Scene scene) => _scene = scene;

    /// <summary>Tweens not yet completed or killed.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].State == TweenState.Playing) n++;
            return n;
        }
    }

    // ---- transforms ----

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration) =>
        Tween.Of(Vector(TweenKind.Move, transform, transform.Position, end, duration));

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 end, float duration) =>
        Tween.Of(Vector(TweenKind.MoveLocal, transform, transform.LocalPosition, end, duration));

    /// <summary>Moves the local X position to <paramref name="endX"/>; Y and Z stay free for others to change.</summary>
    public Tween MoveLocalX(Transform transform, float endX, float duration) =>
        Tween.Of(Scalar(TweenKind.MoveLocalX, transform, transform.LocalPosition.X, endX, duration));

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) =>
        Tween.Of(Vector(TweenKind.Scale, transform, transform.LocalScale, end, duration));

    /// <summary>Scales every axis of the local scale to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, float end, float duration) =>
        Tween.Of(Vector(TweenKind.Scale, transform, transform.LocalScale, new Vector3(end), duration));

    /// <summary>Scales the local Y scale to <paramref name="endY"/>; X and Z stay free.</summary>
    public Tween ScaleY(Transform transform, float endY, float duration) =>
        Tween.Of(Scalar(TweenKind.ScaleY, transform, transform.LocalScale.Y, endY, duration));

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEuler"/> (degrees), the shortest way.</summary>
    public Tween Rotate(Transform transform, Vector3 endEuler, float duration) =>
        Tween.Of(Rotation(TweenKind.Rotate, transform, transform.Rotation, EulerMath.FromEuler(endEuler), duration));

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEuler"/> (degrees), the shortest way.</summary>
    public Tween RotateLocal(Transform transform, Vector3 endEuler, float duration) =>
        Tween.Of(Rotation(TweenKind.RotateLocal, transform, transform.LocalRotation, EulerMath.FromEuler(endEuler), duration));

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it swing back to where it was:
    /// <paramref name="vibrato"/> further swings after the first (0: one out-and-back), each lower than the one before,
    /// those past the rest value scaled by <paramref name="elasticity"/> (0 to 1). It ends exactly at the start value.
    /// The ease defaults to <see cref="Ease.Linear"/> here: the swings carry their own shape.
    /// </summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 5, float elasticity = 1f) =>
        Tween.Of(Punch(TweenKind.PunchScale, transform, transform.LocalScale, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local position by <paramref name="punch"/>, like <see cref="PunchScale"/>.</summary>
    public Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 5, float elasticity = 1f) =>
        Tween.Of(Punch(TweenKind.PunchPosition, transform, transform.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve from where it is now through <paramref name="waypoints"/>
    /// (copied), sampled <paramref name="resolution"/> times per segment. The ease shapes the distance travelled, so
    /// with <see cref="Ease.Linear"/> the speed along the curve is constant whatever the segments' lengths.
    /// <see cref="TweenCore.OnWaypoint"/> reports each waypoint reached.
    /// </summary>
    public Tween Path(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(waypoints);
        var tween = Rent(TweenKind.Path, transform, transform, duration);
        tween.Path = new PathSpline(transform.Position, waypoints, resolution);
        return Tween.Of(Start(tween));
    }

    // ---- any value ----

    /// <summary>Animates any float from <paramref name="getter"/>'s value now to <paramref name="end"/>.</summary>
    /// <param name="target">What the value belongs to: the tween stops when it is destroyed, and <see cref="Kill(object)"/> finds it.</param>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent(TweenKind.Float, null, target, duration);
        tween.From = new Vector4(getter(), 0f, 0f, 0f);
        tween.To = new Vector4(end, 0f, 0f, 0f);
        tween.FloatSetter = setter;
        return Tween.Of(Start(tween));
    }

    /// <summary>Animates any 3D vector from <paramref name="getter"/>'s value now to <paramref name="end"/>.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent(TweenKind.Vector3, null, target, duration);
        tween.From = new Vector4(getter(), 0f);
        tween.To = new Vector4(end, 0f);
        tween.VectorSetter = setter;
        return Tween.Of(Start(tween));
    }

    /// <summary>Animates any 4D vector (a colour's r, g, b, a, say) from <paramref name="getter"/>'s value now to <paramref name="end"/>.</summary>
    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent(TweenKind.Vector4, null, target, duration);
        tween.From = getter();
        tween.To = end;
        tween.Vector4Setter = setter;
        return Tween.Of(Start(tween));
    }

    /// <summary>Animates any colour, every channel, from <paramref name="getter"/>'s value now to <paramref name="end"/>.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var from = getter();
        var tween = Rent(TweenKind.Color, null, target, duration);
        tween.From = new Vector4(from.R, from.G, from.B, from.A);
        tween.To = new Vector4(end.R, end.G, end.B, end.A);
        tween.ColorSetter = setter;
        return Tween.Of(Start(tween));
    }

    /// <summary>
    /// Animates a float of <paramref name="target"/> from <paramref name="from"/> to <paramref name="end"/> through a
    /// setter that is given the target, so a static lambda will do and making the tween allocates nothing.
    /// </summary>
    internal TweenCore ToTarget(object target, float from, Action<object, float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = Rent(TweenKind.TargetFloat, null, target, duration);
        tween.From = new Vector4(from, 0f, 0f, 0f);
        tween.To = new Vector4(end, 0f, 0f, 0f);
        tween.TargetFloatSetter = setter;
        return Start(tween);
    }

    /// <summary>Animates a colour of <paramref name="target"/>, every channel, like <see cref="ToTarget(object, float, Action{object, float}, float, float)"/>.</summary>
    internal TweenCore ToTarget(object target, Color from, Action<object, Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = Rent(TweenKind.TargetColor, null, target, duration);
        tween.From = new Vector4(from.R, from.G, from.B, from.A);
        tween.To = new Vector4(end.R, end.G, end.B, end.A);
        tween.TargetColorSetter = setter;
        return Start(tween);
    }

    // ---- identifiers and targets ----

    /// <summary>Stops every tween with identifier <paramref name="id"/> where it is, without completing; returns how many.</summary>
    public int Kill(string id)
    {
        if (id is null) return 0;
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.State == TweenState.Playing && string.Equals(t.Id, id, StringComparison.Ordinal))
            {
                t.State = TweenState.Killed;
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Stops every tween of <paramref name="target"/> without completing; for a game object, that includes the
    /// tweens of its transform and of its components. Returns how many.
    /// </summary>
    public int Kill(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.State == TweenState.Playing && Matches(t, target))
            {
                t.State = TweenState.Killed;
                n++;
            }
        }

        return n;
    }

    /// <summary>Stops every tween of the scene without completing.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].State == TweenState.Playing) _tweens[i].State = TweenState.Killed;
    }

    /// <summary>Completes every tween with identifier <paramref name="id"/> now (end values, then callbacks); returns how many.</summary>
    public int Complete(string id)
    {
        if (id is null) return 0;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.State == TweenState.Playing && string.Equals(t.Id, id, StringComparison.Ordinal))
            {
                t.Complete();
                n++;
            }
        }

        return n;
    }

    /// <summary>True when a tween with identifier <paramref name="id"/> is still playing.</summary>
    public bool IsTweening(string id)
    {
        if (id is null) return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.State == TweenState.Playing && string.Equals(t.Id, id, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    /// <summary>True when a tween of <paramref name="target"/> (as for <see cref="Kill(object)"/>) is still playing.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.State == TweenState.Playing && Matches(t, target)) return true;
        }

        return false;
    }

    private static bool Matches(TweenCore t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && ReferenceEquals(t.Owner, go));

    // ---- the frame step ----

    /// <summary>Advances every tween by its clock's delta, then drops the ended ones.</summary>
    internal void Update(float scaledDelta, float realDelta)
    {
        // Tweens made by callbacks during this pass wait for the next one.
        int count = _tweens.Count;
        var time = _scene.EngineOrNull?.Time;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.State != TweenState.Playing) continue;
            float delta = t.IsRealTime ? realDelta : scaledDelta;
            if (time is not null) delta = t.UpdateDelta(delta, t.IsRealTime ? time.RealTime : time.Time);
            Guard(t, delta, static (tween, d) => tween.Advance(d));
        }

        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.State == TweenState.Playing)
            {
                _tweens[kept++] = t;
            }
            else
            {
                t.Release();
                _spare.Push(t);
            }
        }

        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>
    /// Runs a step of a tween; in the shipped game an exception from a setter or callback is logged and
    /// stops that tween, in tests it is thrown.
    /// </summary>
    internal void Guard(TweenCore tween, float value, Action<TweenCore, float> action)
    {
        var engine = _scene.EngineOrNull;
        if (engine is null || engine.RethrowExceptions)
        {
            action(tween, value);
            return;
        }

        try
        {
            action(tween, value);
        }
        catch (Exception e)
        {
            if (tween.State == TweenState.Playing) tween.State = TweenState.Killed;
            engine.Log.Error($"{tween}: {e}");
        }
    }

    // ---- making ----

    private TweenCore Scalar(TweenKind kind, Transform transform, float from, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Rent(kind, transform, transform, duration);
        tween.From = new Vector4(from, 0f, 0f, 0f);
        tween.To = new Vector4(end, 0f, 0f, 0f);
        return Start(tween);
    }

    private TweenCore Vector(TweenKind kind, Transform transform, Vector3 from, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Rent(kind, transform, transform, duration);
        tween.From = new Vector4(from, 0f);
        tween.To = new Vector4(end, 0f);
        return Start(tween);
    }

    private TweenCore Rotation(TweenKind kind, Transform transform, Quaternion from, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Rent(kind, transform, transform, duration);
        tween.FromRotation = from;
        tween.ToRotation = end;
        return Start(tween);
    }

    private TweenCore Punch(TweenKind kind, Transform transform, Vector3 rest, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = Rent(kind, transform, transform, duration);
        tween.From = new Vector4(rest, 0f);
        tween.To = new Vector4(punch, 0f);
        tween.Vibrato = vibrato;
        tween.Elasticity = elasticity;
        tween.SetEase(Ease.Linear);
        return Start(tween);
    }

    private TweenCore Rent(TweenKind kind, Transform? transform, object? target, float duration)
    {
        var tween = _spare.Count > 0 ? _spare.Pop() : new TweenCore(this);
        tween.Init(kind, transform, target, duration);
        return tween;
    }

    private TweenCore Start(TweenCore tween)
    {
        _tweens.Add(tween);
        tween.Begin();
        return tween;
    }
}
