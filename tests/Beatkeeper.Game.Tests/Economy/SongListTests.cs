/*
 * Checks the menu's song list: what each panel shows, how a song is unlocked by currency or
 * advertisement, and how selecting and playing work. Panels are built from the song records
 * together with the player's store, and an unlock destroys a panel and puts a new one in its
 * place. Tests therefore keep the SongData or the position, and fetch the panel again after each
 * unlock or menu entry. Most actions are followed by a step, so that the list is read after the
 * frame that updates it.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Economy;

public sealed class SongListTests
{
    /// <summary>
    /// Runs three frames and chooses nothing, so the game is still in the menu with its list built.
    /// </summary>
    private static TestGame Menu()
    {
        var game = new TestGame();
        game.Steps(3);
        return game;
    }

    /// <summary>The first song that is neither free nor unlocked.</summary>
    private static SongData FirstLocked(TestGame game) => game.Music.songsDatas.First(s => !s.unlocked);

    [Fact]
    public void The_list_has_one_panel_per_song_in_catalogue_order_and_writes_the_free_songs_into_the_store()
    {
        using var game = Menu();
        var songs = game.Music.songsDatas;

        var panels = game.Panels();

        // Compares whole sequences, so a missing, doubled or misplaced panel fails as well as a
        // wrong one.
        Assert.Equal(songs, panels.Select(p => p.currentSongData));
        Assert.Equal(songs.Select(s => s.title), panels.Select(p => p.mainTitle.Content));
        // A song's id equals its place in the catalogue; the last test here relies on this when it
        // reads the most recent song.
        Assert.Equal(Enumerable.Range(0, songs.Count), songs.Select(s => s.currentSongId));
        var free = songs.Where(s => s.unlocked).ToList();
        Assert.NotEmpty(free);
        // Every stored name is preceded by a comma and a space, the first included: free songs A
        // and B give ", A, B".
        Assert.Equal(string.Concat(free.Select(s => ", " + s.name)), game.Store.GetString(PlayerData.UnlockedSongsKey));
        foreach (var panel in panels.Where(p => p.currentSongData.unlocked))
        {
            Assert.False(panel.buyByStars.ActiveSelf);
            Assert.False(panel.buyByAd.ActiveSelf);
            Assert.True(panel.starsManager.StarsShadow.ActiveSelf);
        }

        // The two lines differ in the first flag: one is from recording a song not yet in the
        // store, the other from a pass that finds it already there.
        Assert.Contains("UNLOCKING: " + free[0].name + ", IS SONG UNLOCKED: False, SDATA UNLOCK: True", game.Log.Lines);
        Assert.Contains("UNLOCKING: " + free[0].name + ", IS SONG UNLOCKED: True, SDATA UNLOCK: True", game.Log.Lines);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_locked_panel_shows_the_ways_its_record_allows(bool withCurrency, bool withAd)
    {
        using var game = Menu();
        var song = FirstLocked(game);
        // Changes the record itself. Panels already on screen were built from the old values, so
        // the menu is entered again and the panel fetched only after that.
        song.unlockWithStars = withCurrency;
        song.unlockWithAd = withAd;
        song.currency = 37;

        game.Flow.ChangeScene(State.Menu);
        game.Step();
        var panel = game.Panel(song);

        Assert.False(IsUnlockedCardOf(panel));
        Assert.Equal(withCurrency, panel.buyByStars.ActiveSelf);
        Assert.Equal(withAd, panel.buyByAd.ActiveSelf);
        // The price text is checked only when the currency button is shown.
        if (withCurrency) Assert.Equal("37", panel.currency.Content);
    }

    /// <summary>
    /// With shortBy 0 the balance equals the price exactly, the song is bought and 0 is left. With
    /// shortBy 1 it is one too small, and both balance and panel stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Buying_needs_a_balance_of_at_least_the_price(int shortBy, bool bought)
    {
        using var game = Menu();
        var song = FirstLocked(game);
        int price = song.currency;
        game.PlayerData.AddCurrency(price - shortBy);
        var panel = game.Panel(song);
        // The position is taken before buying, because the panel object does not survive a
        // purchase and its successor must be looked up by place.
        int place = panel.Transform.GetSiblingIndex();

        panel.ManageUnlockForCurrency();
        game.Step();

        Assert.Equal(bought, game.PlayerData.CheckIfSongIsUnlockedBySongDataName(song.name));
        Assert.Equal(bought ? 0 : price - shortBy, game.PlayerData.GetCurrentCurrency());
        Assert.Equal(!bought, panel.IsAlive);
        var now = game.Panels()[place];
        Assert.Same(song, now.currentSongData);
        Assert.Equal(bought, IsUnlockedCardOf(now));
        Assert.Equal(!bought, now.buyByStars.ActiveSelf);
    }

    [Fact]
    public void An_unlock_replaces_the_panel_in_place_with_an_unlocked_one_showing_the_stars()
    {
        using var game = Menu();
        var song = FirstLocked(game);
        // High scores are stored under the audio clip's name, not the song's, and the value 2
        // should light two of the three stars on the new panel.
        game.PlayerData.SetSongHighscore(song.audioClip!.Name, 2);
        game.PlayerData.AddCurrency(song.currency);
        var panel = game.Panel(song);
        var oldPosition = panel.Transform.Position;
        int place = panel.Transform.GetSiblingIndex();
        int count = game.Panels().Count;
        string before = game.PlayerData.GetUnlockedSongs();

        panel.ManageUnlockForCurrency();
        game.Step();

        // Recorded once, though the panel has both the list and the shop to record it with.
        Assert.NotNull(panel.shopManager);
        // The exact string catches a double entry, which a plain check for the song being unlocked
        // would miss.
        Assert.Equal(before + ", " + song.name, game.PlayerData.GetUnlockedSongs());

        var now = game.Panels();
        Assert.Equal(count, now.Count);
        Assert.True(IsUnlockedCardOf(now[place]));
        Assert.Same(song, now[place].currentSongData);
        // Position, place and count together show that the new panel took over the old one's slot
        // and was not appended to the list.
        Assert.Equal(oldPosition, now[place].Transform.Position);
        Assert.False(now[place].buyByStars.ActiveSelf);
        Assert.False(now[place].buyByAd.ActiveSelf);
        var stars = now[place].starsManager;
        Assert.True(stars.star1.ActiveSelf && stars.star2.ActiveSelf && !stars.star3.ActiveSelf);
        Assert.Contains("UNLOCK SONG NON NULL", game.Log.Lines);
        Assert.Contains("UNLOCK SONG IN PANELS", game.Log.Lines);
        Assert.Contains("SPAWNING BUTTON", game.Log.Lines);
        Assert.Contains("TIMESCALE: 1", game.Log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_advertisement_unlocks_a_song_only_with_its_reward(bool watched)
    {
        using var game = Menu();
        var song = game.Music.songsDatas.First(s => s.unlockWithAd);
        // The reward must be available before the panel asks for it. ManageUnlockForAds only opens
        // the advertisement; the outcome arrives through one of the two calls below.
        game.Ads.IsRewardedAvailable = true;
        var panel = game.Panel(song);

        panel.ManageUnlockForAds();
        if (watched) game.Ads.WatchToTheEnd();
        else game.Ads.CloseEarly();
        game.Step();

        // The advertisement is shown in both cases, so the locked result comes from closing it
        // early and not from never starting it.
        Assert.Contains("ShowRewarded", game.Ads.Calls);
        Assert.Equal(watched, game.PlayerData.CheckIfSongIsUnlockedBySongDataName(song.name));
        Assert.Equal(watched, IsUnlockedCardOf(game.Panel(song)));
    }

    [Fact]
    public void Every_entry_to_the_menu_rebuilds_the_list_from_the_store()
    {
        using var game = Menu();
        var song = FirstLocked(game);
        var before = game.Panels();
        // Leaves the menu by playing a song, so that the later change of scene is a real new
        // entry.
        game.Choose(game.Music.songsDatas[0].song);
        game.Run(1f);
        // Writes to the store directly, without a panel, so only a rebuild that reads the store
        // can show the unlock and the three stars.
        game.PlayerData.AddUnlockedSong(song.name);
        game.PlayerData.SetSongHighscore(song.audioClip!.Name, 3);

        game.Flow.ChangeScene(State.Menu);
        game.Step();

        var after = game.Panels();
        // Old panels must be destroyed and not reused, so a reference held across a menu entry is
        // dead.
        Assert.All(before, p => Assert.False(p.IsAlive));
        Assert.Equal(game.Music.songsDatas, after.Select(p => p.currentSongData));
        var rebuilt = game.Panel(song);
        Assert.True(IsUnlockedCardOf(rebuilt));
        Assert.True(rebuilt.starsManager.star3.ActiveSelf);
        Assert.All(after.Where(p => p.currentSongData.unlocked), p => Assert.True(IsUnlockedCardOf(p)));
    }

    /// <summary>
    /// Height over width decides, not pixels: 1920/1080 and 960/540 are both 1.78 and give 300,
    /// while 1900/1000 is 1.9 and gives 250 although it has fewer rows than 1920.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 250f)]
    [InlineData(1080, 1920, 300f)]
    [InlineData(540, 960, 300f)]
    [InlineData(1000, 1900, 250f)]
    public void A_panel_is_narrower_on_a_tall_screen(int width, int height, float panelWidth)
    {
        using var game = Menu();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;

        // The width follows the screen during a frame, so a resize shows only after a step.
        game.Step();

        Assert.All(game.Panels(), p => Assert.Equal(panelWidth, p.GetComponent<RectTransform>()!.Rect.Width, 0.01f));
    }

    [Fact]
    public void Selecting_a_panel_highlights_only_it_and_previews_its_song()
    {
        using var game = Menu();
        var panels = game.Panels();

        // Selecting a second panel has to clear the first; only index 4 may remain highlighted.
        panels[1].SetSongAsEnabled();
        panels[4].SetSongAsEnabled();

        Assert.Equal([4], panels.Select((p, i) => (p, i)).Where(x => x.p.choosedSong.ActiveSelf).Select(x => x.i));
        Assert.Same(panels[4].currentSongData.audioClip, game.Heard.Clip);
        // The preview starts 40% into the clip, so a 100 s clip would be heard from 40 s.
        Assert.Equal(0.4f * game.Heard.Clip!.Length, game.Heard.Time, 0.05f);
    }

    [Fact]
    public void Tapping_a_card_then_its_play_control_starts_that_song()
    {
        using var game = Menu();
        var card = game.Panels()[1];

        // Clicks the card's child objects by name, so renaming Record or PlayButton in the scene
        // breaks this test.
        game.Click(card.Transform.Find("Record")!.GameObject);
        Assert.True(card.choosedSong.ActiveSelf);
        game.Click(card.Transform.Find("PlayButton")!.GameObject);

        Assert.Equal(State.Playing, game.Flow.gameState);
        Assert.Equal(card.currentSongData.song, game.Music.currentSong);
        // Expects 1 because the card was taken from index 1 and ids follow catalogue order.
        Assert.Equal(1, game.PlayerData.GetIdOfMostRecentSong());
    }

    private static bool IsUnlockedCardOf(ChooseSongButton panel) => EconomyGame.IsUnlockedCard(panel);
}
