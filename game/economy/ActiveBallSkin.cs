using Beatkeeper.Game.Balls;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// Sits on the ball template: when a new ball wakes, its default model takes the look of the active ball
/// item, so a ball bought in the shop is the ball that is kicked. Without an active ball item, or with
/// one that has no look of its own, the model keeps its authored look. The star and golden models stay.
/// </summary>
public sealed class ActiveBallSkin : Component
{
    [Inject] public ShopManager shopManager = null!;
    [Inject] public PlayerData playerData = null!;

    public ChangeBallSkin changeBallSkin = null!;

    protected override void Awake()
    {
        ApplyActiveSkin();
    }

    public void ApplyActiveSkin()
    {
        var id = playerData.GetLastlyUsedSkin(PlayerData.SkinType.ball);
        if (id.Length == 0) return;
        foreach (var item in shopManager.shopData.skinDatas)
        {
            if (item.id != id || item.skinType != PlayerData.SkinType.ball) continue;
            if (item.ballMaterial is not null) changeBallSkin.meshRenderer.Material = item.ballMaterial;
            return;
        }
    }
}
