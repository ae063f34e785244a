using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>
/// The rendered music of every song where much happens: the balls land on attacks that can be heard, the
/// master stays under -1 dBFS without offset, and the songs are about equally loud. The whole songs are
/// measured in the benchmark.
/// </summary>
public sealed class SongAttackTests : IClassFixture<ListenedWindows>
{
    private static readonly float MinusOneDbfs = MathF.Pow(10, -1 / 20f);
    private readonly ListenedWindows listened;

    public SongAttackTests(ListenedWindows listened) => this.listened = listened;

    [Fact]
    public void Every_ball_lands_within_5_ms_of_an_attack_in_the_music()
    {
        var faults = new List<string>();
        var balls = new Dictionary<Song, int>();
        foreach (var w in listened.Windows)
        {
            var heard = listened.Library.GetBeats(w.Song).beatMarks.Select(m => m.timestamp - BeatTrackBuilder.TimelineOffset);
            foreach (double beat in heard.Where(t => t >= w.From && t < w.To))
            {
                double strength = w.Probe.StrengthNear(beat);
                if (strength < 2) faults.Add($"{w.Song}: no attack within 5 ms of {beat:F3} s (strength {strength:F2})");
                balls[w.Song] = balls.GetValueOrDefault(w.Song) + 1;
            }
        }

        Assert.Empty(faults);
        Assert.All(Enum.GetValues<Song>(), s => Assert.True(balls.GetValueOrDefault(s) >= 3, $"{s}: too few balls listened to"));
    }

    [Fact]
    public void The_master_peaks_at_or_below_minus_1_dBFS_without_offset()
    {
        Assert.All(listened.Windows, w =>
        {
            Assert.True(w.Probe.Samples.Max(MathF.Abs) <= MinusOneDbfs, $"{w.Song}: a peak above -1 dBFS near {w.From:F1} s");
            Assert.InRange(w.Probe.Samples.Average(s => (double)s), -5e-3, 5e-3);
        });
    }

    [Fact]
    public void Every_song_is_within_2_dB_of_the_others()
    {
        var levels = listened.Windows.GroupBy(w => w.Song)
            .ToDictionary(g => g.Key, g => 10 * Math.Log10(g.SelectMany(w => w.Probe.Samples).Average(s => (double)s * s)));

        Assert.True(levels.Values.Max() - levels.Values.Min() <= 2, string.Join(", ", levels.Select(l => $"{l.Key} {l.Value:F1} dB")));
    }
}
