using System.Collections;
using System.Globalization;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// An advert controller: a configuration asset (set up by the scene builders, not a scene
/// component) that prepares the ads SDK, loads and shows one placement, and waits a few seconds
/// for an advert to be ready.
/// </summary>
public abstract class TKAbstractAdsController : IAdsController
{
    public bool isAutoLoad = true;
    public string AdsName = "";
    public string android_id = "";
    public string iphone_id = "";

    /// <summary>Prepares the SDK and, if <see cref="isAutoLoad"/>, asks for an advert; callers run it before every wait.</summary>
    public virtual void initialize()
    {
        prepareAds();
        if (isAutoLoad) loadAds();
    }

    public abstract void loadAds();
    public abstract void prepareAds();
    public abstract void Show();
    public abstract bool isReady();

    /// <summary>
    /// A routine for the caller to start on its own component: checks at once and then about once a
    /// second for up to <paramref name="sec"/> seconds of wall-clock time; shows the advert and runs
    /// the success callback as soon as one is ready, or runs the failure callback when time is up.
    /// </summary>
    public IEnumerator waitForAds(Action? callbackForSuccessToLoadAds, Action? callbackForFailedToLoadAds, int sec = 5)
    {
        long start = Clock.UtcNowTicks;
        while (SecondsSince(start) <= sec)
        {
            Log.Info("waitForAds : " + SecondsSince(start).ToString(CultureInfo.InvariantCulture));
            if (isReady()) break;
            // real time: the wait is measured on the wall clock, and a paused game must not stall it
            yield return new WaitForSecondsRealtime(1f);
        }
        if (isReady())
        {
            Show();
            callbackForSuccessToLoadAds?.Invoke();
        }
        else
        {
            callbackForFailedToLoadAds?.Invoke();
        }
        yield return null;
    }

    static double SecondsSince(long startTicks) => (Clock.UtcNowTicks - startTicks) / (double)TimeSpan.TicksPerSecond;
}
