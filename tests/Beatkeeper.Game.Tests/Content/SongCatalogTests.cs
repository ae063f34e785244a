/*
 * Checks the song catalogue against the compositions behind it. Most tests read one
 * CatalogueFixture, whose Songs hold the records and whose Library gives the composition to
 * compare them with. The tests about laziness build their own library instead, because a shared
 * one may already have composed a song or drawn its beats.
 */
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Content.Songs.Recipes;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>The 25 composed songs as the catalogue holds them.</summary>
public sealed class SongCatalogTests : IClassFixture<CatalogueFixture>
{
    private readonly CatalogueFixture catalogue;

    public SongCatalogTests(CatalogueFixture catalogue) => this.catalogue = catalogue;

    public static TheoryData<Song> EverySong() => CatalogueFixture.EverySong();

    [Fact]
    public void The_records_follow_the_songs_with_their_titles_clips_and_tracks()
    {
        var songs = catalogue.Songs;

        // The records must stand in enum order, since the lookups below cast a Song straight to an
        // index.
        Assert.Equal(Enum.GetValues<Song>(), songs.Select(s => s.song));
        Assert.Equal("The Rising Helios", songs[0].title);
        Assert.Equal("Beyound The Destiny", songs[(int)Song.BeyoundTheDestiny].title);
        Assert.Equal("the_rising_helios", songs[0].audioClip!.Name);
        Assert.All(songs, s =>
        {
            Assert.Equal(s.song.ToString(), s.name);
            Assert.Equal("Beatkeeper", s.author);
            Assert.Equal(s.song.ToString(), s.beats.name);
            Assert.Equal(2, s.audioClip!.Channels);
            Assert.Equal(catalogue.Library.Compose(s.song).LengthSeconds, s.audioClip.Duration, 0.001);
        });
    }

    [Fact]
    public void A_clip_announces_before_composing_exactly_the_frames_its_composition_renders()
    {
        var fresh = new ComposedSongLibrary();
        foreach (var song in Enum.GetValues<Song>())
        {
            // The frame count is read before this library composes the song, so it cannot come
            // from a finished composition. Swapping the two steps would leave the early
            // announcement untested.
            long announced = fresh.GetGeneratedClip(song).Frames;

            Assert.Equal(MasteredSongRenderer.FramesOf(fresh.Compose(song).Music, fresh.SampleRate), announced);
        }
    }

    [Fact]
    public void A_beat_track_is_drawn_when_first_read_and_only_once()
    {
        var library = new CountingLibrary(new TestSongLibrary().With(Song.Hyperdrift, 8f, 1f, 2f));
        var songs = SongCatalogue.Create(library);

        // Building the catalogue must not ask for beats. The first read of beats below raises the
        // count to 1, and the two reads in Assert.Same leave it there.
        Assert.Equal(0, library.BeatReads);
        var hyperdrift = songs.Single(s => s.song == Song.Hyperdrift);
        Assert.Equal(2, hyperdrift.beats.beatMarks.Count);
        Assert.Same(hyperdrift.beats, hyperdrift.beats);
        Assert.Equal(1, library.BeatReads);
        // Assigning a timeline replaces the drawn one without another call to the library, so the
        // count stays at 1.
        hyperdrift.beats = new BeatTimeline();
        Assert.Empty(hyperdrift.beats.beatMarks);
        Assert.Equal(1, library.BeatReads);
    }

    private sealed class CountingLibrary(ISongLibrary inner) : ISongLibrary
    {
        public int BeatReads { get; private set; }

        public AudioClip GetClip(Song song) => inner.GetClip(song);

        public BeatTimeline GetBeats(Song song)
        {
            BeatReads++;
            return inner.GetBeats(song);
        }

        public MapSkins.MapSkin MapSkinOf(Song song) => inner.MapSkinOf(song);

        public int BallOffsetCooldownOf(Song song) => inner.BallOffsetCooldownOf(song);
    }

    [Theory]
    [MemberData(nameof(EverySong))]
    public void A_song_lasts_100_to_170_s_at_95_to_160_bpm_with_its_first_drop_under_way_at_40_percent(Song song)
    {
        var c = catalogue.Library.Compose(song);

        Assert.InRange(c.LengthSeconds, 100, 170);
        Assert.InRange(c.Recipe.Tempo, 95, 160);
        var kinds = c.Form.Sections.Select(s => s.Kind).ToList();
        Assert.Equal(SectionKind.Intro, kinds[0]);
        Assert.Equal(SectionKind.Outro, kinds[^1]);
        Assert.Equal(2, kinds.Count(k => k == SectionKind.Drop));
        Assert.Contains(SectionKind.Build, kinds);
        Assert.Contains(SectionKind.Break, kinds);
        // Looks up the section playing at the preview point. Occurrence counts from zero, so 0
        // means the first of the two drops.
        var preview = c.SectionAt(Form.PreviewShare * c.LengthSeconds);
        Assert.Equal(SectionKind.Drop, preview.Kind);
        Assert.Equal(0, preview.Occurrence);
    }

    [Fact]
    public void Every_song_has_an_arrangement_of_its_own()
    {
        var recipes = Enum.GetValues<Song>().Select(SongRecipes.For).ToList();

        Assert.Equal(recipes.Count, recipes.Select(r => r.Hook.ToString()).Distinct().Count());
        // Songs may share a style, key, progression or tempo, but not all four together.
        Assert.Equal(recipes.Count, recipes.Select(r => (r.Style.Name, r.Key.ToString(), r.Progression.Text, r.Tempo)).Distinct().Count());
        Assert.True(recipes.Select(r => r.Style.Name).Distinct().Count() >= 8);
        Assert.Equal("spooky", SongRecipes.For(Song.HyperHaunted).Style.Name);
    }

    [Fact]
    public void Map_skins_are_spread_over_the_three_maps()
    {
        var skins = catalogue.Songs.Select(s => s.mapSkin).ToList();

        Assert.Equal(Enum.GetValues<Song>().Select(s => SongRecipes.For(s).MapSkin), skins);
        // With 25 songs on three maps, a split such as 8, 8 and 9 passes, while a map with 6 or 11
        // fails.
        Assert.All(Enum.GetValues<MapSkins.MapSkin>(), m => Assert.InRange(skins.Count(s => s == m), 7, 10));
    }

    [Fact]
    public void Balls_an_eighth_apart_keep_their_target_and_balls_a_beat_apart_do_not()
    {
        foreach (var data in catalogue.Songs)
        {
            // Converts a beat to frames at 60 a second. At 120 BPM a beat is 0.5 s or 30 frames,
            // so the cooldown must lie from 16 to 29: longer than an eighth (15 frames) and
            // shorter than the beat.
            double framesPerBeat = 60 * catalogue.Library.Compose(data.song).SecondsPerBeat;
            Assert.InRange(data.ballOffsetCooldown, framesPerBeat / 2 + 1, framesPerBeat - 1);
        }
    }
}
