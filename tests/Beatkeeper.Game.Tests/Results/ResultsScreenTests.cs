/*
 * Checks what the player gets at the end of a song: stars, a word, currency, and a card offering
 * the next song. Most tests start a song whose number of beat marks is known, set or earn a score,
 * switch to the won state and read the screen. The share of score to marks decides the stars, so
 * the mark count is the lever for each case. Other tests follow the offered card through a
 * purchase, or reach the screen through a game over to watch its animations run while game time
 * stands still.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Tests.Economy;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Results;

public sealed class ResultsScreenTests
{
    private const Song Played = Song.Chasm;

    /// <summary>A game playing <see cref="Played"/>, whose beat track has <paramref name="marks"/> entries far beyond its end.</summary>
    private static TestGame Playing(int marks = 25)
    {
        // The marks lie from 100 s onwards, so none comes due during a test. They only set the
        // total that the score is measured against: 17 caught of 25 marks is a share of 68%.
        var stamps = Enumerable.Range(0, marks).Select(i => 100f + i).ToArray();
        var game = new TestGame(new TestSongLibrary().With(Played, 8f, stamps));
        game.Steps(3);
        game.Choose(Played);
        game.Run(1f);
        return game;
    }

    private static WinLoseScene Screen(TestGame game) => game.Flow.winLoseScene.GetComponent<WinLoseScene>()!;

    private static string ClipName(TestGame game) => game.SongData(Played).audioClip!.Name;

    private static int LitStars(GameObject[] stars) => stars.Count(s => s.ActiveSelf);

    /// <summary>
    /// Writes the score directly instead of playing catches, then changes state without stepping a
    /// frame. Callers that assert straight afterwards rely on the stars and the next card being
    /// settled within the state change itself. Stars that light up over time need further frames.
    /// </summary>
    private static void Finish(TestGame game, int caught)
    {
        game.Find<ScoreManager>().score = caught;
        game.Flow.ChangeScene(State.Won);
    }

    [Fact]
    public void Balls_in_flight_after_the_win_change_neither_meter_score_nor_state()
    {
        using var game = Playing();
        var score = game.Find<ScoreManager>();
        for (int i = 0; i < 20; i++) score.ComboGrows();
        game.Music.musicEnd!.Invoke();
        game.Run(1f);
        // These values are taken after the win has had a second to settle, so any later difference
        // must come from the balls that follow.
        int stars = game.PlayerData.GetStarsOfTargetSong(ClipName(game));
        int currency = game.PlayerData.GetCurrentCurrency();
        float meter = score.combo;
        Assert.Equal(State.Won, game.Flow.gameState);

        // Enough misses to empty the meter, then late catches and a bonus ball.
        for (int i = 0; i < 10; i++) score.FailCombo();
        // Catches after the win must not count either, so the score stays at the 20 earned before
        // the song ended.
        for (int i = 0; i < 3; i++) score.ComboGrows();
        score.BonusBallHit();
        game.Run(1f);

        Assert.Equal(State.Won, game.Flow.gameState);
        Assert.DoesNotContain("LOST", game.Log.Lines);
        Assert.Equal(meter, score.combo);
        Assert.Equal(20, score.score);
        Assert.Equal(0, score.bonusPointsThisRound);
        Assert.Equal(currency, game.PlayerData.GetCurrentCurrency());
        Assert.Equal(stars, game.PlayerData.GetStarsOfTargetSong(ClipName(game)));
        Assert.Equal("20", Screen(game).scoreT.Content);

        // The next song counts again.
        game.Choose(Played);
        // Choosing a song opens scoring again. The score of 1 shows both that the old 20 was
        // cleared and that catches count once more.
        game.Step();
        score.ComboGrows();
        Assert.Equal(1, score.score);
    }

    /// <summary>
    /// The rows sit close to each limit. 9 of 25 (36%) earns nothing and 37 of 100 earns one star;
    /// 16 of 25 (64%) is still one and 17 (68%) is two; 22 of 25 (88%) is still two and 23 (92%) is
    /// three.
    /// </summary>
    [Theory]
    [InlineData(25, 0, 0, "TRY AGAIN")]
    [InlineData(25, 9, 0, "TRY AGAIN")]
    [InlineData(100, 37, 1, "GOOD")]
    [InlineData(25, 16, 1, "GOOD")]
    [InlineData(25, 17, 2, "GREAT")]
    [InlineData(25, 22, 2, "GREAT")]
    [InlineData(25, 23, 3, "PERFECT")]
    [InlineData(25, 25, 3, "PERFECT")]
    public void The_results_screen_awards_stars_and_a_word_by_the_completion_share(int marks, int caught, int stars, string word)
    {
        using var game = Playing(marks);
        game.Find<ScoreManager>().bonusPointsThisRound = 4;

        Finish(game, caught);
        // Stars light up one after another, the third after 0.75 s, so a full second passes before
        // the lit ones are counted.
        game.Run(1f);

        var screen = Screen(game);
        Assert.Equal(stars, screen.currentStarsCount);
        Assert.Equal(word, screen.encourageText.Content);
        Assert.Equal(stars, LitStars(screen.starsOb));
        Assert.Equal(caught.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.scoreT.Content);
        Assert.Equal("+4", screen.currencyThisRoundValueT.Content);
        Assert.True(screen.buttonAnimation.ActiveSelf);
        Assert.Contains("SONG NAME: " + ClipName(game), game.Log.Lines);
        Assert.Contains("STARS" + stars, game.Log.Lines);
        Assert.Equal(stars, game.PlayerData.GetStarsOfTargetSong(ClipName(game)));
    }

    /// <summary>
    /// This screen has no result without a star: even 0 of 10 gives one. 80% is still one star and
    /// 81% is two; 89% is still two and 90% is three.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, "NICE")]
    [InlineData(10, 8, 1, "NICE")]
    [InlineData(100, 81, 2, "GREAT")]
    [InlineData(100, 89, 2, "GREAT")]
    [InlineData(10, 9, 3, "PERFECT")]
    [InlineData(10, 10, 3, "PERFECT")]
    public void The_simpler_screen_awards_one_to_three_stars_at_once(int marks, int caught, int stars, string word)
    {
        using var game = Playing(marks);
        game.Find<ScoreManager>().score = caught;
        var go = new GameObject("WonScene");
        // The object stays inactive until its text and stars are wired, because activating it is
        // what makes the award. No frame is stepped afterwards, so all the stars must be lit at
        // once.
        go.SetActive(false);
        game.Scene.Add(go);
        var won = go.AddComponent<WonScene>();
        won.encourageText = go.AddComponent<Text>();
        won.starsOb = [new GameObject("Star1", go.Transform), new GameObject("Star2", go.Transform), new GameObject("Star3", go.Transform)];
        foreach (var star in won.starsOb) star.SetActive(false);

        go.SetActive(true);

        Assert.Equal(stars, won.currentStarsCount);
        Assert.Equal(word, won.encourageText.Content);
        Assert.Equal(stars, LitStars(won.starsOb));
        Assert.Equal(stars, game.PlayerData.GetStarsOfTargetSong(ClipName(game)));
    }

    [Fact]
    public void The_best_stars_are_only_raised()
    {
        using var game = Playing();
        Finish(game, 0);
        // A result of zero stars writes no entry at all, rather than storing a 0.
        Assert.False(game.Store.HasKey("Stars_" + ClipName(game)));

        Finish(game, 25);
        Assert.Equal(3, game.PlayerData.GetStarsOfTargetSong(ClipName(game)));
        // 12 of 25 is 48%, worth one star by itself, so the stored 3 must survive a weaker result.
        Finish(game, 12);
        Assert.Equal(3, game.PlayerData.GetStarsOfTargetSong(ClipName(game)));
    }

    [Fact]
    public void Showing_the_screen_twice_leaves_exactly_one_next_song_button()
    {
        using var game = Playing();
        Finish(game, 10);
        // The state is already Won here, so this asks for the same screen again. The card from the
        // first showing has to go, or two would sit under the same parent.
        game.Flow.ChangeScene(State.Won);
        game.Step();

        var children = EconomyGame.LiveChildren(Screen(game).nextSongTransform);
        Assert.Single(children);
        Assert.Same(Screen(game).nextSongButton.GameObject, children[0]);
        Assert.Contains("DESTROY", game.Log.Lines);
    }

    [Fact]
    public void The_first_locked_song_is_offered_on_a_locked_card()
    {
        using var game = Playing();
        var songs = game.Music.songsDatas;
        int firstLocked = songs.FindIndex(s => !game.PlayerData.CheckIfSongIsUnlockedBySongDataName(s.name));
        // Unlocking the first locked song moves the offer on to its neighbour in the list. That
        // shows the offer follows the player's current unlocks and is not a fixed song.
        game.PlayerData.AddUnlockedSong(songs[firstLocked].name);

        Finish(game, 10);

        var next = Screen(game).nextSongButton;
        Assert.Same(songs[firstLocked + 1], next.currentSongData);
        Assert.Equal(firstLocked + 1, next.currentSongData.currentSongId);
        Assert.Equal("SongPanelLocked", next.GameObject.Name);
        Assert.Same(game.Shop(), next.shopManager);
        Assert.True(next.buyByStars.ActiveSelf);
    }

    [Fact]
    public void Buying_the_offered_song_records_it_through_the_shop_and_the_menu_shows_it_unlocked()
    {
        using var game = Playing();
        Finish(game, 10);
        var next = Screen(game).nextSongButton;
        var song = next.currentSongData;
        // Adds the song's own price, so the balance covers the purchase whatever the card costs.
        game.PlayerData.AddCurrency(song.currency);
        string before = game.PlayerData.GetUnlockedSongs();

        next.ManageUnlockForCurrency();
        game.Step();

        Assert.Contains("SHOP MANAGER NON NULL", game.Log.Lines);
        Assert.Equal(before + ", " + song.name, game.PlayerData.GetUnlockedSongs());
        // The purchase swaps the locked card for an unlocked one, so the button has to be fetched
        // again instead of reusing the earlier reference. Single also fails if the old card is
        // still alive beside the new one.
        var replaced = EconomyGame.LiveChildren(Screen(game).nextSongTransform).Single().GetComponent<ChooseSongButton>()!;
        Assert.Equal("SongPanelUnlocked", replaced.GameObject.Name);

        // The menu has its own card for the song, which must pick up the purchase made on the
        // results screen.
        game.Flow.ChangeScene(State.Menu);
        game.Step();
        Assert.True(EconomyGame.IsUnlockedCard(game.Panel(song)));
    }

    [Fact]
    public void With_every_song_unlocked_any_other_song_is_offered_never_the_one_just_played()
    {
        using var game = Playing();
        var songs = game.Music.songsDatas;
        foreach (var song in songs) game.PlayerData.AddUnlockedSong(song.name);
        int played = game.Music.GetCurrentSongId();

        var offered = new HashSet<int>();
        // One showing reveals only one offer. Many repeats let the set collect every song except
        // the one played, which the final comparison demands in full.
        for (int i = 0; i < 400; i++)
        {
            Finish(game, 10);
            var next = Screen(game).nextSongButton;
            Assert.Equal("SongPanelUnlocked", next.GameObject.Name);
            offered.Add(next.currentSongData.currentSongId);
            game.Step();
        }

        Assert.DoesNotContain(played, offered);
        Assert.Equal(Enumerable.Range(0, songs.Count).Where(i => i != played), offered.Order());
    }

    [Fact]
    public void With_a_single_song_that_song_is_offered()
    {
        using var game = Playing();
        var only = game.SongData(Played);
        // With one song left there is no other to offer, so the rule against repeating the played
        // song has to give way. The id is the position in the list, and so becomes 0.
        game.Music.songsDatas.RemoveAll(s => s != only);
        game.PlayerData.AddUnlockedSong(only.name);

        Finish(game, 10);

        Assert.Same(only, Screen(game).nextSongButton.currentSongData);
        Assert.Equal(0, only.currentSongId);
    }

    [Fact]
    public void The_stars_appear_a_quarter_second_apart_in_real_time_while_time_is_frozen()
    {
        using var game = Playing();
        game.Find<ScoreManager>().score = 25;
        game.Life.GameOver();
        // The game over sequence gets 3.2 s of frames before the offer to continue is declined,
        // which leads to the results with the time scale at 0.
        game.Run(3.2f, 0.05f);
        game.Flow.NoThanksClick();
        // Checked here and again at the end: with game time frozen throughout, the stars can only
        // be advancing on real time.
        Assert.Equal(0f, game.TimeScale);
        var stars = Screen(game).starsOb;
        Assert.Equal("PERFECT", Screen(game).encourageText.Content);

        var lit = new List<int>();
        for (int i = 0; i < 18; i++)
        {
            game.Step(0.05f);
            lit.Add(LitStars(stars));
        }

        // 0.05 s per frame: the first star from 0.25 s (frame 5), the second from 0.5 s, the third from 0.75 s.
        Assert.Equal([0, 0, 0, 0], lit.Take(4));
        // Index 5 is the sixth frame, at 0.30 s. Each sample is taken one frame past its limit, so
        // rounding in the summed 0.05 s steps cannot tip the result; the other two are at 0.55 s
        // and 0.80 s.
        Assert.Equal(1, lit[5]);
        Assert.Equal(2, lit[10]);
        Assert.Equal(3, lit[15]);
        Assert.Equal(3, lit[^1]);
        Assert.Equal(0f, game.TimeScale);
    }

    [Fact]
    public void The_next_song_pulse_grows_and_fades_in_real_time()
    {
        using var game = Playing();
        game.Life.GameOver();
        game.Flow.NoThanksClick();
        var pulse = Screen(game).buttonAnimation.GetComponent<NextSong>()!;
        var image = pulse.GetComponent<Image>()!;

        // At nine tenths of its cycle the pulse is large and faint. A further two tenths carries
        // it to 1.1 cycles, past the restart, so the scale must be small again.
        game.Run(pulse.animationTime * 0.9f, 0.05f);

        Assert.True(pulse.Transform.LocalScale.X > 1.5f);
        Assert.True(image.Color.A < 0.5f);
        game.Run(pulse.animationTime * 0.2f, 0.05f);
        Assert.True(pulse.Transform.LocalScale.X < 1.5f);
    }
}
