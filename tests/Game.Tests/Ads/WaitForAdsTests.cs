using System.Globalization;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Ads;

[Collection("World")]
public sealed class WaitForAdsTests : IDisposable
{
    readonly AdsFixture _f = new();
    int _success, _failed;
    double _failedAt = double.NaN;

    public void Dispose() => _f.Dispose();

    void Wait(TKAbstractAdsController c, int sec = 5) =>
        _f.Host.StartCoroutine(c.waitForAds(() => _success++, () => { _failed++; _failedAt = _f.SecondsSinceStart; }, sec));

    [Fact]
    public void A_ready_advert_is_shown_and_the_success_callback_runs_in_the_same_step()
    {
        _f.Reward.initialize();
        _f.Run(2); // the load delay is 1.5 s
        Assert.True(_f.Reward.isReady());
        _f.Events.Seen.Clear();
        using var log = new LogCapture();
        int frame = Time.frameCount;

        Wait(_f.Reward);

        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(1, _success);
        Assert.Equal(0, _failed);
        Assert.NotNull(_f.Network.overlay);
        Assert.Equal([AdsResultType.Opened], _f.Events.Seen.Select(e => e.resultType));
        Assert.Equal(["waitForAds : 0"], log.StartingWith("waitForAds : "));
    }

    // Checks are about a second apart on the wall clock; a check made at exactly the limit still counts.
    [Theory]
    [InlineData(1f / 60f, 5, 5.000001, 5.1)] // checks at 0, 1, 2, 3, 4 (a few microseconds late each); the sixth is past 5 s
    [InlineData(0.25f, 6, 6.0, 6.0)]      // exact frames: the check at 5.0 s is within the limit and waits once more
    public void With_nothing_ever_ready_the_failure_callback_runs_after_the_limit(float dt, int lines, double failFrom, double failTo)
    {
        _f.Settings.AdsFillRate = 0f; // every load ends without an advert
        _f.Reward.initialize();
        using var log = new LogCapture();

        Wait(_f.Reward);
        _f.Run(8, dt);

        Assert.Equal(0, _success);
        Assert.Equal(1, _failed);
        Assert.InRange(_failedAt, failFrom, failTo);
        var elapsed = log.StartingWith("waitForAds : ").Select(t => double.Parse(t["waitForAds : ".Length..], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(lines, elapsed.Count);
        Assert.All(elapsed, e => Assert.InRange(e, 0, 5));
        Assert.Equal(0, elapsed[0]);
        for (int i = 1; i < elapsed.Count; i++) Assert.InRange(elapsed[i] - elapsed[i - 1], 1.0, 1.01);
        Assert.Null(_f.Network.overlay);
    }

    [Fact]
    public void An_advert_that_becomes_ready_during_the_wait_is_shown_at_the_next_check()
    {
        _f.Settings.AdsLoadDelaySeconds = 2.5f;
        _f.Reward.initialize();
        Wait(_f.Reward);

        _f.Run(2.9);
        Assert.Equal(0, _success); // ready at 2.5 s, but the next check is at about 3 s
        _f.Run(0.2);
        Assert.Equal(1, _success);
        Assert.Equal(0, _failed);
        Assert.NotNull(_f.Network.overlay);
    }

    [Fact]
    public void Without_auto_load_initialize_only_prepares_and_the_wait_fails()
    {
        var c = _f.Reward;
        c.isAutoLoad = false;
        c.initialize();

        Assert.True(_f.Network.isInitialized);
        Assert.Contains(c, _f.Network.listeners);
        Assert.Equal(AdPlacementState.Idle, _f.Network.StateOf(c.PlacementId));

        Wait(c);
        _f.Run(7);
        Assert.Equal(0, _success);
        Assert.Equal(1, _failed);
        Assert.Empty(_f.Events.Seen); // nobody asked for an advert, so the SDK never called back
    }

    [Fact]
    public void The_wait_stops_with_the_component_that_runs_it()
    {
        _f.Settings.AdsFillRate = 0f;
        _f.Reward.initialize();
        Wait(_f.Reward);
        _f.Run(2);
        _f.Host.enabled = false;
        _f.Run(6);
        Assert.Equal(0, _success + _failed);
    }
}
