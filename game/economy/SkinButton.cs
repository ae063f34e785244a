using System.Globalization;
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>One shop button: the item's picture, name and price (with its currency or advertisement marker), and the tap that the shop decides.</summary>
public sealed class SkinButton : Component
{
    [Inject] public PlayerData playerData = null!;

    public ShopManager shopManager = null!;
    public GoalkeeperSkinData currentSkinData = null!;
    public Image itemRepresentation = null!;
    public Text costValue = null!;
    public Text itemName = null!;

    /// <summary>The whole price area.</summary>
    public GameObject costObject = null!;

    public GameObject forCurrency = null!;
    public GameObject forAds = null!;

    /// <summary>Set on every tap to the shop's decision.</summary>
    public Action<GoalkeeperSkinData>? unlockIfAble;

    public Vector3 startingScale;

    protected override void Start()
    {
        startingScale = Transform.LocalScale;
    }

    public void SetupInfo(GoalkeeperSkinData data, ShopManager manager)
    {
        // The shop may be closed while its buttons are built, so their first frame can come late: a tap
        // before it must not punch from a scale of nothing.
        startingScale = Transform.LocalScale;
        currentSkinData = data;
        shopManager = manager;
        costValue.Content = data.cost.ToString(CultureInfo.InvariantCulture);
        itemRepresentation.Sprite = data.representation;
        itemName.Content = data.itemName;
        DisableCostRepresentations();
        if (playerData.CheckIfItemIsUnlocked(data.id))
        {
            costObject.SetActive(false);
            return;
        }

        switch (data.itemCostType)
        {
            case ShopManager.ItemCostType.Free:
                costObject.SetActive(false);
                break;
            case ShopManager.ItemCostType.Currency:
                forCurrency.SetActive(true);
                break;
            case ShopManager.ItemCostType.Ad:
                forAds.SetActive(true);
                break;
        }
    }

    /// <summary>Hides the price area of an item that has been unlocked; nothing shows it again.</summary>
    public void UpdateInfo()
    {
        if (playerData.CheckIfItemIsUnlocked(currentSkinData.id)) costObject.SetActive(false);
    }

    public void DisableCostRepresentations()
    {
        forCurrency.SetActive(false);
        forAds.SetActive(false);
    }

    /// <summary>The button's control.</summary>
    public void OnClick()
    {
        unlockIfAble = shopManager.UnlockSkinIfAble;
        ResolveClickButton();
        ResolveSkinAction();
    }

    public void ResolveClickButton()
    {
        shopManager.PlaceItemChoosedOnAnItem(Transform);
        AnimateClickButton();
    }

    public void AnimateClickButton()
    {
        Transform.LocalScale = startingScale;
        Tweens.PunchScale(Transform, startingScale * 0.3f, 0.2f, 5, 0.5f).OnComplete(OnClickAnimationComplete);
    }

    public void OnClickAnimationComplete()
    {
        Transform.LocalScale = startingScale;
    }

    public void ResolveSkinAction()
    {
        unlockIfAble?.Invoke(currentSkinData);
    }
}
