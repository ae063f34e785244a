using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The spectrum of what a voice has just played: its last N output frames (N = 2 x bins) are rebuilt
/// from the clip at the output rate, windowed (window tables from FftSharp, and our four-term
/// Blackman-Harris) and transformed by <see cref="RealFft"/>; FftSharp's own FFT computes its twiddles on
/// every call, about ten times slower. Buffers, tables and transforms are made once per size and reused.
/// </summary>
internal sealed class SpectrumAnalyzer
{
    public const int MinBins = 64;
    public const int MaxBins = 4096;

    private readonly Dictionary<(FftWindow, int), (double[] Coefficients, double Sum)> _windows = [];
    private readonly Dictionary<int, RealFft> _transforms = [];
    private float[] _frames = [];
    private double[] _windowed = [];

    public static void CheckArguments(float[] samples, int channel)
    {
        int n = samples.Length;
        if (n < MinBins || n > MaxBins || (n & (n - 1)) != 0)
            throw new ArgumentException(
                $"The spectrum array holds {n} values; it must hold a power of two from {MinBins} to {MaxBins}.",
                nameof(samples));
        if (channel is < 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "The output has channels 0 and 1.");
    }

    /// <summary>The last frames of <paramref name="voice"/>, oldest first, as heard on one output channel before gain.</summary>
    public void History(AudioVoice voice, ResampleKernel kernel, int channel, Span<float> frames,
        float[] scratchLeft, float[] scratchRight)
    {
        var clip = voice.Clip!;
        int n = frames.Length;
        // Start n output frames before the current position: frame + (phase - n * clipRate) / outRate.
        long total = voice.Phase - (long)n * kernel.ClipRate;
        long back = FloorDiv(total, kernel.OutRate);
        long startFrame = voice.Frame + back;
        long startPhase = total - back * kernel.OutRate;
        bool mono = clip.Channels == 1;
        Resampler.Render(kernel, clip, voice.Loop, startFrame, startPhase, frames, default,
            channel == 1 && !mono, scratchLeft, scratchRight);
        int unplayed = n - Math.Min(n, voice.PlayedFrames);
        frames[..unplayed].Clear();
    }

    // Compiled optimised at its first call rather than after some calls at a quick, slow tier: it runs hot from the first frames of a song.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Analyse(AudioVoice voice, ResampleKernel kernel, float[] samples, int channel, FftWindow window,
        float[] scratchLeft, float[] scratchRight)
    {
        int bins = samples.Length;
        int n = bins * 2;
        if (_frames.Length < n)
        {
            _frames = new float[n];
            _windowed = new double[n];
        }
        var frames = _frames.AsSpan(0, n);
        History(voice, kernel, channel, frames, scratchLeft, scratchRight);

        bool silent = true;
        foreach (float f in frames)
        {
            if (f != 0f)
            {
                silent = false;
                break;
            }
        }
        if (silent)
        {
            Array.Clear(samples);
            return;
        }

        var (w, sum) = Window(window, n);
        var windowed = _windowed.AsSpan(0, n);
        int i = 0;
        if (Vector256.IsHardwareAccelerated && Avx.IsSupported)
        {
            // Four at a time: widening a float is exact, so each product is the one-at-a-time loop's.
            ref float f0 = ref MemoryMarshal.GetReference(frames);
            ref double w0 = ref MemoryMarshal.GetArrayDataReference(w);
            ref double d0 = ref MemoryMarshal.GetReference(windowed);
            for (; i + 4 <= n; i += 4)
                (Avx.ConvertToVector256Double(Vector128.LoadUnsafe(ref f0, (nuint)i)) * Vector256.LoadUnsafe(ref w0, (nuint)i)).StoreUnsafe(ref d0, (nuint)i);
        }

        for (; i < n; i++) windowed[i] = frames[i] * w[i];
        if (!_transforms.TryGetValue(n, out var fft))
        {
            fft = new RealFft(n);
            _transforms[n] = fft;
        }
        fft.Magnitudes(windowed, samples, 1.0 / sum);
    }

    private (double[] Coefficients, double Sum) Window(FftWindow window, int n)
    {
        if (_windows.TryGetValue((window, n), out var cached)) return cached;
        double[] w = window switch
        {
            FftWindow.Rectangular => new FftSharp.Windows.Rectangular().Create(n),
            FftWindow.Triangle => new FftSharp.Windows.Bartlett().Create(n),
            FftWindow.Hamming => new FftSharp.Windows.Hamming().Create(n),
            FftWindow.Hanning => new FftSharp.Windows.Hanning().Create(n),
            // FftSharp's "Blackman" class is the three-term exact Blackman window (its own description
            // calls it Blackman-Harris); the four-term Blackman-Harris, with its -92 dB side lobes, is
            // computed here.
            FftWindow.Blackman => new FftSharp.Windows.Blackman().Create(n),
            FftWindow.BlackmanHarris => BlackmanHarris(n),
            _ => throw new ArgumentOutOfRangeException(nameof(window), window, "Unknown window."),
        };
        double sum = 0;
        foreach (double x in w) sum += x;
        var entry = (w, sum);
        _windows[(window, n)] = entry;
        return entry;
    }

    /// <summary>The symmetric four-term Blackman-Harris window.</summary>
    internal static double[] BlackmanHarris(int n)
    {
        var w = new double[n];
        double d = n - 1;
        for (int i = 0; i < n; i++)
        {
            double x = 2 * Math.PI * i / d;
            w[i] = 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x);
        }
        return w;
    }

    private static long FloorDiv(long a, long b)
    {
        long q = a / b;
        if ((a % b != 0) && ((a < 0) != (b < 0))) q--;
        return q;
    }
}
