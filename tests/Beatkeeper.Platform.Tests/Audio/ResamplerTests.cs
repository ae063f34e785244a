/*
 * Renders 1,003 frames in one call of Resampler.Render, then each frame by a call of its own, and
 * requires identical bits for both channels. Starting frames include one before the clip's
 * beginning.
 */
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public class ResamplerTests
{
    [Theory]
    [InlineData(48_000, 56_000, 0L, 0L)]
    [InlineData(48_000, 56_000, 1234L, 5L)]
    [InlineData(44_100, 56_000, 777L, 31_000L)]
    [InlineData(96_000, 56_000, -40L, 3L)]
    [InlineData(22_050, 48_000, 9_000L, 47_999L)]
    [InlineData(44_101, 56_000, 100L, 12_345L)] // an odd rate: rows picked by nearest phase
    public void A_run_of_frames_is_the_frames_made_one_at_a_time_to_the_bit(int clipRate, int outRate, long frame, long phaseAsked)
    {
        var clip = TestClips.Noise(clipRate, clipRate, 11);
        var kernel = new ResampleKernel(clipRate, outRate);
        long phase = kernel.Quantise(Math.Clamp(phaseAsked, 0, outRate - 1));
        var scratchLeft = new float[16_384];
        var scratchRight = new float[16_384];
        foreach (bool right in new[] { false, true })
        {
            var run = new float[1003];
            Resampler.Render(kernel, clip, true, frame, phase, run, default, right, scratchLeft, scratchRight);
            var one = new float[1];
            for (int i = 0; i < run.Length; i++)
            {
                // Positions count in units of 1 / outRate of a clip frame: the quotient is whole
                // frames to move on, the remainder the new phase. From 48,000 to 56,000 Hz at
                // phase 0, i = 2 gives 96,000, which is one frame and phase 40,000.
                long total = phase + (long)i * clipRate;
                Resampler.Render(kernel, clip, true, frame + total / outRate, total % outRate, one, default, right, scratchLeft, scratchRight);
                Assert.Equal(BitConverter.SingleToInt32Bits(one[0]), BitConverter.SingleToInt32Bits(run[i]));
            }
        }
    }
}
