using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The software mixer. Once per frame step the engine calls <see cref="Update"/> with the real time that
/// passed; the mixer then makes exactly that much sound at the output rate: every playing, unmuted voice
/// is resampled from its clip, scaled by its volume and summed, the sum goes through a soft limiter so it
/// never clips, and the blocks go to the output (the host's device, or <see cref="NullAudioOutput"/>).
/// Every playing voice, muted or not, advances by the same number of output frames, so positions follow
/// real time exactly and only pausing stops them. Main thread only; nothing is allocated in steady state.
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

    public AudioMixer(Logger? log = null, IAudioOutput? output = null)
    {
        Log = log ?? Logger.Shared;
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

    /// <summary>Seconds between a frame being mixed and being heard, as the output reports it.</summary>
    public double OutputLatency => _output.LatencySeconds;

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
        Log.Info($"Audio reset: {configuration.SampleRate} Hz, blocks of {configuration.BlockFrames} frames, output '{_output.Name}'.");
        return true;
    }

    /// <summary>Advances audio by <paramref name="realDeltaSeconds"/> of real time: mixes that many frames and hands them to the output.</summary>
    public void Update(double realDeltaSeconds)
    {
        if (!(realDeltaSeconds > 0)) return;
        _pendingFrames += realDeltaSeconds * SampleRate;
        long frames = (long)_pendingFrames;
        _pendingFrames -= frames;
        Mix(frames);
    }

    /// <summary>Mixes exactly <paramref name="frames"/> output frames (what <see cref="Update"/> does for a time span).</summary>
    public void Mix(long frames)
    {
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
            var clip = voice.Clip;
            if (clip is null || voice.State != AudioPlayState.Playing) continue;
            var kernel = Kernel(clip.SampleRate);
            voice.MatchRate(kernel);

            int audible = n;
            if (!voice.Loop) audible = (int)Math.Min(n, FramesBeforeEnd(voice, kernel));

            float gain = voice.Mute ? 0f : voice.Volume;
            float startGain = voice.LastGain < 0 ? gain : voice.LastGain;
            if (audible > 0 && (gain > 0f || startGain > 0f) && _output is not NullAudioOutput)
            {
                var left = _voiceLeft.AsSpan(0, audible);
                var right = _voiceRight.AsSpan(0, audible);
                Resampler.Render(kernel, clip, voice.Loop, voice.Frame, voice.Phase, left, right, false,
                    _scratchLeft, _scratchRight);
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
