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

    /// <summary>
    /// Starts a round of today's board, the seed of the UTC day that every player gets. The day's
    /// first round costs no heart, each later one a heart as any round; with no heart for it the
    /// button does nothing, as Play does. With no server there is no daily board: nothing starts.
    /// </summary>
    public virtual void loadDailyGameScene()
    {
        if (_starting) return;
        var server = TKServerManager.Instance;
        var hearts = TKHeartManager.Instance;
        if (!server.mayStartRounds) return;
        if (server.dailyBoard is { nextIsFree: false } && hearts.getHeartNum() < 1) return;
        _starting = true;
        var controller = this;
        OnlineWork.Start(() => server.startRoundAsync(IssuedRound.DailyKind), "startDailyRound", null, round =>
        {
            controller._starting = false;
            if (round is not { daily: true } || !Alive(controller)) return; // not issued: nothing spent, nothing starts
            server.noteDailyRoundStarted(round);
            if (round.attempt > 1)
            {
                if (hearts.getHeartNum() < 1) return;
                hearts.subHeartNum(1);
            }
            controller.Play(round);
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
