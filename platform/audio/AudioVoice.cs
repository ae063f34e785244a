namespace Beatkeeper.Platform.Audio;

/// <summary>
/// One playing clip on the mixer: what an <see cref="AudioSource"/> drives, and usable on its own.
/// The position is exact: a whole clip frame plus a fraction kept in 1/outputRate steps, so advancing,
/// pausing, looping and audio resets never drift.
/// </summary>
public sealed class AudioVoice
{
    private AudioClip? _clip;
    private float _volume = 1f;

    // Exact position: clip frame + _phase / _phaseRate.
    internal long Frame;
    internal long Phase;
    internal int PhaseRate = 1;

    /// <summary>Output frames played since the voice last started (for the spectrum's history).</summary>
    internal int PlayedFrames;

    /// <summary>Gain used at the end of the last mixed block (volume changes ramp from it).</summary>
    internal float LastGain = -1f;

    /// <summary>The source that drives this voice (a copied source makes its own voice).</summary>
    internal object? Owner;

    // Rendering ahead for a sound card: the clip position of the next frame to render, and whether it still
    // follows on from the last block (a start, a pause, a seek or a skipped stretch makes the mixer aim it anew).
    internal long CursorFrame;
    internal long CursorPhase;
    internal bool RenderValid;

    /// <summary>The mixer this voice is on, if any.</summary>
    public AudioMixer? Mixer { get; internal set; }

