namespace com.tovikar;

/// <summary>What the ads SDK tells its registered listeners; always called on the main thread.</summary>
public interface IAdsListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidError(string message);
    void OnAdsDidStart(string placementId);
    void OnAdsDidFinish(string placementId, ShowResult showResult);
}
