using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Lays out the shops in the look of the other panels: a modal card with the player's figures,
/// a row of offer tiles, the advert tile, a close button, and the shop's own message box.
/// </summary>
public static class ShopView
{
    public static readonly Color Tile = Color.Hex("#3A2C66");
    public static readonly Color TileEdge = Color.Hex("#5B4B8A");
    public static readonly Vector2 TileSize = new(212, 300);

    /// <summary>A shop panel of type <typeparamref name="T"/> with its figures, close button and message box; offers go on <paramref name="card"/>.</summary>
    public static T Shop<T>(Transform canvas, string objectName, string panelName, string title, Vector2 size, out Image card)
        where T : BaseShopPanelController, new()
    {
        var shop = PanelKit.Modal<T>(canvas, objectName, panelName, size, title, out card);
        var c = card.transform;
        float step = Math.Min(230f, (size.X - 60) / 4f);
        float width = step - 16;
        shop.goldNumText = PanelKit.Counter(c, objectName + "Gold", HeaderArt.Coin, UiKit.Top, new Vector2(-1.5f * step, -110), width);
        shop.gemNumText = PanelKit.Counter(c, objectName + "Gems", HeaderArt.Gem, UiKit.Top, new Vector2(-0.5f * step, -110), width);
        shop.HeartNumText = PanelKit.Counter(c, objectName + "Hearts", HeaderArt.Heart, UiKit.Top, new Vector2(0.5f * step, -110), width);
        shop.HeartTimeText = PanelKit.Counter(c, objectName + "HeartTime", RoundArt.ClockIcon, UiKit.Top, new Vector2(1.5f * step, -110), width);

        var close = GameObject.CreateUi(objectName + "Close", c).AddComponent<Image>();
        close.sprite = AdArt.Close;
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        closeButton.onClick.AddListener(shop.closeButton);
        UiKit.Place(close, UiKit.TopRight, new Vector2(-18, -18), new Vector2(64, 64));

        MessageBox(shop, shop.transform, objectName);
        return shop;
    }

    /// <summary>An offer tile whose button sends its purchase text to the shop.</summary>
    public static Button Offer(BaseShopPanelController shop, Transform card, string name, Vector2 position, ShopOffer offer, Sprite priceIcon, string priceText)
    {
        var tile = TileBox(card, name, position, TileEdge);
        Icons(tile.transform, offer.icons);
        Amount(tile.transform, offer.amount, offer.caption);
        var buy = UiKit.Button(tile.transform, name + "Buy", priceText, () => shop.BuyItem(offer.purchase), UiKit.Accent, 30);
        UiKit.Place(buy, UiKit.Bottom, new Vector2(0, 16), new Vector2(TileSize.X - 28, 66));
        UiKit.Rect(buy.GetComponentInChildren<Text>()!.gameObject).Stretch(52, 4, 10, 4);
        PanelKit.Icon(buy.transform, "PriceIcon", priceIcon, new Vector2(0, 0.5f), new Vector2(14, 0), 40);
        return buy;
    }

    /// <summary>The advert tile: watching earns <paramref name="amount"/> of what the icons show.</summary>
    public static Button AdvertOffer(AdsShopPanelController shop, Transform card, string name, Vector2 position, string amount, string caption, Sprite rewardIcon)
    {
        var tile = TileBox(card, name, position, UiKit.Good);
        PanelKit.Icon(tile.transform, "AdvertIcon", ShopArt.Advert, UiKit.Top, new Vector2(-18, -22), 104);
        PanelKit.Icon(tile.transform, "RewardIcon", rewardIcon, UiKit.Top, new Vector2(46, -86), 56);
        Amount(tile.transform, amount, caption);
        var watch = UiKit.Button(tile.transform, name + "Watch", "Watch ad", shop.ShowRewardAds, UiKit.Good, 30);
        UiKit.Place(watch, UiKit.Bottom, new Vector2(0, 16), new Vector2(TileSize.X - 28, 66));
        return watch;
    }

