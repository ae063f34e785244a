using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tutorials;

/// <summary>
/// The guided points' overlay: shown from the start until the tutorial is completed, hidden at once by
/// the first catch, and faded out by the last guided point.
/// </summary>
public sealed class Tutorial : TutorialOverlay
{
    [Inject] public PlayerData playerData = null!;

    protected override void Start()
    {
        if (playerData.Store.GetInt(PlayerData.TutorialCompletedKey) == 1) GameObject.SetActive(false);
        else canvas.GameObject.SetActive(true);
        gameFlowManager.ballGotHit += TurnOffTutDelay;
    }
}
