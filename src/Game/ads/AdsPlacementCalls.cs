using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// What both concrete advert controllers do with their placement: the SDK calls and the
/// translation of the SDK's callbacks into <see cref="AdsEvent"/> records. They differ only in
/// the asset that configures them, so the behaviour lives here once.
/// </summary>
internal static class AdsPlacementCalls
{
    /// <summary>Registers the listener (again, on every call) and initialises the SDK for the running platform.</summary>
    public static void Prepare(IAdsListener listener, TKAbstractAdsController asset, RuntimePlatform platform)
    {
        var sdk = Advertisement.sdk;
        sdk.AddListener(listener);
        switch (platform)
        {
            case RuntimePlatform.IPhonePlayer:
                sdk.Initialize(asset.iphone_id, false, true);
                break;
            case RuntimePlatform.Android:
                sdk.Initialize(asset.android_id, false, true);
                break;
            default:
                sdk.Initialize(asset.android_id, GameSettings.Current.AdsTestMode);
                break;
        }
    }

    public static void Ready(string adsName, string placementId)
    {
        Log.Error("OnAdsReady : " + placementId);
        Publish(adsName, AdsResultType.Loaded);
    }

    public static void DidStart(string adsName, string placementId)
    {
        Log.Error("OnAdsDidStart : " + placementId);
        Publish(adsName, AdsResultType.Opened);
    }

    public static void DidError(string adsName, string message)
    {
        Log.Error(message);
        Publish(adsName, AdsResultType.FailToLoaded);
    }

    /// <summary>A skipped advert counts as closed, exactly like one watched to the end.</summary>
    public static void DidFinish(string adsName, string placementId, ShowResult showResult)
    {
        Log.Error("OnAdsDidFinish : " + placementId + " : " + showResult);
        switch (showResult)
        {
            case ShowResult.Failed:
                Publish(adsName, AdsResultType.FailToShow);
                break;
            case ShowResult.Skipped:
            case ShowResult.Finished:
                Publish(adsName, AdsResultType.Closed);
                break;
        }
    }

    static void Publish(string adsName, AdsResultType resultType) =>
        TKEventManager.TriggerEvent(new AdsEvent(adsName, resultType));
}
