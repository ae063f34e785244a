using System.Numerics;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public class RealFftTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(1024)]
    [InlineData(8192)]
    public void MagnitudesMatchFftSharp(int n)
    {
        var rng = new Random(n);
        var samples = new double[n];
        for (int i = 0; i < n; i++) samples[i] = rng.NextDouble() * 2 - 1;
        var reference = samples.Select(x => new Complex(x, 0)).ToArray();
        FftSharp.FFT.Forward(reference);

        var magnitudes = new float[n / 2];
        new RealFft(n).Magnitudes(samples, magnitudes, 1.0);

        for (int k = 0; k < n / 2; k++) Assert.Equal(reference[k].Magnitude, magnitudes[k], reference[k].Magnitude * 1e-6 + 1e-6);
    }
}
