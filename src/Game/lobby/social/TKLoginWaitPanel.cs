using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The login screen's "Connecting..." overlay. While the social network's page has the player in
/// the browser it offers a way out: its cancel button and the back key end the login (quietly, back to the login screen), so a player without a browser, or who changed their mind, is never stuck.
/// </summary>
public class TKLoginWaitPanel : TKLoadingAdsPanel, TKEventListener<TKEvent>
{
    /// <summary>The cancel button with its hint; shown only while the browser has the player.</summary>
    public GameObject? cancelGroup;
    bool _inBrowser;

    public bool waitingForBrowser => _inBrowser;

    public void OnTKEvent(TKEvent e)
    {
        if (e.Name == FacebookManager.BrowserShownEvent) SetWaiting(true);
        else if (e.Name == FacebookManager.BrowserDoneEvent) SetWaiting(false);
    }

    public void cancelButton()
    {
        if (_inBrowser) FacebookManager.Instance.cancelLogin();
    }

    public override bool onBackKey()
    {
        if (!_inBrowser) return base.onBackKey();
        cancelButton();
        return true;
    }

    void SetWaiting(bool waiting)
    {
        _inBrowser = waiting;
        cancelGroup?.SetActive(waiting);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        TKEventManager.AddListener<TKEvent>(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TKEventManager.RemoveListener<TKEvent>(this);
    }
}
