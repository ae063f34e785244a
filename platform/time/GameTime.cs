namespace Beatkeeper.Platform.Time;

/// <summary>
/// The engine's clocks. Scaled time drives gameplay (and stops at time scale 0); real time always runs.
/// During a physics step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class GameTime
{
    /// <summary>The longest real frame that is simulated in one step; longer stalls are cut to this.</summary>
    public const float MaxDelta = 0.333f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled seconds of the current frame (the fixed step while physics runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever phase is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public float RealTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled time at the last physics step.</summary>
    public float FixedTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    public int FrameCount { get; private set; }

    /// <summary>The frame rate the host should aim at; -1 means the display's rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal float FixedAccumulator;

    /// <summary>Begins a frame: caps the real delta and advances both clocks.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        realDelta = MathF.Min(realDelta, MaxDelta);
        FrameCount++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        Time += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    /// <summary>True (and consumes a step) while the accumulator holds a whole fixed step.</summary>
    internal bool TakeFixedStep()
    {
        // A small tolerance keeps 0.02 s frames from drifting into a missed step through rounding.
        if (FixedAccumulator + 1e-6f < FixedDeltaTime) return false;
        FixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
