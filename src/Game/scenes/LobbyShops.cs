using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The lobby's shops: the heart, gold and gem shops with their price lists, the "LoadingAds"
/// overlay they show while waiting for an advert, and the "+" buttons that open them.
/// </summary>
public static class LobbyShops
{
    public const string HeartShopName = "HeartShopPanel";
    public const string GoldShopName = "GoldShopPanel";
    public const string GemShopName = "GemShopPanel";
    public const int CanvasOrder = 50;

    /// <summary>Hearts: a few for gold, a bundle for gems (a new player starts with 1000 gold and 20 gems).</summary>
    public static ShopOffer[] HeartOffers =>
    [
        new("gold#300#1", "x1", "heart", [HeaderArt.Heart]),
        new("gold#1200#5", "x5", "hearts", [HeaderArt.Heart, HeaderArt.Heart]),
        new("gem#15#10", "x10", "hearts", [HeaderArt.Heart, HeaderArt.Heart, HeaderArt.Heart]),
    ];

    /// <summary>Gold for gems, cheaper by the gem in bigger bags.</summary>
    public static ShopOffer[] GoldOffers =>
    [
        new("gem#10#1000", "1,000", "gold", [HeaderArt.Coin]),
        new("gem#50#5500", "5,500", "gold", [HeaderArt.Coin, HeaderArt.Coin]),
        new("gem#100#12000", "12,000", "gold", [HeaderArt.Coin, HeaderArt.Coin, HeaderArt.Coin]),
    ];

    public sealed record Shops(HeartShopPanelController heart, GoldShopPanelController gold, GemShopPanelController gem, TKLoadingAdsPanel loadingAds);

    /// <summary>
    /// Builds the shops on a canvas of their own above the lobby, all bound to the rewarded-advert
    /// asset, and puts a "+" for each in the header's slots (hearts, gold, gems).
    /// </summary>
    public static Shops Build(LobbyHeader? header)
    {
        var canvas = UiKit.Canvas("ShopCanvas", CanvasOrder).transform;
        var reward = AdsControllerAssets.Reward;

        var heart = ShopView.Shop<HeartShopPanelController>(canvas, "HeartShop", HeartShopName, "Heart Shop", new Vector2(1040, 580), out var heartCard);
        heart.rewardAdsController = reward;
        AddOffers(heart, heartCard.transform, "HeartShop", HeartOffers);
        ShopView.AdvertOffer(heart, heartCard.transform, "HeartShopAdvert", TilePosition(3), "+" + HeartShopPanelController.AdvertHearts, "hearts", HeaderArt.Heart);
        ShopView.Footer(heartCard.transform, "HeartShopFooter", $"A round costs one heart. Below five, a heart comes back every {HeartData.DefaultPeriodText}.");

        var gold = ShopView.Shop<GoldShopPanelController>(canvas, "GoldShop", GoldShopName, "Gold Shop", new Vector2(1040, 580), out var goldCard);
        gold.rewardAdsController = reward;
        AddOffers(gold, goldCard.transform, "GoldShop", GoldOffers);
        ShopView.AdvertOffer(gold, goldCard.transform, "GoldShopAdvert", TilePosition(3), "+" + GoldShopPanelController.AdvertGold, "gold", HeaderArt.Coin);
        ShopView.Footer(goldCard.transform, "GoldShopFooter", "Gold buys hearts. Bigger bags give more gold for each gem.");

        var gem = ShopView.Shop<GemShopPanelController>(canvas, "GemShop", GemShopName, "Gem Shop", new Vector2(1040, 580), out var gemCard);
        gem.rewardAdsController = reward;
        var note = UiKit.Label(gemCard.transform, "GemShopNote", "Gems are won in rounds:\na better score brings more.\n\nOr watch a short advert\nfor " + GemShopPanelController.AdvertGems + " gems right now.", 32, color: UiKit.InkSoft);
        UiKit.Place(note, UiKit.Center, new Vector2(-200, -45), new Vector2(520, 260));
        ShopView.AdvertOffer(gem, gemCard.transform, "GemShopAdvert", new Vector2(250, -45), "+" + GemShopPanelController.AdvertGems, "gems", HeaderArt.Gem);

        var loading = ShopView.LoadingAdsPanel(canvas, "LoadingAds");

        if (header?.HeartPlusSlot is { } heartSlot) PlusButton(heartSlot, "HeartPlusButton", HeartShopName);
        if (header?.GoldPlusSlot is { } goldSlot) PlusButton(goldSlot, "GoldPlusButton", GoldShopName);
        if (header?.GemPlusSlot is { } gemSlot) PlusButton(gemSlot, "GemPlusButton", GemShopName);
        return new Shops(heart, gold, gem, loading);
    }

    /// <summary>A round green "+" filling <paramref name="slot"/>, opening the shop of that name.</summary>
    public static Button PlusButton(RectTransform slot, string objectName, string shopPanelName)
    {
        var img = GameObject.CreateUi(objectName, slot).AddComponent<Image>();
        img.sprite = ShopArt.Plus;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(() => TKEventManager.TriggerEvent(new TKPanelEvent(shopPanelName, TKPanelEvent.PanelEventType.Open)));
        UiKit.Rect(img.gameObject).Stretch();
        return button;
    }

    static void AddOffers(BaseShopPanelController shop, Transform card, string prefix, ShopOffer[] offers)
    {
        for (int i = 0; i < offers.Length; i++)
        {
            var o = offers[i];
            var parts = o.purchase.Split('#');
            ShopView.Offer(shop, card, prefix + "Offer" + i, TilePosition(i), o, parts[0] == "gem" ? HeaderArt.Gem : HeaderArt.Coin, parts[1]);
        }
    }

    static Vector2 TilePosition(int i) => new(-357 + i * 238, -45);
}
