/*
 * Follows a rewarded advert from a shop's watch button, through the LoadingAds overlay, to the
 * credited balance. Clicking starts the wait, and Run moves game time on so that the shop's
 * repeated checks can find the advert loaded or give up. Network.overlay tells whether an advert
 * is on screen, and PanelEventRecorder keeps the order in which panels opened and closed.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Shop;

/// <summary>Hears every plain panel event, to see the shops' overlay open and close.</summary>
public sealed class PanelEventRecorder : TKEventListener<TKPanelEvent>
{
    public readonly List<(string? name, TKPanelEvent.PanelEventType type)> Seen = new();
    public void OnTKEvent(TKPanelEvent e) => Seen.Add((e.PanelName, e.eventType));
}

[Collection("World")]
public class RewardAdsShopTests : ShopLobby
{
    const string FailMessage = "We can't get the Ads!\r\nCheck your connection!\r\n";
    readonly PanelEventRecorder _panels = new();

    public RewardAdsShopTests() => TKEventManager.AddListener(_panels);

    /// <summary>
    /// The cast holds only while the local network is the installed advert provider; with another
    /// one these tests fail here.
    /// </summary>
    LocalAdNetwork Network => (LocalAdNetwork)Advertisement.sdk;

    // shop, its advert button, what watching earns (gold, gems, hearts)
    public static TheoryData<string, string, int[]> Rewards => new()
    {
        { "HeartPlusButton", "HeartShopAdvertWatch", [0, 0, 5] },
        { "GoldPlusButton", "GoldShopAdvertWatch", [500, 0, 0] },
        { "GemPlusButton", "GemShopAdvertWatch", [0, 40, 0] },
    };

    int[] Balance => [Gold, Gems, Hearts];

    /// <summary>
    /// Adds position by position, so both arrays must keep the order gold, gems, hearts.
    /// </summary>
    static int[] Plus(int[] a, int[] b) => a.Zip(b, (x, y) => x + y).ToArray();

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_reward_is_credited_when_the_advert_starts_and_skipping_takes_nothing_back(string plus, string watch, int[] reward)
    {
        Click(plus);
        var start = Balance;
        Click(watch);
        Assert.True(LoadingAds.isShowed);
        Assert.Equal(start, Balance);

        Run(1.1); // the second check, at about 1 s: the advert loads in 1.5 s
        Assert.Equal(start, Balance);
        Assert.True(LoadingAds.isShowed);

        // Total time is now about 2.1 s, past the 1.5 s load. The heart shop, for example, goes
        // from 5 hearts to 5 + 5 = 10.
        Run(1.0); // the third check finds it ready
        Assert.Equal(Plus(start, reward), Balance);
        Assert.False(LoadingAds.isShowed);
        Assert.NotNull(Network.overlay);

        Run(5.1);
        Click("AdSkipButton");
        Run(0.1);
        Assert.Equal(Plus(start, reward), Balance);
        Assert.Null(Network.overlay);
    }

    [Fact]
    public void An_advert_already_loaded_opens_and_closes_the_overlay_in_the_same_step_and_pays_at_once()
    {
        AdsControllerAssets.Reward.initialize();
        // Longer than the 1.5 s load, so the first check after the click already finds the advert
        // ready.
        Run(2);
        Click("HeartPlusButton");
        // Opening the shop raises panel events too; clearing them leaves only those caused by the
        // watch button.
        _panels.Seen.Clear();
        int frame = Time.frameCount;

        Click("HeartShopAdvertWatch");

        Assert.Equal(frame, Time.frameCount);
        Assert.Equal([("LoadingAds", TKPanelEvent.PanelEventType.Open), ("LoadingAds", TKPanelEvent.PanelEventType.Close)], _panels.Seen);
        Assert.Equal(10, Hearts);
        Assert.NotNull(Network.overlay);
        Assert.Equal("10", HeartShop.HeartNumText!.text);
    }

    [Fact]
    public void With_no_fill_the_overlay_closes_after_the_wait_and_the_shop_says_so()
    {
        Settings.AdsFillRate = 0f;
        Click("GoldPlusButton");
        Click("GoldShopAdvertWatch");
        // The shop gives up after about 5 s: the overlay is still open at 4.9 s and must be gone
        // by 5.2 s.
        Run(4.9);
        Assert.True(LoadingAds.isShowed);
        Assert.False(GoldShop.DialoguePanel!.activeSelf);

        Run(0.3);
        Assert.False(LoadingAds.isShowed);
        Assert.True(GoldShop.DialoguePanel.activeSelf);
        Assert.Equal(FailMessage, GoldShop.DialogueText!.text);
        Assert.Equal([1000, 20, 5], Balance);
        Assert.Null(Network.overlay);
    }

    [Fact]
    public void While_the_shops_wait_for_an_advert_the_overlay_shows_its_message_and_covers_the_shop()
    {
        Click("HeartPlusButton");
        Click("HeartShopAdvertWatch");
        Assert.Equal("Loading\r\nAds", LoadingAds.Text!.text);
        // The click is refused because the overlay lies on top; no time has run, so the advert
        // cannot have loaded yet.
        Assert.False(UiInput.ClickButton("HeartShopOffer0Buy"));
    }
}
