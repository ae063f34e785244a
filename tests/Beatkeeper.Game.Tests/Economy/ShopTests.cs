/*
 * Checks the shop in a running game: its item list, the placing of buttons, buying, and the
 * highlight with its signal colour. Started returns a game that has run three steps, and the small
 * helpers find an item, its button, or the place and colour of the highlight. Most tests press a
 * button through OnClick and then compare three things that must agree: the stored player data,
 * the button's price display and the highlight. Items come from the authored shop data, so tests
 * choose them by cost and type where they can.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using CostType = Beatkeeper.Game.Economy.ShopManager.ItemCostType;
using SkinType = Beatkeeper.Game.Economy.PlayerData.SkinType;

namespace Beatkeeper.Game.Tests.Economy;

public sealed class ShopTests
{
    /// <summary>
    /// The callback reaches TestGame as beforeLoad, which lets a test store active skins that the
    /// shop then finds when it starts.
    /// </summary>
    private static TestGame Started(Action<TestGame>? beforeLoad = null)
    {
        var game = new TestGame(beforeLoad: beforeLoad);
        game.Steps(3);
        return game;
    }

    /// <summary>
    /// Single makes the lookup a check as well: an item with no button, or with two, fails the test
    /// here.
    /// </summary>
    private static SkinButton ButtonOf(TestGame game, GoalkeeperSkinData item) => game.Shop().skinButtons.Single(b => b.currentSkinData == item);

    /// <summary>
    /// Takes the first item in list order that is not tied to an event, and throws if the shop data
    /// has none of that cost and type.
    /// </summary>
    private static GoalkeeperSkinData Item(TestGame game, CostType cost, SkinType type) =>
        game.Shop().shopData.skinDatas.First(i => i.itemCostType == cost && i.skinType == type && i.skinsEvent == GoalkeeperSkinData.SkinsEvent.none);

    /// <summary>
    /// The signal is the image on the first child of the highlight, so the order of the highlight's
    /// children matters.
    /// </summary>
    private static Color Signal(TestGame game) => game.Shop().itemChoosed.GetChild(0).GameObject.GetComponent<Image>()!.Color;

    /// <summary>
    /// The highlight is moved by making it a child of the chosen button, so its parent tells which
    /// button is chosen.
    /// </summary>
    private static Transform HighlightedButton(TestGame game) => game.Shop().itemChoosed.Parent!;

    [Fact]
    public void The_authored_items_cover_gloves_balls_and_the_event_with_a_free_first_item_and_no_map_items()
    {
        using var game = Started();
        var items = game.Shop().shopData.skinDatas;

        // The first item has to be free because the highlight starts on its button when no skin is
        // stored.
        Assert.Equal(CostType.Free, items[0].itemCostType);
        Assert.Equal(SkinType.goalkeeper, items[0].skinType);
        Assert.True(items.Count(i => i.skinType == SkinType.goalkeeper) >= 6);
        Assert.True(items.Count(i => i.skinType == SkinType.ball) >= 4);
        Assert.Equal(3, items.Count(i => i.skinsEvent == GoalkeeperSkinData.SkinsEvent.halloween));
        Assert.DoesNotContain(items, i => i.skinType == SkinType.map);
        Assert.Contains(items, i => i.itemCostType == CostType.Ad);
        var prices = items.Where(i => i.itemCostType == CostType.Currency).Select(i => i.cost).ToList();
        Assert.Equal(15, prices.Min());
        Assert.Equal(150, prices.Max());
        // Unlocks and active skins are stored by id alone, so two items sharing an id would be
        // unlocked together.
        Assert.Equal(items.Length, items.Select(i => i.id).Distinct().Count());
        Assert.All(items.Where(i => i.skinType == SkinType.ball), i => Assert.NotNull(i.ballMaterial));
    }

    [Fact]
    public void Event_items_are_listed_in_the_event_grid_and_the_others_in_the_ordinary_grid_in_list_order()
    {
        using var game = Started();
        var shop = game.Shop();
        var items = shop.shopData.skinDatas;

        Assert.Equal(items.Length, shop.skinButtons.Count);
        // The buttons follow the order of the shop data, with event items included, although they
        // are shown in two grids.
        Assert.Equal(items, shop.skinButtons.Select(b => b.currentSkinData));
        Assert.Equal(
            items.Where(i => i.skinsEvent == GoalkeeperSkinData.SkinsEvent.halloween),
            EconomyGame.LiveChildren(shop.halloweenSkinButtonsTransform).Select(g => g.GetComponent<SkinButton>()!.currentSkinData));
        Assert.Equal(
            items.Where(i => i.skinsEvent == GoalkeeperSkinData.SkinsEvent.none),
            EconomyGame.LiveChildren(shop.skinButtonsTransform).Select(g => g.GetComponent<SkinButton>()).Where(b => b is not null).Select(b => b!.currentSkinData));
    }

    [Fact]
    public void With_no_active_skin_stored_the_highlight_starts_on_the_first_button()
    {
        using var game = Started();

        Assert.Same(game.Shop().skinButtons[0].Transform, HighlightedButton(game));
        Assert.Equal(ShopManager.ChoosedScale, game.Shop().itemChoosed.LocalScale);
    }

    [Fact]
    public void The_highlight_starts_on_the_stored_active_item_and_on_the_last_match_with_several_types()
    {
        using var one = Started(g => g.Store.SetString("goalkeeper_ActiveSkin", "gloves_tiger"));
        var gloves = one.Shop().shopData.skinDatas.Single(i => i.id == "gloves_tiger");
        Assert.Same(ButtonOf(one, gloves).Transform, HighlightedButton(one));

        // Two skins are active here, one per type, but there is a single highlight; the ball's
        // button is the one that gets it.
        using var two = Started(g =>
        {
            g.Store.SetString("goalkeeper_ActiveSkin", "gloves_tiger");
            g.Store.SetString("ball_ActiveSkin", "ball_sunny");
        });
        var ball = two.Shop().shopData.skinDatas.Single(i => i.id == "ball_sunny");
        Assert.Same(ButtonOf(two, ball).Transform, HighlightedButton(two));
    }

    [Fact]
    public void A_free_item_becomes_active_without_entering_the_unlock_list_or_costing_anything()
    {
        using var game = Started();
        // A balance of 20 makes an unwanted charge visible, which an empty balance might hide.
        game.PlayerData.AddCurrency(20);
        var item = Item(game, CostType.Free, SkinType.ball);

        ButtonOf(game, item).OnClick();

        Assert.Equal(item.id, game.PlayerData.GetLastlyUsedSkin(SkinType.ball));
        // A free item is usable without an unlock entry, so the list must stay empty even though
        // the item is now active.
        Assert.Equal("", game.PlayerData.GetUnlockedItems());
        Assert.Equal(20, game.PlayerData.GetCurrentCurrency());
        Assert.Equal(ShopManager.SignalWhite, Signal(game));
        Assert.Same(ButtonOf(game, item).Transform, HighlightedButton(game));
        Assert.Contains("Set choose", game.Log.Lines);
        Assert.Contains("UnlockSkinIfAble", game.Log.Lines);
    }

    [Fact]
    public void An_unlocked_item_becomes_active_whatever_its_price()
    {
        using var game = Started();
        // The dearest item with an empty balance cannot be bought, so only the unlock entry can
        // make it active.
        var item = game.Shop().shopData.skinDatas.Where(i => i.itemCostType == CostType.Currency).MaxBy(i => i.cost)!;
        game.PlayerData.AddUnlockedItem(item.id);

        ButtonOf(game, item).OnClick();

        Assert.Equal(item.id, game.PlayerData.GetLastlyUsedSkin(item.skinType));
        Assert.Equal(0, game.PlayerData.GetCurrentCurrency());
        Assert.Equal(ShopManager.SignalWhite, Signal(game));
    }

    /// <summary>
    /// The balance is the cost less shortBy. For a cost of 15, a balance of 15 buys and leaves 0,
    /// 14 is refused and stays 14, and 16 buys and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    public void A_currency_item_is_bought_when_the_balance_covers_its_cost(int shortBy, bool bought)
    {
        using var game = Started();
        var item = Item(game, CostType.Currency, SkinType.ball);
        int balance = item.cost - shortBy;
        game.PlayerData.AddCurrency(balance);
        var button = ButtonOf(game, item);
        Assert.True(button.costObject.ActiveSelf && button.forCurrency.ActiveSelf && !button.forAds.ActiveSelf);

        button.OnClick();

        // The highlight moves to the tapped button even when the purchase is refused; the colour
        // tells the two cases apart.
        Assert.Same(button.Transform, HighlightedButton(game));
        Assert.Equal(bought ? balance - item.cost : balance, game.PlayerData.GetCurrentCurrency());
        Assert.Equal(bought, game.PlayerData.CheckIfItemIsUnlocked(item.id));
        // A refused item must not become active, so the stored skin stays empty.
        Assert.Equal(bought ? item.id : "", game.PlayerData.GetLastlyUsedSkin(SkinType.ball));
        Assert.Equal(!bought, button.costObject.ActiveSelf);
        Assert.Equal(bought ? ShopManager.SignalWhite : ShopManager.SignalRed, Signal(game));
        if (bought) Assert.Contains("Unlocking Skin", game.Log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_advertisement_item_turns_the_signal_red_and_its_reward_unlocks_it_and_makes_it_active(bool watched)
    {
        using var game = Started();
        // The fake advertisement service has to offer a rewarded advertisement before the tap, as
        // the tap asks for it at once.
        game.Ads.IsRewardedAvailable = true;
        var item = Item(game, CostType.Ad, SkinType.goalkeeper);
        var button = ButtonOf(game, item);
        Assert.True(button.forAds.ActiveSelf && !button.forCurrency.ActiveSelf);
        int raised = 0;
        // The handler is attached before the tap, so an event raised too early, before the reward,
        // would be counted as well.
        game.Shop().changeGoalkeeperSkin += _ => raised++;

        button.OnClick();

        Assert.Contains("Unlcock For Ad / watch Ad", game.Log.Lines);
        Assert.Contains("ShowRewarded", game.Ads.Calls);
        Assert.Equal(ShopManager.SignalRed, Signal(game));
        // Showing the advertisement does not unlock anything yet; that waits for the reward.
        Assert.False(game.PlayerData.CheckIfItemIsUnlocked(item.id));

        if (watched) game.Ads.WatchToTheEnd();
        else game.Ads.CloseEarly();
        // One step is run between the end of the advertisement and the checks, so the outcome may
        // take effect during a frame.
        game.Step();

        Assert.Equal(watched, game.PlayerData.CheckIfItemIsUnlocked(item.id));
        Assert.Equal(watched ? item.id : "", game.PlayerData.GetLastlyUsedSkin(SkinType.goalkeeper));
        Assert.Equal(watched ? 1 : 0, raised);
        Assert.Equal(!watched, button.costObject.ActiveSelf);
        // Closing early leaves the button as after the tap: price shown, signal red, nothing
        // stored.
        Assert.Equal(watched ? ShopManager.SignalWhite : ShopManager.SignalRed, Signal(game));
    }

    [Fact]
    public void Only_a_goalkeeper_item_raises_the_goalkeeper_skin_event()
    {
        using var game = Started();
        var raised = new List<GoalkeeperSkinData>();
        game.Shop().changeGoalkeeperSkin += raised.Add;
        var gloves = Item(game, CostType.Free, SkinType.goalkeeper);
        var ball = Item(game, CostType.Free, SkinType.ball);

        // The ball is tapped first and the gloves second; the list must hold the gloves alone, so
        // a tap on the ball adds nothing.
        ButtonOf(game, ball).OnClick();
        ButtonOf(game, gloves).OnClick();

        Assert.Equal([gloves], raised);
    }

    [Fact]
    public void Opening_the_shop_shows_it_from_the_start_and_hides_the_price_of_items_unlocked_meanwhile()
    {
        using var game = Started();
        var shop = game.Shop();
        var item = Item(game, CostType.Currency, SkinType.goalkeeper);
        var content = shop.skinButtonsTransform.Parent!;
        // The list is scrolled away by hand, so that returning to zero can only come from opening
        // the shop.
        content.LocalPosition = new System.Numerics.Vector3(0f, 700f, 0f);
        // The unlock goes straight into the player data and not through the shop, so the button's
        // price display has to be brought up to date on opening.
        game.PlayerData.AddUnlockedItem(item.id);

        // Real clicks through the input feed are used here, so the wiring of the open and close
        // buttons is tested too.
        game.Click(game.Scene.Find("ShopButton", includeInactive: true)!);

        Assert.True(shop.shopObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, content.LocalPosition);
        Assert.False(ButtonOf(game, item).costObject.ActiveSelf);

        game.Click(shop.shopObject.Transform.Find("CloseButton")!.GameObject);
        Assert.False(shop.shopObject.ActiveSelf);
    }

    /// <summary>
    /// The case without opening covers a button tapped while the shop has not been shown, when its
    /// starting scale must already be known.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tapped_button_punches_and_comes_back_to_its_scale_also_before_the_shop_was_first_opened(bool opened)
    {
        using var game = Started();
        var button = game.Shop().skinButtons[1];
        if (opened)
        {
            game.Shop().ShowShop();
            game.Step();
        }

        button.OnClick();
        game.Run(0.1f);
        // After 0.1 s the punch is still under way; after 0.3 s in all it must be over and the
        // scale back to exactly one.
        Assert.NotEqual(System.Numerics.Vector3.One, button.Transform.LocalScale);
        game.Run(0.2f);

        // The remembered scale must be the resting one; a value taken in the middle of a punch
        // would make the button settle at the wrong size.
        Assert.Equal(System.Numerics.Vector3.One, button.startingScale);
        Assert.Equal(System.Numerics.Vector3.One, button.Transform.LocalScale);
    }
}
