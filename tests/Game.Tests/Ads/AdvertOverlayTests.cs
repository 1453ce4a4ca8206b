/*
 * Drives the advert overlay through the reward controller and the local network, checking its
 * captions, its buttons and its hold on input. xUnit builds a new instance, and so a new fixture,
 * for each test. Time moves only while a test runs frames, so the checks between runs see a fixed
 * moment.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Ads;

/// <summary>
/// The fixture swaps static state (world, clock, settings), and classes in one xUnit collection do
/// not run in parallel with each other.
/// </summary>
[Collection("World")]
public sealed class AdvertOverlayTests : IDisposable
{
    readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    AdvertOverlay ShowReadyAdvert()
    {
        // This also starts the load, and the 2 s of frames outlast its 1.5 s delay, so Show finds
        // an advert ready.
        _f.Reward.initialize();
        _f.Run(2);
        _f.Reward.Show();
        return _f.Network.overlay!;
    }

    static string TextOf(string objectName) =>
        Behaviour.FindObjectsOfType<Text>().Single(t => t.gameObject.name == objectName).text;

    [Fact]
    public void The_advert_counts_down_offers_skip_after_the_delay_and_close_at_the_end()
    {
        var overlay = ShowReadyAdvert();
        _f.Frame();
        Assert.Equal("15", TextOf("AdCountdownText"));
        Assert.Equal("Skip in 5", overlay.skipCaption!.text);
        Assert.False(UiInput.ClickButton("AdSkipButton")); // not yet
        Assert.False(UiInput.ClickButton("AdCloseButton"));

        // With the frame above, 301 frames of 1/60 s make about 5.02 s: past the 5 s skip delay,
        // with 9.98 s left, shown rounded up as 10.
        _f.Run(5.0);
        Assert.Equal("Skip", overlay.skipCaption.text);
        Assert.Equal("10", TextOf("AdCountdownText"));

        _f.Run(10.0);
        Assert.False(overlay.skipButton!.gameObject.activeSelf);
        Assert.False(overlay.countdown!.activeSelf);
        Assert.True(overlay.closeButton!.gameObject.activeSelf);
        Assert.True(UiInput.ClickButton("AdCloseButton"));
        _f.Frame();
        Assert.Null(_f.Network.overlay);
        Assert.Empty(Behaviour.FindObjectsOfType<AdvertOverlay>());
    }

    [Theory]
    [InlineData(true, "Test ad")]
    [InlineData(false, "Ad")]
    public void A_test_advert_is_marked_as_one(bool testMode, string badge)
    {
        _f.Settings.AdsTestMode = testMode;
        ShowReadyAdvert();
        Assert.Equal(badge, TextOf("AdBadgeText"));
        Assert.Equal("Gemfall", TextOf("AdTitle"));
    }

    [Fact]
    public void While_the_advert_is_up_the_game_underneath_takes_no_input()
    {
        // Proves the button works uncovered and sets GameClicks to 1, so the 1 asserted below
        // means the covered press added nothing.
        Assert.True(UiInput.ClickButton("GameButton"));
        var overlay = ShowReadyAdvert();
        Assert.True(Input.blocked);

        var where = UiInput.ButtonCenterOnScreen("GameButton")!.Value;
        Input.simulated.Press(where); // a real press and release on the game's button
        _f.Frame();
        Input.simulated.Release(where);
        _f.Frame();
        Assert.False(UiInput.ClickButton("GameButton"));
        Assert.Equal(1, _f.GameClicks);

        _f.Run(5.1);
        Assert.True(UiInput.ClickButton("AdSkipButton"));
        // Input is free as soon as the skip click returns, before another frame runs.
        Assert.False(Input.blocked);
        _f.Frame();
        Assert.True(UiInput.ClickButton("GameButton"));
        Assert.Equal(2, _f.GameClicks);
        Assert.True(overlay.ended);
    }

    [Fact]
    public void The_advert_stays_on_screen_across_a_scene_load()
    {
        var overlay = ShowReadyAdvert();
        World.Scenes.LoadScene("Under");
        _f.Frame();
        Assert.True(EngineObject.Alive(overlay));
        Assert.True(overlay.gameObject.activeInHierarchy);
        Assert.True(Input.blocked);
    }
}