    /// <summary>A quiet line along the bottom of the card.</summary>
    public static Text Footer(Transform card, string name, string text)
    {
        var line = UiKit.Label(card, name, text, 26, color: UiKit.InkSoft);
        UiKit.Place(line, UiKit.Bottom, new Vector2(0, 26), new Vector2(900, 40));
        return line;
    }

    /// <summary>The "LoadingAds" overlay the shops show while they wait for an advert.</summary>
    public static TKLoadingAdsPanel LoadingAdsPanel(Transform canvas, string panelName)
    {
        var panel = PanelKit.Modal<TKLoadingAdsPanel>(canvas, panelName, panelName, new Vector2(520, 300), "", out var card);
        panel.backKey = PanelBackKey.Keep;
        PanelKit.Icon(card.transform, "AdvertIcon", ShopArt.Advert, UiKit.Top, new Vector2(0, -30), 110);
        var text = UiKit.Label(card.transform, panelName + "Text", panel.defaultMessage, 38);
        text.bold = true;
        UiKit.Place(text, UiKit.Bottom, new Vector2(0, 30), new Vector2(440, 120));
        panel.Text = text;
        return panel;
    }

    static Image TileBox(Transform card, string name, Vector2 position, Color edge)
    {
        var rim = UiKit.Box(card, name + "Edge", edge, 24);
        rim.raycastTarget = false;
        UiKit.Place(rim, UiKit.Center, position, TileSize + new Vector2(6, 6));
        var tile = UiKit.Box(card, name, Tile, 22);
        tile.raycastTarget = false;
        UiKit.Place(tile, UiKit.Center, position, TileSize);
        return tile;
    }

    // A bundle reads as more of the thing: one, two or three icons in a little fan.
    static void Icons(Transform tile, Sprite[] icons)
    {
        Vector2[][] fans =
        [
            [new(0, -30)],
            [new(-24, -34), new(24, -26)],
            [new(-34, -40), new(34, -40), new(0, -22)],
        ];
        var fan = fans[Math.Clamp(icons.Length, 1, 3) - 1];
        for (int i = 0; i < fan.Length && i < icons.Length; i++)
            PanelKit.Icon(tile, "Icon" + i, icons[i], UiKit.Top, fan[i], 92);
    }

    static void Amount(Transform tile, string amount, string caption)
    {
        var big = UiKit.Label(tile, "Amount", amount, 46, color: UiKit.Ink);
        big.bold = true;
        big.shadow = new Color(0, 0, 0, 0.4f);
        UiKit.Place(big, UiKit.Top, new Vector2(0, -138), new Vector2(TileSize.X - 20, 56));
        var small = UiKit.Label(tile, "Caption", caption, 26, color: UiKit.InkSoft);
        UiKit.Place(small, UiKit.Top, new Vector2(0, -188), new Vector2(TileSize.X - 20, 34));
    }

    /// <summary>The shop's message box: a sibling of the panel body, so that it stays until its own button closes it.</summary>
    static void MessageBox(TKShopPanelController shop, Transform holder, string objectName)
    {
        var box = GameObject.CreateUi(objectName + "Message", holder);
        UiKit.Rect(box).Stretch();
        var dimmer = UiKit.Box(box.transform, "Dimmer", PanelKit.Dim);
        UiKit.Rect(dimmer.gameObject).Stretch();
        var edge = UiKit.Box(box.transform, "CardEdge", UiKit.Accent, 30);
        UiKit.Place(edge, UiKit.Center, Vector2.Zero, new Vector2(628, 348));
        var card = UiKit.Box(box.transform, "Card", PanelKit.Card, 26);
        UiKit.Place(card, UiKit.Center, Vector2.Zero, new Vector2(620, 340));
        var text = UiKit.Label(card.transform, objectName + "MessageText", "", 36);
        UiKit.Rect(text.gameObject).Stretch(30, 110, 30, 30);
        var ok = UiKit.Button(card.transform, objectName + "MessageClose", "OK", shop.closeDialoguePanel, UiKit.Accent, 34);
        UiKit.Place(ok, UiKit.Bottom, new Vector2(0, 28), new Vector2(220, 76));
        box.SetActive(false);
        shop.DialoguePanel = box;
        shop.DialogueText = text;
    }
}
