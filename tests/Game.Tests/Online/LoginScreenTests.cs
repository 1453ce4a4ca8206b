/*
 * Clicks through the login screen, the lobby and the share button and checks the panels, active
 * scene, session and log that follow. OpenScene installs the fake browser, loads a scene and runs
 * a few frames; Panel then finds a panel by its name. Logins and scene changes finish some time
 * after a click, so the tests poll with Until instead of asserting at once. Tests that need the
 * server down stop it before the scene opens.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>The login screen and the share button, driven by their buttons.</summary>
[Collection("World")]
public class LoginScreenTests : OnlineWorld
{
    /// <summary>
    /// Supplies the browser used for social logins; its Opened list shows which pages the game
    /// asked for, in order.
    /// </summary>
    readonly SocialPerson _person = new();

    void OpenScene(string name)
    {
        Application.browser = _person.Browser;
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(name);
        World.RunFrames(3);
    }

    /// <summary>
    /// Single throws when no panel or more than one has the name, so a lookup cannot quietly return
    /// the wrong panel of the same type.
    /// </summary>
    static T Panel<T>(string name) where T : TKPanelController =>
        GameObject.FindObjectsOfType<T>().Single(p => p.PanelName == name);

    static string Active => World.Scenes.activeScene.name;

    [Fact]
    public void Guest_login_shows_the_overlay_and_goes_to_the_lobby_past_the_advert()
    {
        OpenScene(MainScene.Name);
        var loading = Panel<TKLoadingAdsPanel>("LoadingPanel");

        Click("PlayButton");
        Assert.True(loading.isShowed);
        Assert.Equal("Connecting...", loading.Text!.text);

        Assert.True(Until(() => TKServerManager.Instance.connected));
        // The interstitial plays between the login and the lobby, so this wait is given 15 s.
        Assert.True(Until(() => Active == LobbyScene.Name, 15));
        Assert.Equal(LoginMethod.DeviceId, TKServerManager.Instance.loginMethod);
        Assert.Contains("MainController : loadLobbyScene", Log.texts);
        Assert.Contains("Trigger : AdsEvent", Log.texts); // the interstitial showed on the way
    }

    [Fact]
    public async Task With_the_server_down_the_login_fails_in_the_message_box_and_the_game_plays_offline()
    {
        await StopServer();
        OpenScene(MainScene.Name);

        Click("PlayButton");
        var dialog = Panel<TKDialoguePanel>("DialogPanel");
        Assert.True(Until(() => dialog.isShowed));
        Assert.Equal("Sorry!\r\nLogin is failed!\r\nCheck your connection.", dialog.DialogText!.text);
        Assert.False(Panel<TKLoadingAdsPanel>("LoadingPanel").isShowed);
        // A failed login leaves the player on the login screen; the lobby is reached only by the
        // separate button below.
        Assert.Equal(MainScene.Name, Active);

        Click("DialogOkButton");
        Click("LobbyButton");
        World.RunFrames(2);
        Assert.Equal(LobbyScene.Name, Active);
        Assert.Equal(1, Log.Count("can't connect with server")); // the login's; offline, the lobby asks nothing
        // Read just before the start, so the check holds for whatever number of hearts the profile
        // has: an offline round costs one.
        var hearts = TKHeartManager.Instance.getHeartNum();
        Click("StartButton");
        Assert.True(Until(() => Active == GameScene.Name, 10));
        Assert.Equal(hearts - 1, TKHeartManager.Instance.getHeartNum());
    }

    [Fact]
    public void Playing_offline_asks_nothing_of_the_server_and_says_why_the_ranking_is_empty()
    {
        var wire = new WireRecorder();
        var adapter = TKServerManager.httpAdapter;
        // The recorder stays in place until the finally block, so it also watches requests made
        // after the scenes load.
        TKServerManager.httpAdapter = () => wire;
        try
        {
            // a session from an earlier login is on the device: offline must not use it either
            Run(() => StartedManager().connectWithDeviceId());
            // The login above has already sent requests, so offline play is judged by this count
            // staying the same.
            var before = wire.Sent.Count;
            OpenScene(MainScene.Name);

            Click("LobbyButton");
            World.RunFrames(2);
            Assert.Equal(LobbyScene.Name, Active);
            var ranking = GameObject.FindObjectOfType<TKRankingManager>()!;
            var mail = GameObject.FindObjectOfType<TKMailPanelController>()!;
            // The pair checks that the text is both set and visible; a right text on an inactive
            // object would fail.
            Assert.Equal((TKRankingManager.OfflineText, true), (ranking.emptyText!.text, ranking.emptyText.gameObject.activeSelf));
            Assert.True(ranking.signInButton!.activeSelf);
            Assert.Equal(TKMailPanelController.OfflineText, mail.emptyText!.text);
            // no server, no daily board: the card says so and its button starts nothing
            var today = GameObject.FindObjectOfType<TodaysBoardCard>()!;
            Assert.Equal((TodaysBoardCard.OfflineText, false), (today.bestText!.text, today.playButton!.interactable));
            // The button is not interactable, and a click sent to it must leave the player in the
            // lobby.
            OnEngine(() => UiInput.ClickButton(TodaysBoardView.PlayButtonName));
            World.RunFrames(2);
            Assert.Equal(LobbyScene.Name, Active);
            OnEngine(() => ScoreManager.Instance.setCurrentScore(700)); // a round ends
            // A score of 700 made offline must not become the weekly best.
            Assert.Null(TKServerManager.Instance.weeklyBest);
            // One more second of play gives a late request the chance to show up before the count
            // is compared.
            World.RunFor(1f);

            Assert.Equal(before, wire.Sent.Count);
            Assert.Equal([], Log.At(LogLevel.Error));
            string[] firstStart = ["save data is null", "Load Data is null", "Load failed"]; // no record files yet
            // Except removes the three known texts however often they were logged, so what remains
            // is an unexpected warning.
            Assert.Equal([], Log.At(LogLevel.Warning).Except(firstStart));

            Click("RankingSignInButton"); // back to the login screen, where a login ends offline play
            World.RunFrames(2);
            Assert.Equal(MainScene.Name, Active);
            Click("PlayButton");
            Assert.True(Until(() => TKServerManager.Instance.connected));
            // Offline play lasts until a login succeeds, and the click on PlayButton has to end
            // it.
            Assert.False(TKServerManager.Instance.offline);
        }
        finally
        {
            TKServerManager.httpAdapter = adapter;
        }
    }

    [Fact]
    public void A_guest_is_told_only_Facebook_players_can_share()
    {
        // The device login comes first, so the lobby opens with a guest session and the refusal is
        // about the kind of login, not a missing connection.
        Run(() => StartedManager().connectWithDeviceId());
        OpenScene(LobbyScene.Name);

        Click("ShareButton");
        var dialog = Panel<TKDialoguePanel>("DialogPanel");
        Assert.True(Until(() => dialog.isShowed));
        Assert.Equal("sorry!\r\nOnly Facebook user can share this app now.", dialog.DialogText!.text);
        Assert.Empty(_person.Browser.Opened);
    }

    [Fact]
    public void A_Facebook_player_shares_the_social_page_in_the_browser()
    {
        GameSettings.Current.AdsFillRate = 0; // no advert over the lobby: the wait runs out and the lobby opens
        OpenScene(MainScene.Name);
        Click("FacebookButton");
        Assert.True(Until(() => Active == LobbyScene.Name, 20));
        Assert.Equal(LoginMethod.Facebook, TKServerManager.Instance.loginMethod);
        World.RunFrames(3);

        Click("ShareButton");
        // The Facebook login opened the first page, so the share page is the second, at index 1.
        Assert.True(Until(() => _person.Browser.Opened.Count == 2));
        var share = _person.Browser.Opened[1];
        // The query is cut off for this comparison and checked on its own below, where
        // ParseQueryString has decoded href back to the plain address.
        Assert.Equal(Server.SocialBaseAddress!.AbsoluteUri + "dialog/share", share.GetLeftPart(UriPartial.Path));
        Assert.Equal(GameSettings.Current.SocialPageUrl, System.Web.HttpUtility.ParseQueryString(share.Query)["href"]);
        Assert.False(Panel<TKDialoguePanel>("DialogPanel").isShowed);
    }

    [Fact]
    public async Task Without_a_session_and_with_the_server_down_sharing_asks_for_a_connection()
    {
        // No login has been made in this test and none can succeed now, so sharing has no session
        // to use.
        await StopServer();
        OpenScene(LobbyScene.Name);

        Click("ShareButton");
        var dialog = Panel<TKDialoguePanel>("DialogPanel");
        Assert.True(Until(() => dialog.isShowed));
        Assert.Equal("cannot share without connection!\r\ncheck your connection first!", dialog.DialogText!.text);
    }
}
