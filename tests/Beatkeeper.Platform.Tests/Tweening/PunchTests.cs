using System.Numerics;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.Tests.Tweening;

public class PunchTests
{
    // Steps a punch of (1, 1, 1) from a rest scale of 2 over 1 s in small frames and reads the X scale each frame.
    private static (List<float> Values, Vector3 End, bool Completed) RunPunch(int vibrato, float elasticity)
    {
        var t = new TestEngine();
        var go = t.Add("Body");
        go.Transform.LocalScale = new Vector3(2f);
        bool completed = false;
        t.Scene.Tweens.PunchScale(go.Transform, Vector3.One, 1f, vibrato, elasticity).OnComplete(() => completed = true);
        var values = new List<float>();
        for (int i = 0; i < 1100 && !completed; i++)
        {
            t.Step(0.001f);
            values.Add(go.Transform.LocalScale.X - 2f);
        }

        return (values, go.Transform.LocalScale, completed);
    }

    private static int CountPeaks(List<float> v, int sign)
    {
        int peaks = 0;
        for (int i = 1; i + 1 < v.Count; i++)
        {
            float a = v[i - 1] * sign, b = v[i] * sign, c = v[i + 1] * sign;
            if (b > 1e-4f && b > a && b >= c) peaks++;
        }

        return peaks;
    }

    [Theory]
    // vibrato, elasticity, swings toward the punch, swings past the rest value
    [InlineData(0, 0f, 1, 0)]
    [InlineData(0, 1f, 1, 0)]
    [InlineData(1, 0.2f, 1, 1)]
    [InlineData(5, 1f, 3, 3)]
    [InlineData(5, 0.5f, 3, 3)]
    [InlineData(5, 0f, 3, 0)]
    [InlineData(2, 0.2f, 2, 1)]
    public void PunchSwingsVibratoTimesAndReturnsExactlyToItsStart(int vibrato, float elasticity, int outward, int past)
    {
        var (values, end, completed) = RunPunch(vibrato, elasticity);

        Assert.True(completed);
        Assert.Equal(new Vector3(2f), end);
        Assert.Equal(outward, CountPeaks(values, +1));
        Assert.Equal(past, CountPeaks(values, -1));
        // The first swing reaches the full punch; nothing goes beyond it.
        Assert.InRange(values.Max(), 0.99f, 1.0001f);
    }

    [Theory]
    [InlineData(5, 0f)]
    [InlineData(5, 0.5f)]
    [InlineData(5, 1f)]
    [InlineData(1, 0.2f)]
    public void ElasticityScalesHowFarItSwingsPastTheStart(int vibrato, float elasticity)
    {
        var (values, _, _) = RunPunch(vibrato, elasticity);

        // The first swing back past the rest value is the second of vibrato + 1 swings, whose height has
        // fallen to (vibrato / (vibrato + 1)) of the punch before the elasticity scales it.
        float expected = elasticity * vibrato / (vibrato + 1f);
        Assert.Equal(-expected, values.Min(), 2);
    }

    [Fact]
    public void SwingsDecay()
    {
        var (values, _, _) = RunPunch(5, 1f);
        var heights = new List<float>();
        for (int i = 1; i + 1 < values.Count; i++)
        {
            float a = MathF.Abs(values[i - 1]), b = MathF.Abs(values[i]), c = MathF.Abs(values[i + 1]);
            if (b > 1e-4f && b > a && b >= c) heights.Add(b);
        }

        Assert.Equal(6, heights.Count);
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] < heights[i - 1]);
    }

    [Fact]
    public void PunchPositionRestsWhereItStarted()
    {
        var t = new TestEngine();
        var go = t.Add("Marker");
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        t.Scene.Tweens.PunchPosition(go.Transform, new Vector3(0f, 0.5f, 0f), 0.3f, 3, 0.5f);

        t.Run(0.1f);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
        t.Run(0.3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
    }
}
