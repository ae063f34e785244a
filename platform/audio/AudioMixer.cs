using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The software mixer. Once per frame step the engine calls <see cref="Update"/> with the real time that
/// passed, and every playing voice, muted or not, advances by exactly that many output frames: a voice's
/// position is the part of its clip being heard at the frame's time, and only pausing stops it.
/// <para>
/// What the mixer makes depends on the output. Into a sound card (an output with a <see cref="DeviceQueue"/>)
/// it renders ahead: the frames the card will play next, up to the output latency plus a small regulated margin
/// past what is heard now, each voice read from where it will be when that frame is heard. A voice started or
/// moved now is heard from its position now on; frames the card played as silence (after a stall) are skipped,
/// so the sound never falls behind the picture. <see cref="FrameDelta"/> turns the card's consumption into the
/// frame's time, so the game's clock is the heard sound's (the card's side is kept by <see cref="CardTiming"/>). Into a plain output (tests, benchmarks) it mixes just
/// the frames of the elapsed time, in step; into <see cref="NullAudioOutput"/> it mixes nothing.
/// </para>
/// Every playing, unmuted voice is resampled from its clip, scaled by its volume and summed, and the sum goes
/// through a soft limiter so it never clips. Main thread only; nothing is allocated in steady state.
/// </summary>
public sealed class AudioMixer
{
    private const int ScratchFrames = 16_384;

    private readonly List<AudioVoice> _voices = [];
    private readonly Dictionary<long, ResampleKernel> _kernels = [];
    private readonly float[] _scratchLeft = new float[ScratchFrames];
    private readonly float[] _scratchRight = new float[ScratchFrames];
    private readonly SpectrumAnalyzer _spectrum = new();
    private readonly SoftLimiter _limiter;
    private float[] _voiceLeft = [];
    private float[] _voiceRight = [];
    private float[] _mix = [];
    private IAudioOutput _output;
    private double _pendingFrames;
    private ResampleKernel? _lastKernel;

    // Rendering ahead for a sound card.
    private readonly CardTiming _card = new();
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public AudioMixer(Logger? log = null, IAudioOutput? output = null)
    {
        // A mixer made without a log (a test of its sound alone) writes its lines to standard error.
        Log = log ?? new Logger(new ConsoleLogSink());
        Configuration = AudioConfiguration.Default;
        _limiter = new SoftLimiter(Configuration.SampleRate);
        AllocateBlocks();
        _output = new NullAudioOutput();
        _output.Open(Configuration.SampleRate);
        if (output is not null) SetOutput(output);
    }

    /// <summary>Where problems (a failing device, a bad reset) are reported.</summary>
    public Logger Log { get; set; }

    /// <summary>The output settings in force.</summary>
    public AudioConfiguration Configuration { get; private set; }

    /// <summary>The output sample rate in frames per second.</summary>
    public int SampleRate => Configuration.SampleRate;

    /// <summary>Where the blocks go.</summary>
    public IAudioOutput Output => _output;

    /// <summary>Seconds from a frame being taken by the sound card's callback to it being heard, as the output reports it.</summary>
    public double OutputLatency => _output.LatencySeconds;

    /// <summary>
    /// The player's offset, in seconds: a delay after the sound card that software cannot see (speakers, a TV,
    /// wireless headphones). Positive moves the picture later, to meet sound that arrives later.
    /// </summary>
    public double OffsetSeconds { get; set; }

    /// <summary>The player's music volume, 0 to 1: scales every voice of <see cref="AudioGroup.Music"/>.</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = ClampVolume(value); }

    /// <summary>The player's effects volume, 0 to 1: scales every voice of <see cref="AudioGroup.Effects"/>.</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = ClampVolume(value); }

    /// <summary>The gain a voice is mixed at: its volume times its group's, 0 when muted.</summary>
    public float GainOf(AudioVoice voice) =>
        voice.Mute ? 0f : voice.Volume * (voice.Group == AudioGroup.Effects ? _effectsVolume : _musicVolume);

