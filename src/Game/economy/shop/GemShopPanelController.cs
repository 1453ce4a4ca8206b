namespace com.tovikar;

/// <summary>Sells nothing; the advert gives 40 gems.</summary>
public class GemShopPanelController : AdsShopPanelController
{
    public const int AdvertGems = 40;

    /// <summary>Gems are not for sale.</summary>
    public override void BuyItem(string value) { }

    public override void earnReward() => TKGameCoinManager.Instance.addGameCoin("gem", AdvertGems);
}
