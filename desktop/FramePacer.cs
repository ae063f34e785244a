using System.Diagnostics;

namespace Beatkeeper.Desktop;

/// <summary>
/// Paces the window's frames itself rather than inside raylib's end of drawing, so that the moment a frame goes to
/// the screen is known when the frame starts, and the game's clock can be read for that moment. A frame is drawn
/// to the end (glFinish), then held until its set time to be swapped: the time most recent frames were ready by
/// (118 of the last 120, plus a little), so that one drawn faster or slower than the last still appears when
/// foretold. Then it sleeps what is left of the frame's slot.
/// </summary>
public sealed class FramePacer
{
    private const int History = 120;

    // The share of recent frames that were ready by the set time.
    private const double Quantile = 0.98;

    private readonly double[] _ready = new double[History];
    private readonly double[] _sorted = new double[History];
    private int _readyCount;
    private int _readyNext;
    private long _frameStart;
    private long _lastStart;
    private long _swapFrom;
    private double _target = 0.008;
    private double _swap = 0.001;

    /// <summary>Frames drawn after their set time to be swapped (they appear later than foretold).</summary>
    public long LateFrames { get; private set; }

    /// <summary>Frames that took longer than twice the usual to swap.</summary>
    public long SlowSwaps { get; private set; }

    /// <summary>Frames swapped in all.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds from a frame's start to its swap: the set time plus the swap itself.</summary>
    public double PresentAhead => _target + _swap;

    /// <summary>The start of the current frame (a Stopwatch timestamp).</summary>
    public long FrameStart => _frameStart;

    /// <summary>The swap of the last frame that was shown (a Stopwatch timestamp), 0 before.</summary>
    public long LastPresented { get; private set; }

    /// <summary>Starts a frame; returns the wall seconds since the last one started (0 for the first).</summary>
    public double BeginFrame()
    {
        _lastStart = _frameStart;
        _frameStart = Stopwatch.GetTimestamp();
        return _lastStart == 0 ? 0 : (_frameStart - _lastStart) / (double)Stopwatch.Frequency;
    }

    /// <summary>
    /// Notes that the frame is drawn (<paramref name="finished"/>: all its drawing carried out), and waits for its set
    /// time to be swapped, within a slot at <paramref name="framesPerSecond"/>.
    /// </summary>
    public void Drawn(bool finished, int framesPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        if (finished)
        {
            _ready[_readyNext] = (now - _frameStart) / (double)Stopwatch.Frequency;
            _readyNext = (_readyNext + 1) % History;
            _readyCount = Math.Min(_readyCount + 1, History);
            Array.Copy(_ready, _sorted, _readyCount);
            Array.Sort(_sorted, 0, _readyCount);
            double slot = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0.1;
            // The clock of this frame was read for the set time in force when it started: keep to it, and set the
            // next frame's from what this one took.
            double set = _target;
            if (_ready[(_readyNext + History - 1) % History] > set) LateFrames++;
            _target = Math.Min(_sorted[(int)(Quantile * (_readyCount - 1))] + 0.0005, 0.8 * slot);
            SleepUntil(_frameStart + (long)(set * Stopwatch.Frequency));
        }
        else
        {
            // Without glFinish the drawing happens in the swap: time it as a whole.
            _target = 0;
        }

        _swapFrom = Stopwatch.GetTimestamp();
    }

    /// <summary>Notes that the frame was swapped to the screen just now.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        LastPresented = now;
        double took = (now - _swapFrom) / (double)Stopwatch.Frequency;
        Frames++;
        if (took > (2 * _swap) + 0.001) SlowSwaps++;
        _swap += 0.1 * (Math.Clamp(took, 0, 0.1) - _swap);
    }

    /// <summary>Sleeps until the next frame's slot at <paramref name="framesPerSecond"/> begins.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        SleepUntil(_frameStart + (Stopwatch.Frequency / framesPerSecond));
    }

    private static void SleepUntil(long due)
    {
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            // A sleep can overrun by milliseconds on a busy machine: the last few are spun.
            if (ms > 4) Thread.Sleep((int)(ms - 3));
            else Thread.SpinWait(50);
        }
    }
}
