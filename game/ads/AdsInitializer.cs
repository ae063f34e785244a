using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Ads;

/// <summary>Starts the ad service when the game scene starts.</summary>
public sealed class AdsInitializer : Component
{
    [Inject] public AdsManager adsManager = null!;

    protected override void Start()
    {
        adsManager.InitializeAds();
    }
}
