namespace Beatkeeper.Game.Economy;

/// <summary>The shop's item list, in button order; the first item is the fallback for an unknown id.</summary>
public sealed class ShopData
{
    public GoalkeeperSkinData[] skinDatas = [];
}
