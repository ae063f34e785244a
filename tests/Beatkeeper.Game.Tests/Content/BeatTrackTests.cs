/*
 * Checks the beat time stamps of every song against the composition they come from. Stamps reads
 * them from the shared fixture, and subtracting 3.27 s turns a stamp into the moment of the music
 * its ball meets. Some tests look at one song's gaps, hits or sections, while others compare ball
 * rates across the catalogue, which relies on the order of the Song values.
 */
using System.Globalization;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>The beat tracks: drawn from the arrangement, inside the playable span, and harder along the catalogue.</summary>
public sealed class BeatTrackTests : IClassFixture<CatalogueFixture>
{
    private readonly CatalogueFixture catalogue;

    public BeatTrackTests(CatalogueFixture catalogue) => this.catalogue = catalogue;

    public static TheoryData<Song> EverySong() => CatalogueFixture.EverySong();

    [Theory]
    [MemberData(nameof(EverySong))]
    public void A_track_is_ascending_between_5_37_s_and_1_5_s_before_the_end_with_balls_at_least_0_2_s_apart(Song song)
    {
        var stamps = Stamps(song);
        float end = (float)catalogue.Library.Compose(song).LengthSeconds;

        // Has to come first, since an empty track would make the index reads below throw.
        Assert.NotEmpty(stamps);
        Assert.True(stamps[0] >= 5.37f, $"{song} starts at {stamps[0]}");
        Assert.True(stamps[^1] <= end - 1.5f, $"{song} ends at {stamps[^1]} of {end}");
        for (int i = 1; i < stamps.Count; i++) Assert.True(stamps[i] - stamps[i - 1] >= 0.2f, $"{song}: {stamps[i - 1]} then {stamps[i]}");
    }

    [Theory]
    [MemberData(nameof(EverySong))]
    public void Every_ball_meets_a_kick_snare_or_accent_of_the_arrangement_3_27_s_after_its_time_stamp(Song song)
    {
        var composition = catalogue.Library.Compose(song);
        var hits = composition.Hits.Select(h => composition.SecondsOf(h.Beat)).ToArray();

        foreach (float stamp in Stamps(song))
        {
            double heard = stamp - 3.27;
            int i = Array.BinarySearch(hits, heard);
            // A failed search returns the complement of the insertion index, so ~i is the first
            // hit after the moment. With hits at 1.0 and 1.5 and a moment of 1.4999, i becomes 1
            // and both neighbours are measured. The hits must be ascending for this.
            if (i < 0) i = ~i;
            double nearest = Math.Min(i < hits.Length ? Math.Abs(hits[i] - heard) : double.MaxValue, i > 0 ? Math.Abs(hits[i - 1] - heard) : double.MaxValue);
            Assert.True(nearest < 0.001, $"{song}: the ball of {stamp} s meets nothing at {heard:F3} s.");
        }
    }

    [Fact]
    public void The_first_songs_have_a_ball_every_two_beats_and_the_last_up_to_one_a_beat()
    {
        var rates = Enum.GetValues<Song>().Select(BallsPerBeat).ToList();

        Assert.All(rates.Take(3), r => Assert.InRange(r, 0.35, 0.55));
        Assert.All(rates.TakeLast(3), r => Assert.InRange(r, 0.7, 1.0));
        // Averages over groups of five songs must rise strictly, which lets a single song be
        // easier than the one before it.
        var fives = rates.Chunk(5).Select(c => c.Average()).ToList();
        Assert.True(fives.Zip(fives.Skip(1)).All(p => p.First < p.Second), string.Join(", ", fives.Select(f => f.ToString("F2", CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Only_the_harder_songs_have_runs_of_eighths_and_no_song_goes_faster()
    {
        foreach (var song in Enum.GetValues<Song>())
        {
            double beat = catalogue.Library.Compose(song).SecondsPerBeat;
            var gaps = Stamps(song).Zip(Stamps(song).Skip(1), (a, b) => (double)(b - a)).ToList();
            int longestRun = 0, run = 0;
            foreach (double gap in gaps)
            {
                // Counts successive gaps within 2 ms of half a beat; any other gap starts again
                // from zero. A run of 2 therefore means three balls in a row.
                run = Math.Abs(gap - beat / 2) < 0.002 ? run + 1 : 0;
                longestRun = Math.Max(longestRun, run);
            }

            double difficulty = ComposedSongLibrary.DifficultyOf(song);
            Assert.All(gaps, g => Assert.True(g > beat / 2 - 0.002, $"{song}: a gap of {g:F3} s at {beat:F3} s a beat"));
            if (difficulty < 0.5) Assert.All(gaps, g => Assert.True(g > beat - 0.01, $"{song}: a gap of {g:F3} s at {beat:F3} s a beat"));
            // Songs whose half beat is shorter than 0.2 s are exempt, because the minimum gap
            // between balls rules out eighths there.
            if (difficulty >= 0.8 && beat / 2 >= 0.2) Assert.True(longestRun >= 2, $"{song} has no run of eighths");
        }
    }

    [Fact]
    public void Drops_carry_more_balls_than_breakdowns()
    {
        foreach (var song in Enum.GetValues<Song>())
        {
            var c = catalogue.Library.Compose(song);
            var stamps = Stamps(song);
            // Balls per beat over all sections of a kind, so long and short sections compare
            // fairly. A song lacking either kind gives 0/0, which is NaN, and the comparison below
            // fails.
            double Rate(SectionKind kind)
            {
                var sections = c.Form.Sections.Where(s => s.Kind == kind).ToList();
                double beats = sections.Sum(s => s.Bars * 4.0);
                // Converts a stamp to its bar: at 0.5 s a beat, 11.27 s is heard at 8 s, which is
                // beat 16 and bar 4. The 1e-6 keeps a ball on a bar line from being floored into
                // the previous bar by rounding.
                int balls = stamps.Count(t => sections.Any(s => c.Form.At((int)Math.Floor((t - 3.27) / c.SecondsPerBeat / 4 + 1e-6)) == s));
                return balls / beats;
            }

            Assert.True(Rate(SectionKind.Drop) > Rate(SectionKind.Break), song.ToString());
        }
    }

    private List<float> Stamps(Song song) => catalogue.Data(song).beats.beatMarks.Select(m => m.timestamp).ToList();

    private double BallsPerBeat(Song song)
    {
        var c = catalogue.Library.Compose(song);
        return Stamps(song).Count / (c.LengthSeconds / c.SecondsPerBeat);
    }
}
