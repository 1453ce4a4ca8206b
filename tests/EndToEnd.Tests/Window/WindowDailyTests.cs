namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// Today's board in the real window: two players of one server play the day's board, meet the same
/// starting board, are both ranked on "lb_daily" and each watches the other's round; the weekly
/// board is left as it was. The screenshots are kept in the test output's artifacts/daily folder.
/// </summary>
public sealed class WindowDailyTests : IAsyncLifetime
{
    WindowStage _stage = null!;

    // Every check of a ranked round as a server makes it by default, but a round may end later after its
    // issue: on a loaded test machine the windows draw fewer frames a second, and the day is what is
    // tested here (WindowReplayTests holds a round to the default bound).
    public async Task InitializeAsync() => _stage = await WindowStage.StartAsync("daily", o => o with { RoundLateMargin = TimeSpan.FromMinutes(10) });

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    Task<WindowRun> Play(string player, string script) =>
        _stage.Play(player, script, Path.GetFileNameWithoutExtension(script), ["--set", "AdsFillRate=0"]);

    /// <summary>
    /// The share of the board's pixels that differ between two pictures of it, leaving out the
    /// countdown's disc in its middle (the two rounds' countdowns need not stand at the same instant).
    /// </summary>
    static double BoardDifference(Png a, Png b)
    {
        const int left = 360, top = 90, right = 920, bottom = 640, cx = 640, cy = 360, disc = 150;
        int differing = 0, compared = 0;
        for (int y = top; y < bottom; y++)
        for (int x = left; x < right; x++)
        {
            if ((x - cx) * (x - cx) + (y - cy) * (y - cy) < disc * disc) continue;
            compared++;
            var (p, q) = (a[x, y], b[x, y]);
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 0) differing++;
        }
        return (double)differing / compared;
    }

    [SkippableFact]
    public async Task Two_players_meet_the_same_board_are_ranked_today_and_watch_each_other()
    {
        Skip.If(XDisplay.UnavailableReason is not null, XDisplay.UnavailableReason);
        var client = new Nakama.Client("http", "127.0.0.1", _stage.Server.Port, _stage.Server.Options.ServerKey);
        var onlooker = await client.AuthenticateDeviceAsync("window-daily-onlooker");

        var a = await Play("A", "a-plays.script");
        var b = await Play("B", "b-watches-and-plays.script");
        var aAgain = await Play("A", "a-watches.script");

        // Both rounds were today's board: issued as daily rounds, the same seed, and the same starting board on screen.
        Assert.Matches(@"Round [0-9a-f]{32} issued by the server", a.Log);
        Assert.Matches(@"Round [0-9a-f]{32} issued by the server", b.Log);
        var aStart = Png.Load(Path.Combine(_stage.Artifacts, "d-a-countdown.png"));
        var difference = BoardDifference(aStart, Png.Load(Path.Combine(_stage.Artifacts, "d-b-countdown.png")));
        // The measure tells boards apart: B's board half a minute into its round is another board.
        var control = BoardDifference(aStart, Png.Load(Path.Combine(_stage.Artifacts, "d-b-play.png")));
        File.WriteAllText(Path.Combine(_stage.Artifacts, "board-difference.txt"),
            $"{difference:P3} of the board's pixels differ outside the countdown; against B's board mid-round {control:P3}\n");
        // A gem's glint may stand at another instant of its twinkle when the two countdowns' frames fall apart.
        Assert.True(difference <= 0.01, $"{difference:P3} of the starting board's pixels differ between the two players");
        Assert.True(control > 0.10, $"only {control:P3} differ against a board in play: the comparison sees too little");

        // Both ranked on today's board, B (who moved) above A (who did not); the week untouched.
        var today = (await client.ListLeaderboardRecordsAsync(onlooker, "lb_daily", limit: 10)).Records.ToList();
        Assert.Equal(2, today.Count);
        Assert.True(long.Parse(today[0].Score) > long.Parse(today[1].Score), $"B's round did not rank above A's: {today[0].Score}, {today[1].Score}");
        Assert.Empty((await client.ListLeaderboardRecordsAsync(onlooker, "lb_weekly", limit: 10)).Records);
        var (bName, aName) = (today[0].Username, today[1].Username);

        // Each watched the other's round from the Today ranking; B also watched the day's best from the result screen.
        Assert.Contains("Watching the replay of " + aName, b.Log);
        Assert.Contains("Watching the replay of " + bName, b.Log);
        Assert.Contains("Watching the replay of " + bName, aAgain.Log);
        Assert.Matches(@"Replay over at frame (\d+) of \1\b", aAgain.Log);
    }
}
