using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A shop that also offers a rewarded advert: its button shows the "LoadingAds" overlay, waits up
/// to 5 seconds for an advert, and credits the reward as soon as the advert starts.
/// </summary>
public abstract class AdsShopPanelController : BaseShopPanelController
{
    public TKAbstractAdsController? rewardAdsController;
    public string LoadingAdsPanelName = "LoadingAds";
    public string coinMessage = "Sorry!\r\nYou don't have enough coins\r\nto buy hearts";
    public string gemMessage = "Sorry!\r\nYou don't have enough gem\r\nto buy hearts";
    public string failtoLoadMessage = "We can't get the Ads!\r\nCheck your connection!\r\n";

    /// <summary>Credits what watching the advert earns.</summary>
    public abstract void earnReward();

    /// <summary>For the advert button.</summary>
    public void ShowRewardAds()
    {
        if (rewardAdsController is null)
        {
            Log.Warning(gameObject.name + " has no reward ads controller");
            openDialoguePanel(failtoLoadMessage);
            return;
        }
        TKEventManager.TriggerEvent(new TKPanelEvent(LoadingAdsPanelName, TKPanelEvent.PanelEventType.Open));
        rewardAdsController.initialize();
        StartCoroutine(rewardAdsController.waitForAds(callBackAds, callBackFailToLoadAds, 5));
    }

    /// <summary>The advert is starting: the reward is the player's whether or not it is watched to the end.</summary>
    public void callBackAds()
    {
        TKEventManager.TriggerEvent(new TKPanelEvent(LoadingAdsPanelName, TKPanelEvent.PanelEventType.Close));
        earnReward();
    }

    public void callBackFailToLoadAds()
    {
        TKEventManager.TriggerEvent(new TKPanelEvent(LoadingAdsPanelName, TKPanelEvent.PanelEventType.Close));
        openDialoguePanel(failtoLoadMessage);
    }
}
