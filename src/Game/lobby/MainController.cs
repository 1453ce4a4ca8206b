using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The buttons that start a round (for one heart) and lead back to the lobby, both through the loading scene.</summary>
public class MainController : Behaviour
{
    public string GameSceneName = "Game";
    public string LobbySceneName = "Lobby";

    public virtual void loadGameScene()
    {
        var hearts = TKHeartManager.Instance;
        if (hearts.getHeartNum() < 1) return;
        hearts.subHeartNum(1);
        TKLoadingManager.Instance.setNextScene(GameSceneName, true);
    }

    public virtual void loadLobbyScene()
    {
        Log.Info("MainController : loadLobbyScene");
        TKLoadingManager.Instance.setNextScene(LobbySceneName, true);
    }
}
