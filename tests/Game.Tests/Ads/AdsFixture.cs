using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Ads;

/// <summary>Hears every <see cref="AdsEvent"/> on the bus.</summary>
public sealed class AdsEventRecorder : TKEventListener<AdsEvent>
{
    public readonly List<AdsEvent> Seen = new();
    public void OnTKEvent(AdsEvent e) => Seen.Add(e);
}

/// <summary>A component to run routines on, as the shops and the login screen do.</summary>
public sealed class RoutineHost : Behaviour;

/// <summary>
/// A fresh world with a fixed UTC clock that moves with the frames, the real local ad network with
/// settings of the test's choosing, the two controller assets, a scene with one plain button (the
/// game underneath an advert) and a host for routines.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public static readonly DateTime Start = new(2024, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    readonly IClock _previousClock = Engine.Clock.current;
    readonly GameSettings _previousSettings = GameSettings.Current;
    public readonly FixedClock Clock = new(Start);
    public readonly GameSettings Settings = new() { AdsLoadDelaySeconds = 1.5f, AdsFillRate = 1f, AdsSkipDelaySeconds = 5f, AdsLengthSeconds = 15f };
    public readonly AdsEventRecorder Events = new();
    public RoutineHost Host = null!;
    public int GameClicks;

    public AdsFixture()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        Engine.Clock.current = Clock;
        GameSettings.Current = Settings;
        AdvertOverlay.content = HouseAdvertView.Build;
        World.Scenes.Register("Under", _ =>
        {
            var canvas = UiKit.Canvas("GameCanvas");
            var b = UiKit.Button(canvas.transform, "GameButton", "Play", () => GameClicks++);
            UiKit.Place(b, UiKit.Center, new(0, 0), new(300, 100));
            Host = new GameObject("Host").AddComponent<RoutineHost>();
        });
        World.Scenes.LoadScene("Under");
        World.Step(1f / 60f);
        TKEventManager.AddListener(Events);
    }

    public LocalAdNetwork Network => (LocalAdNetwork)Advertisement.sdk;
    public TKRewardAdsController Reward => AdsControllerAssets.Reward;
    public TKInterstitialAdsController Interstitial => AdsControllerAssets.Interstitial;

    /// <summary>Frames of <paramref name="dt"/>, the clock moving by the same amount before each.</summary>
    public void Run(double seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Frame(dt);
    }

    public void Frame(float dt = 1f / 60f)
    {
        Clock.Advance(TimeSpan.FromTicks((long)Math.Round(dt * (double)TimeSpan.TicksPerSecond)));
        World.Step(dt);
    }

    public double SecondsSinceStart => (Clock.UtcNowTicks - Start.Ticks) / (double)TimeSpan.TicksPerSecond;

    public void Dispose()
    {
        Engine.Clock.current = _previousClock;
        GameSettings.Current = _previousSettings;
        World.rethrowHookErrors = false;
        World.Reset();
    }
}
