using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// On the control that opens the shop: once it has been shown for <see cref="ShownSeconds"/>, workers paint the shop's
/// item pictures ahead, so the shop's first frame finds them painted. A run that never shows it (a song launched from
/// the command line leaves the menu in its first frame) never paints them.
/// </summary>
public sealed class ShopPicturesAhead : Component
{
    /// <summary>How long the control is shown before the pictures are painted.</summary>
    public const float ShownSeconds = 0.5f;

    /// <summary>The shop whose items' pictures are painted.</summary>
    public ShopManager shop = null!;

    protected override void OnEnable() => Invoke(nameof(PaintPictures), ShownSeconds);

    protected override void OnDisable() => CancelInvoke();

    /// <summary>Starts the painting of every item's picture that is not painted yet.</summary>
    public void PaintPictures()
    {
        foreach (var item in shop.shopData.skinDatas) _ = item.representation.Bitmap.PaintAhead();
    }
}
