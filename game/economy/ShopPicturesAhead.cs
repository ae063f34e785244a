using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// On the control that opens the shop: while it is shown, workers paint the shop's item pictures ahead, so the shop's
/// first frame finds them painted. A run that never shows it (a song launched from the command line) never paints them.
/// </summary>
public sealed class ShopPicturesAhead : Component
{
    /// <summary>The shop whose items' pictures are painted.</summary>
    public ShopManager shop = null!;

    protected override void OnEnable()
    {
        foreach (var item in shop.shopData.skinDatas) _ = item.representation.Bitmap.PaintAhead();
    }
}