    private static float ClampVolume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// The latency the clock uses now, in seconds (output latency plus offset, followed smoothly). Besides it the clock
    /// counts half a device period: a period counts as taken when its burst of callbacks ends, while the sound server's
    /// latency is an average over the period.
    /// </summary>
    public double LatencyInUse => double.IsNaN(_card.LatencyFramesInUse)
        ? OutputLatency + OffsetSeconds
        : (_card.LatencyFramesInUse - CardTiming.HalfPeriod(_output.Device)) / SampleRate;

    /// <summary>The safety margin kept queued in front of the sound card, in seconds.</summary>
    public double MarginSeconds => _card.MarginSeconds;

    /// <summary>Times the sound card ran dry after the first sound (each run of silence counts once).</summary>
    public int Underflows => _card.Underflows;

    /// <summary>Frames the sound card played as silence for want of sound, after the first sound.</summary>
    public long UnderflowFrames => _card.UnderflowFrames;

    /// <summary>Frames that were made but never handed to the sound card (0: the mixer renders only what fits).</summary>
    public long TrimmedFrames => _output.Device?.DroppedFrames ?? 0;

    /// <summary>
    /// Seconds from what is heard at this frame's time to the next frame the mixer will render for a sound card (0
    /// without one): a sound started now at its clip's beginning has that much of it already behind the write head.
    /// </summary>
    public double RenderAheadSeconds => _output.Device is { } device ? Math.Max(0, (device.WriteIndex - _card.Heard) / SampleRate) : 0;

    /// <summary>The device index heard at this frame's time (0 with no sound card).</summary>
    public double HeardIndex => _card.Heard;

    /// <summary>Times the sound card's clock was re-anchored because the card lost time.</summary>
    public int ClockReanchors => _card.Reanchors;

    /// <summary>Called after each block is rendered for a sound card: the voice, the clip frame it was read from (whole part), the device index of the block's first frame, and the block's length.</summary>
    public Action<AudioVoice, long, long, int>? BlockRendered { get; set; }

    /// <summary>Output frames mixed since the last audio reset.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Seconds of output mixed since the last audio reset.</summary>
    public double DspTime => FramesMixed / (double)SampleRate;

    /// <summary>The voices on the mixer (enabled sources).</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The gain the limiter applied to the last frame (1 when the mix is below its knee).</summary>
    public float LimiterGain => _limiter.Gain;

