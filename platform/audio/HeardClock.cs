namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Turns a sound card's consumption into the device index being heard at any moment: the frames its callbacks
/// have taken by a given time, carried on at the sample rate between them, minus the output latency (what lies
/// between the callback and the speaker). The card is followed burst by burst (the calls that fetch one device
/// period, timed at the first). A sound server plays its frames on a steady line but fetches them a little early
/// or late against it: it renders ahead by a varying amount (0 to 6 ms on a null sink, in a sawtooth of most of a
/// second), and what it reports as its latency is the average of that. Bursts also come late, never early, when
/// the machine is busy. So the clock follows the median of frames minus rate x time over the last few seconds
/// (several periods of the sawtooth): the middle of the server's lead, which late bursts do not move. A card
/// that moves for good (it stalled, came back after a failure, or jumped ahead) is followed at once: a burst far
/// above the median, or three in a row far below it, start the window again. The result never steps back: a fall
/// slows the clock for a moment instead, and a card that lost time is re-anchored where the clock stands.
/// Main thread; nothing is allocated after construction.
/// </summary>
public sealed class HeardClock
{
    /// <summary>How long a burst counts toward the clock's line (several periods of a sound server's lead).</summary>
    public const double WindowSeconds = 4.0;

    /// <summary>A burst this far from the line is a card that moved for good (beyond any server's lead or lateness).</summary>
    public const double MovedSeconds = 0.008;

    /// <summary>Bursts in a row this far below the line that say the card fell behind for good.</summary>
    public const int MovedBursts = 3;

    /// <summary>A fall of the edge beyond this is a device that lost time: the clock re-anchors.</summary>
    public const double ReanchorSeconds = 0.05;

    /// <summary>How fast a smaller fall of the edge is followed (seconds per second).</summary>
    public const double Slew = 0.02;

    /// <summary>How fast a larger latency is taken up (seconds per second).</summary>
    public const double LatencyFollow = 0.25;

    private const int Capacity = 512;

    private readonly double _ticksPerSecond;
    private readonly double[] _edges = new double[Capacity];
    private readonly long[] _edgeTicks = new long[Capacity];
    private readonly double[] _sorted = new double[Capacity];
    private double _median = double.NaN;
    private bool _medianValid;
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
            _medianValid = false;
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
        _medianValid = false;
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
        while (_count > 1 && _edgeTicks[_head] < oldest) Drop(1);

        double line = Line();
        if (double.IsNaN(_edge) || line >= _edge) _edge = line;
        else _edge = Math.Max(line, _edge - Slew * elapsed * SampleRate);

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

    // The median edge of the window; a card that moved for good starts the window again from where it is now.
    private double Line()
    {
        if (!_medianValid)
        {
            _median = Median(0, _count);
            double moved = MovedSeconds * SampleRate;
            if (_count > 1 && _edges[(_head + _count - 1) % Capacity] > _median + moved)
            {
                Drop(_count - 1);
                _median = _edges[_head];
            }
            else if (_count > MovedBursts && AllBelow(_median - moved))
            {
                Drop(_count - MovedBursts);
                _median = Median(0, _count);
            }

            _medianValid = true;
        }

        return _median;
    }

    private bool AllBelow(double value)
    {
        for (int i = _count - MovedBursts; i < _count; i++)
            if (_edges[(_head + i) % Capacity] >= value) return false;
        return true;
    }

    private double Median(int from, int count)
    {
        for (int i = 0; i < count; i++) _sorted[i] = _edges[(_head + from + i) % Capacity];
        Array.Sort(_sorted, 0, count);
        return (count & 1) == 1 ? _sorted[count / 2] : 0.5 * (_sorted[(count / 2) - 1] + _sorted[count / 2]);
    }

    private void Drop(int entries)
    {
        _head = (_head + entries) % Capacity;
        _count -= entries;
        _medianValid = false;
    }

    /// <summary>The latency in frames the clock uses now (it follows a larger one gradually).</summary>
    public double LatencyInUse => double.IsNaN(_latency) ? 0 : _latency;

    private double Seconds(long timestamp) => (timestamp - _origin) / _ticksPerSecond;
}
