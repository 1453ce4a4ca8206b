using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Save;

namespace Gemfall.Game.Tests.Shop;

/// <summary>
/// The real "Lobby" scene over a temporary data folder, with a fixed UTC clock that moves with the
/// frames and the local ad network set as each test wants it.
/// </summary>
public abstract class ShopLobby : TempDataFolder
{
    protected static readonly DateTime Now = new(2026, 5, 4, 9, 30, 0, DateTimeKind.Utc);
    protected readonly FixedClock Clock = new(Now);
    protected readonly GameSettings Settings = new() { AdsLoadDelaySeconds = 1.5f, AdsFillRate = 1f, AdsSkipDelaySeconds = 5f, AdsLengthSeconds = 15f };
    readonly GameSettings _previousSettings = GameSettings.Current;

    protected ShopLobby()
    {
        Engine.Clock.current = Clock;
        GameSettings.Current = Settings;
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(LobbyScene.Name);
        World.Step(1f / 60f);
    }

    public override void Dispose()
    {
        GameSettings.Current = _previousSettings;
        base.Dispose();
    }

    protected static HeartShopPanelController HeartShop => Behaviour.FindObjectOfType<HeartShopPanelController>()!;
    protected static GoldShopPanelController GoldShop => Behaviour.FindObjectOfType<GoldShopPanelController>()!;
    protected static GemShopPanelController GemShop => Behaviour.FindObjectOfType<GemShopPanelController>()!;
    protected static TKLoadingAdsPanel LoadingAds => Behaviour.FindObjectOfType<TKLoadingAdsPanel>()!;

    protected static AdsShopPanelController ShopNamed(string objectName) =>
        Behaviour.FindObjectsOfType<AdsShopPanelController>().Single(s => s.gameObject.name == objectName);

    protected static int Gold => TKGameCoinManager.Instance.getGameCoin("gold");
    protected static int Gems => TKGameCoinManager.Instance.getGameCoin("gem");
    protected static int Hearts => TKHeartManager.Instance.getHeartNum();

    /// <summary>Puts the balances where a test wants them, through the managers as the game does.</summary>
    protected static void Balances(int gold, int gems, int hearts)
    {
        TKGameCoinManager.Instance.addGameCoin("gold", gold - Gold);
        TKGameCoinManager.Instance.addGameCoin("gem", gems - Gems);
        TKHeartManager.Instance.setHeartNum(hearts);
    }

    protected static void Click(string button) => Assert.True(UiInput.ClickButton(button), "could not click " + button);

    /// <summary>Frames of 1/60 s, the clock moving by the same amount before each.</summary>
    protected void Run(double seconds)
    {
        const float dt = 1f / 60f;
        for (int i = 0, n = (int)Math.Round(seconds / dt); i < n; i++)
        {
            Clock.Advance(TimeSpan.FromTicks((long)Math.Round(dt * (double)TimeSpan.TicksPerSecond)));
            World.Step(dt);
        }
    }
}
