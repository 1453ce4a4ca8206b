using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The "back to the lobby?" question of a paused round.</summary>
public class GoToLobbyPanelController : TKPanelController
{
    public void gotoLobbyButton()
    {
        // The round is paused at time scale 0; the lobby must not inherit a frozen clock.
        Time.timeScale = 1f;
        TKLoadingManager.Instance.setNextScene("Lobby", true);
    }
}
