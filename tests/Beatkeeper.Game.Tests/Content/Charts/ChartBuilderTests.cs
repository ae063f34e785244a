/*
 * Feeds synthetic beat analyses to ChartBuilder and checks which beats and off-beats become balls
 * at each level. Grid makes the analyses with exactly known tempo, loudness, strengths and bars,
 * so each test varies one property and leaves the rest flat. Stamps are the clip time plus Offset,
 * and the tests add or subtract it to move between the two.
 */
using Beatkeeper.Game.Content.Charts;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Platform.Audio.Analysis;

namespace Beatkeeper.Game.Tests.Content.Charts;

public class ChartBuilderTests
{
    /// <summary>
    /// With these values the earliest clip time that can carry a ball is 5.37 - 3.27 = 2.10 s.
    /// </summary>
    private const float Offset = 3.27f, First = 5.37f, Margin = 1.5f, Gap = 0.2f;

    // A steady grid from 0 s: beats every `step` seconds, quiet unless `loudFrom` is given (loud from there on),
    // off-beat onsets halfway of the given strength.
    private static BeatAnalysis Grid(double step, double duration, double loudFrom = double.MaxValue, float offbeat = 0f,
        int downbeatIndex = -1, float[]? strengths = null)
    {
        var beats = new List<double>();
        // Stopping 0.01 s early keeps a beat off the very end despite summing errors: step 0.5
        // over 60 s gives 120 beats, the last at 59.5 s. Rounding removes the small drift of steps
        // such as 1/3.
        for (double t = 0; t < duration - 0.01; t += step) beats.Add(Math.Round(t, 6));
        int n = beats.Count;
        var strength = strengths ?? Enumerable.Repeat(0.5f, n).ToArray();
        var loudness = beats.Select(b => b >= loudFrom ? 0f : -10f).ToArray();
        // Off-beats lie only between two beats, so there is one fewer than beats. The grid needs
        // at least one beat, as Repeat below throws on a negative count.
        var offTimes = beats.Take(n - 1).Select(b => b + step / 2).ToArray();
        var offStrength = Enumerable.Repeat(offbeat, n - 1).ToArray();
        var downbeats = downbeatIndex < 0 ? [] : beats.Where((_, i) => i % 4 == downbeatIndex % 4 && i >= downbeatIndex).ToArray();
        return new BeatAnalysis(duration, 60 / step, [.. beats], downbeats, strength, loudness, offTimes, offStrength);
    }

