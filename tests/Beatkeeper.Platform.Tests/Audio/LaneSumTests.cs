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
        var lanes = new float[frames * 16];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = (float)(random.NextDouble() * 2 - 1) * MathF.Pow(10f, random.Next(-6, 3));
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = (float)random.NextDouble();
            right[i] = (float)random.NextDouble();
        }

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
        var lanes = new float[frames * 16];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = (float)(random.NextDouble() * 2 - 1) * MathF.Pow(10f, random.Next(-6, 3));
        var gainLeft = new float[count];
        var gainRight = new float[count];
        for (int j = 0; j < count; j++)
        {
            gainLeft[j] = (float)random.NextDouble();
            gainRight[j] = (float)random.NextDouble();
        }
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = (float)random.NextDouble();
            right[i] = (float)random.NextDouble();
        }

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
}
