using System.Text.RegularExpressions;
using Gemfall.Server;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// The day in the real window: the built game under the test's X display, four starts of it played
/// by the scripts in scripts/day against one server of ours, with every scene's screenshot kept in
/// the test output's artifacts/day folder.
/// </summary>
public sealed class WindowDayTests : IAsyncLifetime
{
    readonly string _root = Directory.CreateTempSubdirectory("gemfall-window-day-").FullName;
    readonly string _artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", "day");
    ServerHost _server = null!;

    public async Task InitializeAsync()
    {
        // Every check of a ranked round as a server makes it by default, but a round may end later after its
        // issue: on a loaded test machine the windows draw fewer frames a second, and the day is what is
        // tested here (WindowReplayTests holds a round to the default bound).
        _server = await ServerHost.StartAsync(new ServerOptions { Port = 0, SocialPort = 0, DataFolder = Path.Combine(_root, "server"), RoundLateMargin = TimeSpan.FromMinutes(10) });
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
            var path = Path.Combine(dir.FullName, "scripts", "day", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("no scripts/day/" + name + " above " + AppContext.BaseDirectory);
    }

    /// <summary>Plays one script as <paramref name="player"/> and checks what every run must leave: a clean exit,
    /// each click landed, each screenshot taken and not blank, and no error lines but the advert callbacks.</summary>
    async Task<WindowRun> Play(string player, string script, int seed)
    {
        var path = Script(script);
        var run = await new WindowRun(Path.Combine(_root, player), Path.Combine(_root, "run-" + Path.GetFileNameWithoutExtension(script)))
            .StartAsync("--seed", seed.ToString(), "--script", path,
                "--set", "ServerPort=" + _server.Port,
                "--set", "SocialGraphUrl=" + _server.SocialBaseAddress!.AbsoluteUri,
                "--set", "SocialDialogUrl=" + _server.SocialBaseAddress!.AbsoluteUri);
        var log = run.log;
        foreach (var shot in WindowRun.ScreenshotsOf(path))
        {
            var file = Path.Combine(run.folder, shot);
            Assert.True(File.Exists(file), $"{script}: no screenshot {shot}; log:\n{log}\n{run.stderr}");
            File.Copy(file, Path.Combine(_artifacts, shot), overwrite: true);
            var png = Png.Load(file);
            Assert.Equal((1280, 720), (png.width, png.height));
            Assert.True(png.DistinctColours() > 50, $"{script}: {shot} is nearly blank");
        }
        File.WriteAllText(Path.Combine(_artifacts, Path.GetFileNameWithoutExtension(script) + ".log.txt"), log);
        Assert.True(run.exitCode == 0, $"{script}: exit code {run.exitCode}; {run.stderr}");
        Assert.DoesNotContain("could not click", log);
        Assert.DoesNotContain("The run ended before", log);
        var errors = log.Split('\n').Where(l => Regex.IsMatch(l, @"^\S+ \S+ Error ")).Where(l => !Regex.IsMatch(l, @" Error\s+OnAds(Ready|DidStart|DidFinish) : ")).ToList();
        Assert.True(errors.Count == 0, $"{script}: error lines in the log:\n{string.Join("\n", errors)}");
        return run;
    }

    async Task<List<Nakama.IApiLeaderboardRecord>> Ranking()
    {
        var client = new Nakama.Client("http", "127.0.0.1", _server.Port, _server.Options.ServerKey);
        var session = await client.AuthenticateDeviceAsync("window-day-onlooker");
        return (await client.ListLeaderboardRecordsAsync(session, "lb_weekly", limit: 10)).Records.ToList();
    }

    [SkippableFact]
    public async Task Two_players_day_in_the_window()
    {
        Skip.If(XDisplay.unavailableReason is not null, XDisplay.unavailableReason);

        // B and A start the day side by side, each with a round; then A comes back to send B a heart,
        // and B comes back to claim it and play a second round with the free extra seconds.
        var b1 = Play("B", "1-b-first-start.script", 11);
        var a1 = Play("A", "2-a-first-start.script", 12);
        await Task.WhenAll(b1, a1);
        var ranking = await Ranking();
        Assert.Equal(2, ranking.Count);

        var a2 = await Play("A", "3-a-sends-a-heart.script", 13);
        Assert.Contains("notification_id", a2.log);

        await Play("B", "4-b-comes-back.script", 14);
        Assert.Equal(2, (await Ranking()).Count);
        Assert.True(File.Exists(Path.Combine(_root, "B", "TKData", "TKData", "ExtraSecData.dat")), "the free extra seconds were not taken");
    }
}