    /// <summary>
    /// The cases strain the rules: at a step of 0.15 s neighbouring beats are closer than Gap, and
    /// off-beats at 180 bpm lie 167 ms from the beats. The 3.5 s song ends its playable span at 2.0
    /// s, before First, so only an empty chart can pass.
    /// </summary>
    public static TheoryData<string, BeatAnalysis, ChartLevel> Rules() => new()
    {
        { "Normal, 120 bpm", Grid(0.5, 60), ChartLevel.Normal },
        { "Hard, 120 bpm", Grid(0.5, 60), ChartLevel.Hard },
        { "Hard, 400 beats a minute", Grid(0.15, 40), ChartLevel.Hard },
        { "Normal, 400 beats a minute, loud", Grid(0.15, 40, loudFrom: 0), ChartLevel.Normal },
        { "Hard, strong off-beats at 180 bpm", Grid(1 / 3.0, 50, offbeat: 1f), ChartLevel.Hard },
        { "Hard, strong off-beats at 90 bpm", Grid(2 / 3.0, 50, offbeat: 1f), ChartLevel.Hard },
        { "Normal, a song shorter than the lead-in", Grid(0.5, 3.5), ChartLevel.Normal },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_chart_keeps_the_catalogue_rules(string what, BeatAnalysis analysis, ChartLevel level)
    {
        var chart = ChartBuilder.Build(analysis, level, what);
        var stamps = chart.beatMarks.Select(m => m.timestamp).ToArray();
        var sources = analysis.Beats.Concat(analysis.OffbeatTimes).Select(t => (float)(t + Offset)).ToArray();
        Assert.Equal(stamps.Order(), stamps);
        foreach (float stamp in stamps)
        {
            Assert.InRange(stamp, First, (float)analysis.Duration - Margin);
            // Each ball must trace back to a real beat or off-beat, so a builder may drop moments
            // but not shift or invent them.
            Assert.Contains(sources, s => Math.Abs(s - stamp) < 1e-4f);
        }
        for (int i = 1; i < stamps.Length; i++) Assert.True(stamps[i] - stamps[i - 1] >= Gap, $"{stamps[i - 1]} and {stamps[i]} are too close");
    }

    [Fact]
    public void Hard_throws_every_playable_beat_at_its_clip_time_plus_the_lead()
    {
        var analysis = Grid(0.5, 60);
        var chart = ChartBuilder.Build(analysis, ChartLevel.Hard, "grid");
        // The limits apply to the stamp, not the clip time. Here they admit the beats from 2.5 s
        // to 55.0 s, as 55.5 + 3.27 would pass 58.5.
        var expected = analysis.Beats.Select(b => (float)(b + Offset)).Where(s => s >= First && s <= 60 - Margin).ToArray();
        Assert.Equal(expected, chart.beatMarks.Select(m => m.timestamp));
        Assert.Equal(First + 0.4f, chart.beatMarks[0].timestamp, 4); // the beat at 2.5 s: 2.0 s would come before 5.37 s
    }

    [Fact]
    public void Normal_throws_every_second_beat_in_quiet_music_and_every_beat_in_its_loudest_part()
    {
        var chart = ChartBuilder.Build(Grid(0.5, 60, loudFrom: 20), ChartLevel.Normal, "grid");
        var stamps = chart.beatMarks.Select(m => m.timestamp - Offset).ToArray();
        // The stretch from 16 s to 24 s, around the change in loudness at 20 s, is left unchecked,
        // so the switch need not fall on an exact beat.
        var quiet = stamps.Where(t => t < 16).ToArray();
        var loud = stamps.Where(t => t >= 24).ToArray();
        Assert.All(quiet.Zip(quiet.Skip(1)), p => Assert.Equal(1.0, p.Second - p.First, 3));
        Assert.All(loud.Zip(loud.Skip(1)), p => Assert.Equal(0.5, p.Second - p.First, 3));
    }

    [Fact]
    public void In_evenly_loud_music_only_the_loudest_quarter_gets_every_beat()
    {
        // Mastered music: every section within 2 dB of the loudest.
        var grid = Grid(0.5, 120);
        // A slow wave between -2 and 0 dB, about 100 beats long, so loud and less loud stretches
        // differ by little.
        var loudness = grid.Beats.Select((_, i) => (float)(-1 + Math.Sin(i / 16.0))).ToArray();
        var analysis = new BeatAnalysis(grid.Duration, grid.Bpm, grid.Beats, [], grid.BeatStrength, loudness, grid.OffbeatTimes, grid.OffbeatStrength);
        int playable = ChartBuilder.Build(analysis, ChartLevel.Hard, "grid").beatMarks.Count;
        int normal = ChartBuilder.Build(analysis, ChartLevel.Normal, "grid").beatMarks.Count;
        // If a quarter of the beats are all kept and the rest halved, the share is 0.25 + 0.75 / 2
        // = 0.625, inside this range.
        Assert.InRange(normal, playable * 0.55, playable * 0.7);
    }

    [Fact]
    public void Normal_keeps_the_first_and_third_beat_of_each_bar_when_the_bars_are_known()
    {
        // Strength and loudness are equal throughout this grid, so only the downbeats can decide
        // which half is kept.
        var chart = ChartBuilder.Build(Grid(0.5, 40, downbeatIndex: 1), ChartLevel.Normal, "grid");
        // Bars start on beats 1, 5, 9...: balls on the odd beats, at 0.5 s + k s.
        Assert.All(chart.beatMarks, m => Assert.Equal(0.5, (m.timestamp - Offset) % 1.0, 3));
    }

    [Fact]
    public void Normal_without_bars_keeps_the_stronger_half_of_the_beats()
    {
        // There must be one strength per beat, and 40 s at a step of 0.5 s makes 80. The strong
        // ones are the odd beats, and no downbeats are given that could settle the choice instead.
        var strengths = Enumerable.Range(0, 80).Select(i => i % 2 == 1 ? 0.9f : 0.3f).ToArray();
        var chart = ChartBuilder.Build(Grid(0.5, 40, strengths: strengths), ChartLevel.Normal, "grid");
        Assert.All(chart.beatMarks, m => Assert.Equal(0.9f, m.strength));
    }

    [Theory]
    [InlineData(1f, 2 / 3.0, true)]   // strong, 333 ms from the beats: thrown
    [InlineData(0.3f, 2 / 3.0, false)] // weak: not thrown
    [InlineData(1f, 1 / 3.0, false)]  // strong, but 167 ms from the beats: too close
    public void Hard_adds_strong_offbeats_that_keep_clear_of_the_beats(float strength, double step, bool thrown)
    {
        var analysis = Grid(step, 40, offbeat: strength);
        var chart = ChartBuilder.Build(analysis, ChartLevel.Hard, "grid");
        var beats = ChartBuilder.Build(Grid(step, 40, offbeat: 0f), ChartLevel.Hard, "grid");
        // Both grids have the same beats, so the difference in count is the number of off-beats
        // thrown.
        int offbeats = chart.beatMarks.Count - beats.beatMarks.Count;
        // One off-beat lies between each two beats, so nearly as many are expected as beats. The
        // extra one allows for a playable span that both starts and ends on an off-beat.
        if (thrown) Assert.InRange(offbeats, beats.beatMarks.Count * 0.9, beats.beatMarks.Count + 1);
        else Assert.Equal(0, offbeats);
    }

    /// <summary>
    /// The tests above hold ChartBuilder to the constants of this class; this one holds
    /// BeatTrackBuilder to the same values, so changing a rule on one side alone fails.
    /// </summary>
    [Fact]
    public void The_catalogue_and_the_charts_share_their_rules()
    {
        Assert.Equal(Offset, BeatTrackBuilder.TimelineOffset);
        Assert.Equal(First, BeatTrackBuilder.FirstTimestamp);
        Assert.Equal(Margin, BeatTrackBuilder.EndMargin);
        Assert.Equal(Gap, BeatTrackBuilder.MinimumGap);
    }

    [Fact]
    public void No_beats_make_an_empty_chart()
    {
        // A tempo of zero and empty arrays, though the clip lasts 30 s: both levels must return an
        // empty chart rather than throw.
        var none = new BeatAnalysis(30, 0, [], [], [], [], [], []);
        Assert.Empty(ChartBuilder.Build(none, ChartLevel.Normal, "silence").beatMarks);
        Assert.Empty(ChartBuilder.Build(none, ChartLevel.Hard, "silence").beatMarks);
    }
}
