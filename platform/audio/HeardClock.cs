namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Turns a sound card's consumption into the device index being heard at any moment: the frames its callbacks
/// have taken by a given time, carried on at the sample rate between them, minus the output latency (what lies
/// between the callback and the speaker). The card is followed burst by burst (the calls that fetch one device
/// period, timed at the first): bursts sometimes come late, never early, so the clock follows the earliest of the
/// last few (the upper edge of frames minus rate x time over a short window). The window is short because the
/// card's own pace is not even: a sound server that resamples pulls its frames a little slower for most of a
/// second and then catches up, and the clock must follow that as it happens. The result never steps back: a fall
/// of the edge slows the clock for a moment instead, and a device that lost time (it stalled, or came back after a
/// failure) is re-anchored where the clock stands. Main thread; nothing is allocated after construction.
/// </summary>
public sealed class HeardClock
{
    /// <summary>How long a burst counts toward the clock's edge (a few device periods).</summary>
    public const double WindowSeconds = 0.08;

    /// <summary>A fall of the edge beyond this is a device that lost time: the clock re-anchors.</summary>
    public const double ReanchorSeconds = 0.05;

    /// <summary>How fast a smaller fall of the edge is followed (seconds per second).</summary>
    public const double Slew = 0.02;

    /// <summary>How fast a larger latency is taken up (seconds per second).</summary>
    public const double LatencyFollow = 0.25;

    private const int Capacity = 256;

    private readonly double _ticksPerSecond;
    private readonly double[] _edges = new double[Capacity];
    private readonly long[] _edgeTicks = new long[Capacity];
    private int _count;
    private int _head;
    private long _lastSeenTimestamp = long.MinValue;
    private long _origin;
    private bool _started;
    private double _edge = double.NaN; // the intercept in use: frames - rate x seconds
    private double _anchor;        // frames added after a re-anchoring
    private double _lastHeard = double.NegativeInfinity;
    private double _lastConsumed = double.NaN;
    private double _latency = double.NaN;
    private long _lastNow;

    public HeardClock(int sampleRate, double ticksPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
        _ticksPerSecond = ticksPerSecond;
    }

    public int SampleRate { get; }

    /// <summary>True once a callback has been seen.</summary>
    public bool Started => _started;

    /// <summary>Times the clock was re-anchored because the device lost time.</summary>
    public int Reanchors { get; private set; }

    /// <summary>
    /// Notes a burst of callbacks: <paramref name="consumedFrames"/> taken in all by its latest call, its first call
    /// at <paramref name="timestamp"/>. The same burst may be noted again as it grows.
    /// </summary>
    public void Observe(long consumedFrames, long timestamp)
    {
        if (timestamp == _lastSeenTimestamp)
        {
            int last = (_head + _count - 1) % Capacity;
            _edges[last] = Math.Max(_edges[last], consumedFrames - (SampleRate * Seconds(timestamp)));
            return;
        }

        if (timestamp < _lastSeenTimestamp) return;
        _lastSeenTimestamp = timestamp;
        if (!_started)
        {
            _started = true;
            _origin = timestamp;
        }

        double edge = consumedFrames - SampleRate * Seconds(timestamp);
        int slot = (_head + _count) % Capacity;
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }

        _edges[slot] = edge;
        _edgeTicks[slot] = timestamp;
        _count++;
    }

    /// <summary>
    /// The device index heard at <paramref name="now"/> (a Stopwatch timestamp) with <paramref name="latencyFrames"/>
    /// between the callback and the speaker. Never less than the last value returned. A change of the latency is
    /// followed at once when it brings the sound nearer, and gradually (the clock runs a quarter slower) when it
    /// takes it further away, so the picture never jumps back.
    /// </summary>
    public double Heard(long now, double latencyFrames)
    {
        if (!_started) return Math.Max(_lastHeard, 0);
        double elapsed = _lastNow == 0 ? 0 : Math.Max(0, (now - _lastNow) / _ticksPerSecond);
        _lastNow = now;

        // Drop what is older than the window before the newest burst (kept always).
        long oldest = _lastSeenTimestamp - (long)(WindowSeconds * _ticksPerSecond);
        while (_count > 1 && _edgeTicks[_head] < oldest)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }

        double best = double.NegativeInfinity;
        for (int i = 0; i < _count; i++) best = Math.Max(best, _edges[(_head + i) % Capacity]);
        if (double.IsNaN(_edge) || best >= _edge) _edge = best;
        else _edge = Math.Max(best, _edge - Slew * elapsed * SampleRate);

        double consumed = _edge + SampleRate * Seconds(now) + _anchor;
        if (!double.IsNaN(_lastConsumed) && consumed < _lastConsumed)
        {
            double behind = _lastConsumed - consumed;
            if (behind > ReanchorSeconds * SampleRate)
            {
                _anchor += behind;
                Reanchors++;
            }

            consumed = _lastConsumed;
        }

        _lastConsumed = consumed;
        if (double.IsNaN(_latency) || latencyFrames <= _latency) _latency = latencyFrames;
        else _latency = Math.Min(latencyFrames, _latency + LatencyFollow * elapsed * SampleRate);

        double heard = consumed - _latency;
        if (!double.IsNegativeInfinity(_lastHeard) && heard < _lastHeard) heard = _lastHeard;
        _lastHeard = heard;
        return heard;
    }

    /// <summary>The latency in frames the clock uses now (it follows a larger one gradually).</summary>
    public double LatencyInUse => double.IsNaN(_latency) ? 0 : _latency;

    private double Seconds(long timestamp) => (timestamp - _origin) / _ticksPerSecond;
}
