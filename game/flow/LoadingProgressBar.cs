using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Flow;

/// <summary>Fills the loading screen's bar with the progress of the game scene's load.</summary>
public sealed class LoadingProgressBar : Component
{
    public LoadingImage loadingImage = null!;
    public Image bar = null!;

    protected override void Update()
    {
        var operation = loadingImage.operation;
        bar.FillAmount = operation is null ? 0f : Math.Clamp(operation.Progress / LoadingImage.ReadyProgress, 0f, 1f);
    }
}
