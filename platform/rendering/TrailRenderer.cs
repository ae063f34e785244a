using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// Leaves a fading ribbon behind its object. After each frame's updates (LateUpdate) it records the object's
/// world position whenever it has moved at least <see cref="MinVertexDistance"/> from the last recorded point,
/// and forgets points older than <see cref="Lifetime"/>. Width and colour go from the start values at the
/// object (age 0) to the end values at age <see cref="Lifetime"/>.
/// </summary>
/// <remarks>
/// Points age in scaled time (a paused game freezes the trail) unless <see cref="UseUnscaledTime"/> is set.
/// The points live in a ring of <see cref="Capacity"/> entries, made once; when it is full the oldest point
/// goes. Enabling the renderer (or its object) starts an empty trail, so a trail switched on elsewhere does not
/// streak from where it was last seen. Nothing is allocated per frame.
/// The host draws a ribbon through <see cref="GetPoints"/>, oldest first, facing the camera.
/// </remarks>
public sealed class TrailRenderer : Component
{
    private Vector3[]? _positions;
    private float[]? _births;
    private int _head; // index of the oldest point
    private int _count;
    private float _clock;
    private int _capacity = 256;

    /// <summary>How many seconds a point lives (the "time" of the trail).</summary>
    public float Lifetime { get; set; } = 5f;

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>How far the object must move from the last point before a new one is recorded.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are recorded; the old ones still age and vanish.</summary>
    public bool Emitting { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>A picture stretched along the ribbon (u along it, from the object), or none.</summary>
    public Sprite? Texture { get; set; }

    public bool Additive { get; set; }

    /// <summary>The most points kept; setting it clears the trail.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            _capacity = value;
            _positions = null;
            _births = null;
            Clear();
        }
    }

    /// <summary>The number of recorded points (the ribbon also runs on to the object, see <see cref="PositionCount"/>).</summary>
    public int RecordedCount => _count;

    /// <summary>The number of points <see cref="GetPoints"/> gives: the recorded ones and, while emitting, the object's own position.</summary>
    public int PositionCount => _count + (HasLiveHead() ? 1 : 0);

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>
    /// Copies the ribbon's points, oldest first, into <paramref name="destination"/> and returns how many it
    /// wrote (at most its length). The last point is the object's current position while emitting.
    /// </summary>
    public int GetPoints(Span<TrailPoint> destination)
    {
        int written = 0;
        for (int i = 0; i < _count && written < destination.Length; i++)
        {
            int at = (_head + i) % _capacity;
            destination[written++] = MakePoint(_positions![at], _clock - _births![at]);
        }

        if (written < destination.Length && HasLiveHead()) destination[written++] = MakePoint(Transform.Position, 0f);
        return written;
    }

    /// <summary>Ages the points by <paramref name="deltaTime"/> seconds and records the object's position (what LateUpdate does).</summary>
    public void Advance(float deltaTime)
    {
        if (deltaTime > 0f) _clock += deltaTime;
        DropExpired();
        if (!Emitting || !(Lifetime > 0f)) return;
        var position = Transform.Position;
        if (_count > 0)
        {
            var last = _positions![(_head + _count - 1) % _capacity];
            if (Vector3.DistanceSquared(position, last) < MinVertexDistance * MinVertexDistance) return;
        }

        Record(position);
    }

    protected internal override void Awake() => EnsureRing();

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate() => Advance(UseUnscaledTime ? Time.RealDeltaTime : Time.FrameDeltaTime);

    private TrailPoint MakePoint(Vector3 position, float age)
    {
        float t = Lifetime > 0f ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f;
        return new TrailPoint(position, StartWidth + ((EndWidth - StartWidth) * t), Color.LerpUnclamped(StartColor, EndColor, t), age);
    }

    private bool HasLiveHead()
    {
        if (!Emitting || _count == 0) return false;
        var last = _positions![(_head + _count - 1) % _capacity];
        return Vector3.DistanceSquared(Transform.Position, last) > 1e-12f;
    }

    private void DropExpired()
    {
        while (_count > 0 && _clock - _births![_head] >= Lifetime)
        {
            _head = (_head + 1) % _capacity;
            _count--;
        }

        // An empty trail restarts its clock, so the float clock never grows large.
        if (_count == 0) _clock = 0f;
    }

    private void Record(Vector3 position)
    {
        EnsureRing();
        if (_count == _capacity)
        {
            _head = (_head + 1) % _capacity;
            _count--;
        }

        int at = (_head + _count) % _capacity;
        _positions![at] = position;
        _births![at] = _clock;
        _count++;
    }

    private void EnsureRing()
    {
        if (_positions is not null && _positions.Length == _capacity) return;
        _positions = new Vector3[_capacity];
        _births = new float[_capacity];
        Clear();
    }
}
