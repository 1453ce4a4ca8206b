/*
 * Exercises the local ad network's placement states, mostly by calling it directly and running
 * frames past the fixture's 1.5 s load delay. The configuration test goes through the reward
 * controller instead, because it also checks the event on the bus. Settings are changed before the
 * network is initialized.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Ads;

[Collection("World")]
public sealed class LocalAdNetworkTests : IDisposable
{
    readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_placement_is_ready_after_the_load_delay_and_loading_again_does_not_restart_it()
    {
        var net = _f.Network;
        net.Initialize("game", true);
        net.Load("rewardedVideo");
        _f.Run(1.0);
        net.Load("rewardedVideo");
        Assert.False(net.IsReady("rewardedVideo"));
        // 1.55 s after the first load but only 0.55 s after the second: had the second restarted
        // the delay, the placement would not be ready before 2.5 s.
        _f.Run(0.55);
        Assert.True(net.IsReady("rewardedVideo"));
        Assert.False(net.IsReady("video"));
    }

    [Fact]
    public void A_shown_advert_is_used_up_and_must_load_again()
    {
        var net = _f.Network;
        net.Initialize("game", true);
        net.Load("video");
        _f.Run(2);
        net.Show("video");
        Assert.Equal(AdPlacementState.Showing, net.StateOf("video"));
        _f.Run(15.1);
        Assert.True(UiInput.ClickButton("AdCloseButton"));
        // With per-placement loading nothing reloads the placement, so it stays Idle until the
        // next Load.
        Assert.Equal(AdPlacementState.Idle, net.StateOf("video"));
        Assert.False(net.IsReady("video"));
    }

    [Fact]
    public void Without_per_placement_loading_the_network_loads_the_known_placements_itself_and_after_each_show()
    {
        var net = _f.Network;
        net.Initialize("game", true, enablePerPlacementLoad: false);
        _f.Run(2);
        Assert.True(net.IsReady("video"));
        Assert.True(net.IsReady("rewardedVideo"));

        net.Show("video");
        _f.Run(5.1);
        Assert.True(UiInput.ClickButton("AdSkipButton"));
        // Here closing the advert starts the next load by itself; no frame has run since the
        // click, so it is still loading.
        Assert.Equal(AdPlacementState.Loading, net.StateOf("video"));
    }

    [Theory]
    [InlineData("", "video", "Initialization failed: no game id")]
    [InlineData("game", "", "Cannot load an advert without a placement id")]
    public void Bad_configuration_reports_did_error(string gameId, string placement, string message)
    {
        using var log = new LogCapture();
        _f.Reward.android_id = gameId;
        _f.Reward.PlacementId = placement;
        _f.Reward.initialize();
        Assert.Contains(message, log.At(LogLevel.Error));
        Assert.Contains(AdsResultType.FailToLoaded, _f.Events.Seen.Select(e => e.resultType));
    }

    [Fact]
    public void The_fill_rate_decides_the_share_of_loads_that_end_with_an_advert()
    {
        _f.Settings.AdsFillRate = 0.5f;
        // No frame runs between Load and IsReady below, so the outcome has to be known without any
        // delay.
        _f.Settings.AdsLoadDelaySeconds = 0f;
        Rand.InitState(7);
        var net = _f.Network;
        net.Initialize("game", true);
        int filled = 0;
        for (int i = 0; i < 400; i++)
        {
            // A new id each time makes every load a separate draw.
            var id = "p" + i;
            net.Load(id);
            if (net.IsReady(id)) filled++;
        }
        // A rate of 0.5 over 400 loads expects 200; 40 either way is four standard deviations, and
        // the fixed seed keeps the count repeatable.
        Assert.InRange(filled, 160, 240);
    }
}
