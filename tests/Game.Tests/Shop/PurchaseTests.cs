/*
 * Buys hearts and gold in the lobby's shops, first by handing offer texts to BuyItem and then by
 * clicking the real buttons, and checks balances, message box and displayed figures. An offer text
 * reads currency#price#amount. The shop has to be opened before BuyItem, because it checks the
 * price against the balances it read on opening. Unless a test calls Balances, it starts from 1000
 * gold, 20 gems and 5 hearts.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Shop;

[Collection("World")]
public class PurchaseTests : ShopLobby
{
    /// <summary>
    /// Compared whole with the text in the message box, so a change of wording or line breaks there
    /// must be repeated here.
    /// </summary>
    const string CoinMessage = "Sorry!\r\nYou don't have enough coins\r\nto buy hearts";
    const string GemMessage = "Sorry!\r\nYou don't have enough gem\r\nto buy hearts";

    // shop, purchase, balances before (gold, gems, hearts), balances after, the message box's text or none
    public static TheoryData<string, string, int[], int[], string?> Purchases => new()
    {
        { "HeartShop", "gold#300#1", [1000, 20, 5], [700, 20, 6], null },
        { "HeartShop", "gold#1000#5", [1000, 20, 4], [0, 20, 9], null },           // exactly enough
        { "HeartShop", "gold#1200#5", [1000, 20, 5], [1000, 20, 5], CoinMessage },
        { "HeartShop", "gem#15#10", [1000, 20, 2], [1000, 5, 12], null },
        { "HeartShop", "gem#10#1", [1000, 9, 5], [1000, 9, 5], GemMessage },
        { "HeartShop", "silver#1#1", [1000, 20, 5], [1000, 20, 5], null },          // an unknown currency buys nothing
        { "HeartShop", "gold#300#200", [1000, 20, 5], [700, 20, 99], null },        // hearts stop at 99
        { "GoldShop", "gem#10#1000", [1000, 20, 5], [2000, 10, 5], null },
        { "GoldShop", "gem#50#5500", [1000, 20, 5], [1000, 20, 5], GemMessage },
        { "GoldShop", "gold#10#100", [1000, 20, 5], [1000, 20, 5], null },          // gold is sold for gems only
        { "GemShop", "gem#1#100", [1000, 20, 5], [1000, 20, 5], null },             // the gem shop sells nothing
    };

    /// <summary>
    /// Rows with no message and unchanged balances are refusals made in silence. Where the heart
    /// limit cuts a purchase, the full price is still taken: 5 + 200 hearts stop at 99, while gold
    /// goes from 1000 to 700.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_changes_the_balances_or_explains_why_not(string shopName, string purchase, int[] before, int[] after, string? message)
    {
        Balances(before[0], before[1], before[2]);
        var shop = ShopNamed(shopName);
        shop.openButton(); // reads the balances the purchase is checked against

        shop.BuyItem(purchase);

        Assert.Equal(after, new[] { Gold, Gems, Hearts });
        Assert.Equal(message is not null, shop.DialoguePanel!.activeSelf);
        if (message is not null) Assert.Equal(message, shop.DialogueText!.text);
    }

    // A slip in the price list must not throw out of a button, nor pay the player for buying.
    [Theory]
    [InlineData("gem#10")]
    [InlineData("gem#10#1#2")]
    [InlineData("")]
    [InlineData("gem#ten#1")]
    [InlineData("gold#300#")]
    [InlineData("gold#300#1.5")]
    [InlineData("gold#99999999999#1")]
    [InlineData("gold#-300#1")]
    [InlineData("gem#10#-1000")]
    public void A_purchase_text_that_does_not_read_does_nothing_and_warns(string purchase)
    {
        // Both shops run in one scene, so the first must leave the balances untouched for the
        // second. The negative texts are whole numbers yet must be refused: a price of -300 would
        // raise 1000 gold to 1300. 99999999999 does not fit a 32-bit integer.
        foreach (var shop in new AdsShopPanelController[] { HeartShop, GoldShop })
        {
            shop.openButton();
            // Drops what opening the shop logged, so exactly one warning per attempt can be
            // counted.
            Log.Clear();

            shop.BuyItem(purchase);

            Assert.Equal([1000, 20, 5], new[] { Gold, Gems, Hearts });
            Assert.False(shop.DialoguePanel!.activeSelf);
            Assert.Single(Log.At(LogLevel.Warning), w => w.StartsWith($"Purchase \"{purchase}\" ignored", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Buying_from_the_lobby_with_the_buttons_and_the_figures_follow()
    {
        Balances(1000, 20, 4);
        Click("HeartPlusButton");
        Assert.True(HeartShop.isShowed);
        Assert.Equal(("1000", "20", "4/5"), (HeartShop.goldNumText!.text, HeartShop.gemNumText!.text, HeartShop.HeartNumText!.text));

        Click("HeartShopOffer1Buy"); // gold#1200#5: not enough
        Assert.Equal(CoinMessage, HeartShop.DialogueText!.text);
        Assert.False(UiInput.ClickButton("HeartShopOffer0Buy")); // the message box covers the shop
        Click("HeartShopMessageClose");
        Assert.False(HeartShop.DialoguePanel!.activeSelf);

        Click("HeartShopOffer0Buy"); // gold#300#1
        Click("HeartShopOffer0Buy");
        // Two purchases: 1000 - 2 × 300 = 400 gold and 4 + 2 = 6 hearts. Above the shown limit of
        // 5, the "/5" disappears and no time to the next heart is given.
        Assert.Equal(("400", "6", "-:--"), (HeartShop.goldNumText.text, HeartShop.HeartNumText.text, HeartShop.HeartTimeText!.text));
        // The lobby header has to follow the same purchases without the shop being closed first.
        Assert.Equal(("400", "6", "-:--"), (TKGameCoinManager.Instance.GoldText!.text, TKHeartManager.Instance.HeartNumText!.text, TKHeartManager.Instance.HeartTimeText!.text));
    }

    [Fact]
    public void The_gold_shop_trades_gems_for_gold_from_its_buttons()
    {
        Click("GoldPlusButton");
        Click("GoldShopOffer0Buy"); // gem#10#1000
        Assert.Equal((2000, 10), (Gold, Gems));
        Assert.Equal(("2000", "10"), (GoldShop.goldNumText!.text, GoldShop.gemNumText!.text));
        // The first trade left 10 gems, so the price of 50 is refused and both balances must stay
        // as they are.
        Click("GoldShopOffer1Buy"); // gem#50#5500 with 10 gems
        Assert.Equal(GemMessage, GoldShop.DialogueText!.text);
        Assert.Equal((2000, 10), (Gold, Gems));
    }
}
