using com.tovikar;
using Gemfall.Engine;
using Gemfall.Server;

namespace Gemfall.Game.Tests.Online;

/// <summary>
/// A fresh world against a real server of our own on a free loopback port (SQLite in a temporary
/// folder, the stand-in social network beside it), with the game's settings pointed at it.
/// A test may switch between player profiles, each with a data folder (and device id) of its own.
/// </summary>
public abstract class OnlineWorld : IAsyncLifetime
{
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "gemfall-online-" + Guid.NewGuid().ToString("N"));
    protected ServerHost Server = null!;
    protected LogCapture Log = null!;
    protected EngineRunner Runner = null!;
    readonly GameSettings _settings = GameSettings.Current;
    readonly IBrowser _browser = Application.browser;

    protected virtual ServerOptions Options(ServerOptions o) => o;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Root);
        Server = await ServerHost.StartAsync(Options(new ServerOptions
        {
            Port = 0,
            SocialPort = 0,
            DataFolder = Path.Combine(Root, "server"),
            AuthRatePerSecond = 0,
            // These tests set scores directly, without a round behind them.
            VerifyScores = false,
        }));
        Log = new LogCapture();
        UseProfile("A");
    }

    /// <summary>Empties the world and starts a player of its own data folder, as a second game on the machine would.</summary>
    protected void UseProfile(string profile)
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Time.timeScale = 1;
        var folder = Path.Combine(Root, profile);
        Directory.CreateDirectory(folder);
        Application.Configure(null, folder);
        GameSettings.Current = new GameSettings
        {
            ServerHost = "127.0.0.1",
            ServerPort = Server.Port,
            SocialDialogUrl = Server.SocialBaseAddress!.AbsoluteUri,
            SocialGraphUrl = Server.SocialBaseAddress!.AbsoluteUri,
            SocialLoginTimeoutSeconds = 20,
        };
        World.Scenes.Register("OnlineTest", _ => { });
        World.Scenes.LoadScene("OnlineTest");
        World.Step(1f / 60f);
        Runner = new GameObject("Runner").AddComponent<EngineRunner>();
        GameObject.DontDestroyOnLoad(Runner.gameObject);
        World.Step(1f / 60f);
    }

    protected string DataFolder(string profile) => Path.Combine(Root, profile);

    /// <summary>Starts <paramref name="start"/> inside a frame and steps frames (real time) until its task ends.</summary>
    protected T Run<T>(Func<Task<T>> start, float seconds = 20)
    {
        Task<T>? task = null;
        Runner.Post(() => task = start());
        Assert.True(World.RunUntil(() => task is { IsCompleted: true }, seconds, realTime: true), "the call did not end in time");
        return task!.GetAwaiter().GetResult();
    }

    protected void Run(Func<Task> start, float seconds = 20) => Run(async () => { await start(); return true; }, seconds);

    /// <summary>Runs an action inside a frame.</summary>
    protected void OnEngine(Action action)
    {
        bool done = false;
        Runner.Post(() => { action(); done = true; });
        World.RunUntil(() => done, 5, realTime: true);
    }

    /// <summary>Clicks a button by name inside a frame, where the game's clicks happen (so its awaits come back to the engine's thread).</summary>
    protected void Click(string name)
    {
        bool clicked = false;
        OnEngine(() => clicked = UiInput.ClickButton(name));
        Assert.True(clicked, name + " was not clicked");
    }

    protected static bool Until(Func<bool> condition, float seconds = 20) => World.RunUntil(condition, seconds, realTime: true);

    /// <summary>The manager of this profile, started (its start hook restores a stored session).</summary>
    protected static TKServerManager StartedManager()
    {
        var m = TKServerManager.Instance;
        World.Step(1f / 60f);
        return m;
    }

    protected async Task StopServer() => await Server.DisposeAsync();

    public virtual async Task DisposeAsync()
    {
        Log.Dispose();
        World.Reset();
        Time.timeScale = 1;
        GameSettings.Current = _settings;
        Application.browser = _browser;
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
