using System.Numerics;
using Beatkeeper.Game.Ads;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// The shop: one button per item in two grids (the event's items in their own), a single selection
/// highlight that moves to every tapped button, and the decision of a tap: make the item active, buy
/// it, watch an advertisement for it, or turn the highlight's signal red. It also records song unlocks
/// for the song panels.
/// </summary>
public sealed class ShopManager : Component
{
    /// <summary>The highlight's scale on the button it sits on.</summary>
    public static readonly Vector3 ChoosedScale = new(2f, 2f, 2f);

    /// <summary>The signal when a tap got the item (or has not been decided yet).</summary>
    public static readonly Color SignalWhite = Color.White;

    /// <summary>The signal when a tap got nothing; it stays until the next tap.</summary>
    public static readonly Color SignalRed = new(1f, 0f, 0f, 1f);

    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public PlayerData playerData = null!;
    [Inject] public AdsManager adsManager = null!;

    /// <summary>The shop screen.</summary>
    public GameObject shopObject = null!;

    /// <summary>The button template.</summary>
    public SkinButton skinButton = null!;

    /// <summary>The selection highlight; its first child's image is the signal.</summary>
    public Transform itemChoosed = null!;

    /// <summary>The grid of the ordinary items; its parent is the scrolled content.</summary>
    public Transform skinButtonsTransform = null!;

    /// <summary>The grid of the event's items.</summary>
    public Transform halloweenSkinButtonsTransform = null!;

    public ShopData shopData = null!;

    /// <summary>Raised when a goalkeeper item becomes active.</summary>
    public Action<GoalkeeperSkinData>? changeGoalkeeperSkin;

    /// <summary>The buttons in creation order.</summary>
    public List<SkinButton> skinButtons = new();

    public enum ItemCostType
    {
        Free = 0,
        Currency = 1,
        Ad = 2,
    }

    protected override void Start()
    {
        SetupShopItems();
    }

    /// <summary>Builds one button per item, puts the highlight on the stored active item (or the first button), and arranges the event grid.</summary>
    public void SetupShopItems()
    {
        var data = playerData;
        bool matched = false;
        foreach (var item in shopData.skinDatas)
        {
            var parent = item.skinsEvent == GoalkeeperSkinData.SkinsEvent.halloween ? halloweenSkinButtonsTransform : skinButtonsTransform;
            var button = SpawnNewShopButton(parent);
            button.SetupInfo(item, this);
            skinButtons.Add(button);
            if (item.id == data.GetLastlyUsedSkin(item.skinType))
            {
                PlaceItemChoosedOnAnItem(button.Transform);
                matched = true;
            }
        }

        if (!matched && skinButtons.Count > 0) PlaceItemChoosedOnAnItem(skinButtons[0].Transform);
        ResetSkinsView();
    }

    public void ShowShop()
    {
        shopObject.SetActive(true);
        UpdateShopItemsView();
        Invoke(nameof(ResetSkinsView), 0.01f);
        ResetShopScroll();
    }

    public void CloseShop()
    {
        shopObject.SetActive(false);
    }

    public void UpdateShopItemsView()
    {
        foreach (var button in skinButtons) button.UpdateInfo();
    }

    /// <summary>Shows the list from its start.</summary>
    public void ResetShopScroll()
    {
        var content = skinButtonsTransform.Parent;
        if (content is not null) content.LocalPosition = Vector3.Zero;
    }

    /// <summary>Makes the event grid arrange its buttons again.</summary>
    public void ResetSkinsView()
    {
        var grid = halloweenSkinButtonsTransform.GameObject.GetComponent<GridLayoutGroup>();
        if (grid is null) return;
        grid.Enabled = false;
        grid.Enabled = true;
    }

    public Transform GetSkinPernt(GoalkeeperSkinData.SkinsEvent skinEvent) =>
        skinEvent == GoalkeeperSkinData.SkinsEvent.halloween ? halloweenSkinButtonsTransform : skinButtonsTransform;

