/*
 * Checks when the store notice shows its card and what it says. Two tests run the game with a
 * saving store and with one in memory, and the last calls Describe directly to check the text for
 * a given status.
 */
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.Storage;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Flow;

/// <summary>The menu tells the player once when progress is not saved or a damaged file was set aside.</summary>
public sealed class StoreNoticeTests
{
    [Fact]
    public void A_store_that_saves_tells_nothing()
    {
        using var game = new TestGame();
        game.Steps(3);
        Assert.False(game.Find<StoreNotice>().card!.ActiveSelf);
    }

    [Fact]
    public void A_session_that_does_not_save_is_told_once_on_the_menu_in_plain_words()
    {
        // The store is replaced before loading, so the notice finds the memory store when the menu
        // first appears.
        using var game = new TestGame(beforeLoad: g => g.Engine.Services.Set(KeyValueStore.CreateInMemory()));
        game.Steps(3);
        var notice = game.Find<StoreNotice>();
        Assert.True(notice.card!.ActiveSelf);
        Assert.Contains("Progress is not being saved (the store lives in memory only)", notice.message!.Content);

        notice.Close();
        // Entering the menu again gives the notice a second chance to open, which it must not
        // take.
        game.Flow.ChangeScene(State.Menu);
        game.Steps(3);
        Assert.False(notice.card.ActiveSelf);
    }

    [Theory]
    [InlineData("/data/progress.db.corrupt-1", null, "set aside as \"/data/progress.db.corrupt-1\"")]
    [InlineData(null, "the disk is full", "Progress is not being saved (the disk is full)")]
    public void The_words_name_the_reason_and_the_set_aside_copy(string? aside, string? reason, string expected)
    {
        string? text = StoreNotice.Describe(new StoreStatus { SetAsidePath = aside, NotSavingReason = reason });
        Assert.Contains(expected, text);
        // A null text is how Describe says there is nothing to tell.
        Assert.Null(StoreNotice.Describe(StoreStatus.Saving));
    }
}
