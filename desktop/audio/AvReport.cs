using System.Diagnostics;
using System.Globalization;
using System.Text;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Desktop.Audio;

/// <summary>
/// Measures picture against sound in a window with a sound card (--av-report FILE). For every beat of the song
/// played it finds, on one monotonic clock:
/// <list type="bullet">
/// <item>the sound: the device index the mixer wrote the beat's first sample of the heard clip to, the callbacks
/// that took the frames around it (recorded on the audio thread), and from there the moment it left the sound
/// card, with the sound server's own latency figure (not the one the game's clock uses). A server plays on a
/// steady line but fetches its periods a little early or late against it (it renders ahead by a varying amount,
/// and reports the average), so the moment is read off the line through the bursts of the 4 s around the beat
/// (their median), and beside it, for a closer look, off the burst that took the frame;</item>
/// <item>the picture: the moment the frames put on screen showed the ball at its target, from the game clock of
/// each frame as it was swapped to the screen.</item>
/// </list>
/// and writes one line per beat, then a summary: mean, standard deviation and largest size of sound minus
/// picture, frames trimmed, times the card ran dry, the latency the clock used and where it came from.
/// </summary>
public sealed class AvReport
{
    private const int HistoryCallbacks = 1 << 20;
    private const int MaxFrames = 1 << 20;

    private readonly Engine _engine;
    private readonly string _path;
    private readonly List<Beat> _beats = [];
    private readonly long[] _frameStamps = new long[MaxFrames];
    private readonly double[] _frameClock = new double[MaxFrames];
    private int _frames;
    private RaylibAudioOutput? _output;
    private MusicManager? _music;
    private RecordedSpawner? _spawner;
    private double _songStart = double.NaN;
    private object? _clip;
    private int _underflowsAtStart;
    private long _underflowFramesAtStart;
    private string _song = "";

    public AvReport(Engine engine, string path)
    {
        _engine = engine;
        _path = path;
    }

    /// <summary>Starts recording the sound card's callbacks (call once the device is attached).</summary>
    public bool Attach()
    {
        if (_engine.Audio.Output is not RaylibAudioOutput output || output.Device is null)
        {
            _engine.Log.Warning("--av-report: there is no sound card to measure; no report is written.");
            return false;
        }

        _output = output;
        // Every queue the output opens from now on (the game resets the audio to its own rate) keeps the record.
        output.HistoryCallbacks = HistoryCallbacks;
        output.Device.EnableHistory(HistoryCallbacks);
        _engine.Audio.BlockRendered = OnBlock;
        return true;
    }

    /// <summary>Notes a frame swapped to the screen at <paramref name="stamp"/>, with the game clock it showed.</summary>
    public void OnFramePresented(long stamp)
    {
        if (_output is null) return;
        if (_frames < MaxFrames)
        {
            _frameStamps[_frames] = stamp;
            _frameClock[_frames] = _engine.Time.Time;
            _frames++;
        }

        WatchSong();
    }

    /// <summary>Writes the report; returns false (logged) when the file cannot be written.</summary>
    public bool Write()
    {
        if (_output is null) return false;
        var (frames, stamps, count) = _output.Device is { } d ? d.History() : ([], [], 0);
        double server = _output.ServerLatencySeconds;
        double latency = double.IsNaN(server) ? _output.LatencySeconds : server;
        int period = _output.Device?.BurstFrames ?? 0;
        double offset = _engine.Audio.OffsetSeconds;
        int rate = _engine.Audio.SampleRate;
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"# Beatkeeper A/V report: {_song}; seconds on the monotonic clock since the first frame; sound = left the sound card (+ the player's offset {offset * 1000:0} ms); picture = ball at its target on screen");
        text.AppendLine("# beat\tclip_s\tsound_s\tpicture_s\toffset_ms\toffset_at_its_burst_ms");
        var offsets = new List<double>();
        var steady = new List<double>();
        int placed = 0, leftKnown = 0, shownKnown = 0;
        long origin = _frames > 0 ? _frameStamps[0] : 0;
        for (int i = 0; i < _beats.Count; i++)
        {
            var beat = _beats[i];
            if (beat.DeviceIndex < 0) continue;
            placed++;
            double? left = LeftOnTheLine(beat.DeviceIndex, frames, stamps, count, rate, latency);
            double? shown = Shown(beat.TargetClock);
            if (left is not null) leftKnown++;
            if (shown is not null) shownKnown++;
            if (left is null || shown is null) continue;
            double sound = left.Value + offset;
            double off = (sound - shown.Value) * 1000;
            offsets.Add(off);
            double atBurst = (LeftAtItsBurst(beat.DeviceIndex, frames, stamps, count, rate, latency) + offset - shown.Value) * 1000;
            steady.Add(atBurst);
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{i}\t{beat.ClipSeconds:0.0000}\t{Seconds(sound, origin):0.00000}\t{Seconds(shown.Value, origin):0.00000}\t{off:0.00}\t{atBurst:0.00}");
        }