    public SkinButton SpawnNewShopButton(Transform parent) =>
        Instantiate(skinButton.GameObject, parent).GetComponent<SkinButton>()!;

    /// <summary>Moves the highlight onto <paramref name="item"/>.</summary>
    public void PlaceItemChoosedOnAnItem(Transform item)
    {
        Log.Info(LogLines.SetChoose);
        itemChoosed.SetParent(item, worldPositionStays: false);
        itemChoosed.LocalPosition = Vector3.Zero;
        itemChoosed.LocalScale = ChoosedScale;
    }

    /// <summary>
    /// The first item of <paramref name="skinType"/> with exactly this id; when none has it, the first
    /// item of that type (the first item of all when the shop has none of that type). An id stored for
    /// one type never dresses another: the hands never wear a ball.
    /// </summary>
    public GoalkeeperSkinData GetSkinDataFromId(string id, PlayerData.SkinType skinType)
    {
        GoalkeeperSkinData? firstOfType = null;
        foreach (var item in shopData.skinDatas)
        {
            if (item.skinType != skinType) continue;
            if (item.id == id) return item;
            firstOfType ??= item;
        }

        return firstOfType ?? shopData.skinDatas[0];
    }

    /// <summary>
    /// Decides a tap: an unlocked or free item becomes active; a currency item is bought when the balance
    /// covers its cost; an advertisement item asks for a rewarded advertisement whose reward unlocks it.
    /// Whatever did not get the item at once turns the signal red.
    /// </summary>
    public void UnlockSkinIfAble(GoalkeeperSkinData skinData)
    {
        Log.Info(LogLines.UnlockSkinIfAble);
        SetSignal(SignalWhite);
        var data = playerData;
        if (data.CheckIfItemIsUnlocked(skinData.id))
        {
            EnableAsCurrentSkin(skinData);
            return;
        }

        switch (skinData.itemCostType)
        {
            case ItemCostType.Free:
                EnableAsCurrentSkin(skinData);
                return;
            case ItemCostType.Currency:
                // A balance equal to the cost is enough, as for songs.
                if (data.GetCurrentCurrency() >= skinData.cost)
                {
                    data.AddCurrency(-skinData.cost);
                    UnlockSkin(skinData);
                    return;
                }

                break;
            case ItemCostType.Ad:
                Log.Info(LogLines.UnlockForAd);
                adsManager.ShowRewardedAd(() => UnlockSkinForAd(skinData));
                break;
            default:
                return;
        }

        SetSignal(SignalRed);
    }

    public void UnlockSkin(GoalkeeperSkinData skinData)
    {
        Log.Info(LogLines.UnlockingSkin);
        playerData.AddUnlockedItem(skinData.id);
        EnableAsCurrentSkin(skinData);
        UpdateShopItemsView();
    }

    public void EnableAsCurrentSkin(GoalkeeperSkinData skinData)
    {
        if (skinData.skinType == PlayerData.SkinType.goalkeeper) EnableSkinForGoalKeeper(skinData);
        SaveCurrentSkin(skinData);
    }

    public void EnableSkinForGoalKeeper(GoalkeeperSkinData skinData)
    {
        changeGoalkeeperSkin?.Invoke(skinData);
    }

    public void SaveCurrentSkin(GoalkeeperSkinData skinData)
    {
        playerData.SaveActiveSkin(skinData.skinType, skinData.id);
    }

    /// <summary>Adds a song record's name to the song unlock list.</summary>
    public void UnlockSong(string id)
    {
        playerData.AddUnlockedSong(id);
    }

    /// <summary>The reward of an advertisement item: it is unlocked and active, and the signal is white again.</summary>
    private void UnlockSkinForAd(GoalkeeperSkinData skinData)
    {
        if (IsDestroyed) return;
        UnlockSkin(skinData);
        SetSignal(SignalWhite);
    }

    private void SetSignal(Color color)
    {
        if (itemChoosed.ChildCount == 0) return;
        var signal = itemChoosed.GetChild(0).GameObject.GetComponent<Image>();
        if (signal is not null) signal.Color = color;
    }
}
