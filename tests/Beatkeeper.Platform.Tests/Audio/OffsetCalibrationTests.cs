using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public sealed class OffsetCalibrationTests
{
    private static readonly double[] Clicks = Enumerable.Range(0, 24).Select(i => 1.0 + (i * 0.5)).ToArray();

    public static TheoryData<string, double[], bool, int> Sets => new()
    {
        // Presses 42 ms after each click, a few milliseconds either way.
        { "clean", Clicks.Select((c, i) => c + 0.042 + (((i % 5) - 2) * 0.002)).ToArray(), true, 42 },
        // The same with one press far off (a slip): it is dropped.
        { "one outlier", Clicks.Select((c, i) => c + (i == 7 ? 0.2 : 0.042 + (((i % 5) - 2) * 0.002))).ToArray(), true, 42 },
        // Early presses give a negative offset.
        { "early", Clicks.Select((c, i) => c - 0.03 + (((i % 3) - 1) * 0.003)).ToArray(), true, -30 },
        // Presses anywhere between the clicks follow nothing.
        { "too scattered", Clicks.Select((c, i) => c + (((i * 7919) % 200) - 100) / 1000.0).ToArray(), false, 0 },
        // Ten presses are not enough to tell.
        { "too few", Clicks.Take(10).Select(c => c + 0.04).ToArray(), false, 0 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Presses_against_clicks_give_the_median_offset_or_a_clear_refusal(string set, double[] presses, bool succeeds, int offsetMs)
    {
        var result = OffsetCalibration.Compute(presses, Clicks);
        Assert.True(succeeds == result.Succeeded, $"{set}: {result.Problem}");
        if (succeeds)
        {
            Assert.InRange(result.OffsetMs, offsetMs - 1, offsetMs + 1);
            Assert.True(result.Kept >= OffsetCalibration.MinKept);
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(result.Problem));
        }
    }

    [Fact]
    public void A_slip_is_dropped_and_counted()
    {
        var presses = Clicks.Select((c, i) => c + (i == 3 ? -0.15 : 0.01)).ToArray();
        var result = OffsetCalibration.Compute(presses, Clicks);
        Assert.True(result.Succeeded);
        Assert.Equal(10, result.OffsetMs);
        Assert.Equal(1, result.Dropped);
    }
}
