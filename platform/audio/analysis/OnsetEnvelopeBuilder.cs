using System.Numerics;

namespace Beatkeeper.Platform.Audio.Analysis;

/// <summary>
/// Builds an <see cref="OnsetEnvelope"/> from sound fed in blocks of interleaved frames, so a clip can be read
/// piece by piece and a stream analysed as it is decoded. The sound is mixed to mono and brought down to about
/// 22 kHz; 46-ms Hann windows (FftSharp's) every 5.8 ms are transformed by <see cref="RealFft"/> (FftSharp's own
/// transform works out its twiddle factors on every call, which alone would take longer than the whole budget), grouped into 40 mel bands from 30 Hz to 11 kHz, taken in decibels, and their rises summed.
/// </summary>
public sealed class OnsetEnvelopeBuilder
{
    private const int MelBands = 40;
    private const double LowHz = 30, HighHz = 11_000, BassHz = 200;
    private const double FloorDb = -80;
    private const int HopsPerWindow = 8;
    private const double LatencyShare = 0.743; // measured on clicks and drums: 34.5 ms for 1024 frames at 22.05 kHz
    private const double KneeRatio = 1e-5; // 50 dB below the loudest frame of the last seconds
    private const double PeakDecayDbPerSecond = 1;
    private double _peak;
    private readonly double _peakDecay;

    private readonly int _channels;
    private readonly int _decimation;
    private readonly int _size, _hop;
    private readonly double _rate;
    private readonly double[] _window;
    private readonly double _powerScale;
    private readonly MelFilterBank _mel;
    private readonly int _bassBands;

    private readonly float[] _buffer;
    private int _filled;
    private float _decimationSum;
    private int _decimationCount;
    private long _inputFrames;

    private readonly RealFft _fft;
    private readonly double[] _windowed;
    private readonly float[] _power;
    private readonly float[] _bands, _previousDb, _db;
    private bool _hasPrevious;

    private readonly List<float> _strength = new(), _bass = new(), _loudness = new(), _coarse = new();

    /// <param name="sampleRate">Frames per second of the sound that will be fed.</param>
    /// <param name="channels">Interleaved channels per frame.</param>
    public OnsetEnvelopeBuilder(int sampleRate, int channels)
    {
        if (sampleRate < AudioClip.MinSampleRate || sampleRate > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate is 1000 to 384000 Hz.");
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A sound has 1 to 8 channels.");
        SampleRate = sampleRate;
        _channels = channels;
        _decimation = Math.Max(1, (int)Math.Round(sampleRate / 22_050.0));
        _rate = sampleRate / (double)_decimation;
        _size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(64, (int)(_rate * 0.035)));
        _hop = _size / HopsPerWindow;
        _window = new FftSharp.Windows.Hanning().Create(_size);
        double sum = _window.Sum();
        _powerScale = 4.0 / (sum * sum); // a full-scale sine on a bin reads 1 (0 dB)
        _mel = new MelFilterBank(MelBands, _size, _rate, LowHz, HighHz);
        _bassBands = _mel.CentreHz.Count(f => f < BassHz);
        _peakDecay = Math.Pow(10, -PeakDecayDbPerSecond / 10 / FrameRate);
        _buffer = new float[_size];
        _fft = new RealFft(_size);
        _windowed = new double[_size];
        _power = new float[_size / 2];
        _bands = new float[MelBands];
        _db = new float[MelBands];
        _previousDb = new float[MelBands];
    }

    /// <summary>The sample rate of the sound fed.</summary>
    public int SampleRate { get; }

    /// <summary>Envelope frames per second.</summary>
    public double FrameRate => _rate / _hop;

    /// <summary>Frames of sound fed so far.</summary>
    public long InputFrames => _inputFrames;

    /// <summary>Feeds interleaved frames (a whole number of them).</summary>
    public void Append(ReadOnlySpan<float> interleaved)
    {
        if (interleaved.Length % _channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples are not a whole number of {_channels}-channel frames.", nameof(interleaved));
        int frames = interleaved.Length / _channels;
        _inputFrames += frames;
        float gain = 1f / (_channels * _decimation);
        for (int i = 0, j = 0; i < frames; i++, j += _channels)
        {
            float mono = interleaved[j];
            for (int c = 1; c < _channels; c++) mono += interleaved[j + c];
            if (!float.IsFinite(mono)) mono = 0; // a damaged float file: its broken samples count as silence
            _decimationSum += mono;
            if (++_decimationCount < _decimation) continue;
            Push(_decimationSum * gain);
            _decimationSum = 0;
            _decimationCount = 0;
        }
    }

    /// <summary>Ends the sound and returns its envelope. The builder cannot be fed afterwards.</summary>
    public OnsetEnvelope Finish()
    {
        // Let the last sound pass through the whole window.
        for (int i = 0; i < _size - _hop; i++) Push(0);
        int frames = (int)Math.Ceiling(_inputFrames / (double)_decimation / _hop);
        Trim(_strength, frames);
        Trim(_bass, frames);
        Trim(_loudness, frames);
        Trim(_coarse, frames * OnsetEnvelope.CoarseBands);
        return new OnsetEnvelope(FrameRate, LatencyShare * _size / _rate, _inputFrames / (double)SampleRate, [.. _strength], [.. _bass], [.. _loudness], [.. _coarse]);
    }

    private static void Trim(List<float> list, int count)
    {
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        while (list.Count < count) list.Add(0);
    }

    private void Push(float sample)
    {
        _buffer[_filled++] = sample;
        if (_filled < _size) return;
        Transform();
        Array.Copy(_buffer, _hop, _buffer, 0, _size - _hop);
        _filled = _size - _hop;
    }

    private void Transform()
    {
        for (int i = 0; i < _size; i++) _windowed[i] = _buffer[i] * _window[i];
        _fft.Magnitudes(_windowed, _power, 1.0);
        double total = 0;
        for (int k = 0; k < _power.Length; k++)
        {
            double p = _power[k] * (double)_power[k] * _powerScale;
            _power[k] = (float)p;
            total += p;
        }
        _mel.Apply(_power, _bands);
        // Levels far below the loudest of late count as silence, so the rise of a faint hi-hat out of nothing
        // does not outweigh a kick drum.
        _peak = Math.Max(_peak * _peakDecay, total);
        double knee = Math.Max(_peak * KneeRatio, 1e-12);
        float flux = 0, bassFlux = 0;
        for (int b = 0; b < MelBands; b++)
        {
            float db = (float)Math.Max(10 * Math.Log10(_bands[b] + knee), FloorDb);
            _db[b] = db;
            if (!_hasPrevious) continue;
            float rise = Math.Max(0, db - _previousDb[b]);
            flux += rise;
            if (b < _bassBands) bassFlux += rise;
        }
        _hasPrevious = true;
        _db.CopyTo(_previousDb, 0);
        _strength.Add(flux / MelBands);
        _bass.Add(_bassBands > 0 ? bassFlux / _bassBands : 0);
        _loudness.Add((float)Math.Max(10 * Math.Log10(total * 0.5 + 1e-12), -120));
        int per = MelBands / OnsetEnvelope.CoarseBands;
        for (int g = 0; g < OnsetEnvelope.CoarseBands; g++)
        {
            float s = 0;
            for (int b = g * per; b < (g + 1) * per; b++) s += _db[b];
            _coarse.Add(s / per);
        }
    }
}
