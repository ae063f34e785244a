using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Ads;

/// <summary>Starts the ad service when the game scene starts.</summary>
public sealed class AdsInitializer : Component
{
    protected override void Start()
    {
        AdsManager.Of(Engine).InitializeAds();
    }
}
