using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The two advert controller assets, one of each per process as an editor asset would be, so that
/// scenes built again and again share them instead of registering a new listener each time.
/// Configured from the settings of the build.
/// </summary>
public static class AdsControllerAssets
{
    static TKInterstitialAdsController? _interstitial;
    static TKRewardAdsController? _reward;

    static AdsControllerAssets() => World.Resetting += () => { _interstitial = null; _reward = null; };

    public static TKInterstitialAdsController Interstitial => _interstitial ??= Configure(new TKInterstitialAdsController
    {
        AdsName = "InterstitialAds",
        PlacementId = GameSettings.Current.AdsInterstitialPlacement,
    });

    public static TKRewardAdsController Reward => _reward ??= Configure(new TKRewardAdsController
    {
        AdsName = "RewardAds",
        PlacementId = GameSettings.Current.AdsRewardedPlacement,
    });

    static T Configure<T>(T asset) where T : TKAbstractAdsController
    {
        asset.isAutoLoad = true;
        asset.android_id = GameSettings.Current.AdsGameIdAndroid;
        asset.iphone_id = GameSettings.Current.AdsGameIdIPhone;
        return asset;
    }
}
