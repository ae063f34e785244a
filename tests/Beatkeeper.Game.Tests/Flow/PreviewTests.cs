/*
 * Plays song previews from the menu of a test game and reads what is heard through the game's
 * Heard probe: clip, position, volume and loop. A preview runs for the seconds asked, fades for
 * one second and then hands over to the last song, so the tests pick their run times just before
 * or after those two borders. MenuGame gives them a common start with a clip of known length.
 */
using Beatkeeper.Game.Music;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Flow;

public sealed class PreviewTests
{
    private static TestGame MenuGame()
    {
        // The 20 second clip makes the preview's start point a round number. LastSong holds an
        // index into songsDatas, so 1 is the song the menu goes back to.
        var game = new TestGame(new TestSongLibrary().With(Song.Chasm, 20f), g => g.Store.SetInt("LastSong", 1));
        game.Run(1f);
        return game;
    }

    [Fact]
    public void A_preview_plays_from_40_percent_for_its_seconds_then_fades_out_over_one_second()
    {
        using var game = MenuGame();
        var clip = game.SongData(Song.Chasm).audioClip!;

        game.Flow.PreviewSongForSeconds(5, clip);

        Assert.Same(clip, game.Heard.Clip);
        // 40 percent of 20 seconds is 8 seconds.
        Assert.Equal(8f, game.Heard.Time, 0.001f);
        Assert.True(game.Heard.IsPlaying);
        game.Run(4.9f);
        Assert.Equal(1f, game.Heard.Volume);
        // 4.9 + 0.5 = 5.4 seconds, about 0.4 into the fade, so the volume lies near 0.6. The wide
        // range leaves room for frame steps.
        game.Run(0.5f);
        Assert.InRange(game.Heard.Volume, 0.05f, 0.95f);
        Assert.Same(clip, game.Heard.Clip);
    }

    [Fact]
    public void After_the_fade_the_menu_returns_to_the_last_song_from_its_beginning_fading_in()
    {
        using var game = MenuGame();
        var last = game.Music.songsDatas[1].audioClip;
        game.Flow.PreviewSongForSeconds(5, game.SongData(Song.Chasm).audioClip!);

        // 5 seconds of preview and 1 of fade end at 6, so the last song has played for about 0.1
        // seconds.
        game.Run(6.1f);

        Assert.Same(last, game.Heard.Clip);
        Assert.True(game.Heard.Loop);
        Assert.True(game.Heard.IsPlaying);
        Assert.InRange(game.Heard.Time, 0f, 0.2f);
        Assert.True(game.Heard.Volume < 0.5f);
        game.Run(1.1f);
        Assert.Equal(1f, game.Heard.Volume);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.5f, true)]
    public void A_song_chosen_during_a_preview_keeps_the_volume_it_had(float chosenAfter, bool fading)
    {
        using var game = MenuGame();
        game.Flow.PreviewSongForSeconds(5, game.SongData(Song.Chasm).audioClip!);
        game.Run(chosenAfter);
        float volume = game.Heard.Volume;

        game.Choose(Song.Hyperdrift);
        // These 5 seconds reach past the end of the preview and its fade in both rows, so an equal
        // volume afterwards proves that the choice stopped them.
        game.Run(5f);

        Assert.Equal(State.Playing, game.Flow.gameState);
        Assert.Equal(volume, game.Heard.Volume);
        Assert.Equal(fading, volume < 1f);
        Assert.Same(game.SongData(Song.Hyperdrift).audioClip, game.Heard.Clip);
    }

    [Fact]
    public void A_new_preview_kills_the_pending_fade_of_the_earlier_one()
    {
        using var game = MenuGame();
        var chasm = game.SongData(Song.Chasm).audioClip!;
        var dayOut = game.SongData(Song.DayOut).audioClip!;
        game.Flow.PreviewSongForSeconds(5, chasm);
        game.Run(3f);

        game.Flow.PreviewSongForSeconds(5, dayOut);
        // This is 7.5 seconds after the first preview began, whose fade would have run from 5 to
        // 6. The second is still 0.5 seconds short of its own fade, so full volume means the first
        // fade is gone.
        game.Run(4.5f);

        Assert.Equal(1f, game.Heard.Volume);
        Assert.Same(dayOut, game.Heard.Clip);
    }
}
