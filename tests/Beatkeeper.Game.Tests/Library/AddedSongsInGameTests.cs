using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Library;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Tests.Library;

public sealed class AddedSongsInGameTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly DataFolder folder;

    public AddedSongsInGameTests()
    {
        folder = new DataFolder(temp.Combine("data"));
    }

    public void Dispose() => temp.Dispose();

    private TestGame Game(KeyValueStore? store = null) => new(beforeLoad: g =>
    {
        g.Engine.Services.Set(folder);
        if (store is not null) g.Engine.Services.Set(store);
    });

    private static AddedSongsManager Songs(TestGame game) => game.Find<AddedSongsManager>();

    // The worker's analysis finishes, then the game takes its result in its next frame.
    private static void Finish(TestGame game)
    {
        var songs = Songs(game);
        while (songs.Running is { } running || songs.Waiting > 0)
        {
            songs.Running?.Wait();
            game.Step();
        }
        game.Step();
    }

    private static SongData Added(TestGame game) => Assert.Single(game.Music.songsDatas, s => s.added is not null);

    private static IEnumerable<ChooseSongButton> Cards(TestGame game) =>
        game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Select(c => c.panel);

    [Fact]
    public void A_dropped_song_joins_the_list_and_survives_a_restart_with_its_stars()
    {
        using var store = KeyValueStore.Open(temp.File("progress.db"), new Logger());
        string key;
        using (var game = Game(store))
        {
            game.Engine.Services.Get<DroppedFiles>().Add([SongFiles.Wav(temp.File("mine.wav"), title: "Mine")]);
            game.Step();
            Finish(game);
            var record = Added(game);
            Assert.Equal("Mine", Assert.Single(Cards(game)).mainTitle.Content);
            Assert.True(record.unlocked);
            Assert.Equal(0, record.currency);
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
        Assert.Empty(Songs(again).Results);
    }

    [Fact]
    public void A_removed_song_leaves_the_list_and_its_copy_is_deleted_after_the_confirmation()
    {
        using var game = Game();
        Songs(game).Add([SongFiles.Wav(temp.File("gone.wav"))]);
        Finish(game);
        var record = Added(game);
        string copy = folder.GetFullPath(record.added!.File);
        var card = game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Single();

        card.AskRemove();
        Assert.True(card.confirm.ActiveSelf);
        Assert.True(File.Exists(copy), "nothing goes before the confirmation");
        card.ConfirmRemove();
        game.Step();

        Assert.False(File.Exists(copy));
        Assert.DoesNotContain(game.Music.songsDatas, s => s.added is not null);
        Assert.Empty(new AddedSongLibrary(folder, new Logger()).Songs);
        Assert.Empty(Cards(game));
        Assert.True(File.Exists(temp.File("gone.wav")));
    }

    [Fact]
    public void A_damaged_file_dropped_on_the_window_is_one_message_on_screen_and_in_the_log()
    {
        using var game = Game();
        File.WriteAllText(temp.File("broken.ogg"), "OggS but nothing after it");
        game.Engine.Services.Get<DroppedFiles>().Add([temp.File("broken.ogg")]);
        game.Step();
        Finish(game);

        var view = game.Find<ImportProgressView>();
        Assert.Contains("broken.ogg", view.Message, StringComparison.Ordinal);
        Assert.True(view.strip.ActiveInHierarchy);
        Assert.Single(game.Log.Lines, l => l.Contains("broken.ogg", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Music.songsDatas, s => s.added is not null);
    }

    [Fact]
    public void A_song_in_the_songs_folder_is_added_at_start_once()
    {
        folder.CreateDirectory(AddedSongsManager.DropFolder);
        SongFiles.Wav(folder.GetFullPath(AddedSongsManager.DropFolder + "/kept.wav"));
        using (var game = Game())
        {
            Finish(game);
            Assert.Single(game.Music.songsDatas, s => s.added is not null);
        }

        using var again = Game();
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
            game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Single().ToggleLevel();
            hard = Added(game).beats.beatMarks.Count;
            Assert.Equal("HARD", game.Scene.FindObjectsOfType<AddedSongCard>(includeInactive: false).Single().levelLabel.Content);
        }

        Assert.True(hard > normal, $"Hard {hard} balls, Normal {normal}");
        using var again = Game(store);
        Assert.Equal(hard, Added(again).beats.beatMarks.Count);
    }

    [Fact]
    public void Five_hundred_added_songs_make_only_a_page_of_cards_until_the_list_is_scrolled_to_them()
    {
        var index = new AddedSongIndexFile();
        for (int i = 0; i < 500; i++)
        {
            string id = i.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
            index.Songs.Add(new AddedSong
            {
                Id = id, File = AddedSongLibrary.Folder + "/" + id + ".ogg", Title = "Song " + i, ChartTitle = "Bulk",
                Channels = 2, SampleRate = 44_100, Frames = 44_100 * 180, Colour = RecordColour.FromId(id),
            });
        }
        folder.WriteAllText(AddedSongLibrary.IndexPath, System.Text.Json.JsonSerializer.Serialize(index));
        Beatkeeper.Game.Content.Charts.ChartFile.Save(folder, "Bulk", SongImporter.ChartVersion, Beatkeeper.Game.Content.Charts.ChartLevel.Normal,
            BeatTimeline.FromTimestamps("Bulk", 6f, 7f, 8f));

        using var game = Game();
        var panels = game.Find<AddedSongPanels>();
        Assert.Equal(500, panels.SongCount);
        Assert.Equal(AddedSongPanels.Page, panels.CardsMade);
        Assert.Equal(AddedSongPanels.Page, Cards(game).Count());
        Assert.DoesNotContain(game.Music.songsDatas, s => s.audioClip is Beatkeeper.Platform.Audio.DeferredFileClip { Opened: true });

        panels.content.AnchoredPosition = new System.Numerics.Vector2(-1e6f, 0f);
        game.Step();
        Assert.Equal(2 * AddedSongPanels.Page, panels.CardsMade);
    }
}
