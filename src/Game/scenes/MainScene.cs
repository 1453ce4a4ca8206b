/*
 * Builds the login screen in code: backdrop and titles first, then the controller, then the
 * buttons that call it, and last the panels that cover them. Both sign-in buttons and the privacy
 * button hand their clicks to one AdsMainController, while "Ads & data" goes to a PrivacyPolicy
 * component. Only offline play is handled here, by going straight to the lobby.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>"Main": the login screen. Play as a guest (device id) or sign in through the social network; or play offline.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>
    /// Each read makes a new definition around the same Build method, so no scene state is kept
    /// here between loads.
    /// </summary>
    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        SceneMusic.Add(() => MusicLoops.Lobby);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#1B1233");

        var canvas = UiKit.Canvas("Canvas");
        var bg = GameObject.CreateUi("Backdrop", canvas.transform).AddComponent<Image>();
        bg.sprite = HeaderArt.Backdrop;
        // The backdrop fills the canvas but is only decoration, so it is kept out of click
        // handling.
        bg.raycastTarget = false;
        UiKit.Rect(bg.gameObject).Stretch();

        var title = UiKit.Label(canvas.transform, "Title", "Gemfall", 120, color: UiKit.Accent);
        title.bold = true;
        title.shadow = new Color(0, 0, 0, 0.5f);
        UiKit.Place(title, UiKit.Center, new Vector2(0, 190), new Vector2(900, 150));
        var tagline = UiKit.Label(canvas.transform, "Tagline", "a sixty-second match-three", 34, color: UiKit.InkSoft);
        UiKit.Place(tagline, UiKit.Center, new Vector2(0, 100), new Vector2(900, 50));

        // Created before the buttons because their handlers are bound to this instance's methods.
        var controller = new GameObject("AdsMainController").AddComponent<AdsMainController>();
        controller.adsController = AdsControllerAssets.Interstitial;

        var guest = LoginButton(canvas.transform, "PlayButton", "Play as guest", OnlineArt.Guest, UiKit.Accent, controller.loginDevice, new Vector2(0, -10), 40);
        guest.GetComponent<Image>()!.cornerRadius = 22;
        LoginButton(canvas.transform, "FacebookButton", "Sign in with Facebook", OnlineArt.Social, Color.Hex("#3B5BDB"), controller.loginFacebook, new Vector2(0, -120), 32);

        var status = UiKit.Label(canvas.transform, "StatusLabel", "Sign in to send hearts to friends and share the game.", 26, color: UiKit.InkSoft);
        UiKit.Place(status, UiKit.Center, new Vector2(0, -200), new Vector2(900, 40));

        var offline = UiKit.Button(canvas.transform, "LobbyButton", "Play offline", PlayOffline, PanelKit.Neutral, 26);
        UiKit.Place(offline, UiKit.Center, new Vector2(0, -272), new Vector2(260, 62));

        var policy = new GameObject("PrivacyPolicy").AddComponent<PrivacyPolicy>();
        var privacy = UiKit.Button(canvas.transform, "PrivacyButton", "Privacy policy", controller.openPrivacyPolicy, new Color(1, 1, 1, 0.10f), 22);
        UiKit.Place(privacy, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(200, 52));
        // Both corner buttons are placed from the bottom right: the first is 200 wide and 24 in,
        // so it reaches 224, and 236 here leaves a gap of 12.
        var adsPolicy = UiKit.Button(canvas.transform, "PolicyButton", "Ads & data", policy.PolicyButton, new Color(1, 1, 1, 0.10f), 22);
        UiKit.Place(adsPolicy, new Vector2(1, 0), new Vector2(-236, 24), new Vector2(170, 52));

        var panels = UiKit.Canvas("LoginPanelCanvas", 30).transform;
        OnlineViews.LoadingPanel(panels);
        OnlineViews.DialogPanel(panels);
        LobbyControls.QuitPanel(panels);
    }

    static void PlayOffline()
    {
        // The server manager is told about offline play before the lobby loads, so the lobby's
        // build already finds that choice made.
        TKServerManager.Instance.playOffline();
        World.Scenes.LoadScene(LobbyScene.Name);
    }

    static Button LoginButton(Transform parent, string name, string caption, Sprite icon, Color color, Action onClick, Vector2 position, float fontSize)
    {
        var button = UiKit.Button(parent, name, caption, onClick, color, fontSize);
        UiKit.Place(button, UiKit.Center, position, new Vector2(440, 92));
        PanelKit.Icon(button.transform, name + "Icon", icon, new Vector2(0, 0.5f), new Vector2(22, 0), 52);
        // The icon starts 22 from the left and is 52 wide, so it ends at 74; the caption's inset
        // of 84 keeps the text 10 clear of it.
        UiKit.Rect(button.GetComponentInChildren<Text>()!.gameObject).Stretch(84, 4, 16, 4);
        return button;
    }
}
