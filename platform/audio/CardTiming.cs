using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// What the mixer knows of a sound card's time: the device index heard at this frame's time (from the card's
/// bursts through a <see cref="HeardClock"/>), how far past it to render, and the card's runs dry. The mixer reads
/// and renders voices; this keeps the card's side of the bargain. Main thread only.
/// </summary>
public sealed class CardTiming
{
    /// <summary>A sound card that has taken nothing for this long is taken to have gone (logged once).</summary>
    public const double DeviceGoneSeconds = 0.5;

    private readonly MarginRegulator _margin = new();
    private HeardClock? _clock;
    private long _nextBurst;
    private bool _heardSet;
    private long _lastSilent;
    private bool _renderedOnce;
    private bool _deviceSilent;

    /// <summary>The device index heard at this frame's time.</summary>
    public double Heard { get; private set; }

    /// <summary>The safety margin kept queued in front of the sound card, in seconds.</summary>
    public double MarginSeconds => _margin.Seconds;

    /// <summary>Times the sound card ran dry after the first sound (each run of silence counts once).</summary>
    public int Underflows { get; private set; }

    /// <summary>Frames the sound card played as silence for want of sound, after the first sound.</summary>
    public long UnderflowFrames { get; private set; }

    /// <summary>Times the clock was re-anchored because the card lost time.</summary>
    public int Reanchors => _clock?.Reanchors ?? 0;

    /// <summary>The latency in frames the clock uses now (half a device period included), or NaN before the first callback.</summary>
    public double LatencyFramesInUse => _clock is { Started: true } c ? c.LatencyInUse : double.NaN;

    /// <summary>Half the card's last burst: a period counts as taken when its burst of callbacks ends, while a sound server's latency is an average over the period.</summary>
    public static double HalfPeriod(DeviceQueue? device) => device is null ? 0 : device.BurstFrames / 2.0;

    /// <summary>Forgets the card (a new queue was opened); the margin learnt on this machine may stay.</summary>
    public void Reset(DeviceQueue? device, bool keepMargin)
    {
        _clock = null;
        _nextBurst = 0;
        Heard = 0;
        _heardSet = false;
        _renderedOnce = false;
        _lastSilent = device?.SilentFrames ?? 0;
        if (!keepMargin) _margin.Reset();
    }

    /// <summary>
    /// The real seconds of this frame: the heard device index at <paramref name="at"/> (when the frame will be on
    /// screen) with <paramref name="latencyFrames"/> between the callback and the speaker, less the last frame's.
    /// Before the card's first callback, <paramref name="wallDelta"/>.
    /// </summary>
    public double FrameDelta(DeviceQueue device, long now, long at, double wallDelta, double ticksPerSecond, double latencyFrames, Logger log)
    {
        if (!device.TryLatest(out _, out long stamp)) return wallDelta;
        if (!_deviceSilent && now - stamp > DeviceGoneSeconds * ticksPerSecond)
        {
            // The clock carries on with the wall's time; nothing else changes.
            _deviceSilent = true;
            log.Warning($"The sound card has taken no sound for {(now - stamp) / ticksPerSecond:0.0} s (its sound server may have gone): playing on without sound.");
        }
        else if (_deviceSilent && now - stamp < DeviceGoneSeconds * ticksPerSecond)
        {
            _deviceSilent = false;
            log.Info("The sound card takes sound again.");
        }

        _clock ??= new HeardClock(device.SampleRate, ticksPerSecond);
        bool first = !_clock.Started;
        ObserveBursts(device, _clock);
        double heard = _clock.Heard(at, latencyFrames + HalfPeriod(device));
        double delta = first ? wallDelta : Math.Max(0, (heard - Heard) / device.SampleRate);
        Heard = heard;
        _heardSet = true;
        return delta;
    }

    /// <summary>The frame step moved on by <paramref name="frames"/> (<paramref name="seconds"/> of real time).</summary>
    public void Advanced(long frames, double seconds)
    {
        // Without a reading of the card this frame, what is heard moves on with the step.
        if (!_heardSet) Heard += frames;
        _heardSet = false;
        _margin.Frame(seconds);
    }

    /// <summary>
    /// Notes the silence the card played since the last call: after the first sound, a run dry (the margin grows).
    /// <paramref name="sampleRate"/> and <paramref name="dspTime"/> are for the log line.
    /// </summary>
    public void NoteSilence(DeviceQueue device, Logger log, int sampleRate, double dspTime)
    {
        long silent = device.SilentFrames;
        if (silent <= _lastSilent) return;
        if (_renderedOnce)
        {
            Underflows++;
            UnderflowFrames += silent - _lastSilent;
            _margin.Underflow();
            log.Debug($"The sound card ran dry: {(silent - _lastSilent) * 1000.0 / sampleRate:0.0} ms of silence, {dspTime:0.000} s into the sound (margin now {_margin.Seconds * 1000:0} ms).");
        }

        _lastSilent = silent;
    }

    /// <summary>
    /// The device index to render up to: what is heard now plus <paramref name="latencyFrames"/> and half a period,
    /// never less than what the card has taken, plus the margin.
    /// </summary>
    public double RenderTarget(DeviceQueue device, double latencyFrames)
    {
        double target = Heard + latencyFrames + HalfPeriod(device);
        // A negative offset can put the target behind what the card has taken.
        if (device.TryLatest(out long consumed, out _)) target = Math.Max(target, consumed);
        return target + (_margin.Seconds * device.SampleRate);
    }

    /// <summary>Something was rendered for the card: silence from now on is a run dry.</summary>
    public void Rendered() => _renderedOnce = true;

    // Every burst since the last frame, and the last one again (it may have grown since).
    private void ObserveBursts(DeviceQueue device, HeardClock clock)
    {
        long count = device.BurstCount;
        long from = Math.Max(_nextBurst, count - 32);
        for (long b = from; b < count; b++)
            if (device.TryReadBurst(b, out long consumed, out long start)) clock.Observe(consumed, start);
        _nextBurst = Math.Max(from, count - 1);
    }
}
