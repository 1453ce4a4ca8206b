using System.Text.RegularExpressions;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// The day in the real window: the built game under the test's X display, four starts of it played
/// by the scripts in scripts/day against one server of ours, with every scene's screenshot kept in
/// the test output's artifacts/day folder.
/// </summary>
public sealed class WindowDayTests : IAsyncLifetime
{
    WindowStage _stage = null!;

    // Every check of a ranked round as a server makes it by default, but a round may end later after its
    // issue: on a loaded test machine the windows draw fewer frames a second, and the day is what is
    // tested here (WindowReplayTests holds a round to the default bound).
    public async Task InitializeAsync() => _stage = await WindowStage.StartAsync("day", o => o with { RoundLateMargin = TimeSpan.FromMinutes(10) });

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    /// <summary>Plays one script as <paramref name="player"/>; beyond what every run must leave, each screenshot is of
    /// the whole 1280 × 720 window and the log has no error lines but the advert callbacks.</summary>
    async Task<WindowRun> Play(string player, string script, int seed)
    {
        var run = await _stage.Play(player, script, Path.GetFileNameWithoutExtension(script), ["--seed", seed.ToString()]);
        var log = run.Log;
        foreach (var shot in WindowRun.ScreenshotsOf(_stage.Script(script)))
        {
            var png = Png.Load(Path.Combine(run.Folder, shot));
            Assert.Equal((1280, 720), (png.Width, png.Height));
        }
        Assert.DoesNotContain("The run ended before", log);
        var errors = log.Split('\n').Where(l => Regex.IsMatch(l, @"^\S+ \S+ Error ")).Where(l => !Regex.IsMatch(l, @" Error\s+OnAds(Ready|DidStart|DidFinish) : ")).ToList();
        Assert.True(errors.Count == 0, $"{script}: error lines in the log:\n{string.Join("\n", errors)}");
        return run;
    }

    async Task<List<Nakama.IApiLeaderboardRecord>> Ranking()
    {
        var client = new Nakama.Client("http", "127.0.0.1", _stage.Server.Port, _stage.Server.Options.ServerKey);
        var session = await client.AuthenticateDeviceAsync("window-day-onlooker");
        return (await client.ListLeaderboardRecordsAsync(session, "lb_weekly", limit: 10)).Records.ToList();
    }

    [SkippableFact]
    public async Task Two_players_day_in_the_window()
    {
        Skip.If(XDisplay.UnavailableReason is not null, XDisplay.UnavailableReason);

        // B and A start the day side by side, each with a round; then A comes back to send B a heart,
        // and B comes back to claim it and play a second round with the free extra seconds.
        var b1 = Play("B", "1-b-first-start.script", 11);
        var a1 = Play("A", "2-a-first-start.script", 12);
        await Task.WhenAll(b1, a1);
        var ranking = await Ranking();
        Assert.Equal(2, ranking.Count);

        var a2 = await Play("A", "3-a-sends-a-heart.script", 13);
        Assert.Contains("notification_id", a2.Log);

        await Play("B", "4-b-comes-back.script", 14);
        Assert.Equal(2, (await Ranking()).Count);
        Assert.True(File.Exists(Path.Combine(_stage.Root, "B", "TKData", "TKData", "ExtraSecData.dat")), "the free extra seconds were not taken");
    }
}
