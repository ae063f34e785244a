using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Economy;

/// <summary>What the economy and results tests look at in the running game: the song panels, the shop, taps on controls.</summary>
internal static class EconomyGame
{
    public static CreateSongPanels SongList(this TestGame game) => game.Find<CreateSongPanels>();

    public static ShopManager Shop(this TestGame game) => game.Find<ShopManager>();

    /// <summary>The live panels of the menu's list, in list order.</summary>
    public static List<ChooseSongButton> Panels(this TestGame game) => LiveChildren(game.SongList().songPanelsT)
        .Select(c => c.GetComponent<ChooseSongButton>()!).ToList();

    public static List<GameObject> LiveChildren(Transform parent) =>
        parent.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed).ToList();

    public static ChooseSongButton Panel(this TestGame game, SongData song) => game.Panels().Single(p => p.currentSongData == song);

    public static bool IsUnlockedCard(ChooseSongButton panel) => panel.GameObject.Name == "SongPanelUnlocked";

    /// <summary>Presses and releases the left button over the middle of <paramref name="target"/>.</summary>
    public static void Click(this TestGame game, GameObject target)
    {
        var centre = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        game.Engine.InputFeed.PointerMove(centre.X, centre.Y);
        game.Engine.InputFeed.PointerDown(PointerButton.Left);
        game.Step();
        game.Engine.InputFeed.PointerUp(PointerButton.Left);
        game.Step();
    }
}