        var mixer = _engine.Audio;
        double mean = offsets.Count > 0 ? offsets.Average() : double.NaN;
        double sd = offsets.Count > 1 ? Math.Sqrt(offsets.Sum(o => (o - mean) * (o - mean)) / (offsets.Count - 1)) : double.NaN;
        double max = offsets.Count > 0 ? offsets.Max(Math.Abs) : double.NaN;
        text.AppendLine(CultureInfo.InvariantCulture, $"# beats mixed {placed}, taken by the card {leftKnown}, shown {shownKnown}");
        text.AppendLine(CultureInfo.InvariantCulture, $"# beats {offsets.Count} of {_beats.Count}: mean {mean:0.00} ms, sd {sd:0.00} ms, max |offset| {max:0.00} ms");
        if (steady.Count > 0)
        {
            double m2 = steady.Average();
            double sd2 = steady.Count > 1 ? Math.Sqrt(steady.Sum(o => (o - m2) * (o - m2)) / (steady.Count - 1)) : double.NaN;
            text.AppendLine(CultureInfo.InvariantCulture, $"# at the burst that took each beat (the server's varying lead and late bursts included): mean {m2:0.00} ms, sd {sd2:0.00} ms, max |offset| {steady.Max(Math.Abs):0.00} ms; bursts of callbacks late by a median {MedianLateness(frames, stamps, count, rate):0.00} ms");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"# frames trimmed {mixer.TrimmedFrames}; card ran dry {mixer.Underflows - _underflowsAtStart} times during the song ({mixer.UnderflowFrames - _underflowFramesAtStart} frames), {mixer.Underflows} in the run; clock re-anchored {mixer.ClockReanchors} times");
        text.AppendLine(CultureInfo.InvariantCulture, $"# latency used by the clock {mixer.LatencyInUse * 1000:0.00} ms (from {_output.LatencySource}) and half a device period; sound server's figure {server * 1000:0.00} ms; margin {mixer.MarginSeconds * 1000:0.0} ms; device period {period * 1000.0 / rate:0.00} ms");
        double seconds = _frames > 1 ? (_frameStamps[_frames - 1] - _frameStamps[0]) / (double)Stopwatch.Frequency : 0;
        var gaps = new double[Math.Max(0, _frames - 1)];
        for (int i = 1; i < _frames; i++) gaps[i - 1] = (_frameStamps[i] - _frameStamps[i - 1]) * 1000.0 / Stopwatch.Frequency;
        Array.Sort(gaps);
        double Gap(double q) => gaps.Length == 0 ? double.NaN : gaps[Math.Min(gaps.Length - 1, (int)(q * gaps.Length))];
        text.AppendLine(CultureInfo.InvariantCulture, $"# {_frames} frames in {seconds:0.0} s ({(seconds > 0 ? (_frames - 1) / seconds : 0):0.0} per second); frame gaps median {Gap(0.5):0.0} ms, p99 {Gap(0.99):0.0} ms, longest {Gap(1):0.0} ms");
        try
        {
            File.WriteAllText(_path, text.ToString());
            // Every callback beside it (frames taken in all by its end, its time in seconds), for a closer look.
            var callbacks = new StringBuilder("# frames\tseconds\n");
            for (int i = 0; i < count; i++)
                callbacks.AppendLine(CultureInfo.InvariantCulture, $"{frames[i]}\t{Seconds(stamps[i] / (double)Stopwatch.Frequency, origin):0.000000}");
            File.WriteAllText(_path + ".callbacks", callbacks.ToString());
            _engine.Log.Info($"A/V report written to '{_path}': {offsets.Count} beats, mean {mean:0.00} ms, sd {sd:0.00} ms, max {max:0.00} ms.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"Cannot write the A/V report '{_path}': {e.Message}.");
            return false;
        }
    }

