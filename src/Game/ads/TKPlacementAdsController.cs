using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// What the interstitial and the reward controllers share, which is all they do: load and show one
/// placement and report every SDK callback as an <see cref="AdsEvent"/> with this asset's
/// <see cref="TKAbstractAdsController.AdsName"/>. The placement id in a callback is not compared
/// with ours: every registered controller reports every callback.
/// </summary>
public abstract class TKPlacementAdsController : TKAbstractAdsController, IAdsListener
{
    public string PlacementId = "";

    public override void loadAds() => Advertisement.sdk.Load(PlacementId);

    public override void prepareAds() => AdsPlacementCalls.Prepare(this, this, Application.platform);

    public override void Show() => Advertisement.sdk.Show(PlacementId);

    public override bool isReady() => Advertisement.sdk.IsReady(PlacementId);

    public virtual void OnAdsReady(string placementId) => AdsPlacementCalls.Ready(AdsName, placementId);

    public virtual void OnAdsDidError(string message) => AdsPlacementCalls.DidError(AdsName, message);

    public virtual void OnAdsDidStart(string placementId) => AdsPlacementCalls.DidStart(AdsName, placementId);

    public virtual void OnAdsDidFinish(string placementId, ShowResult showResult) =>
        AdsPlacementCalls.DidFinish(AdsName, placementId, showResult);
}
