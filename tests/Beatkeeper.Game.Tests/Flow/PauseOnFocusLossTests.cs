/*
 * Starts a song in a full test game, changes the focus flag of the engine's screen and checks the
 * game state after the following step. Focus is read while the game steps, so a change of the flag
 * shows in the state only after Step or Run.
 */
using Beatkeeper.Game.Music;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Flow;

/// <summary>Losing the window's focus pauses a song in play, and only that.</summary>
public sealed class PauseOnFocusLossTests
{
    [Theory]
    [InlineData(State.Playing, State.Pause)]
    [InlineData(State.None, State.Pause)]
    [InlineData(State.Menu, State.Menu)]
    [InlineData(State.Won, State.Won)]
    public void Losing_the_focus_pauses_only_a_song_in_play(State before, State after)
    {
        using var game = new TestGame();
        game.Choose(Song.Chasm);
        game.Run(1f);
        // Choosing a song already led to Playing, so only the other states are forced.
        if (before != State.Playing) game.Flow.ChangeScene(before);
        game.Step();

        game.Engine.Screen.HasFocus = false;
        game.Step();

        Assert.Equal(after, game.Flow.gameState);
        if (after == State.Pause) Assert.Equal(0f, game.TimeScale);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_plays_on_and_a_pause_is_asked_once_per_loss()
    {
        // The flag is false before loading, so the run holds no change from focused to unfocused
        // that could pause it.
        using var game = new TestGame(beforeLoad: g => g.Engine.Screen.HasFocus = false);
        game.Choose(Song.Chasm);
        game.Run(1f);
        Assert.Equal(State.Playing, game.Flow.gameState);

        game.Engine.Screen.HasFocus = true;
        game.Step();
        game.Engine.Screen.HasFocus = false;
        game.Step();
        Assert.Equal(State.Pause, game.Flow.gameState);

        // The focus is still missing here. None would pause on a fresh loss, so staying in None
        // for a second shows that the loss itself pauses, not the lack of focus.
        game.Flow.ChangeScene(State.None);
        game.Run(1f);
        Assert.Equal(State.None, game.Flow.gameState);
    }
}
