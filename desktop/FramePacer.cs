using System.Diagnostics;

namespace Beatkeeper.Desktop;

/// <summary>
/// Paces the window's frames itself rather than inside raylib's end of drawing, so that the moment a frame goes
/// to the screen can be measured: it times each frame from the clock reading that starts it to the buffer swap
/// that shows it (the game's clock is read for that moment), then sleeps what is left of the frame's slot.
/// </summary>
public sealed class FramePacer
{
    private long _frameStart;
    private long _lastStart;
    private double _presentAhead = 0.008;

    /// <summary>Seconds from a frame's start to its swap, smoothed over the last frames.</summary>
    public double PresentAhead => _presentAhead;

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

    /// <summary>Notes that the frame was swapped to the screen just now.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        LastPresented = now;
        double took = (now - _frameStart) / (double)Stopwatch.Frequency;
        _presentAhead += 0.1 * (Math.Clamp(took, 0, 0.1) - _presentAhead);
    }

    /// <summary>Sleeps until the next frame's slot at <paramref name="framesPerSecond"/> begins.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        long slot = Stopwatch.Frequency / framesPerSecond;
        long due = _frameStart + slot;
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 1.5) Thread.Sleep((int)(ms - 1));
            else Thread.SpinWait(50);
        }
    }
}
