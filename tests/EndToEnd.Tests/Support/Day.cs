using com.tovikar;
using Gemfall.Engine;
using Gemfall.Server;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// One machine's day: our game server in this process on free loopback ports (SQLite and the
/// token secret in a temporary folder, the stand-in social network beside it) and game profiles
/// that each have a data folder and device id of their own. The engine is process-wide, so the
/// players take turns: each start of a game empties the world as quitting the program would.
/// The wall clock the game reads moves with the frames, as it does in a scripted window run.
/// </summary>
public sealed class Day : IAsyncDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly DateTime Morning = new(2026, 6, 3, 8, 0, 0, DateTimeKind.Utc);

    public readonly string Root = Directory.CreateTempSubdirectory("gemfall-day-").FullName;
    public readonly FixedClock Clock = new(Morning);
    public readonly LogCapture Log = new();
    public ServerHost Server { get; private set; } = null!;
    public Bot? Bot;
    EngineRunner _runner = null!;
    readonly GameSettings _settings = GameSettings.Current;

    public static async Task<Day> StartAsync()
    {
        var day = new Day();
        day.Server = await ServerHost.StartAsync(new ServerOptions
        {
            // One checking worker, as the game's own server has: the day's heap is read in the same process.
            VerifyWorkers = 1,
            VerifyFullWarmUp = false,
            Port = 0,
            SocialPort = 0,
            DataFolder = Path.Combine(day.Root, "server"),
            // A ranked round must take its game time on the server's clock: that clock follows the frames.
            Clock = new DayServerClock(day.Clock),
        });
        return day;
    }

    public string DataFolder(string profile) => Path.Combine(Root, profile);

    /// <summary>Starts the game for <paramref name="profile"/> as the program does: settings, scenes, the first scene.</summary>
    public void StartGame(string profile, int seed)
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Time.timeScale = 1;
        Directory.CreateDirectory(DataFolder(profile));
        Application.Configure(null, DataFolder(profile));
        Engine.Clock.current = Clock;
        Rand.InitState(seed);
        GameSettings.Current = new GameSettings
        {
            ServerHost = "127.0.0.1",
            ServerPort = Server.Port,
            SocialDialogUrl = Server.SocialBaseAddress!.AbsoluteUri,
            SocialGraphUrl = Server.SocialBaseAddress!.AbsoluteUri,
        };
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(GameScenes.StartScene);
        _runner = new GameObject("DayRunner").AddComponent<EngineRunner>();
        GameObject.DontDestroyOnLoad(_runner.gameObject);
        Step();
    }

    public string Scene => World.Scenes.activeScene.name;

    /// <summary>One frame: the bot's hand, then the wall clock and the engine move on by 1/60 s.</summary>
    public void Step()
    {
        Bot?.Tick();
        Clock.Advance(TimeSpan.FromSeconds(Frame));
        World.Step(Frame);
    }

    /// <summary>Frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of game time; with
    /// <paramref name="io"/> each frame also gives real time to the network calls in flight.</summary>
    public bool Until(Func<bool> condition, float seconds, bool io = false)
    {
        var started = DateTime.UtcNow;
        for (double t = 0; !condition(); t += Frame)
        {
            if (io ? (DateTime.UtcNow - started).TotalSeconds > seconds : t > seconds) return false;
            Step();
            if (io) Thread.Sleep(1);
        }
        return true;
    }

    public void For(float seconds)
    {
        for (double t = 0; t < seconds - 1e-6; t += Frame) Step();
    }

    /// <summary>Starts <paramref name="start"/> inside a frame and steps frames until its task ends.</summary>
    public T Run<T>(Func<Task<T>> start, float seconds = 20)
    {
        Task<T>? task = null;
        _runner.Post(() => task = start());
        Assert.True(Until(() => task is { IsCompleted: true }, seconds, io: true), "the call did not end in time");
        return task!.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> start, float seconds = 20) => Run(async () => { await start(); return true; }, seconds);

    /// <summary>Clicks a button inside the next frame, as a pointer's click is handled: async work that it starts then
    /// comes back on the engine's thread.</summary>
    public void Click(string button)
    {
        bool clicked = false;
        _runner.Post(() => clicked = UiInput.ClickButton(button));
        Step();
        Assert.True(clicked, "could not click " + button);
    }

    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static Text Label(string name) => EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == name);

    public static int Gold => TKGameCoinManager.Instance.getGameCoin("gold");
    public static int Gems => TKGameCoinManager.Instance.getGameCoin("gem");
    public static int Hearts => TKHeartManager.Instance.getHeartNum();

    /// <summary>
    /// The log's error lines, less the advert callbacks: the ads controllers log every callback of
    /// the ad network at error level by design, so those lines mark the adverts, not faults.
    /// </summary>
    public IEnumerable<string> Errors => Log.At(LogLevel.Error).Where(e => !AdvertCallback.IsMatch(e));

    static readonly System.Text.RegularExpressions.Regex AdvertCallback = new(@"^OnAds(Ready|DidStart|DidFinish) : \w+( : \w+)?$");

    public async ValueTask DisposeAsync()
    {
        Log.Dispose();
        World.Reset();
        World.rethrowHookErrors = false;
        Time.timeScale = 1;
        Engine.Clock.current = new SystemClock();
        GameSettings.Current = _settings;
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
