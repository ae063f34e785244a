namespace Beatkeeper.Platform.Time;

/// <summary>
/// The engine's clocks. Scaled time drives gameplay (and stops at time scale 0); real time always runs.
/// During a physics step <see cref="DeltaTime"/> reads the fixed step.
/// Absolute times are doubles summed from the frames' deltas, so after hours of play they are still exact
/// to far below a millisecond; a component that keeps a 32-bit time keeps a difference of two of them.
/// </summary>
public sealed class GameTime
{
    /// <summary>The longest real frame that is simulated in one step; longer stalls are cut to this.</summary>
    public const double MaxDelta = 0.333;

    // Physics steps are counted, not summed: the fixed clock is the step count times the step length.
    private const double StepTolerance = 1e-9;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private long _fixedSteps;
    private double _fixedBase;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled seconds of the current frame (the fixed step while physics runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever phase is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>The scaled delta of the current frame in double precision.</summary>
    public double PreciseFrameDelta { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>The real delta of the current frame in double precision.</summary>
    public double PreciseRealDelta { get; private set; }

    /// <summary>Scaled time at the last physics step.</summary>
    public double FixedTime => _fixedBase + _fixedSteps * (double)_fixedDeltaTime;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be longer than 0 s.");
            // Keep the fixed clock where it is; later steps count from here with the new length.
            _fixedBase = FixedTime;
            _fixedSteps = 0;
            _fixedDeltaTime = value;
        }
    }

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    public int FrameCount { get; private set; }

    /// <summary>The frame rate the host should aim at; -1 means the display's rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Real seconds by which the delayed call or routine step now running comes after the moment it was due
    /// (its wait ended between two frames); 0 outside such work. A sound started there can start that much
    /// into its clip, so that it sounds as if it had started on time.
    /// </summary>
    public double EventLateness { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled time not yet taken by physics steps.</summary>
    internal double FixedAccumulator => Time - FixedTime;

    /// <summary>Begins a frame: caps the real delta and advances both clocks.</summary>
    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0;
        realDelta = Math.Min(realDelta, MaxDelta);
        FrameCount++;
        PreciseRealDelta = realDelta;
        RealDeltaTime = (float)realDelta;
        RealTime += realDelta;
        PreciseFrameDelta = realDelta * _timeScale;
        FrameDeltaTime = (float)PreciseFrameDelta;
        Time += PreciseFrameDelta;
    }

    /// <summary>True (and consumes a step) while scaled time holds a whole fixed step not yet taken.</summary>
    internal bool TakeFixedStep()
    {
        double next = _fixedBase + (_fixedSteps + 1) * (double)_fixedDeltaTime;
        if (next > Time + StepTolerance) return false;
        _fixedSteps++;
        return true;
    }

    /// <summary>The real seconds a scaled span takes at the current time scale (0 while time is frozen).</summary>
    internal double ScaledToReal(double scaledSeconds) => _timeScale > 0 ? scaledSeconds / _timeScale : 0;
}
