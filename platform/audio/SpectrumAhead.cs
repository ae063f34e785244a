namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Works out on a worker the spectrum a listener is about to ask for. At the start of each frame step, once the
/// voices have moved on, the voice analysed last is analysed again from where it now stands, while the main thread
/// routes input and lays out the interface. When the listener then asks for that voice at that very position, with
/// the same settings, it takes the worker's numbers; otherwise (the voice moved, stopped or changed meanwhile, or the
/// worker had not begun) it works them out itself. Either way the numbers are the same: they are made by the same
/// code from the same samples.
/// </summary>
internal sealed class SpectrumAhead : IThreadPoolWorkItem
{
    private const int Idle = 0;
    private const int Queued = 1;
    private const int Running = 2;
    private const int Done = 3;

    // A voice not asked about for this many frame steps is no longer worked out ahead.
    private const int FramesFollowed = 3;

    private readonly SpectrumAnalyzer _analyzer = new();
    private readonly float[] _scratchLeft;
    private readonly float[] _scratchRight;
    private readonly object _gate = new();
    private int _state;
    private bool _failed;
    private SpectrumSource _source;
    private int _channel;
    private FftWindow _window;
    private float[] _result = [];

    // The request to work out again.
    private AudioVoice? _voice;
    private int _bins;
    private int _askedChannel;
    private FftWindow _askedWindow;
    private int _framesSinceAsked = FramesFollowed;

    /// <param name="scratchFrames">The size of the scratch buffers, the same as the mixer's, so the clip is read in the same runs.</param>
    public SpectrumAhead(int scratchFrames)
    {
        _scratchLeft = new float[scratchFrames];
        _scratchRight = new float[scratchFrames];
    }

    /// <summary>Spectra taken from the worker so far.</summary>
    public long Taken { get; private set; }

    /// <summary>Notes what was asked for: it is worked out ahead from the next frame step on.</summary>
    public void Asked(AudioVoice voice, int bins, int channel, FftWindow window)
    {
        _voice = voice;
        _bins = bins;
        _askedChannel = channel;
        _askedWindow = window;
        _framesSinceAsked = 0;
    }

    /// <summary>Starts the worker on the voice asked about last, from where it stands now (main thread, after the voices moved).</summary>
    public void Start(Func<int, ResampleKernel> kernelOf)
    {
        Cancel();
        if (_framesSinceAsked >= FramesFollowed || _voice is not { } voice) return;
        _framesSinceAsked++;
        if (voice.Clip is not { ReadsFromAnyThread: true } clip || voice.State != AudioPlayState.Playing || voice.PlayedFrames == 0) return;
        var kernel = kernelOf(clip.SampleRate);
        // A voice whose position is still counted at another rate is brought over when it is asked about.
        if (voice.PhaseRate != kernel.OutRate) return;
        _source = SpectrumSource.Of(voice, kernel);
        _channel = _askedChannel;
        _window = _askedWindow;
        if (_result.Length != _bins) _result = new float[_bins];
        _failed = false;
        Volatile.Write(ref _state, Queued);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Copies the worker's spectrum into <paramref name="samples"/> when it was made from <paramref name="source"/> with
    /// these settings, waiting for it if it is being made; false when the caller has to work it out itself.
    /// </summary>
    public bool TryTake(in SpectrumSource source, float[] samples, int channel, FftWindow window)
    {
        if (Volatile.Read(ref _state) == Idle) return false;
        if (source != _source || channel != _channel || window != _window || samples.Length != _result.Length)
        {
            Cancel();
            return false;
        }

        // Not begun yet: the caller is quicker on its own.
        if (Interlocked.CompareExchange(ref _state, Idle, Queued) == Queued) return false;
        lock (_gate)
        {
            while (_state == Running) Monitor.Wait(_gate);
        }

        bool ok = _state == Done && !_failed;
        if (ok)
        {
            _result.AsSpan().CopyTo(samples);
            Taken++;
        }

        _state = Idle;
        return ok;
    }

    /// <summary>Waits until work that was started has been done (tests: the worker's numbers are then taken for sure).</summary>
    internal void WaitUntilDone()
    {
        lock (_gate)
        {
            while (Volatile.Read(ref _state) is Queued or Running) Monitor.Wait(_gate);
        }
    }

    // Drops the work under way, waiting for the worker if it has begun.
    private void Cancel()
    {
        if (Interlocked.CompareExchange(ref _state, Idle, Queued) == Queued) return;
        lock (_gate)
        {
            while (_state == Running) Monitor.Wait(_gate);
        }

        _state = Idle;
    }

    public void Execute()
    {
        if (Interlocked.CompareExchange(ref _state, Running, Queued) != Queued) return;
        bool failed = false;
        try
        {
            _analyzer.Analyse(_source, _result, _channel, _window, _scratchLeft, _scratchRight);
        }
        catch (Exception)
        {
            // The caller works it out itself and meets the fault there, where it is reported.
            failed = true;
        }

        lock (_gate)
        {
            _failed = failed;
            _state = Done;
            Monitor.PulseAll(_gate);
        }
    }
}
