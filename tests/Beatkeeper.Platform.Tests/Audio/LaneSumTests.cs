using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Platform.Tests.Audio;

public class LaneSumTests
{
    // Whatever path the processor takes, each sample is the same sum, added lane after lane.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(8, 8)]
    [InlineData(5, 37)]
    [InlineData(8, 2048)]
    public void LanesAddInLaneOrder(int count, int frames)
    {
        var random = new Random(count * 1000 + frames);
        var lanes = Lanes(random, frames);
        var (left, right) = Pair(random, frames);

        var expectedLeft = (float[])left.Clone();
        var expectedRight = (float[])right.Clone();
        for (int i = 0; i < frames; i++)
        {
            for (int j = 0; j < count; j++)
            {
                expectedLeft[i] += lanes[i * 16 + j];
                expectedRight[i] += lanes[i * 16 + 8 + j];
            }
        }

        LaneSum.Add(lanes, count, left, right);
        Assert.Equal(expectedLeft, left);
        Assert.Equal(expectedRight, right);
    }

    // Each lane's value times its gains, added lane after lane: the same sums as adding the scaled lanes one by one.
    [Theory]
    [InlineData(1, 9)]
    [InlineData(8, 16)]
    [InlineData(11, 37)]
    [InlineData(16, 2048)]
    public void ScaledLanesAddInLaneOrder(int count, int frames)
    {
        var random = new Random(count * 1000 + frames);
        var lanes = Lanes(random, frames);
        var (gainLeft, gainRight) = Pair(random, count);
        var (left, right) = Pair(random, frames);

        var expectedLeft = (float[])left.Clone();
        var expectedRight = (float[])right.Clone();
        for (int i = 0; i < frames; i++)
        {
            for (int j = 0; j < count; j++)
            {
                expectedLeft[i] += lanes[i * 16 + j] * gainLeft[j];
                expectedRight[i] += lanes[i * 16 + j] * gainRight[j];
            }
        }

        LaneSum.AddScaled(lanes, gainLeft, gainRight, left, right);
        Assert.Equal(expectedLeft, left);
        Assert.Equal(expectedRight, right);
    }

    // Sixteen lanes a frame, of sizes from a millionth to a hundred, so that the order of adding shows in the bits.
    private static float[] Lanes(Random random, int frames)
    {
        var lanes = new float[frames * 16];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = (float)(random.NextDouble() * 2 - 1) * MathF.Pow(10f, random.Next(-6, 3));
        return lanes;
    }

    private static (float[] Left, float[] Right) Pair(Random random, int length)
    {
        var left = new float[length];
        var right = new float[length];
        for (int i = 0; i < length; i++)
        {
            left[i] = (float)random.NextDouble();
            right[i] = (float)random.NextDouble();
        }

        return (left, right);
    }
}
