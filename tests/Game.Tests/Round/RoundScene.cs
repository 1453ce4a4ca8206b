/*
 * Prepares the static game state for one test and puts it back afterwards. The constructor resets
 * World, then sets the data folder, clock, random seed and scenes, and attaches a
 * GameEventRecorder; tests then load scenes and step through the helpers. Because that state is
 * static, only one instance should be alive at a time, and it must be disposed.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

/// <summary>The real scenes with a temporary data folder, a fixed clock and a seeded board.</summary>
public sealed class RoundScene : IDisposable
{
    public static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public readonly string DataDir = Directory.CreateTempSubdirectory("gf-round").FullName;
    public readonly FixedClock Clock = new(Now);
    public readonly GameEventRecorder Events;

    public RoundScene(int seed = 3)
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Application.Configure(null, DataDir);
        Engine.Clock.current = Clock;
        Rand.InitState(seed);
        GameScenes.RegisterAll();
        // Created after the reset and before a scene is loaded, so that it hears the round from
        // its first event.
        Events = new GameEventRecorder();
    }

    public void Load(string scene)
    {
        // The step lets the requested scene become active before the caller looks for its objects.
        World.Scenes.LoadScene(scene);
        World.Step(1f / 60f);
    }

    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>()!;

    public TimeOverPanelController Panel => Find<TimeOverPanelController>();

    public string Scene => World.Scenes.activeScene.name;

    /// <summary>Plays the round untouched until the board has finished and opened the time-over panel.</summary>
    public void RunToTimeOverPanel()
    {
        Assert.True(World.RunUntil(() => EngineObject.FindObjectOfType<TimeOverPanelController>() is { isShowed: true }, 100),
            "the time-over panel did not open");
    }

    public bool RunUntilScene(string name, float max = 30) => World.RunUntil(() => Scene == name, max);

    public static int Gems => TKGameCoinManager.Instance.getGameCoin("gem");

    /// <summary>
    /// Undoes the constructor: the recorder stops listening, the system clock returns, and World is
    /// reset before the data folder is deleted.
    /// </summary>
    public void Dispose()
    {
        Events.Dispose();
        Engine.Clock.current = new SystemClock();
        World.rethrowHookErrors = false;
        World.Reset();
        Directory.Delete(DataDir, true);
    }
}