    private static double Seconds(double stampSeconds, long origin) => stampSeconds - (origin / (double)Stopwatch.Frequency);

    // Follows the song being played: a new rewind of the spawner is a new song (its beats replace the last one's).
    private void WatchSong()
    {
        var scene = _engine.ActiveScene;
        if (scene is null) return;
        _music ??= scene.FindObjectOfType<MusicManager>(includeInactive: true);
        _spawner ??= scene.FindObjectOfType<RecordedSpawner>(includeInactive: true);
        if (_music is null || _spawner is null || !_spawner.initialized || _spawner.choosedSong is not { } song) return;
        if (_spawner.StartTime == _songStart) return;
        var clip = song.audioClip;
        if (clip is null || !ReferenceEquals(clip, _music.delayedMusic.Clip)) return;
        _songStart = _spawner.StartTime;

        _song = song.title;
        _beats.Clear();
        _clip = clip;
        _underflowsAtStart = _engine.Audio.Underflows;
        _underflowFramesAtStart = _engine.Audio.UnderflowFrames;
        // The heard clip's position 0 is on the spawner clock at the silent source's start plus the lead.
        double heardStart = 0.5 + _music.levelDifficultyManager.currentMusicDelay;
        foreach (var mark in song.beats.beatMarks)
        {
            if (mark.timestamp - RecordedSpawner.SpawnLead < heardStart) continue; // no ball for it
            double clipSeconds = mark.timestamp - heardStart;
            _beats.Add(new Beat(clipSeconds, (long)Math.Round(clipSeconds * clip.SampleRate), _songStart + mark.timestamp));
        }

        _engine.Log.Debug($"A/V report: following '{_song}', {_beats.Count} beats with balls.");
    }

