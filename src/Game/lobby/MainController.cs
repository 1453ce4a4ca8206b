using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The buttons that start a round (for one heart) and lead back to the lobby, both through the loading scene.</summary>
public class MainController : Behaviour
{
    public string GameSceneName = "Game";
    public string LobbySceneName = "Lobby";

    bool _starting;

    /// <summary>
    /// Spends a heart and starts a round: online, with the round the server issues (its seed, its id
    /// in the replay); offline, or when the server does not answer in time, as an unranked round.
    /// </summary>
    public virtual void loadGameScene()
    {
        if (_starting) return;
        var hearts = TKHeartManager.Instance;
        if (hearts.getHeartNum() < 1) return;
        hearts.subHeartNum(1);
        var server = TKServerManager.Instance;
        if (!server.mayStartRounds)
        {
            Play(null);
            return;
        }
        _starting = true;
        var controller = this;
        OnlineWork.Start(() => server.startRoundAsync(), "startRound", null, round =>
        {
            controller._starting = false;
            if (Alive(controller)) controller.Play(round);
            else hearts.addHeartNum(1); // the lobby went away before the round could start
        });
    }

    void Play(IssuedRound? round)
    {
        IssuedRound.Offer(round);
        TKLoadingManager.Instance.setNextScene(GameSceneName, true);
    }

    public virtual void loadLobbyScene()
    {
        Log.Info("MainController : loadLobbyScene");
        TKLoadingManager.Instance.setNextScene(LobbySceneName, true);
    }
}
