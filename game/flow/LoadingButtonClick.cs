using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Flow;

/// <summary>Shows and hides a panel of the loading screen.</summary>
public sealed class LoadingButtonClick : Component
{
    public GameObject loadingPanel = null!;

    public void OnClick() => loadingPanel.SetActive(!loadingPanel.ActiveSelf);
}
