namespace com.tovikar;

/// <summary>Gold for gems; the advert gives 500 gold.</summary>
public class GoldShopPanelController : AdsShopPanelController
{
    public const int AdvertGold = 500;

    /// <summary>"gem#P#N": P gems for N gold, if the gems cover it; gold is sold for gems only.</summary>
    public override void BuyItem(string value)
    {
        if (!PurchaseText.TryParse(value, out var p) || p.currency != "gem") return;
        if (gem < p.price) { openDialoguePanel(gemMessage); return; }
        var coins = TKGameCoinManager.Instance;
        GameSound.Play(SoundCue.Purchase);
        coins.addGameCoin("gold", p.amount);
        coins.addGameCoin("gem", -p.price);
    }

    public override void earnReward() => TKGameCoinManager.Instance.addGameCoin("gold", AdvertGold);
}
