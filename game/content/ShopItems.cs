/*
 * Builds the shop's stock from code: each entry is a row of colours, a price and a way to get it,
 * turned into a GoalkeeperSkinData with a drawn picture. Create is the way in; its first call runs
 * CreateItems through a Lazy, and later calls reuse that result. Gloves and Football fill in an
 * ordinary item, and Event then marks one for Halloween. Callers get their own copy of the array
 * but the same items inside it, so reordering a list stays local while changing an item's fields
 * shows up for all holders.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Rendering;
using static Beatkeeper.Game.Content.ShopItemArt;
using CostType = Beatkeeper.Game.Economy.ShopManager.ItemCostType;
using SkinsEvent = Beatkeeper.Game.Economy.GoalkeeperSkinData.SkinsEvent;
using SkinType = Beatkeeper.Game.Economy.PlayerData.SkinType;

namespace Beatkeeper.Game.Content;

/// <summary>
/// The shop's items: seven pairs of gloves (the first free, the fallback for an unknown id), five
/// footballs, and three items of the Halloween event. There are no map items: the map follows each song.
/// </summary>
public static class ShopItems
{
    /// <summary>
    /// Named here because the id serves as both list entry and fallback; changing the text also
    /// renames the glove picture, whose name is built from it.
    /// </summary>
    public const string ClassicGlovesId = "gloves_classic";
    public const string ClassicBallId = "ball_classic";

    private static readonly Color Ink = new(0.05f, 0.06f, 0.12f);
    private static readonly Color Cuff = new(0.96f, 0.97f, 1f);
    private static readonly Color DarkCuff = new(0.12f, 0.12f, 0.16f);
    /// <summary>
    /// Stands in for pure black football patches, see Football.
    /// </summary>
    private static readonly Color Patch = new(0.08f, 0.08f, 0.12f);

    /// <summary>
    /// One thread runs CreateItems while others wait for its result. If it throws, the Lazy keeps
    /// the exception and rethrows it on later calls, with no second attempt.
    /// </summary>
    private static readonly Lazy<GoalkeeperSkinData[]> Items = new(CreateItems, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The item list in button order. The items and their pictures are drawn once and shared.</summary>
    public static ShopData Create() => new() { skinDatas = (GoalkeeperSkinData[])Items.Value.Clone() };

    /// <summary>
    /// The row order here is the button order. Free and Ad rows carry cost 0; only Currency rows
    /// have a price.
    /// </summary>
    private static GoalkeeperSkinData[] CreateItems() =>
    [
        Gloves(ClassicGlovesId, "Classic", CostType.Free, 0, new(0.4f, 0.95f, 0.5f), new(0.1f, 0.6f, 0.25f), Cuff, GlovePattern.Plain, Color.White),
        Gloves("gloves_sky", "Sky Stripes", CostType.Currency, 15, new(0.55f, 0.85f, 1f), new(0.2f, 0.5f, 0.95f), Cuff, GlovePattern.Stripes, new(1f, 1f, 1f, 0.85f)),
        Gloves("gloves_crimson", "Crimson Dots", CostType.Currency, 40, new(1f, 0.35f, 0.35f), new(0.65f, 0.05f, 0.12f), Cuff, GlovePattern.Dots, new(1f, 0.9f, 0.9f, 0.9f)),
        Gloves("gloves_neon", "Neon Grid", CostType.Ad, 0, new(0.16f, 0.18f, 0.3f), new(0.05f, 0.06f, 0.14f), DarkCuff, GlovePattern.Grid, new(0.2f, 0.95f, 1f, 1f)),
        Gloves("gloves_checker", "Checkmate", CostType.Currency, 60, new(0.98f, 0.98f, 1f), new(0.78f, 0.8f, 0.86f), DarkCuff, GlovePattern.Checker, new(0.1f, 0.1f, 0.14f, 1f)),
        Gloves("gloves_tiger", "Tiger", CostType.Currency, 90, new(1f, 0.7f, 0.2f), new(0.9f, 0.42f, 0.05f), Cuff, GlovePattern.Tiger, new(0.1f, 0.06f, 0.04f, 1f)),
        Gloves("gloves_gold", "Royal Gold", CostType.Currency, 150, new(1f, 0.9f, 0.45f), new(0.85f, 0.55f, 0.05f), new(0.55f, 0.1f, 0.2f), GlovePattern.Star, new(1f, 1f, 0.9f, 1f)),
        Football(ClassicBallId, "Classic Ball", CostType.Free, 0, Color.White, Color.Black, Color.Black),
        Football("ball_sunny", "Sunny", CostType.Currency, 25, new(1f, 0.86f, 0.2f), new(0.35f, 0.2f, 0f), new(0.08f, 0.05f, 0f)),
        Football("ball_ice", "Ice", CostType.Currency, 50, new(0.62f, 0.92f, 1f), new(0.1f, 0.3f, 0.55f), new(0.05f, 0.12f, 0.2f)),
        Football("ball_lava", "Lava", CostType.Ad, 0, new(1f, 0.42f, 0.12f), new(0.35f, 0.05f, 0f), new(0.45f, 0.12f, 0f)),
        Football("ball_night", "Night Glow", CostType.Currency, 100, new(0.62f, 0.45f, 1f), new(0.12f, 0.05f, 0.3f), new(0.25f, 0.12f, 0.5f)),
        Event(Gloves("gloves_pumpkin", "Pumpkin", CostType.Currency, 30, new(1f, 0.6f, 0.1f), new(0.85f, 0.35f, 0f), new(0.2f, 0.55f, 0.15f), GlovePattern.Pumpkin, new(0.15f, 0.05f, 0f, 1f))),
        Event(Gloves("gloves_bat", "Bat Night", CostType.Ad, 0, new(0.45f, 0.3f, 0.7f), new(0.2f, 0.1f, 0.38f), DarkCuff, GlovePattern.Bat, new(0.05f, 0.02f, 0.08f, 1f))),
        Event(Football("ball_ghost", "Ghost Ball", CostType.Currency, 120, new(0.8f, 1f, 0.85f), new(0.2f, 0.45f, 0.3f), new(0.3f, 0.6f, 0.4f))),
    ];

    /// <summary>
    /// The picture's name is the id behind a prefix, such as "glove-gloves_sky", so ids must differ
    /// for names to differ. No ballMaterial is set for gloves.
    /// </summary>
    private static GoalkeeperSkinData Gloves(string id, string name, CostType costType, int cost, Color top, Color bottom, Color cuff, GlovePattern pattern, Color patternColor) => new()
    {
        representation = Glove("glove-" + id, top, bottom, Ink, cuff, pattern, patternColor),
        itemName = name,
        id = id,
        cost = cost,
        itemCostType = costType,
        skinType = SkinType.goalkeeper,
        skinsEvent = SkinsEvent.none,
    };

    /// <summary>
    /// Pure black acts as a marker for the picture: as patch it becomes Patch, as glow it gets
    /// alpha 0, while other glows get 0.8. Classic Ball passes black for both, so it shows Patch
    /// and no glow; Night Glow keeps its patch and glows at 0.8. The material receives the glow
    /// colour unadjusted.
    /// </summary>
    private static GoalkeeperSkinData Football(string id, string name, CostType costType, int cost, Color main, Color patch, Color glow) => new()
    {
        representation = BallPicture("ball-" + id, main, patch == Color.Black ? Patch : patch, glow == Color.Black ? glow.WithAlpha(0f) : glow.WithAlpha(0.8f)),
        itemName = name,
        id = id,
        cost = cost,
        itemCostType = costType,
        skinType = SkinType.ball,
        skinsEvent = SkinsEvent.none,
        ballMaterial = BallMaterial("Ball " + name, main, glow),
    };

    /// <summary>
    /// Changes the item it is given and returns it, so wrap only a freshly made one, as CreateItems
    /// does.
    /// </summary>
    private static GoalkeeperSkinData Event(GoalkeeperSkinData item)
    {
        // Overwrites the none that Gloves and Football set.
        item.skinsEvent = SkinsEvent.halloween;
        return item;
    }
}