    /// <summary>Puts a voice on the mixer (an enabled source does this). Adding it twice does nothing.</summary>
    public void Add(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Mixer == this) return;
        voice.Mixer?.Remove(voice);
        voice.Mixer = this;
        voice.LastGain = -1f;
        _voices.Add(voice);
    }

    /// <summary>Takes a voice off the mixer; it stays where it was.</summary>
    public bool Remove(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Mixer != this) return false;
        voice.Mixer = null;
        return _voices.Remove(voice);
    }

    /// <summary>
    /// Replaces the output (the old one is closed). If the new one cannot be opened, the failure is logged
    /// and the mixer goes on with a <see cref="NullAudioOutput"/>.
    /// </summary>
    public void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CloseOutput();
        _output = output;
        OpenOutput();
        ResetDeviceState();
    }

    /// <summary>
    /// The audio reset: applies a new configuration (the game sets 56000 Hz), reopens the output at the new
    /// rate and keeps every voice's state and position. Returns false, logging why, for a configuration
    /// that cannot be used; the old one then stays.
    /// </summary>
    public bool Reset(AudioConfiguration configuration)
    {
        string? problem = configuration.Problem();
        if (problem is not null)
        {
            Log.Error($"Audio reset refused: {problem}; keeping {SampleRate} Hz.");
            return false;
        }
        CloseOutput();
        Configuration = configuration;
        AllocateBlocks();
        foreach (var voice in _voices)
        {
            if (voice.Clip is not null) voice.MatchRate(Kernel(voice.Clip.SampleRate));
            voice.LastGain = -1f;
        }
        _limiter.SetRate(configuration.SampleRate);
        _pendingFrames = 0;
        FramesMixed = 0;
        OpenOutput();
        // The margin learnt on this machine stays; the new queue is filled at once, so the card has sound to
        // play before the next frame (which is often a slow one: a song is starting).
        ResetDeviceState(keepMargin: true);
        if (_output.Device is { } device) RenderAhead(device);
        Log.Info($"Audio reset: {configuration.SampleRate} Hz, blocks of {configuration.BlockFrames} frames, output '{_output.Name}'.");
        return true;
    }

    /// <summary>
    /// The real seconds of this frame for a game whose clock follows the sound card: the heard device index at
    /// <paramref name="now"/> plus <paramref name="presentAhead"/> (when the frame will be on screen), less the one of
    /// the last frame. Without a sound card, or before its first callback, returns <paramref name="wallDelta"/>.
    /// Call it once per frame, before the step.
    /// </summary>
    public double FrameDelta(long now, double presentAhead, double wallDelta, double ticksPerSecond)
    {
        if (_output.Device is not { } device) return wallDelta;
        long at = now + (long)(Math.Max(0, presentAhead) * ticksPerSecond);
        return _card.FrameDelta(device, now, at, wallDelta, ticksPerSecond, (OutputLatency + OffsetSeconds) * SampleRate, Log);
    }

    /// <summary>Advances audio by <paramref name="realDeltaSeconds"/> of real time and renders (see the class summary).</summary>
    public void Update(double realDeltaSeconds)
    {
        Advance(realDeltaSeconds);
        Render();
    }

    /// <summary>
    /// The first half of <see cref="Update"/>, at the start of a frame step: every playing voice moves on to the
    /// frame's time, so that what the frame starts, stops or moves happens at that time. Into a plain output the
    /// elapsed frames are mixed here, in step.
    /// </summary>
    public void Advance(double realDeltaSeconds)
    {
        long frames = 0;
        if (realDeltaSeconds > 0)
        {
            _pendingFrames += realDeltaSeconds * SampleRate;
            frames = (long)_pendingFrames;
            _pendingFrames -= frames;
        }

        if (_output.Device is null)
        {
            Mix(frames);
            return;
        }

        _card.Advanced(frames, realDeltaSeconds);
        AdvanceVoices(frames);
        FramesMixed += frames;
    }

    /// <summary>The second half of <see cref="Update"/>, at the end of a frame step: tops up a sound card's queue.</summary>
    public void Render()
    {
        if (_output.Device is { } device) RenderAhead(device);
    }

    /// <summary>
    /// Mixes exactly <paramref name="frames"/> output frames in step (what <see cref="Update"/> does for a time span
    /// into an output without a sound card's queue).
    /// </summary>
    public void Mix(long frames)
    {
        if (_output is NullAudioOutput)
        {
            // Nobody hears it: the voices only move on.
            AdvanceVoices(frames);
            FramesMixed += frames;
            return;
        }

        while (frames > 0)
        {
            int n = (int)Math.Min(frames, Configuration.BlockFrames);
            MixBlock(n);
            frames -= n;
        }
    }

    internal void Spectrum(AudioVoice voice, float[] samples, int channel, FftWindow window)
    {
        var kernel = Kernel(voice.Clip!.SampleRate);
        voice.MatchRate(kernel);
        _spectrum.Analyse(voice, kernel, samples, channel, window, _scratchLeft, _scratchRight);
    }

    private void MixBlock(int n)
    {
        var mix = _mix.AsSpan(0, n * 2);
        mix.Clear();
        // Index loop: nothing called from here adds or removes voices.
        for (int v = 0; v < _voices.Count; v++)
        {
            var voice = _voices[v];
            if (!Playing(voice, out var clip, out var kernel)) continue;
            if (clip.TakeBackgroundFault() is { } fault)
                Log.Error($"Rendering '{clip.Name}' ahead failed ({fault.Message}); its blocks are rendered as they are read from now on.");

            int audible = n;
            if (!voice.Loop) audible = (int)Math.Min(n, FramesBeforeEnd(voice, kernel));

            float gain = GainOf(voice);
            float startGain = voice.LastGain < 0 ? gain : voice.LastGain;
            if (audible > 0 && (gain > 0f || startGain > 0f) && _output is not NullAudioOutput)
            {
                var left = _voiceLeft.AsSpan(0, audible);
                var right = _voiceRight.AsSpan(0, audible);
                RenderFrom(voice, kernel, voice.Frame, voice.Phase, left, right);
                Accumulate(mix, left, right, startGain, gain);
            }
            voice.LastGain = gain;

            if (audible < n)
            {
                voice.Stop(); // a one-shot voice reached its end
                continue;
            }
            Advance(voice, kernel, n);
        }
        _limiter.Process(mix);
        FramesMixed += n;
        try
        {
            _output.Write(mix);
        }
        catch (Exception e)
        {
            Log.Error($"Audio output '{_output.Name}' failed: {e.Message}. Going on without sound.");
            _output = new NullAudioOutput();
            _output.Open(SampleRate);
        }
    }

    /// <summary>True for a voice that plays a clip; its kernel is then matched to the voice's rate.</summary>
    private bool Playing(AudioVoice voice, out AudioClip clip, out ResampleKernel kernel)
    {
        if (voice.Clip is not { } c || voice.State != AudioPlayState.Playing)
        {
            clip = null!;
            kernel = null!;
            return false;
        }

        clip = c;
        kernel = Kernel(c.SampleRate);
        voice.MatchRate(kernel);
        return true;
    }

    private void ResetDeviceState(bool keepMargin = false)
    {
        _card.Reset(_output.Device, keepMargin);
        foreach (var voice in _voices) voice.RenderValid = false;
    }

    /// <summary>Moves every playing voice on by <paramref name="frames"/>; a one-shot voice that reaches its end stops.</summary>
    private void AdvanceVoices(long frames)
    {
        if (frames <= 0) return;
        for (int v = 0; v < _voices.Count; v++)
        {
            var voice = _voices[v];
            if (!Playing(voice, out var clip, out var kernel)) continue;
            long remaining = frames;
            while (remaining > 0)
            {
                int n = (int)Math.Min(remaining, int.MaxValue);
                if (!voice.Loop && FramesBeforeEnd(voice, kernel) < n)
                {
                    voice.Stop(); // a one-shot voice was heard to its end
                    break;
                }

                Advance(voice, kernel, n);
                remaining -= n;
            }
        }
    }

    /// <summary>Tops up the sound card's queue to the output latency plus the margin past what is heard now.</summary>
    private void RenderAhead(DeviceQueue device)
    {
        _card.NoteSilence(device, Log, SampleRate, DspTime);
        long write = device.WriteIndex;
        double target = _card.RenderTarget(device, (OutputLatency + OffsetSeconds) * SampleRate);
        long frames = (long)Math.Ceiling(target - write);
        frames = Math.Min(frames, device.FreeFrames);
        if (frames <= 0) return;

        // Where each voice is read from: its heard position plus the time from now to the write head.
        double aheadFrames = write - _card.Heard;
        for (int v = 0; v < _voices.Count; v++)
        {
            var voice = _voices[v];
            if (!Playing(voice, out _, out var kernel)) continue;
            voice.AimCursor(kernel, aheadFrames);
        }

        long index = write;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, Configuration.BlockFrames);
            RenderBlock(n, index, device);
            index += n;
            frames -= n;
        }

        _card.Rendered();
    }

    private void RenderBlock(int n, long deviceIndex, DeviceQueue device)
    {
        var mix = _mix.AsSpan(0, n * 2);
        mix.Clear();
        for (int v = 0; v < _voices.Count; v++)
        {
            var voice = _voices[v];
            if (!Playing(voice, out var clip, out var kernel)) continue;
            float gain = GainOf(voice);
            float startGain = voice.LastGain < 0 ? gain : voice.LastGain;
            if (gain > 0f || startGain > 0f)
            {
                var left = _voiceLeft.AsSpan(0, n);
                var right = _voiceRight.AsSpan(0, n);
                RenderCursor(voice, kernel, left, right);
                Accumulate(mix, left, right, startGain, gain);
            }

            BlockRendered?.Invoke(voice, voice.CursorFrame, deviceIndex, n);
            voice.LastGain = gain;
            voice.MoveCursor(kernel, n);
        }

        _limiter.Process(mix);
        device.Write(mix);
    }

    private void RenderCursor(AudioVoice voice, ResampleKernel kernel, Span<float> left, Span<float> right) =>
        RenderFrom(voice, kernel, voice.CursorFrame, voice.CursorPhase, left, right);

    /// <summary>Renders a voice from a clip position; silence where the position is before the clip's start (a voice due to start later).</summary>
    private void RenderFrom(AudioVoice voice, ResampleKernel kernel, long frame, long phase, Span<float> left, Span<float> right)
    {
        int n = left.Length;
        int before = 0;
        if (frame < 0)
        {
            // Output frame i is at frame + (phase + i x clipRate) / outRate: the first at or after 0.
            long need = -(frame * kernel.OutRate + phase);
            before = (int)Math.Min(n, (need + kernel.ClipRate - 1) / kernel.ClipRate);
            left[..before].Clear();
            right[..before].Clear();
            if (before == n) return;
            long total = frame * kernel.OutRate + phase + (long)before * kernel.ClipRate;
            frame = total / kernel.OutRate;
            phase = total % kernel.OutRate;
        }

        Resampler.Render(kernel, voice.Clip!, voice.Loop, frame, phase, left[before..], right[before..], false,
            _scratchLeft, _scratchRight);
    }

    private static void Accumulate(Span<float> mix, Span<float> left, Span<float> right, float from, float to)
    {
        int n = left.Length;
        if (from == to)
        {
            for (int i = 0; i < n; i++)
            {
                mix[2 * i] += left[i] * to;
                mix[2 * i + 1] += right[i] * to;
            }
            return;
        }
        // Volume changes ramp across the block instead of jumping (no clicks from fades).
        float step = (to - from) / n;
        float g = from;
        for (int i = 0; i < n; i++)
        {
            g += step;
            mix[2 * i] += left[i] * g;
            mix[2 * i + 1] += right[i] * g;
        }
    }

    /// <summary>How many output frames start before the clip's end (for a one-shot voice).</summary>
    private static long FramesBeforeEnd(AudioVoice voice, ResampleKernel kernel)
    {
        long remaining = voice.Clip!.Frames - voice.Frame;
        if (remaining <= 0) return 0;
        // Output frame i sits at frame + (phase + i * clipRate) / outRate; count the i below the end.
        long limit = remaining * kernel.OutRate - voice.Phase;
        if (limit <= 0) return 0;
        return (limit + kernel.ClipRate - 1) / kernel.ClipRate;
    }

    private static void Advance(AudioVoice voice, ResampleKernel kernel, int n)
    {
        long total = voice.Phase + (long)n * kernel.ClipRate;
        long frame = voice.Frame + total / kernel.OutRate;
        voice.Phase = total % kernel.OutRate;
        long length = voice.Clip!.Frames;
        if (voice.Loop && length > 0 && frame >= length) frame %= length;
        voice.Frame = frame;
        voice.PlayedFrames = (int)Math.Min(voice.PlayedFrames + (long)n, 1 << 20);
    }

    private ResampleKernel Kernel(int clipRate)
    {
        int outRate = SampleRate;
        var last = _lastKernel;
        if (last is not null && last.ClipRate == clipRate && last.OutRate == outRate) return last;
        long key = ((long)clipRate << 32) | (uint)outRate;
        if (!_kernels.TryGetValue(key, out var kernel))
        {
            kernel = new ResampleKernel(clipRate, outRate);
            _kernels[key] = kernel;
        }
        _lastKernel = kernel;
        return kernel;
    }

    private void AllocateBlocks()
    {
        int n = Configuration.BlockFrames;
        if (_mix.Length < n * 2) _mix = new float[n * 2];
        if (_voiceLeft.Length < n)
        {
            _voiceLeft = new float[n];
            _voiceRight = new float[n];
        }
    }

    private void OpenOutput()
    {
        try
        {
            _output.Open(SampleRate);
        }
        catch (Exception e)
        {
            Log.Error($"Audio output '{_output.Name}' could not be opened at {SampleRate} Hz: {e.Message}. Going on without sound.");
            _output = new NullAudioOutput();
            _output.Open(SampleRate);
        }
    }

    private void CloseOutput()
    {
        try
        {
            _output.Close();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio output '{_output.Name}' failed to close: {e.Message}.");
        }
    }
}
