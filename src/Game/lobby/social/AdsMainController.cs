using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The login screen's controller: logs in by device id or through the social network with the
/// "Connecting..." overlay, reports a failed login in the message box (a sign-in the player
/// cancelled in the game just closes the overlay), and on success goes to
/// the lobby with an interstitial advert on the way (shown if it is ready within 5 seconds).
/// </summary>
public class AdsMainController : MainController, TKEventListener<AdsEvent>
{
    public const string ConnectingText = "Connecting...";
    public const string LoginFailedText = "Sorry!\r\nLogin is failed!\r\nCheck your connection.";
    public const int AdsWaitSeconds = 5;

    public TKAbstractAdsController? adsController;
    TKServerManager? _server;

    TKServerManager Server => _server ??= TKServerManager.Instance;

    protected override void Start() => _server = TKServerManager.Instance;

    protected override void OnEnable() => TKEventManager.AddListener<AdsEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<AdsEvent>(this);

    public void loginDevice()
    {
        TKEventManager.TriggerEvent(new DialoguePanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Open, ConnectingText));
        OnlineWork.Start(() => Server.connectWithDeviceId(callbackLoginSuccess, callbackLoginFailed), "Device login");
    }

    public void loginFacebook()
    {
        TKEventManager.TriggerEvent(new DialoguePanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Open, ConnectingText));
        Server.connectWithFacebook(callbackLoginSuccess, callbackSocialLoginFailed);
    }

    /// <summary>A sign-in the player cancelled goes quietly back to the login screen; any other end is a failure.</summary>
    void callbackSocialLoginFailed()
    {
        if (!FacebookManager.Instance.loginCancelled)
        {
            callbackLoginFailed();
            return;
        }
        TKEventManager.TriggerEvent(new DialoguePanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Close, ConnectingText));
    }

    public void openPrivacyPolicy() => Application.OpenURL(GameSettings.Current.PrivacyPolicyUrl);

    public void callbackLoginSuccess()
    {
        TKEventManager.TriggerEvent(new DialoguePanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Close, ConnectingText));
        loadLobbyScene();
    }

    public void callbackLoginFailed()
    {
        TKEventManager.TriggerEvent(new DialoguePanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Close, ConnectingText));
        TKEventManager.TriggerEvent(new DialoguePanelEvent("DialogPanel", TKPanelEvent.PanelEventType.Open, LoginFailedText));
    }

    /// <summary>Hides the base operation (which the advert wait calls in the end): overlay, advert, then the lobby.</summary>
    public new void loadLobbyScene()
    {
        TKEventManager.TriggerEvent(new TKPanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Open));
        if (adsController is null)
        {
            base.loadLobbyScene();
            return;
        }
        adsController.initialize();
        StartCoroutine(adsController.waitForAds(base.loadLobbyScene, base.loadLobbyScene, AdsWaitSeconds));
    }

    public void OnTKEvent(AdsEvent e)
    {
        if (e.resultType is AdsResultType.Loaded or AdsResultType.LeavingApp) return;
        TKEventManager.TriggerEvent(new TKPanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Close));
    }

    public void callBackAds(AdsResultType resultType)
    {
        if (resultType is AdsResultType.FailToLoaded or AdsResultType.Closed)
            TKEventManager.TriggerEvent(new TKPanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Close));
    }
}
