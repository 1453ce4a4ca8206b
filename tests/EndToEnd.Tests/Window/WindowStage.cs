using Gemfall.Server;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// What a window test of a day stands on: a temporary folder, a server of ours of its own (a test's assertions on
/// the ranking never meet another test's scores), the scripts of one folder under scripts/, and the test output's
/// artifacts folder of the same name, where every run's screenshots and log are kept.
/// </summary>
public sealed class WindowStage : IAsyncDisposable
{
    static readonly HashSet<string> Emptied = new();

    readonly string _scripts;

    WindowStage(string scripts, string root, string artifacts, ServerHost server)
    {
        _scripts = scripts;
        Root = root;
        Artifacts = artifacts;
        Server = server;
    }

    public string Root { get; }
    public string Artifacts { get; }
    public ServerHost Server { get; }

    /// <summary>
    /// A stage for the scripts in scripts/<paramref name="scripts"/>, its server set as a server starts by default
    /// unless <paramref name="configure"/> says otherwise; its artifacts folder is emptied once per test run.
    /// </summary>
    public static async Task<WindowStage> StartAsync(string scripts, Func<ServerOptions, ServerOptions>? configure = null)
    {
        var root = Directory.CreateTempSubdirectory($"gemfall-window-{scripts}-").FullName;
        var artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", scripts);
        var server = await StartServerAsync(root, "server", configure);
        lock (Emptied)
        {
            if (Emptied.Add(scripts) && Directory.Exists(artifacts)) Directory.Delete(artifacts, true);
        }
        Directory.CreateDirectory(artifacts);
        return new WindowStage(scripts, root, artifacts, server);
    }

    /// <summary>Another server in the stage's folder, for a test that needs one set otherwise; the caller disposes it.</summary>
    public Task<ServerHost> StartServerAsync(string name, Func<ServerOptions, ServerOptions> configure) =>
        StartServerAsync(Root, name, configure);

    static Task<ServerHost> StartServerAsync(string root, string name, Func<ServerOptions, ServerOptions>? configure = null)
    {
        var options = new ServerOptions { Port = 0, SocialPort = 0, DataFolder = Path.Combine(root, name) };
        return ServerHost.StartAsync(configure is null ? options : configure(options));
    }

    public string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "scripts", _scripts, name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"no scripts/{_scripts}/{name} above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Plays one script as <paramref name="player"/> (its data folder) in the run folder <paramref name="run"/>,
    /// against <paramref name="server"/> or the stage's own, and checks what every run must leave: a clean exit,
    /// each click landed, each screenshot taken and not blank (kept in the artifacts folder, as is the log).
    /// </summary>
    public async Task<WindowRun> Play(string player, string script, string run, IEnumerable<string> args, ServerHost? server = null)
    {
        server ??= Server;
        var path = Script(script);
        var played = await new WindowRun(Path.Combine(Root, player), Path.Combine(Root, "run-" + run))
            .StartAsync([.. args, "--script", path,
                "--set", "ServerPort=" + server.Port,
                "--set", "SocialGraphUrl=" + server.SocialBaseAddress!.AbsoluteUri,
                "--set", "SocialDialogUrl=" + server.SocialBaseAddress!.AbsoluteUri]);
        var log = played.Log;
        File.WriteAllText(Path.Combine(Artifacts, Path.GetFileNameWithoutExtension(script) + ".log.txt"), log);
        Assert.True(played.ExitCode == 0, $"{script}: exit code {played.ExitCode}; {played.Stderr}");
        Assert.DoesNotContain("could not click", log);
        foreach (var shot in WindowRun.ScreenshotsOf(path))
        {
            var file = Path.Combine(played.Folder, shot);
            Assert.True(File.Exists(file), $"{script}: no screenshot {shot}; log:\n{log}\n{played.Stderr}");
            File.Copy(file, Path.Combine(Artifacts, shot), overwrite: true);
            Assert.True(Png.Load(file).DistinctColours() > 50, $"{script}: {shot} is nearly blank");
        }
        return played;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
