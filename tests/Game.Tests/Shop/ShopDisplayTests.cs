/*
 * Checks what an open shop shows: its panel, the gold, gem and heart figures, the countdown and
 * the message box. Changes are made through the coin and heart managers or by clicks, and the
 * tests then read the shop's text fields. An open shop redraws when a change is announced, while a
 * closed one keeps its old figures until openButton reads them again.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Shop;

[Collection("World")]
public class ShopDisplayTests : ShopLobby
{
    [Theory]
    [InlineData("HeartPlusButton", LobbyShops.HeartShopName)]
    [InlineData("GoldPlusButton", LobbyShops.GoldShopName)]
    [InlineData("GemPlusButton", LobbyShops.GemShopName)]
    public void Each_plus_in_the_header_opens_its_shop_and_its_close_button_closes_it(string plus, string panelName)
    {
        Click(plus);
        // Single also proves that no other shop was opened by the same click.
        var shop = Behaviour.FindObjectsOfType<AdsShopPanelController>().Single(s => s.isShowed);
        Assert.Equal(panelName, shop.PanelName);
        Assert.True(shop.panel!.activeSelf);

        Click(shop.gameObject.name + "Close");
        Assert.False(shop.isShowed);
        Assert.False(shop.panel.activeSelf);
    }

    [Fact]
    public void An_open_shop_follows_changes_and_a_closed_one_reads_them_when_it_opens()
    {
        var gold = GoldShop;
        gold.openButton();
        Log.Clear();
        TKGameCoinManager.Instance.addGameCoin("gold", 250);
        Assert.Equal("1250", gold.goldNumText!.text);
        Assert.Contains("OnTKEvent : GameCoin (GoldShop)", Log.texts);

        gold.closeButton();
        TKGameCoinManager.Instance.addGameCoin("gem", 7);
        TKHeartManager.Instance.subHeartNum(2);
        Assert.Equal("20", gold.gemNumText!.text); // closed: not redrawn
        Assert.Equal(20, gold.gem);

        // Reopening picks up both missed changes: 20 + 7 = 27 gems and 5 - 2 = 3 hearts. No time
        // has run, so the countdown still shows its full 5:00.
        gold.openButton();
        Assert.Equal(("27", "3/5", "5:00"), (gold.gemNumText.text, gold.HeartNumText!.text, gold.HeartTimeText!.text));
    }

    [Fact]
    public void The_time_to_the_next_heart_counts_down_while_the_shop_is_open()
    {
        TKHeartManager.Instance.subHeartNum(1);
        HeartShop.openButton();
        Assert.Equal("5:00", HeartShop.HeartTimeText!.text);
        // 300 s less 3 whole seconds leaves 297 s, shown as 4:57.
        Run(3.1);
        Assert.Equal("4:57", HeartShop.HeartTimeText.text);
    }

    [Fact]
    public void Other_announcements_are_not_logged_and_do_not_redraw()
    {
        var heart = HeartShop;
        heart.openButton();
        // A marker that any redraw would overwrite with the real balance.
        heart.goldNumText!.text = "stale";
        Log.Clear();
        TKEventManager.TriggerEvent(new TKEvent("Score"));
        Assert.Equal("stale", heart.goldNumText.text);
        Assert.DoesNotContain(Log.texts, t => t.StartsWith("OnTKEvent : "));
    }

    [Fact]
    public void The_message_box_stays_until_its_own_button_even_when_the_shop_closes()
    {
        Balances(100, 20, 5);
        Click("HeartPlusButton");
        Click("HeartShopOffer0Buy"); // 300 gold: too dear
        HeartShop.closeButton();
        // activeInHierarchy also requires the parents to be active, so the box must not sit under
        // the panel that closing hides.
        Assert.True(HeartShop.DialoguePanel!.activeInHierarchy);
        Click("HeartShopMessageClose");
        Assert.False(HeartShop.DialoguePanel.activeSelf);
    }
}
