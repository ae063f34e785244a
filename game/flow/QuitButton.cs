using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// The menu's quit control: ends the game the way closing the window does. Progress and settings are written as
/// they change, so nothing is waiting to be saved; the host closes the store (its journal folded in) on the way out.
/// </summary>
public sealed class QuitButton : Component
{
    public void OnClick()
    {
        Log.Info("Quit from the menu.");
        Engine.Quit();
    }
}
