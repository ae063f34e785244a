using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// One item of the shop: its picture, name, id in the player data, price and how it is paid, what it
/// re-skins and which grid lists it. For a goalkeeper item the picture is also what both hands wear;
/// a ball item also carries the look that every new ball's default model takes while it is active.
/// </summary>
public sealed class GoalkeeperSkinData
{
    /// <summary>The picture in the shop; for goalkeeper items, the glove sprite of both hands.</summary>
    public Sprite representation = null!;

    public string itemName = "";

    /// <summary>The item's identifier in the unlock list and the active skin keys.</summary>
    public string id = "";

    public int cost;
    public ShopManager.ItemCostType itemCostType;
    public PlayerData.SkinType skinType;
    public SkinsEvent skinsEvent;

    /// <summary>For ball items: the material of the ball's default model while the item is active; none for other items.</summary>
    public Material? ballMaterial;

    public enum SkinsEvent
    {
        none = 0,
        halloween = 1,
    }

    public override string ToString() => id;
}
