using System.Globalization;
using System.Text.RegularExpressions;
using com.tovikar;
using Gemfall.Server;
using Gemfall.Testing;
using Xunit.Abstractions;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// A round played in the real window on a round the server issued and checked by the server, the
/// same round played again by the program in another process (no window), and a second player
/// watching it from the ranking at 1x, 2x and 4x; a replay with a stalled step watched at 1x. The
/// screenshots are kept in the test output's artifacts/replay folder.
/// </summary>
// The stalled replay is made by the bot in this process's world.
[Collection("World")]
public sealed class WindowReplayTests(ITestOutputHelper output) : IAsyncLifetime
{
    WindowStage _stage = null!;

    public async Task InitializeAsync()
    {
        _stage = await WindowStage.StartAsync("replay");
        Assert.True(_stage.Server.Options.VerifyScores);
    }

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    Task<WindowRun> Play(string player, string script, params string[] more) => Play(_stage.Server, player, script, more);

    Task<WindowRun> Play(ServerHost server, string player, string script, params string[] more) =>
        _stage.Play(player, script, player, [.. more, "--set", "AdsFillRate=0"], server);

    [SkippableFact]
    public async Task A_window_round_replays_alike_in_another_process_and_is_watched_from_the_ranking()
    {
        Skip.If(XDisplay.UnavailableReason is not null, XDisplay.UnavailableReason);
        var replayFile = Path.Combine(_stage.Root, "round.gfr");

        var played = await Play("A", "play.script", "--seed", "11", "--save-replay", replayFile);
        var saved = Regex.Match(played.Log, @"Round replay saved to .* \(\d+ bytes\): score (\d+)\n((?:(?:[a-z?][0-9?])+\n)+)");
        Assert.True(saved.Success, "the round's replay was not saved; log:\n" + played.Log);
        var (score, board) = (saved.Groups[1].Value, saved.Groups[2].Value);

        // The round was the server's: issued before the countdown, its end told at once, in real time.
        var issued = Regex.Match(played.Log, @"^(\S+ \S+) \S+\s+Round ([0-9a-f]{32}) issued by the server$", RegexOptions.Multiline);
        Assert.True(issued.Success, "no round was issued; log:\n" + played.Log);
        var roundId = issued.Groups[2].Value;
        Assert.Equal(roundId, RoundReplay.FromBytes(File.ReadAllBytes(replayFile)).roundId);
        var finished = Regex.Match(played.Log, @"^(\S+ \S+) \S+\s+Round " + roundId + @" finished: score " + score + @", ([\d.]+) s of game time$", RegexOptions.Multiline);
        Assert.True(finished.Success, "the round's end was not told; log:\n" + played.Log);
        double wall = (Stamp(finished) - Stamp(issued)).TotalSeconds, game = double.Parse(finished.Groups[2].Value, CultureInfo.InvariantCulture);
        // The scripted round steps 1/60 s a frame and the window holds it to 60 frames a second.
        output.WriteLine($"round {roundId}: issued to finished {wall:0.000} s of wall time, {game:0.000} s of game time");
        Assert.InRange(wall, game - 2, game * 1.1 + 30);

        var check = await new WindowRun(Path.Combine(_stage.Root, "check"), Path.Combine(_stage.Root, "run-check")).StartAsync("--check-replay", replayFile);
        Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
        var replayed = Regex.Match(check.Stdout.Replace("\r", ""), @"^Replay .*: Ended, score (\d+), \d+ frames\n((?:(?:[a-z?][0-9?])+\n)+)");
        Assert.True(replayed.Success, check.Stdout);
        Assert.Equal((score, board), (replayed.Groups[1].Value, replayed.Groups[2].Value));

        // The server kept the score: its replay made it.
        var client = new Nakama.Client("http", "127.0.0.1", _stage.Server.Port, _stage.Server.Options.ServerKey);
        var onlooker = await client.AuthenticateDeviceAsync("window-replay-onlooker");
        var record = Assert.Single((await client.ListLeaderboardRecordsAsync(onlooker, "lb_weekly", limit: 10)).Records);
        Assert.Equal(score, record.Score);

        var watched = await Play("B", "watch.script");
        Assert.Contains("Watching the replay of " + record.Username, watched.Log);
        Assert.Matches(@"Watching at 2× from frame [1-9]\d+ of", watched.Log);
        Assert.Matches(@"Watching at 4× from frame [1-9]\d+ of", watched.Log);
        Assert.Matches(@"Replay over at frame (\d+) of \1\b", watched.Log);
        Assert.Single((await client.ListLeaderboardRecordsAsync(onlooker, "lb_weekly", limit: 10)).Records); // watching writes no score
    }

    static DateTime Stamp(Match line) => DateTime.ParseExact(line.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    [SkippableFact]
    public async Task A_replay_with_a_stalled_step_is_watched_through_it_at_1x()
    {
        Skip.If(XDisplay.UnavailableReason is not null, XDisplay.UnavailableReason);
        // A server that takes scores as sent: the stalled step is put into a played round afterwards.
        await using var loose = await _stage.StartServerAsync("loose", o => o with { VerifyScores = false });
        var r = RoundReplay.FromBytes(RoundBot.PlayAlone(seed: 12, pauses: false).Replay);
        var steps = (float[])r.steps.Clone();
        steps[100] = 0.3f; // in the countdown, 1.7 s in
        var stalled = (r with { steps = steps }).ToBytes();
        var client = new Nakama.Client("http", "127.0.0.1", loose.Port, loose.Options.ServerKey);
        var owner = await client.AuthenticateDeviceAsync("window-replay-stalled");
        await client.WriteLeaderboardRecordAsync(owner, "lb_weekly", 1000, 0, ReplayMetadata.Of(stalled));

        var watched = await Play(loose, "S", "watch-stall.script");

        var fast = Regex.Match(watched.Log, @"Watching at 4× from frame (\d+) of (\d+)");
        Assert.True(fast.Success, watched.Log);
        Assert.True(int.Parse(fast.Groups[1].Value) > 101, "the 1x watch stopped at the stalled step: " + fast.Value);
        Assert.Matches(@"Replay over at frame \d+ of " + r.frameCount, watched.Log);
    }
}
