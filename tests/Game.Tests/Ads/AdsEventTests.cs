/*
 * Checks which AdsEvent records the interstitial and reward controllers publish when the
 * advertisement SDK calls them back, and what they log. AdsFixture supplies the controllers, the
 * settings, the test network and the list of events seen; its Run lets time pass so that loads and
 * adverts can proceed. Some tests go through the SDK, so both registered controllers hear each
 * callback, while others call one controller directly.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Ads;

[Collection("World")]
public sealed class AdsEventTests : IDisposable
{
    readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Both controllers registered, then one way of making the SDK call back: whether the network fills, whether the
    /// advert is loaded first, whether it is shown, and the button that closes it after how many seconds.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, double, string?, AdsResultType[]> Callbacks => new()
    {
        { "ready", true, true, false, 0, null, [AdsResultType.Loaded] },
        { "no fill", false, true, false, 0, null, [AdsResultType.FailToLoaded] },
        { "show, skip", true, true, true, 5.1, "AdSkipButton", [AdsResultType.Opened, AdsResultType.Closed] },
        { "show, watch to the end", true, true, true, 15.1, "AdCloseButton", [AdsResultType.Opened, AdsResultType.Closed] },
        { "show while not ready", true, false, true, 0, null, [AdsResultType.FailToShow] },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_callback_reaches_both_controllers_and_each_publishes_one_record(string what, bool fills, bool load, bool show, double closeAfter, string? closeButton, AdsResultType[] results)
    {
        _ = what; // names the case in the test's output
        var placement = _f.Reward.PlacementId;
        // A fill rate of 0 makes the load end in "no fill".
        if (!fills) _f.Settings.AdsFillRate = 0f;
        // With automatic loading off, initialize only registers, and the only load is the one the
        // case asks for.
        _f.Interstitial.isAutoLoad = false;
        _f.Reward.isAutoLoad = false;
        _f.Interstitial.initialize();
        _f.Reward.initialize();
        _f.Interstitial.initialize(); // registering again does not make a third listener
        if (load)
        {
            Advertisement.sdk.Load(placement);
            // A load is answered later, not inside the call, so time must pass before its callback
            // arrives.
            _f.Run(2);
        }
        if (show)
        {
            // Removes the Loaded records, so that only what showing causes is compared.
            _f.Events.Seen.Clear();
            Advertisement.sdk.Show(placement);
            // The wait must be long enough for the button to appear: 5.1 s for skipping, 15.1 s
            // for closing at the end. A case without a button expects its record straight from
            // Show.
            if (closeButton is not null) { _f.Run(closeAfter); Assert.True(UiInput.ClickButton(closeButton)); }
        }

        // Each result comes once per controller, in the order they registered. Opened then Closed
        // thus gives four records: interstitial Opened, reward Opened, interstitial Closed, reward
        // Closed.
        var expected = results.SelectMany(r => new[] { new AdsEvent("InterstitialAds", r), new AdsEvent("RewardAds", r) });
        Assert.Equal(expected, _f.Events.Seen);
    }

    [Theory]
    [InlineData(ShowResult.Failed, AdsResultType.FailToShow)]
    [InlineData(ShowResult.Skipped, AdsResultType.Closed)]
    [InlineData(ShowResult.Finished, AdsResultType.Closed)]
    public void Did_finish_logs_the_placement_and_result_as_an_error_and_publishes_its_result(ShowResult result, AdsResultType published)
    {
        using var log = new LogCapture();
        // The controller does not filter by placement, so the record is published all the same.
        _f.Reward.OnAdsDidFinish("video", result); // a placement that is not the reward controller's own

        Assert.Equal([new AdsEvent("RewardAds", published)], _f.Events.Seen);
        Assert.Contains("OnAdsDidFinish : video : " + result, log.At(LogLevel.Error));
    }

    [Fact]
    public void A_did_finish_with_an_unknown_result_publishes_nothing()
    {
        // The cast makes a value other than Failed, Skipped and Finished, the three results that
        // publish a record.
        _f.Reward.OnAdsDidFinish("rewardedVideo", (ShowResult)7);
        Assert.Empty(_f.Events.Seen);
    }

    [Fact]
    public void The_other_callbacks_log_an_error_line_naming_the_placement_or_the_message()
    {
        using var log = new LogCapture();
        _f.Settings.AdsFillRate = 0f;
        // Automatic loading is left on here, so each initialize also starts a load: the first
        // finds no fill, the second succeeds once the rate is 1.
        _f.Reward.initialize();
        _f.Run(2);
        _f.Settings.AdsFillRate = 1f;
        _f.Reward.initialize();
        _f.Run(2);
        _f.Reward.Show();

        var errors = log.At(LogLevel.Error).ToList();
        // The whole list is compared, so an extra error line would fail the test as surely as a
        // missing one.
        Assert.Equal(["No fill for placement 'rewardedVideo'", "OnAdsReady : rewardedVideo", "OnAdsDidStart : rewardedVideo"], errors);
        Assert.Equal([AdsResultType.FailToLoaded, AdsResultType.Loaded, AdsResultType.Opened], _f.Events.Seen.Select(e => e.resultType));
    }

    // Phones run the ad network for real; everything else (the desktop) asks for test adverts.
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios-id", false)]
    [InlineData(RuntimePlatform.Android, "android-id", false)]
    [InlineData(RuntimePlatform.LinuxPlayer, "android-id", true)]
    [InlineData(RuntimePlatform.WindowsPlayer, "android-id", true)]
    public void Prepare_initialises_the_sdk_for_the_platform(RuntimePlatform platform, string gameId, bool testMode)
    {
        var c = new TKRewardAdsController { android_id = "android-id", iphone_id = "ios-id", PlacementId = "rewardedVideo" };
        // The platform is passed in, which lets the phone cases run on any machine. The same
        // controller serves as both of the first two arguments and must end up among the network's
        // listeners.
        AdsPlacementCalls.Prepare(c, c, platform);

        Assert.Equal(gameId, _f.Network.gameId);
        Assert.Equal(testMode, _f.Network.testMode);
        Assert.True(_f.Network.perPlacementLoad);
        Assert.Contains(c, _f.Network.listeners);
    }
}
