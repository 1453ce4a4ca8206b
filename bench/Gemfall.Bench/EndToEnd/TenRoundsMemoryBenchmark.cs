using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using com.tovikar;
using Gemfall.Bench.Board;
using Gemfall.Engine;
using Gemfall.Server;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// Ten rounds in a row headless, from the lobby's start button through the result back to the lobby,
/// logged in to our server in this process: after each round, the managed heap after a full collection
/// and what the engine and the bus still hold. Prints one line per round and the growth from round 2 to 10.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class TenRoundsMemoryBenchmark
{
    const float Frame = 1f / 60f;
    string _root = "";
    ServerHost _server = null!;
    readonly FixedClock _clock = new(new DateTime(2026, 6, 3, 8, 0, 0, DateTimeKind.Utc));

    [GlobalSetup]
    public async Task Setup()
    {
        _root = Directory.CreateTempSubdirectory("gemfall-bench-rounds-").FullName;
        // Its frames run far faster than the wall clock: the rounds are checked by their replays, their time not asked.
        _server = await ServerHost.StartAsync(new ServerOptions { Port = 0, SocialPort = 0, DataFolder = Path.Combine(_root, "server"), RequireIssuedRounds = false });
    }

    void Step()
    {
        _clock.Advance(TimeSpan.FromSeconds(Frame));
        World.Step(Frame);
    }

    /// <summary>
    /// Steps until the condition holds, or returns false once the limit is passed. The limit counts
    /// simulated seconds, not real ones: 10 allows about 600 frames, however fast they run. The
    /// condition is tested before the first step, and eachFrame runs before its step so that input
    /// is there for it. With io, each frame also sleeps a real millisecond, giving network work on
    /// other threads time to finish.
    /// </summary>
    bool Until(Func<bool> condition, double seconds, Action? eachFrame = null, bool io = false)
    {
        for (double t = 0; !condition(); t += Frame)
        {
            if (t > seconds) return false;
            eachFrame?.Invoke();
            Step();
            if (io) Thread.Sleep(1);
        }
        return true;
    }

    static string Scene => World.Scenes.activeScene.name;

    [Benchmark]
    public void TenRounds()
    {
        World.Reset();
        Application.Configure(null, Path.Combine(_root, "player"));
        Clock.current = _clock;
        Rand.InitState(21);
        GameSettings.Current = new GameSettings
        {
            ServerHost = "127.0.0.1",
            ServerPort = _server.Port,
            SocialDialogUrl = _server.SocialBaseAddress!.AbsoluteUri,
            SocialGraphUrl = _server.SocialBaseAddress!.AbsoluteUri,
        };
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(LobbyScene.Name);
        Step();
        var login = TKServerManager.Instance.connectWithDeviceId();
        if (!Until(() => login.IsCompleted, 600, io: true) || !TKServerManager.Instance.connected) throw new InvalidOperationException("login failed");
        TKHeartManager.Instance.setHeartNum(10);

        var bytes = new List<long>();
        for (int round = 1; round <= 10; round++)
        {
            if (!UiInput.ClickButton("StartButton")) throw new InvalidOperationException("no start button");
            if (!Until(() => Scene == GameScene.Name, 10)) throw new InvalidOperationException("no Game scene");
            var bot = new SwapBot(EngineObject.FindObjectOfType<Main>()!, round);
            bool pressed = false;
            var releaseAt = Vector2.Zero;
            if (!Until(() => Scene == ScoreScene.Name, 100, () => bot.Frame(ref pressed, ref releaseAt), io: false)) throw new InvalidOperationException("no Score scene");
            Until(() => false, 0.5, io: true); // the score upload
            UiInput.ClickButton("LobbyButton");
            if (!Until(() => Scene == LobbyScene.Name, 10)) throw new InvalidOperationException("not back in the lobby");
            Until(() => false, 1, io: true); // the lobby's ranking and mail calls
            bytes.Add(GC.GetTotalMemory(forceFullCollection: true));
            int listeners = TKEventManager.ListenerCount<TKEvent>() + TKEventManager.ListenerCount<TKGameEvent>() + TKEventManager.ListenerCount<TKPanelEvent>();
            Console.WriteLine($"// round {round}: score {ScoreManager.Instance.currentScore}, {bot.Swipes} swipes, heap {bytes[^1] / 1024.0:0} KiB, " +
                $"{EngineObject.FindObjectsOfType<Component>().Count} active components, {EngineObject.FindObjectsOfType<Transform>().Count} active objects, {listeners} bus listeners");
        }
        Console.WriteLine($"// heap growth from round 2 to round 10: {(bytes[9] - bytes[1]) / 1024.0:0} KiB ({(bytes[9] - bytes[1]) / 8.0 / 1024:0.0} KiB a round)");
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        World.Reset();
        await _server.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
