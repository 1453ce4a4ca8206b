/*
 * Plays one round in a real game window, then checks that its saved replay gives the same result
 * in three places: a separate checking process, the server's weekly ranking and a second player's
 * window. Before the test body runs, xUnit has InitializeAsync start a server on free ports, and
 * both windows are pointed at it through command-line settings. The order matters: player A's run
 * produces the replay file and the ranking row that the later steps read.
 */
using System.Text.RegularExpressions;
using Gemfall.Server;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// A round played in the real window and checked by the server, the same round played again by the
/// program in another process (no window), and a second player watching it from the ranking at 2x
/// and 4x; the screenshots are kept in the test output's artifacts/replay folder.
/// </summary>
public sealed class WindowReplayTests : IAsyncLifetime
{
    readonly string _root = Directory.CreateTempSubdirectory("gemfall-window-replay-").FullName;
    /// <summary>
    /// Lies outside _root, so the screenshots outlive DisposeAsync, which deletes only the
    /// temporary folder.
    /// </summary>
    readonly string _artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", "replay");
    ServerHost _server = null!;

    public async Task InitializeAsync()
    {
        // Scores checked by their replays, as a server starts by default.
        _server = await ServerHost.StartAsync(new ServerOptions { Port = 0, SocialPort = 0, DataFolder = Path.Combine(_root, "server") });
        // The ranking check at the end says something about replays only while the server verifies
        // scores, so a changed default must fail here.
        Assert.True(_server.Options.VerifyScores);
        if (Directory.Exists(_artifacts)) Directory.Delete(_artifacts, true);
        Directory.CreateDirectory(_artifacts);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "scripts", "replay", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("no scripts/replay/" + name + " above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The run folder is named after the player alone, so a second call for the same player would
    /// share it with the first.
    /// </summary>
    async Task<WindowRun> Play(string player, string script, params string[] more)
    {
        var path = Script(script);
        var run = await new WindowRun(Path.Combine(_root, player), Path.Combine(_root, "run-" + player))
            .StartAsync([.. more, "--script", path, "--set", "AdsFillRate=0",
                "--set", "ServerPort=" + _server.Port,
                "--set", "SocialGraphUrl=" + _server.SocialBaseAddress!.AbsoluteUri,
                "--set", "SocialDialogUrl=" + _server.SocialBaseAddress!.AbsoluteUri]);
        // Checked before the screenshots, so that a failed run reports its exit code and stderr,
        // not just a missing picture.
        Assert.True(run.exitCode == 0, $"{script}: exit code {run.exitCode}; {run.stderr}");
        Assert.DoesNotContain("could not click", run.log);
        foreach (var shot in WindowRun.ScreenshotsOf(path))
        {
            var file = Path.Combine(run.folder, shot);
            Assert.True(File.Exists(file), $"{script}: no screenshot {shot}; log:\n{run.log}");
            File.Copy(file, Path.Combine(_artifacts, shot), overwrite: true);
            Assert.True(Png.Load(file).DistinctColours() > 50, $"{script}: {shot} is nearly blank");
        }
        return run;
    }

    [SkippableFact]
    public async Task A_window_round_replays_alike_in_another_process_and_is_watched_from_the_ranking()
    {
        Skip.If(XDisplay.unavailableReason is not null, XDisplay.unavailableReason);
        var replayFile = Path.Combine(_root, "round.gfr");

        var played = await Play("A", "play.script", "--seed", "11", "--save-replay", replayFile);
        // Group 1 is the score, group 2 the board: consecutive lines made only of two-character
        // cells, such as "a1b2", where "?" may stand in either place. The capture ends at the
        // first line that does not fit.
        var saved = Regex.Match(played.log, @"Round replay saved to .* \(\d+ bytes\): score (\d+)\n((?:(?:[a-z?][0-9?])+\n)+)");
        Assert.True(saved.Success, "the round's replay was not saved; log:\n" + played.log);
        var (score, board) = (saved.Groups[1].Value, saved.Groups[2].Value);

        var check = await new WindowRun(Path.Combine(_root, "check"), Path.Combine(_root, "run-check")).StartAsync("--check-replay", replayFile);
        Assert.True(check.exitCode == 0, check.stdout + check.stderr);
        // Carriage returns go first because the pattern expects bare newlines. Without the
        // multiline option, ^ matches only at the very start of the output.
        var replayed = Regex.Match(check.stdout.Replace("\r", ""), @"^Replay .*: Ended, score (\d+), \d+ frames\n((?:(?:[a-z?][0-9?])+\n)+)");
        Assert.True(replayed.Success, check.stdout);
        // Compared as text, board included, so two rounds that reach the same score with different
        // boards still fail.
        Assert.Equal((score, board), (replayed.Groups[1].Value, replayed.Groups[2].Value));

        // The server kept the score: its replay made it.
        var client = new Nakama.Client("http", "127.0.0.1", _server.Port, _server.Options.ServerKey);
        var onlooker = await client.AuthenticateDeviceAsync("window-replay-onlooker");
        var record = Assert.Single((await client.ListLeaderboardRecordsAsync(onlooker, "lb_weekly", limit: 10)).Records);
        Assert.Equal(score, record.Score);

        var watched = await Play("B", "watch.script");
        Assert.Contains("Watching the replay of " + record.Username, watched.log);
        // Had B's run submitted a score, B would have a row beside A's and Single would fail.
        Assert.Single((await client.ListLeaderboardRecordsAsync(onlooker, "lb_weekly", limit: 10)).Records); // watching writes no score
    }
}
