namespace Beatkeeper.Platform.Audio;

/// <summary>The window applied to the frames before the spectrum's FFT.</summary>
public enum FftWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
