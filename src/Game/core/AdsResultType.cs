/*
 * Tells a listener what happened to the ad an AdsEvent names.
 */
namespace com.tovikar;

public enum AdsResultType
{
    Loaded = 0, FailToLoaded = 1, Opened = 2, Closed = 3, LeavingApp = 4, Opening = 5, FailToShow = 6, EarnReward = 7,
}