    /// <summary>The clip. Setting it (even to the same clip) stops the voice and rewinds it to 0.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            State = AudioPlayState.Stopped;
            SetPosition(0, 0);
        }
    }

    /// <summary>Start again from the beginning when the end is reached.</summary>
    public bool Loop { get; set; }

    /// <summary>Gain 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the voice; it still advances and its spectrum still reads the clip.</summary>
    public bool Mute { get; set; }

    /// <summary>The player's volume this voice follows (music unless set).</summary>
    public AudioGroup Group { get; set; }

    public AudioPlayState State { get; private set; }

    /// <summary>True while the voice sounds: playing, and not waiting for a delayed start.</summary>
    public bool IsPlaying => State == AudioPlayState.Playing && Frame >= 0;

    public bool IsPaused => State == AudioPlayState.Paused;

    /// <summary>The position in clip frames (the whole part).</summary>
    public long TimeSamples
    {
        get => Frame;
        set => SetPosition(ClampFrame(value), 0);
    }

    /// <summary>The position in seconds of the clip. Setting it rounds to the nearest frame.</summary>
    public float Time
    {
        get => (float)PreciseTime;
        set => PreciseTime = value;
    }

    /// <summary>The position in seconds, in double precision.</summary>
    public double PreciseTime
    {
        get => _clip is null ? 0 : (Frame + Phase / (double)PhaseRate) / _clip.SampleRate;
        set
        {
            if (_clip is null || double.IsNaN(value)) return;
            double frames = Math.Round(value * _clip.SampleRate);
            long f = frames <= 0 ? 0 : frames >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)frames;
            SetPosition(ClampFrame(f), 0);
        }
    }

    /// <summary>Plays from the current position (a no-op when already playing or without a clip).</summary>
    public void Play() => Play(0);

    /// <summary>
    /// Plays as if it had started <paramref name="lateSeconds"/> ago from the current position: it starts that far
    /// into the clip (a start that was due between two frames sounds as if it had come on time).
    /// </summary>
    public void Play(double lateSeconds)
    {
        if (_clip is null || State == AudioPlayState.Playing) return;
        if (lateSeconds > 0) PreciseTime = PreciseTime + lateSeconds;
        State = AudioPlayState.Playing;
        PlayedFrames = 0;
        RenderValid = false;
    }

    /// <summary>
    /// Plays from the beginning of the clip in <paramref name="delaySeconds"/> of real time, to the frame: the position
    /// counts up from minus the delay and the clip is heard from 0 when it reaches 0. Pausing holds the wait too.
    /// </summary>
    public void PlayDelayed(double delaySeconds)
    {
        if (_clip is null) return;
        long total = -(long)Math.Round(Math.Max(0, delaySeconds) * _clip.SampleRate * PhaseRate);
        long frame = Math.DivRem(total, PhaseRate, out long phase);
        if (phase < 0)
        {
            frame--;
            phase += PhaseRate;
        }

        SetPosition(frame, phase);
        State = AudioPlayState.Playing;
        PlayedFrames = 0;
        RenderValid = false;
    }

    /// <summary>
    /// Plays the clip from its beginning at the first frame still to be rendered for the sound card, so that none of
    /// its start is lost: for a short sound set off by what just happened (a catch), heard the output latency after
    /// now. Without a sound card the same as playing from 0 now.
    /// </summary>
    public void PlayWhole() => PlayDelayed(Mixer?.RenderAheadSeconds ?? 0);

    /// <summary>True while a voice started with <see cref="PlayDelayed"/> waits for its clip to begin.</summary>
    public bool IsWaitingToStart => State == AudioPlayState.Playing && Frame < 0;

    /// <summary>Stops advancing and keeps the position to the frame.</summary>
    public void Pause()
    {
        if (State == AudioPlayState.Playing) State = AudioPlayState.Paused;
        RenderValid = false;
    }

    /// <summary>Resumes a paused voice exactly where it stopped.</summary>
    public void UnPause()
    {
        if (State != AudioPlayState.Paused) return;
        State = AudioPlayState.Playing;
        PlayedFrames = 0;
        RenderValid = false;
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        State = AudioPlayState.Stopped;
        SetPosition(0, 0);
    }

    /// <summary>Stops advancing but keeps the position (what disabling a source does).</summary>
    internal void Halt()
    {
        State = AudioPlayState.Stopped;
        RenderValid = false;
    }

    /// <summary>
    /// Fills <paramref name="samples"/> (length a power of two, 64 to 4096; the game uses 512) with the
    /// magnitude spectrum of the last 2 x samples.Length frames this voice played at the output rate,
    /// read from its clip whatever its volume or mute. A sine of amplitude A centred on a bin reads A/2
    /// there. A voice that is not playing (or not on a mixer) gives zeros.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        SpectrumAnalyzer.CheckArguments(samples, channel);
        var mixer = Mixer;
        if (mixer is null || _clip is null || State != AudioPlayState.Playing || PlayedFrames == 0)
        {
            Array.Clear(samples);
            return;
        }
        mixer.Spectrum(this, samples, channel, window);
    }

    /// <summary>A new, stopped voice with the same clip, settings and position.</summary>
    internal AudioVoice CopySettings(object owner) => new()
    {
        _clip = _clip,
        Loop = Loop,
        _volume = _volume,
        Mute = Mute,
        Frame = Frame,
        Phase = Phase,
        PhaseRate = PhaseRate,
        Owner = owner,
    };

    internal void SetPosition(long frame, long phase)
    {
        Frame = frame;
        Phase = phase;
        RenderValid = false;
    }

    /// <summary>
    /// Points the render cursor at the clip position heard <paramref name="aheadOutputFrames"/> output frames from now:
    /// the cursor stays where the last block left it when that is within 2 ms (no seams between blocks), and jumps
    /// there otherwise (a start, a pause, a seek, or sound the card skipped while it ran dry).
    /// </summary>
    internal void AimCursor(ResampleKernel kernel, double aheadOutputFrames)
    {
        double ahead = aheadOutputFrames * kernel.ClipRate / kernel.OutRate;
        double ideal = Frame + (Phase / (double)kernel.OutRate) + ahead;
        long length = _clip!.Frames;
        if (Loop && length > 0 && ideal >= length) ideal %= length;
        if (RenderValid)
        {
            double cursor = CursorFrame + (CursorPhase / (double)kernel.OutRate);
            double off = Math.Abs(ideal - cursor);
            if (Loop && length > 0) off = Math.Min(off, length - off);
            if (off <= 0.002 * kernel.ClipRate) return;
        }

        long whole = (long)Math.Floor(ideal);
        long phase = kernel.Quantise(Math.Clamp((long)Math.Round((ideal - whole) * kernel.OutRate), 0, kernel.OutRate - 1));
        CursorFrame = whole;
        CursorPhase = phase;
        RenderValid = true;
    }

    /// <summary>Moves the render cursor on by <paramref name="outputFrames"/>.</summary>
    internal void MoveCursor(ResampleKernel kernel, int outputFrames)
    {
        long total = CursorPhase + (long)outputFrames * kernel.ClipRate;
        long frame = CursorFrame + Math.DivRem(total, kernel.OutRate, out long phase);
        long length = _clip!.Frames;
        if (Loop && length > 0 && frame >= length) frame %= length;
        CursorFrame = frame;
        CursorPhase = phase;
    }

    /// <summary>Re-expresses the fractional part in 1/outRate steps, rounded to what the kernel can hold.</summary>
    internal void MatchRate(ResampleKernel kernel)
    {
        if (PhaseRate == kernel.OutRate) return;
        // The frame stays as it is; only the fraction within it is re-expressed.
        long phase = Phase == 0 ? 0 : (long)Math.Round(Phase * (double)kernel.OutRate / PhaseRate);
        Phase = kernel.Quantise(Math.Clamp(phase, 0, kernel.OutRate - 1));
        PhaseRate = kernel.OutRate;
    }

    private long ClampFrame(long frame)
    {
        if (_clip is null || frame <= 0) return 0;
        long frames = _clip.Frames;
        if (Loop && frames > 0) return frame % frames;
        return Math.Min(frame, frames);
    }
}
