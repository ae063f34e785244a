/*
 * Runs the game with songs added by the player and follows them from import to list, card, play,
 * score and removal. The songs, their index and their charts live in a data folder inside a
 * temporary folder that belongs to one test, so starting a second game on it acts as a restart.
 * Added files are analysed on a worker and taken over in a game step, so tests that add files to a
 * running game call Finish before they look at the list. Stars and best scores live in the
 * key-value store, which a test passes to both games when they have to last.
 */
using System.Text.Json;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Library;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Tests.Library;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so tests share no
/// files.
/// </summary>
public sealed class AddedSongsInGameTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly DataFolder folder;

    public AddedSongsInGameTests()
    {
        folder = new DataFolder(temp.Combine("data"));
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The services are set before the game loads, so its components start with them. The folder is
    /// the same for every game of a test, while store and launch settings are replaced only when
    /// given.
    /// </summary>
    private TestGame Game(KeyValueStore? store = null, LaunchSettings? launch = null) => new(beforeLoad: g =>
    {
        g.Engine.Services.Set(folder);
        if (store is not null) g.Engine.Services.Set(store);
        if (launch is not null) g.Engine.Services.Set(launch);
    });

    // Adds songs before the game starts, as `beatkeeper import` does.
    private AddedSong[] Imported(params string[] titles) =>
        titles.Select((title, i) =>
        {
            // The seed differs per title because a file's identity comes from its content: two
            // equal tracks would be taken as one song.
            var result = new SongImporter(new AddedSongLibrary(folder, new Logger()), new Logger())
                .Import(SongFiles.Wav(temp.File($"song{i}.wav"), seed: i + 1, title: title));
            // A refused file has no song, so IsType stops the test here and not at a later, less
            // clear point.
            return Assert.IsType<AddedSong>(result.Song);
        }).ToArray();

    private static AddedSongsManager Songs(TestGame game) => game.Find<AddedSongsManager>();

    // The worker's analysis finishes, then the game takes its result in its next frame.
    private static void Finish(TestGame game)
    {
        var songs = Songs(game);
        // Wait blocks until the worker is done, and the step then takes the result and can start
        // the next waiting file. Both conditions are needed, because a file can be waiting while
        // none is running.
        while (songs.Running is { } running || songs.Waiting > 0)
        {
            songs.Running?.Wait();
            game.Step();
        }
        // One more frame lets the list and the cards follow the last result.
        game.Step();
    }

    /// <summary>
    /// Fails unless exactly one added song is in the list, so tests with several songs cannot use
    /// it.
    /// </summary>
    private static SongData Added(TestGame game) => Assert.Single(game.Music.songsDatas, s => s.added is not null);

    /// <summary>
    /// Inactive cards are left out, so a count of these is a count of what the player can see.
    /// </summary>
    private static IEnumerable<ChooseSongButton> Cards(TestGame game) =>
        game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Select(c => c.panel);

    [Fact]
    public void A_dropped_song_joins_the_list_and_survives_a_restart_with_its_stars()
    {
        using var store = KeyValueStore.Open(temp.File("progress.db"), new Logger());
        string key;
        // The block disposes the first game before the second one starts on the same store and
        // folder.
        using (var game = Game(store))
        {
            // Dropped paths are only queued here. The next step hands them to the songs manager,
            // which is why Finish comes after a step.
            game.Engine.Services.Get<DroppedFiles>().Add([SongFiles.Wav(temp.File("mine.wav"), title: "Mine")]);
            game.Step();
            Finish(game);
            var record = Added(game);
            Assert.Equal("Mine", Assert.Single(Cards(game)).mainTitle.Content);
            Assert.True(record.unlocked);
            Assert.Equal(0, record.currency);
            // The clip's name is the key under which stars are stored, so it has to come back
            // unchanged after the restart.
            key = record.audioClip!.Name;
            game.PlayerData.SetSongHighscore(key, 3);
        }

        using var again = Game(store);
        var reloaded = Added(again);
        Assert.Equal(key, reloaded.audioClip!.Name);
        Assert.Equal("Mine", reloaded.title);
        Assert.NotEmpty(reloaded.beats.beatMarks);
        var card = Assert.Single(Cards(again));
        Assert.True(card.starsManager.star3.ActiveSelf);
        // No results means that the song came from the saved index and was not imported again.
        Assert.Empty(Songs(again).Results);
    }

    [Fact]
    public void An_added_song_keeps_its_stars_and_best_score_when_the_game_and_its_store_are_opened_again()
    {
        string storePath = temp.File("kept.db");
        string key;
        int beats;
        // Usings are disposed in reverse order, so the game ends before its store is closed. Only
        // then can the reopened store show what reached the disk.
        using (var store = KeyValueStore.Open(storePath, new Logger()))
        using (var game = Game(store))
        {
            Songs(game).Add([SongFiles.Wav(temp.File("kept.wav"), title: "Kept")]);
            Finish(game);
            var record = Added(game);
            key = record.audioClip!.Name;
            // ChooseSong is given the record itself, and the record carries its own place in the
            // list, so the place is set first.
            record.currentSongId = game.Music.songsDatas.IndexOf(record);
            game.Flow.ChooseSong(record);
            game.Run(1f);
            beats = record.beats.beatMarks.Count;
            // A score equal to the number of beats is a full score, which earns the three stars
            // checked below.
            game.Find<ScoreManager>().score = beats;
            game.Flow.ChangeScene(GameFlowManager.GameState.Won);
            game.Run(1f);
            Assert.True(game.Find<ResultFigures>().IsNewBest);
        }

        using var reopened = KeyValueStore.Open(storePath, new Logger());
        using var again = Game(reopened);
        var song = Added(again);
        // The key is built from the id alone, so it does not depend on the title or the place in
        // the list.
        Assert.Equal(AddedSong.KeyPrefix + song.added!.Id, key);
        Assert.Equal(key, song.audioClip!.Name);
        Assert.Equal(3, reopened.GetInt(PlayerData.StarsPrefix + key));
        Assert.Equal(beats, BestScores.Get(reopened, key));
        Assert.True(Assert.Single(Cards(again)).starsManager.star3.ActiveSelf);

        song.currentSongId = again.Music.songsDatas.IndexOf(song);
        again.Flow.ChooseSong(song);
        again.Run(1f);
        // A score of 1 is below the stored best, so this win must leave the best as it was.
        again.Find<ScoreManager>().score = 1;
        again.Flow.ChangeScene(GameFlowManager.GameState.Won);
        again.Run(1f);
        Assert.Equal(beats, again.Find<ResultFigures>().Best);
        Assert.False(again.Find<ResultFigures>().IsNewBest);
    }

    [Fact]
    public async Task An_added_song_chosen_has_its_file_opened_on_a_worker_before_it_is_first_read()
    {
        Imported("Ahead");
        using var game = Game();
        var record = Added(game);
        var clip = Assert.IsType<Beatkeeper.Platform.Audio.DeferredFileClip>(record.audioClip);
        // Loading the list alone must not touch the audio file.
        Assert.False(clip.Opened || clip.Opening);

        record.currentSongId = game.Music.songsDatas.IndexOf(record);
        game.Flow.ChooseSong(record);

        // The worker may already be done when this line runs, so either state proves that the
        // opening was started by the choice.
        Assert.True(clip.Opening || clip.Opened);
        // Waiting for the file before the game runs on keeps the test independent of the worker's
        // speed.
        await clip.Prepare();
        game.Run(4f);
        Assert.True(clip.Opened);
        // SilentReads counts reads that came before the file was open, so zero means that no part
        // of the song was lost.
        Assert.Equal(0, clip.SilentReads);
    }

    /// <summary>
    /// The catalogue takes places 1 to 25, so the first added song is 26 and the second 27. The
    /// lower-case "second" shows that titles match without regard to case.
    /// </summary>
    [Theory]
    [InlineData("27", "Second")]
    [InlineData("26", "First")]
    [InlineData("second", "Second")]
    [InlineData("id", "Second")]
    public void Song_names_an_added_song_by_its_place_after_the_catalogue_its_title_or_its_id_and_reports_its_title(string name, string title)
    {
        var songs = Imported("First", "Second");
        // The id is known only after the import, so the row carries a word that is swapped for it
        // here.
        if (name == "id") name = songs[1].Id;

        using var game = Game(launch: new LaunchSettings { Headless = true, Autoplay = true, Song = name });
        // Autoplay plays the song and then asks to quit. The limit ends the run if that does not
        // happen.
        game.RunUntil(() => game.Engine.QuitRequested, maxSeconds: 30f);

        var played = songs.Single(s => s.Title == title);
        var line = JsonDocument.Parse(game.Engine.Services.Get<RunReport>().Line!).RootElement;
        // The order of the first properties is checked too, so the report has to keep song, title
        // and beats in front.
        Assert.Equal(["song", "title", "beats"], line.EnumerateObject().Take(3).Select(p => p.Name));
        Assert.Equal(played.Key, line.GetProperty("song").GetString());
        Assert.Equal(title, line.GetProperty("title").GetString());
        Assert.Contains(game.Log.Lines, l => l.Contains($"Playtest: {title}: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_place_past_the_added_songs_is_an_unknown_song_whose_message_gives_their_places()
    {
        // One added song fills place 26, so 27 is the first place with nothing in it.
        Imported("Only");

        using var game = Game(launch: new LaunchSettings { Headless = true, Song = "27" });
        game.Run(0.5f);

        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(SongLauncher.UnknownSongExitCode, game.Engine.Services.Get<RunReport>().ExitCode);
        Assert.Contains(game.Log.Lines, l => l.Contains("There is no song '27'", StringComparison.Ordinal)
            && l.Contains("places 1 to 25", StringComparison.Ordinal) && l.Contains("your songs (place 26): 'Only'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_removed_song_leaves_the_list_and_its_copy_is_deleted_after_the_confirmation()
    {
        using var game = Game();
        Songs(game).Add([SongFiles.Wav(temp.File("gone.wav"))]);
        Finish(game);
        var record = Added(game);
        // The path is taken while the record is still in the list, since it is needed after the
        // removal.
        string copy = folder.GetFullPath(record.added!.File);
        var card = game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Single();

        card.AskRemove();
        Assert.True(card.confirm.ActiveSelf);
        Assert.True(File.Exists(copy), "nothing goes before the confirmation");
        card.ConfirmRemove();
        game.Step();

        Assert.False(File.Exists(copy));
        Assert.DoesNotContain(game.Music.songsDatas, s => s.added is not null);
        // A new library reads the index from disk, which shows that the removal was saved and not
        // only made in memory.
        Assert.Empty(new AddedSongLibrary(folder, new Logger()).Songs);
        Assert.Empty(Cards(game));
        // Only the copy in the data folder goes. The player's own file stays where it was.
        Assert.True(File.Exists(temp.File("gone.wav")));
    }

    [Fact]
    public void A_damaged_file_dropped_on_the_window_is_one_message_on_screen_and_in_the_log()
    {
        using var game = Game();
        // The file begins with the mark of an Ogg page, so it is recognised as Ogg and fails only
        // when it is read further.
        File.WriteAllText(temp.File("broken.ogg"), "OggS but nothing after it");
        game.Engine.Services.Get<DroppedFiles>().Add([temp.File("broken.ogg")]);
        game.Step();
        Finish(game);

        var view = game.Find<ImportProgressView>();
        Assert.Contains("broken.ogg", view.Message, StringComparison.Ordinal);
        Assert.True(view.strip.ActiveInHierarchy);
        // Single also fails on a second line, so the failure must not be logged again on its way
        // to the screen.
        Assert.Single(game.Log.Lines, l => l.Contains("broken.ogg", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Music.songsDatas, s => s.added is not null);
    }

    [Fact]
    public void A_song_in_the_songs_folder_is_added_at_start_once()
    {
        // The folder is filled before the game exists, because it is looked through at the start.
        folder.CreateDirectory(AddedSongsManager.DropFolder);
        SongFiles.Wav(folder.GetFullPath(AddedSongsManager.DropFolder + "/kept.wav"));
        using (var game = Game())
        {
            Finish(game);
            Assert.Single(game.Music.songsDatas, s => s.added is not null);
        }

        using var again = Game();
        // Nothing waits and nothing runs, so the file still lying in the folder was recognised as
        // already added and not queued for another analysis.
        Assert.Equal(0, Songs(again).Waiting + (Songs(again).Running is null ? 0 : 1));
        Assert.Single(again.Music.songsDatas, s => s.added is not null);
    }

    [Fact]
    public void The_card_switches_the_chart_to_hard_and_keeps_the_choice()
    {
        using var store = KeyValueStore.Open(temp.File("progress.db"), new Logger());
        int normal, hard;
        using (var game = Game(store))
        {
            Songs(game).Add([SongFiles.Wav(temp.File("level.wav"), seconds: 20)]);
            Finish(game);
            normal = Added(game).beats.beatMarks.Count;
            // The record is looked up again after the switch, so the count is that of the chart
            // now in the list.
            game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Single().ToggleLevel();
            hard = Added(game).beats.beatMarks.Count;
            Assert.Equal("HARD", game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Single().levelLabel.Content);
        }

        Assert.True(hard > normal, $"Hard {hard} balls, Normal {normal}");
        using var again = Game(store);
        // The second game gets the same store and folder, and the hard chart's count shows that
        // the level was kept.
        Assert.Equal(hard, Added(again).beats.beatMarks.Count);
    }

    [Fact]
    public void Five_hundred_added_songs_make_only_a_page_of_cards_until_the_list_is_scrolled_to_them()
    {
        // The index is written directly, since importing 500 files would be slow. No audio files
        // exist behind the entries, so the game has to list them without opening any.
        var index = new AddedSongIndexFile();
        for (int i = 0; i < 500; i++)
        {
            // Sixteen hexadecimal digits with leading zeros, so 255 becomes 00000000000000ff and
            // each id is unique.
            string id = i.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
            index.Songs.Add(new AddedSong
            {
                Id = id, File = AddedSongLibrary.Folder + "/" + id + ".ogg", Title = "Song " + i, ChartTitle = "Bulk",
                Channels = 2, SampleRate = 44_100, Frames = 44_100 * 180, Colour = RecordColour.FromId(id),
            });
        }
        folder.WriteAllText(AddedSongLibrary.IndexPath, System.Text.Json.JsonSerializer.Serialize(index));
        // The entries share the chart title "Bulk", so this one file serves all 500.
        Beatkeeper.Game.Content.Charts.ChartFile.Save(folder, "Bulk", SongImporter.ChartVersion, Beatkeeper.Game.Content.Charts.ChartLevel.Normal,
            BeatTimeline.FromTimestamps("Bulk", 6f, 7f, 8f));

        using var game = Game();
        var panels = game.Find<AddedSongPanels>();
        Assert.Equal(500, panels.SongCount);
        Assert.Equal(AddedSongPanels.Page, panels.CardsMade);
        Assert.Equal(AddedSongPanels.Page, Cards(game).Count());
        Assert.DoesNotContain(game.Music.songsDatas, s => s.audioClip is Beatkeeper.Platform.Audio.DeferredFileClip { Opened: true });

        // The offset lies far beyond the end of the list, yet one step adds a single page: the
        // cards go from one Page to two, not to 500.
        panels.content.AnchoredPosition = new System.Numerics.Vector2(-1e6f, 0f);
        game.Step();
        Assert.Equal(2 * AddedSongPanels.Page, panels.CardsMade);
    }
}
