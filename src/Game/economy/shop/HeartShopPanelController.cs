namespace com.tovikar;

/// <summary>Hearts for gold or gems; the advert gives 5 hearts.</summary>
public class HeartShopPanelController : AdsShopPanelController
{
    public const int AdvertHearts = 5;

    /// <summary>"gold#P#N" or "gem#P#N": P of that currency for N hearts, if the balance covers it.</summary>
    public override void BuyItem(string value)
    {
        if (!PurchaseText.TryParse(value, out var p)) return;
        switch (p.currency)
        {
            case "gold":
                if (gold < p.price) { openDialoguePanel(coinMessage); return; }
                break;
            case "gem":
                if (gem < p.price) { openDialoguePanel(gemMessage); return; }
                break;
            default:
                return;
        }
        GameSound.Play(SoundCue.Purchase);
        TKHeartManager.Instance.addHeartNum(p.amount);
        TKGameCoinManager.Instance.addGameCoin(p.currency, -p.price);
    }

    public override void earnReward() => TKHeartManager.Instance.addHeartNum(AdvertHearts);
}
