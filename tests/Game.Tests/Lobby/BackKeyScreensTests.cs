using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Save;

namespace Gemfall.Game.Tests.Lobby;

/// <summary>
/// One rule on every screen: each press of the back key closes the topmost thing the player sees
/// (a panel, a shop's message box, a dialogue), and only with nothing open does the screen's own
/// step back run. Each row is a screen, what is opened on it, then what is on top after each press.
/// </summary>
[Collection("World")]
public class BackKeyScreensTests : TempDataFolder
{
    [Theory]
    // the heart shop's "Sorry!" box over the shop: the box, then the shop, then the quit question
    [InlineData("Lobby", "heart shop, x10 without gems", "HeartShopPanel+message", "HeartShopPanel", "-", "QuitPanel", "-")]
    [InlineData("Lobby", "heart shop, x10 without gems, shop closed", "HeartShopPanel+message", "-", "QuitPanel", "-")]
    [InlineData("Main", "", "-", "QuitPanel", "-")]
    [InlineData("Main", "dialogue", "DialogPanel", "-", "QuitPanel")]
    // the round: pause, then ask to leave; the question and the options close with the key
    [InlineData("Game", "", "playing", "paused", "GoToLobbyPanel", "paused", "GoToLobbyPanel")]
    [InlineData("Game", "options while paused", "OptionsPanel", "paused", "GoToLobbyPanel")]
    // the result screen: back to the lobby, as its button
    [InlineData("Score", "", "Score", "Lobby")]
    public void Each_press_closes_the_topmost_thing_then_the_screen_steps_back(string scene, string setup, params string[] tops)
    {
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(scene);
        World.RunFrames(3);
        Open(setup);
        Assert.Equal(tops[0], Top());
        for (int i = 1; i < tops.Length; i++)
        {
            Input.simulated.PressKey(KeyCode.Escape);
            World.Step(1f / 60f);
            if (tops[i] == LobbyScene.Name) Assert.True(World.RunUntil(() => World.Scenes.activeScene.name == LobbyScene.Name, 30), "the result screen did not lead to the lobby");
            else Assert.True(tops[i] == Top(), $"after press {i}: expected {tops[i]} on top, saw {Top()}");
        }
        Assert.False(Application.quitRequested);
    }

    static void Open(string setup)
    {
        switch (setup)
        {
            case "":
                return;
            case "dialogue":
                TKEventManager.TriggerEvent(new DialoguePanelEvent(OnlineViews.DialogPanelName, TKPanelEvent.PanelEventType.Open, "Hello"));
                break;
            case "heart shop, x10 without gems" or "heart shop, x10 without gems, shop closed":
                TKGameCoinManager.Instance.addGameCoin("gem", -TKGameCoinManager.Instance.getGameCoin("gem"));
                Shop.openButton();
                World.Step(1f / 60f);
                Shop.BuyItem(LobbyShops.HeartOffers.Single(o => o.amount == "x10").purchase);
                if (setup.EndsWith("shop closed", StringComparison.Ordinal)) Shop.closeButton(); // the box outlives the shop behind it
                break;
            case "options while paused":
                Behaviour.FindObjectOfType<TimeManager>()!.togglePause();
                World.Step(1f / 60f);
                Behaviour.FindObjectOfType<OptionsPanelController>()!.openButton();
                break;
            default:
                throw new ArgumentException("no such setup: " + setup);
        }
        World.Step(1f / 60f);
    }

    static HeartShopPanelController Shop => Behaviour.FindObjectOfType<HeartShopPanelController>()!;

    /// <summary>What the player sees on top: the topmost open panel (with its message box), else the round's state or the screen.</summary>
    static string Top()
    {
        if (TKPanelController.topmostOpen() is { } top)
            return top.PanelName + (top is TKShopPanelController { DialoguePanel.activeInHierarchy: true } ? "+message" : "");
        if (Behaviour.FindObjectOfType<TimeManager>() is { } timer) return timer.paused ? "paused" : "playing";
        return World.Scenes.activeScene.name == ScoreScene.Name ? ScoreScene.Name : "-";
    }
}