    // Each block the heard voice renders: the beats whose first sample falls in it get their device index (the
    // first time only: a block rendered again after a skip does not move a beat already placed).
    private void OnBlock(AudioVoice voice, long clipFrame, long deviceIndex, int frames)
    {
        if (_music is null || _beats.Count == 0 || !ReferenceEquals(voice, _music.delayedMusic.Voice) || voice.Clip is not { } clip) return;
        if (!ReferenceEquals(clip, _clip)) return;
        double perOutput = clip.SampleRate / (double)_engine.Audio.SampleRate;
        long end = clipFrame + (long)Math.Ceiling(frames * perOutput);
        int lo = 0, hi = _beats.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_beats[mid].ClipFrame < clipFrame) lo = mid + 1;
            else hi = mid;
        }

        for (int i = lo; i < _beats.Count && _beats[i].ClipFrame < end; i++)
        {
            var beat = _beats[i];
            if (beat.DeviceIndex < 0) beat.DeviceIndex = deviceIndex + (long)Math.Round((beat.ClipFrame - clipFrame) / perOutput);
        }
    }

    /// <summary>
    /// When device frame <paramref name="index"/> left the sound card, in Stopwatch seconds, as the burst of callbacks
    /// that took it says: the burst began at its first callback's time; the burst's first frame leaves the server's
    /// latency less half the burst later (the server's figure is an average over the period), and the others follow
    /// at the sample rate.
    /// </summary>
    private static double LeftAtItsBurst(long index, long[] frames, long[] stamps, int count, int rate, double latency)
    {
        int i = Math.Min(LowerBound(frames, count, index + 1), count - 1);
        var (first, last) = BurstAround(i, stamps, count);
        long before = first > 0 ? frames[first - 1] : 0;
        double burst = (frames[last] - before) / (double)rate;
        return (stamps[first] / (double)Stopwatch.Frequency) + ((index - before) / (double)rate) + latency - (burst / 2);
    }

    /// <summary>
    /// When device frame <paramref name="index"/> left the sound card on the card's steady line: the median of frames
    /// taken against time over the bursts of the 4 s around it (each burst's frames by its end at its first call),
    /// then the server's latency and half a period as above. Null when no callback took the frame.
    /// </summary>
    private static double? LeftOnTheLine(long index, long[] frames, long[] stamps, int count, int rate, double latency)
    {
        int i = LowerBound(frames, count, index + 1);
        if (i >= count) return null;
        long half = 2 * Stopwatch.Frequency;
        var edges = new List<double>();
        int first = 0;
        for (int j = 0; j < count; j++)
        {
            if (j > 0 && stamps[j] - stamps[j - 1] >= Joined) first = j;
            bool ends = j + 1 == count || stamps[j + 1] - stamps[j] >= Joined;
            if (ends && Math.Abs(stamps[first] - stamps[i]) <= half)
                edges.Add(frames[j] - (rate * (stamps[first] / (double)Stopwatch.Frequency)));
        }

        edges.Sort();
        double edge = edges[edges.Count / 2];
        int burst = BurstAt(i, frames, stamps, count);
        return ((index + (burst / 2.0) - edge) / rate) + latency;
    }

    // Callbacks that come within 2 ms of each other are one burst of the device.
    private static readonly long Joined = Stopwatch.Frequency / 500;

    private static int BurstAt(int i, long[] frames, long[] stamps, int count)
    {
        var (first, last) = BurstAround(i, stamps, count);
        return (int)(frames[last] - (first > 0 ? frames[first - 1] : 0));
    }

    // The first and last callbacks of the burst that callback i belongs to.
    private static (int First, int Last) BurstAround(int i, long[] stamps, int count)
    {
        int first = i;
        while (first > 0 && stamps[first] - stamps[first - 1] < Joined) first--;
        int last = i;
        while (last + 1 < count && stamps[last + 1] - stamps[last] < Joined) last++;
        return (first, last);
    }

    // How late the device's bursts of callbacks ran against the earliest of the 80 ms before them, in the median (a
    // burst is timed at its end: the calls inside one take their frames a little at a time).
    private static double MedianLateness(long[] frames, long[] stamps, int count, int rate)
    {
        var ends = new List<int>();
        for (int i = 0; i < count; i++)
            if (i + 1 == count || stamps[i + 1] - stamps[i] >= Joined) ends.Add(i);
        if (ends.Count < 2) return double.NaN;
        double Edge(int i) => frames[i] - (rate * (stamps[i] / (double)Stopwatch.Frequency));
        var late = new List<double>(ends.Count);
        long window = Stopwatch.Frequency * 8 / 100;
        for (int k = 0; k < ends.Count; k++)
        {
            int i = ends[k];
            double edge = double.NegativeInfinity;
            for (int m = k; m >= 0 && stamps[i] - stamps[ends[m]] <= window; m--) edge = Math.Max(edge, Edge(ends[m]));
            late.Add((edge - Edge(i)) * 1000.0 / rate);
        }

        late.Sort();
        return late[late.Count / 2];
    }

    private static int LowerBound(long[] values, int count, long value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (values[mid] < value) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }

    /// <summary>When the frames on screen reached game clock <paramref name="clock"/>, in Stopwatch seconds.</summary>
    private double? Shown(double clock)
    {
        int lo = 0, hi = _frames;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_frameClock[mid] < clock) lo = mid + 1;
            else hi = mid;
        }

        if (lo == 0 || lo >= _frames) return null;
        double a = _frameClock[lo - 1], b = _frameClock[lo];
        double f = b > a ? (clock - a) / (b - a) : 0;
        return (_frameStamps[lo - 1] + (f * (_frameStamps[lo] - _frameStamps[lo - 1]))) / Stopwatch.Frequency;
    }

    private sealed class Beat(double clipSeconds, long clipFrame, double targetClock)
    {
        public double ClipSeconds { get; } = clipSeconds;

        public long ClipFrame { get; } = clipFrame;

        public double TargetClock { get; } = targetClock;

        public long DeviceIndex { get; set; } = -1;
    }
}
